namespace Ironfield.Engine.Physics;

/// <summary>How a value handed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> changes the motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over one physics step (mass matters).</summary>
    Force = 0,
    /// <summary>An instant impulse in newton-seconds (mass matters).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange = 2,
    /// <summary>An acceleration in m/s² over one physics step (mass ignored).</summary>
    Acceleration = 5,
}

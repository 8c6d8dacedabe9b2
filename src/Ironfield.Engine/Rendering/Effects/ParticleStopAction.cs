namespace Ironfield.Engine.Rendering;

/// <summary>What happens to the system's object once it has stopped and its last particle (and its child systems' last) has died.</summary>
public enum ParticleStopAction : byte
{
    None,
    /// <summary>The object is deactivated: the usual end of a pooled effect, which the pool activates again.</summary>
    Disable,
    /// <summary>The object is destroyed at the end of the frame.</summary>
    Destroy,
}

using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>
/// A ragdoll joint: a ball socket whose twist about <see cref="Joint.axis"/> stays within
/// [<see cref="lowTwistLimit"/>, <see cref="highTwistLimit"/>] and whose swing away from it stays within a cone of
/// <see cref="swingLimit"/> degrees. Angles are measured from the pose the joint was built in.
/// </summary>
public sealed class CharacterJoint : Joint
{
    float low = -20f, high = 70f, swing = 40f;

    public float lowTwistLimit
    {
        get => low;
        set { low = Math.Clamp(value, -180f, 180f); Rebuild(); }
    }

    public float highTwistLimit
    {
        get => high;
        set { high = Math.Clamp(value, -180f, 180f); Rebuild(); }
    }

    /// <summary>Half-angle of the swing cone in degrees (0–177).</summary>
    public float swingLimit
    {
        get => swing;
        set { swing = Math.Clamp(value, 0f, 177f); Rebuild(); }
    }

    private protected override void Create(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, List<Constraint> into)
    {
        into.Add(world.CreateConstraint<BallSocket>(b1, b2));
        if (swing > 0.5f) into.Add(world.CreateConstraint<ConeLimit>(b1, b2));
        into.Add(world.CreateConstraint<TwistAngle>(b1, b2));
    }

    private protected override void Aim(Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> made)
    {
        AimSocket(made[0], worldAnchor);
        var axisJ = J(worldAxis);
        if (made.Count == 3) ((ConeLimit)made[1]).Initialize(axisJ, AngularLimit.FromDegree(0f, swing));
        float lo = MathF.Min(low, high), hi = MathF.Max(low, high);
        ((TwistAngle)made[^1]).Initialize(axisJ, axisJ, new AngularLimit(JAngle.FromDegree(lo), JAngle.FromDegree(hi)));
    }
}

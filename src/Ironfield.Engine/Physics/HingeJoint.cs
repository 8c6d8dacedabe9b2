/*
 * Builds a hinge from two Jitter2 constraints, a ball socket that holds the anchor and a hinge
 * angle that holds the axis and its limits, which the base Joint creates and then aims.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using static Ironfield.Engine.Physics.JitterConvert;

namespace Ironfield.Engine.Physics;

/// <summary>A hinge about <see cref="Joint.axis"/> through the anchor, optionally limited to <see cref="limits"/> (degrees).</summary>
public sealed class HingeJoint : Joint
{
    JointLimits range = new(-45f, 45f);
    bool limited;

    public bool useLimits
    {
        get => limited;
        set { limited = value; Rebuild(); }
    }

    public JointLimits limits
    {
        get => range;
        set { range = value; Rebuild(); }
    }

    private protected override void Create(Jitter2.World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, List<Constraint> into)
    {
        // The order matters: Aim finds the socket at index 0 and the angle at index 1.
        into.Add(world.CreateConstraint<BallSocket>(b1, b2));
        into.Add(world.CreateConstraint<HingeAngle>(b1, b2));
    }

    private protected override void Aim(Vector3 worldAnchor, Vector3 worldAxis, List<Constraint> made)
    {
        AimSocket(made[0], worldAnchor);
        // Limits given the wrong way round are sorted, so min 30 and max -10 allow -10 to 30.
        var limit = limited
            ? new AngularLimit(JAngle.FromDegree(MathF.Min(range.min, range.max)), JAngle.FromDegree(MathF.Max(range.min, range.max)))
            : AngularLimit.Full;
        ((HingeAngle)made[1]).Initialize(J(worldAxis), limit);
    }
}

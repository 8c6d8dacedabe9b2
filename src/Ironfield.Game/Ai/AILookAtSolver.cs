using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Ai;

/// <summary>
/// Turns a posed soldier's upper body and head towards a point: the spine takes <see cref="bodyWeight"/> of the turn
/// and the head the rest, up to <see cref="headLimit"/> degrees off the chest. Stepped by hand after the pose, never
/// by the engine (it stays disabled).
/// </summary>
public sealed class AILookAtSolver : Behaviour
{
    public Transform? spine, head;

    /// <summary>Share of the turn taken by the spine.</summary>
    public float bodyWeight = 0.3f;

    /// <summary>Share of the remaining turn taken by the head.</summary>
    public float headWeight = 1f;

    /// <summary>Degrees the head may turn away from where the chest faces.</summary>
    public float headLimit = 70f;

    /// <summary>The point looked at, in world space.</summary>
    public Vector3 IKPosition;

    public void UpdateSolver()
    {
        if (spine != null) Turn(spine, IKPosition, bodyWeight, 180f);
        if (head != null) Turn(head, IKPosition, headWeight, headLimit);
    }

    /// <summary>Rotates <paramref name="bone"/> by a share of the turn that makes its forward face the point, capped in degrees.</summary>
    internal static void Turn(Transform bone, Vector3 point, float weight, float limit)
    {
        if (weight <= 0f) return;
        var to = point - bone.position;
        if (to.LengthSquared() < 1e-6f) return;
        var forward = bone.forward;
        var full = MathEx.FromToRotation(forward, Vector3.Normalize(to));
        var turn = Quaternion.Slerp(Quaternion.Identity, full, MathF.Min(weight, 1f));
        float angle = MathEx.QuaternionAngle(Quaternion.Identity, turn);
        if (angle > limit) turn = Quaternion.Slerp(Quaternion.Identity, turn, limit / angle);
        bone.rotation = Quaternion.Normalize(turn * bone.rotation);
    }
}

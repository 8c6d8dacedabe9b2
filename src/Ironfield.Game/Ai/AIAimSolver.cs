using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Ai;

/// <summary>
/// Points a posed soldier's weapon at a point: the chest turns until the muzzle faces it, and the muzzle itself takes
/// the last small error, so the shots, which leave along the muzzle, fly at the point before any spread. Stepped by
/// hand after the pose (it stays disabled).
/// </summary>
public sealed class AIAimSolver : Behaviour
{
    /// <summary>Turns to bring the weapon round.</summary>
    public Transform? bone;

    /// <summary>What is aimed: the weapon's muzzle (or a default point before a weapon is in hand).</summary>
    public Transform? aimTransform;

    /// <summary>Passes over the chest; each brings the weapon closer as the turn moves the muzzle too. The muzzle takes what is left.</summary>
    public int iterations = 1;

    /// <summary>Degrees the chest may turn to aim.</summary>
    public float chestLimit = 60f;

    public Vector3 IKPosition;

    public void UpdateSolver()
    {
        var aim = aimTransform;
        if (aim == null) return;
        if (bone != null)
            for (int i = 0; i < iterations; i++) TurnChest(bone, aim);
        var to = IKPosition - aim.position;
        if (to.LengthSquared() > 1e-6f) aim.rotation = MathEx.LookRotation(to, bone != null ? bone.up : Vector3.UnitY);
    }

    void TurnChest(Transform chest, Transform aim)
    {
        var to = IKPosition - aim.position;
        if (to.LengthSquared() < 1e-6f) return;
        var turn = MathEx.FromToRotation(aim.forward, Vector3.Normalize(to));
        float angle = MathEx.QuaternionAngle(Quaternion.Identity, turn);
        if (angle > chestLimit) turn = Quaternion.Slerp(Quaternion.Identity, turn, chestLimit / angle);
        chest.rotation = Quaternion.Normalize(turn * chest.rotation);
    }
}

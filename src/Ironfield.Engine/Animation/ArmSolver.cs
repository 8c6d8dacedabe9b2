using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Animation;

/// <summary>
/// Two-bone reach for procedural clips: the rotations that put a hanging arm's wrist on a target, with the elbow
/// bent towards a pole direction. Everything is in the space of the arm's parent, where the bind pose hangs along -Y.
/// </summary>
internal static class ArmSolver
{
    static readonly Vector3 Down = -Vector3.UnitY;

    public static void Solve(Vector3 shoulder, Vector3 target, Vector3 pole, float upper, float lower, out Quaternion upperRot, out Quaternion lowerRot)
    {
        var toTarget = target - shoulder;
        float d = toTarget.Length();
        if (d < 1e-4f)
        {
            upperRot = lowerRot = Quaternion.Identity;
            return;
        }
        var u = toTarget / d;
        d = Math.Clamp(d, MathF.Abs(upper - lower) + 1e-3f, upper + lower - 1e-3f);
        // Law of cosines: how far along the shoulder–target line the elbow lies, and how far off it.
        float along = (upper * upper - lower * lower + d * d) / (2f * d);
        float off = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var bend = pole - u * Vector3.Dot(pole, u);
        if (bend.LengthSquared() < 1e-8f) bend = Vector3.Cross(u, Vector3.UnitX);
        bend = Vector3.Normalize(bend);
        var elbow = shoulder + u * along + bend * off;
        var wrist = shoulder + u * d;

        upperRot = MathEx.FromToRotation(Down, elbow - shoulder);
        var forearmLocal = Vector3.Transform(wrist - elbow, Quaternion.Inverse(upperRot));
        lowerRot = MathEx.FromToRotation(Down, forearmLocal);
    }
}

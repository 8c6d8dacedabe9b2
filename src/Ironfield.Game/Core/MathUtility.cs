using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Core;

/// <summary>Angle, vector and easing helpers for look, recoil, sights and bullets.</summary>
public static class MathUtility
{
    /// <summary>The rotation axis <see cref="ClampRotationAroundAxis"/> limits.</summary>
    public enum Axis
    {
        X,
        Y,
    }

    /// <summary>The world's gravity, which bullets drop by.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Limits a rotation's turn about the X or Y axis to [min, max] degrees, measured on the rotation scaled to w = 1
    /// (so the other components are kept as they are). The result is not normalised.
    /// </summary>
    public static Quaternion ClampRotationAroundAxis(Quaternion q, float min, float max, Axis axis)
    {
        q.X /= q.W;
        q.Y /= q.W;
        q.Z /= q.W;
        q.W = 1f;
        float c = axis == Axis.X ? q.X : q.Y;
        float angle = Clamp(2f * MathEx.Rad2Deg * MathF.Atan(c), min, max);
        c = MathF.Tan(0.5f * MathEx.Deg2Rad * angle);
        if (axis == Axis.X) q.X = c;
        else q.Y = c;
        return q;
    }

    /// <summary>
    /// Clamps an angle to [min, max]. When min is above max the range wraps through 360: angles at or above min and at
    /// or below max stay, and one in the gap between goes to the nearer bound (max on a tie).
    /// </summary>
    public static float Clamp360Angle(float angle, float min, float max)
    {
        if (min <= max) return Clamp(angle, min, max);
        if (angle >= min || angle <= max) return angle;
        return angle - max <= min - angle ? max : min;
    }

    /// <summary>The remainder by 360 with the angle's sign, less 360 when above 180: 270 gives -90, -270 stays.</summary>
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    /// <summary>Folds an angle beyond ±360 back once, then clamps it.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Clamp(angle, min, max);
    }

    /// <summary>Where <paramref name="value"/> lies along a to b, projected on the line, from 0 at a to 1 at b (clamped).</summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        float length2 = Vector3.Dot(ab, ab);
        if (length2 <= 0f) return 0f;
        return MathEx.Clamp01(Vector3.Dot(value - a, ab) / length2);
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Whichever of a and b is nearer the origin (a on a tie).</summary>
    public static Vector3 GetNearestBetweenTwo(Vector3 origin, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(origin, a) <= Vector3.DistanceSquared(origin, b) ? a : b;

    /// <summary>Signed degrees from a to b seen along the axis, both directions first flattened onto its plane.</summary>
    public static float AngleAroundAxis(Vector3 dirA, Vector3 dirB, Vector3 axis)
    {
        dirA -= Project(dirA, axis);
        dirB -= Project(dirB, axis);
        float angle = MathEx.Angle(dirA, dirB);
        return Vector3.Dot(axis, Vector3.Cross(dirA, dirB)) < 0f ? -angle : angle;
    }

    /// <summary>Signed degrees from v1 to v2, positive when turning about the normal's direction.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 normal) =>
        MathF.Atan2(Vector3.Dot(normal, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * MathEx.Rad2Deg;

    public static bool Approximately(float a, float b, float tolerance) => MathF.Abs(a - b) < tolerance;

    /// <summary>The rotation that looks from one point at another; identity when they coincide.</summary>
    public static Quaternion LookAtAngle(Vector3 from, Vector3 to) => LookAlong(to - from);

    /// <summary>The upright rotation that faces from one point towards another, ignoring height.</summary>
    public static Quaternion LookAtAngleHorizontal(Vector3 from, Vector3 to) => LookAlong(HorizontalVector(to - from));

    public static Vector3 HorizontalVector(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Air drag on a body moving at that velocity: against the motion, growing with the square of the speed.</summary>
    public static Vector3 CalculateDrag(Vector3 velocity)
    {
        float speed2 = velocity.LengthSquared();
        if (speed2 <= 0f) return Vector3.Zero;
        return -(speed2 * 0.002405282f / 0.2f) * Vector3.Normalize(velocity);
    }

    /// <summary>An ease from one value to another that overshoots and settles, as a spring does; t runs 0 to 1.</summary>
    public static float Spring(float from, float to, float t)
    {
        t = MathEx.Clamp01(t);
        float shape = (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return from + (to - from) * shape;
    }

    /// <summary><see cref="Spring(float, float, float)"/> per component.</summary>
    public static Vector3 Spring(Vector3 from, Vector3 to, float t) =>
        new(Spring(from.X, to.X, t), Spring(from.Y, to.Y, t), Spring(from.Z, to.Z, t));

    static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float length2 = onto.LengthSquared();
        return length2 <= 0f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / length2);
    }

    static Quaternion LookAlong(Vector3 direction) =>
        direction.LengthSquared() <= 0f ? Quaternion.Identity : MathEx.LookRotation(direction);
}

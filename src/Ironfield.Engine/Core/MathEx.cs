using System.Numerics;

namespace Ironfield.Engine.Core;

/// <summary>Angle conversions and the small interpolation helpers that game code leans on.</summary>
public static class MathEx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg2Rad, degrees.X * Deg2Rad, degrees.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Euler degrees in [0, 360) of a rotation, inverse of <see cref="FromEuler(Vector3)"/>; pitch comes back in [-90, 90].</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // For yaw·pitch·roll the quaternion splits into two half-angle pairs: (Y+Z, W-X) turns by (yaw+roll)/2
        // scaled by cos(pitch/2 + 45°), (Y-Z, W+X) by (yaw-roll)/2 scaled by sin(pitch/2 + 45°). Reading the
        // angles from these pairs stays exact right up to the poles, where only one of the two is defined.
        float sumSin = q.Y + q.Z, sumCos = q.W - q.X, difSin = q.Y - q.Z, difCos = q.W + q.X;
        float sumLen = MathF.Sqrt(sumSin * sumSin + sumCos * sumCos);
        float difLen = MathF.Sqrt(difSin * difSin + difCos * difCos);
        float pitch = 2f * MathF.Atan2(difLen, sumLen) - MathF.PI / 2f;
        const float pole = 1e-6f;
        float halfSum = MathF.Atan2(sumSin, sumCos), halfDif = MathF.Atan2(difSin, difCos);
        if (sumLen < pole) halfSum = halfDif;          // looking straight down: roll folds into yaw
        else if (difLen < pole) halfDif = halfSum;     // straight up
        float yaw = halfSum + halfDif, roll = halfSum - halfDif;
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 359.9999f ? 0f : degrees;
    }

    /// <summary>Degrees folded into (-180, 180].</summary>
    public static float WrapAngle(float degrees)
    {
        degrees = Wrap360(degrees);
        return degrees > 180f ? degrees - 360f : degrees;
    }

    /// <summary>A rotation whose +Z looks along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Moves a critically damped spring at rest at zero on by <paramref name="dt"/> seconds with its exact solution, so
    /// that a long frame settles it instead of flinging it: a stepwise update diverges once <paramref name="dt"/> nears
    /// 1 / <paramref name="stiffness"/>. It never overshoots its rest.
    /// </summary>
    public static void StepCriticalSpring(ref float position, ref float velocity, float stiffness, float dt)
    {
        float carry = velocity + stiffness * position;
        float decay = MathF.Exp(-stiffness * dt);
        position = (position + carry * dt) * decay;
        velocity = (velocity - stiffness * carry * dt) * decay;
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float LerpAngle(float a, float b, float t) => a + WrapAngle(b - a) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < 1e-9f ? target : current + d / len * maxDistance;
    }

    /// <summary>Critically damped approach to a target, the way cameras and aim settle.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if (target - current > 0f == result > target)
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle from a to b around an axis, positive when turning right about +Y.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    /// <summary>Rotation from one direction onto another.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = QuaternionAngle(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Degrees of the smallest turn from one rotation to the other.</summary>
    public static float QuaternionAngle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation's parts keeps small angles exact where acos of a dot product near 1 cannot.
        var r = Quaternion.Conjugate(a) * b;
        float axis = MathF.Sqrt(r.X * r.X + r.Y * r.Y + r.Z * r.Z);
        return 2f * MathF.Atan2(axis, MathF.Abs(r.W)) * Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max ? v * (max / MathF.Sqrt(l2)) : v;
    }

    public static Vector3 NormalizeSafe(Vector3 v)
    {
        float l2 = v.LengthSquared();
        return l2 < 1e-12f ? Vector3.Zero : v / MathF.Sqrt(l2);
    }
}

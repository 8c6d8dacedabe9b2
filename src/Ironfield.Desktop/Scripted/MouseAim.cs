using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Turns the view towards a point the way a hand on the mouse does: each frame it moves the mouse by part of the
/// angle still to go, so the look's own smoothing, sensitivity and aiming slow-down are met like a person's.
/// </summary>
internal static class MouseAim
{
    /// <summary>About what one pixel turns the view at the default sensitivity, outside of aiming.</summary>
    const float DegreesPerPixel = 0.2f;

    /// <summary>The share of the remaining angle closed each frame: enough to settle quickly without overshooting.</summary>
    const float Gain = 0.35f;

    /// <summary>A wrist does not fling the mouse further than this in one frame.</summary>
    const float MaxPixels = 300f;

    /// <summary>Moves the mouse towards the point and returns how many degrees the view is still off it.</summary>
    public static float Towards(ScriptedInput hands, Camera view, Vector3 point)
    {
        var eye = view.transform;
        var to = point - eye.position;
        var forward = eye.forward;
        float yawError = DeltaAngle(Yaw(forward), Yaw(to));
        float pitchError = Pitch(to) - Pitch(forward);
        // A positive pitch here looks up, while moving the mouse down (+y) turns the view down.
        var pixels = new Vector2(yawError, -pitchError) * (Gain / DegreesPerPixel);
        hands.Move(Vector2.Clamp(pixels, new Vector2(-MaxPixels), new Vector2(MaxPixels)));
        return MathF.Sqrt(yawError * yawError + pitchError * pitchError);
    }

    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathEx.Rad2Deg;

    static float Pitch(Vector3 v) => MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z)) * MathEx.Rad2Deg;

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}

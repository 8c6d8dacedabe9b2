using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;

namespace Ironfield.Game.Weapons;

/// <summary>
/// Where the local player's tracers start: the front of the first-person barrel, where the muzzle flash shows. The
/// weapon is drawn by its own camera, with its own field of view, so the point is carried to the one the view camera
/// shows at the same spot on the screen; the streak then leaves the flash and runs to the bullet, and reads as a
/// line closing on the crosshair rather than a dot seen end on. Every shot of the local player sets it afresh.
/// </summary>
sealed class TracerMuzzle
{
    public static readonly TracerMuzzle Local = new();

    Transform? point;
    Camera? drawnBy, view;

    /// <summary>Takes the flash point of a local shot; false when the shot names none.</summary>
    public bool Take(BulletData data)
    {
        point = data.flashPoint;
        drawnBy = data.flashCamera;
        view = data.cameraPos != null ? data.cameraPos.GetComponent<Camera>() : null;
        return point != null;
    }

    /// <summary>The world point the view shows where the flash is drawn; false once the weapon has gone.</summary>
    public bool TryPlace(out Vector3 at)
    {
        at = default;
        if (point == null) return false;
        at = point.position;
        if (drawnBy == null || view == null || ReferenceEquals(drawnBy, view)) return true;
        var local = drawnBy.transform.InverseTransformPoint(at);
        float scale = TanHalf(view.fieldOfView) / TanHalf(drawnBy.fieldOfView);
        at = view.transform.TransformPoint(new Vector3(local.X * scale, local.Y * scale, local.Z));
        return true;
    }

    static float TanHalf(float degrees) => MathF.Tan(Math.Clamp(degrees, 1f, 179f) * 0.5f * MathEx.Deg2Rad);
}

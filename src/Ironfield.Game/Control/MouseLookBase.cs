using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>A look controller: turns look input into the rotation of a body (yaw) and a camera (pitch).</summary>
public abstract class MouseLookBase
{
    /// <summary>Yaw limits (min, max) in degrees.</summary>
    public abstract Vector2 HorizontalLimits { get; set; }

    /// <summary>Pitch limits (min, max) in degrees.</summary>
    public abstract Vector2 VerticalLimits { get; set; }

    public abstract void Init(Transform character, Transform camera);
    public abstract void UpdateLook(bool ladder);
    public abstract void LookAt(Transform reference, bool extrapolate);
    public abstract void SetTiltAngle(float angle);
    public abstract void ClampHorizontalRotation(float min, float max);
    public abstract void UnClampHorizontal();
    public abstract void AlterClampVerticalRoation(float min, float max);
    public abstract void SetVerticalOffset(float value);
    public abstract void CombineVerticalOffset();
    public abstract void ResetLookView(bool force);

    /// <summary>Replaces the lower (<paramref name="minimun"/>) or the upper pitch limit.</summary>
    public void SetVerticalClamp(bool minimun, float value)
    {
        var limits = VerticalLimits;
        if (minimun) limits.X = value;
        else limits.Y = value;
        VerticalLimits = limits;
    }
}

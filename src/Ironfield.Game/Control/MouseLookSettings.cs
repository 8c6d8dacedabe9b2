using Ironfield.Engine.Core;

namespace Ironfield.Game.Control;

/// <summary>How the look controller smooths and eases the view; held by the game data.</summary>
public sealed class MouseLookSettings : DataAsset
{
    /// <summary>Average the look steps of the last few frames.</summary>
    public bool useSmoothing = true;

    /// <summary>How many frames' steps the average spans.</summary>
    public float framesOfSmoothing = 5f;

    /// <summary>Ease the view towards its target instead of setting it.</summary>
    public bool lerpMovement;

    /// <summary>The easing rate, per second.</summary>
    public float smoothTime = 5f;

    public AimSensitivityAdjust aimSensitivityAdjust = AimSensitivityAdjust.Relative;
}

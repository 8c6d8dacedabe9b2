namespace Ironfield.Game.Control;

/// <summary>How aiming changes the look sensitivity.</summary>
public enum AimSensitivityAdjust
{
    /// <summary>The aim sensitivity is further scaled by how far the view is zoomed.</summary>
    Relative = 0,

    /// <summary>The aim sensitivity as set.</summary>
    Fixed = 1,
}

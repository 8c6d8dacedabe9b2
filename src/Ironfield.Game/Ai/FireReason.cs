namespace Ironfield.Game.Ai;

/// <summary>Why the controller asks its weapon handler for a shot.</summary>
public enum FireReason
{
    /// <summary>Only when the target is in front.</summary>
    Normal = 0,
    /// <summary>While moving, at a slower rate.</summary>
    OnMove = 1,
    /// <summary>Whatever the vision test says.</summary>
    Forced = 2,
}

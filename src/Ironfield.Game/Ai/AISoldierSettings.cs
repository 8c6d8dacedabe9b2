using Ironfield.Engine.Core;

namespace Ironfield.Game.Ai;

/// <summary>A bot's body: how far its head turns, how fast it moves and turns, and its distance bands.</summary>
public sealed class AISoldierSettings : DataAsset
{
    /// <summary>Degrees between head and body within which an idle bot sees what it looks at.</summary>
    public float HeadAngle = 65f;

    /// <summary>Agent speeds in m/s: walking, running, and crouching or prone.</summary>
    public float walkSpeed = 5f, runSpeed = 7.5f, crounchSpeed = 2.5f;

    /// <summary>Body turn rate factor, per second.</summary>
    public float rotationSmoothing = 10f;

    /// <summary>Metres: within it the bot follows its target.</summary>
    public float closeRange = 10f;

    /// <summary>Metres: the top of the contest band; beyond it the bot runs.</summary>
    public float mediumRange = 25f;

    /// <summary>Metres; kept for the authored data, no band uses it.</summary>
    public float farRange = 20f;

    /// <summary>Metres: beyond it a target is out of range.</summary>
    public float limitRange = 50f;
}

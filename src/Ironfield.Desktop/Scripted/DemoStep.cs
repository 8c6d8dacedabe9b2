namespace Ironfield.Desktop.Scripted;

/// <summary>
/// One beat of a demo script. The runner calls <see cref="Play"/> once a frame, before the game reads its input,
/// until it answers true; every step plays at least one frame, so even a short tap is seen by the game.
/// </summary>
internal abstract class DemoStep
{
    /// <summary>Game seconds after which a step that is still waiting gives up and fails the script.</summary>
    public const float DefaultLimit = 60f;

    /// <summary>How long the step may wait for what it waits for.</summary>
    public virtual float Limit => DefaultLimit;

    /// <summary>Set when the step found it cannot go on; the script then stops with this reason.</summary>
    public string? Failure { get; protected set; }

    /// <summary>What the step is doing, for the log when it gives up.</summary>
    public abstract string Describe();

    /// <summary>
    /// Says what the hands do this frame; <paramref name="elapsed"/> counts the game seconds the step will have
    /// played by the end of this frame. True when done (this frame's hands still count).
    /// </summary>
    public abstract bool Play(ScriptedInput hands, float elapsed);

    /// <summary>
    /// Whether the frame just drawn holds what the step's screenshot is meant to catch; a step after a fleeting
    /// moment (a muzzle flash lasts a few frames) says when it comes.
    /// </summary>
    public virtual bool MomentCaught => true;

    /// <summary>Lets go of anything the step hooked into the game; called once when it ends or the run stops.</summary>
    public virtual void End() { }
}

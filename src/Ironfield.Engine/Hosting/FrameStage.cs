namespace Ironfield.Engine.Hosting;

/// <summary>Points in the frame where engine systems (physics, animation, audio…) hook in.</summary>
public enum FrameStage
{
    /// <summary>Start of the frame, after input is read.</summary>
    FrameStart,
    /// <summary>Inside each fixed step, after FixedUpdate: the physics step and its callbacks.</summary>
    FixedStep,
    /// <summary>After Update and before deferred calls: tweens and other per-frame engine work.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate: animation posing.</summary>
    Animation,
    /// <summary>After the UI pass, before end-of-frame waits: audio mixing and similar.</summary>
    FrameEnd,
}

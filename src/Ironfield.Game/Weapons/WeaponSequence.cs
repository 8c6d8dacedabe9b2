using Ironfield.Engine.Timing;

namespace Ironfield.Game.Weapons;

/// <summary>
/// One of a weapon's timed sequences (a burst, the bolt, a swing, a throw, a reload, the pause after a sprint): the step
/// it waits to take and when that wait ends. The weapon advances it from its own frame, so starting one allocates
/// nothing, where a routine per shot would. It keeps a routine's pace: a step is taken at most once a frame and never
/// in the frame the wait began, so a wait of zero (or less) ends on the next frame.
/// </summary>
struct WeaponSequence
{
    /// <summary>The step waited for; 0 when the sequence is not running.</summary>
    public int step;

    double wakeAt;
    int armedFrame;

    public readonly bool running => step != 0;

    /// <summary>The wait is over and the step may be taken now.</summary>
    public readonly bool due => step != 0 && armedFrame != Time.frameCount && Time.timeAsDouble >= wakeAt - 1e-9;

    /// <summary>Waits <paramref name="seconds"/> of game time, then takes <paramref name="next"/>.</summary>
    public void Then(int next, float seconds)
    {
        step = next;
        wakeAt = Time.timeAsDouble + seconds;
        armedFrame = Time.frameCount;
    }

    public void Stop() => step = 0;
}

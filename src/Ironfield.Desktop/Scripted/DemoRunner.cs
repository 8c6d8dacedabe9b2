using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Timing;
using Ironfield.Game.Control;
using Ironfield.Game.Core;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Plays a demo script through the host's input state, one step after another on the game's unscaled clock, so a
/// slow machine plays the same timeline in more frames rather than a different one. Once the last step is done it
/// keeps playing that step (the pose a screenshot catches); with <see cref="handOver"/> it instead lets go of
/// everything and gives the input back to the devices. The touch setting the script wants holds for the run only.
/// </summary>
internal sealed class DemoRunner : IDisposable
{
    /// <summary>Game seconds past the hold that the last step may take to catch its moment before the picture is taken anyway.</summary>
    public const float MomentPatience = 5f;

    readonly DemoScript script;
    readonly DemoStep[] steps;
    readonly bool handOver;
    readonly bool touchBefore;
    ScriptedInput? hands;
    int current;
    float stepStart = -1f, finishedAt = -1f;
    bool handedOver, disposed, momentMissed;

    /// <param name="handOver">Give the input back to the devices when the script is done, instead of holding its pose.</param>
    public DemoRunner(DemoScript script, bool handOver)
    {
        this.script = script;
        this.handOver = handOver;
        steps = script.Steps();
        touchBefore = ControlSettings.touch;
        if (touchBefore != script.Touch) ControlSettings.touch = script.Touch;
        Log.Info($"Demo '{script.Name}': {script.Summary}");
    }

    /// <summary>The script, not the devices, holds the input.</summary>
    public bool Driving => !handedOver;

    /// <summary>Every step has been played, or one gave up.</summary>
    public bool Finished => finishedAt >= 0f;

    /// <summary>A step gave up; the reason is in the log.</summary>
    public bool Failed { get; private set; }

    /// <summary>Game seconds since the script finished; zero before.</summary>
    public float SecondsSinceFinished => Finished ? Time.unscaledTime - finishedAt : 0f;

    /// <summary>
    /// The screenshot is due on the frame just drawn: the script is done, its pose held for <paramref name="hold"/>
    /// seconds, and the step in play has caught its moment, or did not within <see cref="MomentPatience"/>.
    /// </summary>
    public bool PictureDue(float hold)
    {
        if (!Finished || SecondsSinceFinished < hold) return false;
        if (current >= steps.Length || steps[current].MomentCaught) return true;
        if (SecondsSinceFinished < hold + MomentPatience) return false;
        if (!momentMissed) Log.Warning($"Demo '{script.Name}': {steps[current].Describe()} missed its moment for {MomentPatience:0} s; taking the picture as it is");
        momentMissed = true;
        return true;
    }

    /// <summary>Plays this frame of the script into the input state; the host calls it where it reads the devices.</summary>
    public void Poll()
    {
        if (handedOver) return;
        // The clock already stands at the end of the frame about to be played.
        float now = Time.unscaledTime;
        hands ??= new ScriptedInput(new Vector2(Screen.width, Screen.height) * 0.5f);
        // The game plays while the window is in the background, as it does for the script's hands.
        Application.isFocused = true;
        if (Finished)
        {
            if (current < steps.Length) steps[current].Play(hands, now - stepStart);
            hands.Apply();
            return;
        }
        var step = steps[current];
        if (stepStart < 0f) stepStart = now - Time.unscaledDeltaTime;
        float elapsed = now - stepStart;
        bool done = step.Play(hands, elapsed);
        hands.Apply();
        if (step.Failure is { } failure) GiveUp(step, failure);
        else if (GameManager.Instance is { MatchState: MatchState.Finishing }) GiveUp(step, "the battle ended first");
        else if (!done && elapsed > step.Limit) GiveUp(step, $"still waiting after {step.Limit:0} s");
        else if (done) Next(now);
    }

    void Next(float now)
    {
        if (current == steps.Length - 1)
        {
            Finish(now);
            return;
        }
        steps[current].End();
        current++;
        // The next step begins where this frame ends.
        stepStart = now;
    }

    void GiveUp(DemoStep step, string why)
    {
        Log.Error($"Demo '{script.Name}' stopped at step {current + 1} ({step.Describe()}): {why}");
        Failed = true;
        step.End();
        current = steps.Length;
        Finish(Time.unscaledTime);
    }

    void Finish(float now)
    {
        finishedAt = now;
        Log.Info($"Demo '{script.Name}' played in {now:0.0} s of game time");
        // How the pose ended up, to judge the picture by (the stance's eye height cannot be seen in it).
        if (DemoWorld.LocalPlayer is { } player && DemoWorld.View is { } view)
            Log.Info($"Demo '{script.Name}' ends with the player {player.playerState}, the eye {view.transform.position.Y - player.transform.position.Y:0.00} m over the feet");
        if (!handOver) return;
        if (current < steps.Length) steps[current].End();
        current = steps.Length;
        hands?.ReleaseAll();
        handedOver = true;
    }

    /// <summary>Ends the step in play and puts the touch setting back as the player had it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (current < steps.Length) steps[current].End();
        if (ControlSettings.touch != touchBefore)
        {
            ControlSettings.touch = touchBefore;
            Preferences.Save();
        }
    }
}

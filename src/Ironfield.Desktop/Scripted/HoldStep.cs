using System.Numerics;
using Ironfield.Engine.Platform;
using Ironfield.Engine.Timing;

namespace Ironfield.Desktop.Scripted;

/// <summary>Holds keys and mouse buttons for a while, optionally sweeping the mouse at a steady speed.</summary>
internal sealed class HoldStep : DemoStep
{
    readonly float seconds;
    readonly KeyCode[] keys;
    readonly Vector2 sweep;

    /// <param name="seconds">How long the keys stay down.</param>
    /// <param name="sweep">Mouse movement in pixels per second (+x turns right, +y looks down).</param>
    /// <param name="keys">Keys and mouse buttons held the whole time; none is a pause with the hands still.</param>
    public HoldStep(float seconds, Vector2 sweep, params KeyCode[] keys)
    {
        this.seconds = seconds;
        this.sweep = sweep;
        this.keys = keys;
    }

    public HoldStep(float seconds, params KeyCode[] keys) : this(seconds, Vector2.Zero, keys) { }

    public override string Describe() => keys.Length == 0 ? $"wait {seconds} s" : $"hold {string.Join('+', keys)} for {seconds} s";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        foreach (var key in keys) hands.Hold(key);
        if (sweep != Vector2.Zero) hands.Move(sweep * Time.unscaledDeltaTime);
        return elapsed >= seconds;
    }
}

using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;
using Ironfield.Engine.UI;
using Ironfield.Game.Control;

namespace Ironfield.Desktop.Scripted;

/// <summary>
/// Walks with the on-screen move stick as a finger does (the mouse is the finger on the desktop): puts the pointer on
/// the stick, presses, pushes it part of the way in a direction over a short moment and keeps it there.
/// </summary>
internal sealed class TouchStickStep : DemoStep
{
    /// <summary>How long the push takes before it is held.</summary>
    const float PushSeconds = 0.3f;

    readonly float seconds;
    readonly Vector2 push;
    Vector2 centre;
    float radius;
    bool placed;

    /// <param name="push">Where the stick goes, as a share of its radius: +x right, +y forward.</param>
    public TouchStickStep(float seconds, Vector2 push)
    {
        this.seconds = seconds;
        this.push = push;
    }

    public override float Limit => 10f + seconds;

    public override string Describe() => "push the on-screen move stick";

    public override bool Play(ScriptedInput hands, float elapsed)
    {
        if (!placed)
        {
            var stick = EngineObject.FindFirstObjectByType<UIJoystick>();
            if (stick == null || stick.containerRect == null || !stick.isActiveAndEnabled) return false;
            // The interface measures from the bottom-left corner, the pointer from the top-left.
            var bounds = RectTransformUtility.ScreenBounds(stick.containerRect);
            centre = new Vector2(bounds.center.X, Screen.height - bounds.center.Y);
            radius = bounds.width * 0.5f;
            hands.PointAt(centre);
            placed = true;
            return false;
        }
        hands.Hold(KeyCode.Mouse0);
        float share = Math.Clamp(elapsed / PushSeconds, 0f, 1f);
        hands.PointAt(centre + new Vector2(push.X, -push.Y) * radius * share);
        return elapsed >= seconds;
    }
}

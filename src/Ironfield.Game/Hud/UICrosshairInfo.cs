using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Game.Hud;

/// <summary>
/// One crosshair group: its graphics and how big it is at rest, on a shot and while aiming. A static group never
/// scales, fades or reacts. At creation each graphic's colour moves into its renderer colour and the graphic turns
/// white, so later colour fades tint from the authored colour.
/// </summary>
public sealed class UICrosshairInfo
{
    public bool isStatic;
    public float NormalScaleAmount = 50f;
    public float OnFireScaleAmount = 75f;
    public float OnAimScaleAmount = 35f;

    /// <summary>The group's opacity.</summary>
    public CanvasGroup? group;

    public readonly List<Graphic> graphics = new();
    public readonly List<Color> colors = new();

    /// <summary>Records each graphic's colour and moves it into the renderer colour.</summary>
    public void Init()
    {
        colors.Clear();
        foreach (var g in graphics)
        {
            if (g == null)
            {
                colors.Add(Color.white);
                continue;
            }
            var authored = g.color;
            colors.Add(authored);
            g.color = Color.white;
            g.CrossFadeColor(authored, 0f, true, true);
        }
    }

    public float alpha
    {
        get => group == null ? 0f : group.alpha;
        set
        {
            if (group != null) group.alpha = value;
        }
    }
}

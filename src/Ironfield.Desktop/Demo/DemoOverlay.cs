/*
 * Draws the caption panel afresh on each OnGUI call, sizing it from the measured text so that
 * either line can change without new layout numbers. Awake makes the badge texture once, and OnGUI
 * only tints and draws it. Later calls paint over earlier ones, so the panel comes first.
 */
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Demo;

/// <summary>The demo's caption in English and Chinese, on an interface panel.</summary>
internal sealed class DemoOverlay : Behaviour
{
    const float Margin = 24f;
    const float Padding = 16f;
    const float TitleSize = 32f;
    const float SubtitleSize = 26f;
    const float BadgeSize = 48f;
    static readonly Color Accent = Color.Hex("#3A66C4");
    Texture2D? badge;

    protected internal override void Awake() => badge = DemoTextures.Badge(Color.white);

    protected internal override void OnGUI()
    {
        // Size and bold flag must match the Label calls below, or the text won't fit the measured
        // box.
        var title = UiText.Measure(DemoScene.EnglishLine, TitleSize, true);
        var subtitle = UiText.Measure(DemoScene.ChineseLine, SubtitleSize);
        float textLeft = Margin + Padding * 2f + BadgeSize;
        // Three paddings: before the badge, between badge and text, and after the text.
        float width = BadgeSize + MathF.Max(title.X, subtitle.X) + Padding * 3f;
        float height = title.Y + subtitle.Y + Padding * 2f;
        Gui.Box(new Rect(Margin, Margin, width, height));
        Gui.Box(new Rect(Margin, Margin, 6f, height), Accent, 3f);
        if (badge is not null) Gui.DrawTexture(new Rect(Margin + Padding, Margin + (height - BadgeSize) * 0.5f, BadgeSize, BadgeSize), badge, Accent);
        Gui.Label(new Rect(textLeft, Margin + Padding, title.X, title.Y), DemoScene.EnglishLine, TitleSize, Color.white, TextAnchor.MiddleLeft, true);
        Gui.Label(new Rect(textLeft, Margin + Padding + title.Y, subtitle.X, subtitle.Y), DemoScene.ChineseLine, SubtitleSize, Color.white, TextAnchor.MiddleLeft);
    }
}

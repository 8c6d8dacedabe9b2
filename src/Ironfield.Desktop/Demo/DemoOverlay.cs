using Ironfield.Engine.Core;
using Ironfield.Engine.UI;

namespace Ironfield.Desktop.Demo;

/// <summary>The demo's caption in English and Chinese, on an interface panel.</summary>
internal sealed class DemoOverlay : Behaviour
{
    const float Margin = 24f;
    const float Padding = 16f;
    const float TitleSize = 32f;
    const float SubtitleSize = 26f;
    static readonly Color Accent = Color.Hex("#3A66C4");

    protected internal override void OnGUI()
    {
        var title = UiText.Measure(DemoScene.EnglishLine, TitleSize, true);
        var subtitle = UiText.Measure(DemoScene.ChineseLine, SubtitleSize);
        float width = MathF.Max(title.X, subtitle.X) + Padding * 2f;
        float height = title.Y + subtitle.Y + Padding * 2f;
        Gui.Box(new Rect(Margin, Margin, width, height));
        Gui.Box(new Rect(Margin, Margin, 6f, height), Accent, 3f);
        Gui.Label(new Rect(Margin + Padding, Margin + Padding, title.X, title.Y), DemoScene.EnglishLine, TitleSize, Color.white, TextAnchor.MiddleLeft, true);
        Gui.Label(new Rect(Margin + Padding, Margin + Padding + title.Y, subtitle.X, subtitle.Y), DemoScene.ChineseLine, SubtitleSize, Color.white, TextAnchor.MiddleLeft);
    }
}

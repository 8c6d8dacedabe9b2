using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

public enum FontStyle { Normal, Bold }

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// A text in its rectangle: <see cref="fontSize"/> in canvas units, placed by <see cref="alignment"/>, wrapped at the
/// rectangle's width unless <see cref="horizontalOverflow"/> says otherwise. With <see cref="supportRichText"/>
/// (the default) the markup of <see cref="RichText"/> styles parts of it; texts that show what a player typed use
/// <see cref="SetLiteral"/>, which shows every character as written.
/// </summary>
public sealed class Text : Graphic
{
    string textValue = "";
    readonly TextLayout layout = new();
    readonly TextLayout measureLayout = new();

    public string text
    {
        get => textValue;
        set => textValue = value ?? "";
    }

    public int fontSize { get; set; } = 20;
    public FontStyle fontStyle { get; set; }

    public bool bold
    {
        get => fontStyle == FontStyle.Bold;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public bool supportRichText { get; set; } = true;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    /// <summary>Truncate drops the lines that do not fit the rectangle's height (never the first).</summary>
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shows <paramref name="value"/> exactly as written, markup characters included (for player-typed text).</summary>
    public void SetLiteral(string? value)
    {
        supportRichText = false;
        text = value ?? "";
    }

    /// <summary>The width of the text on one line per hard line break, in canvas units.</summary>
    public override float preferredWidth
    {
        get
        {
            measureLayout.Update(textValue, supportRichText, fontSize, bold, 1f, float.PositiveInfinity, false, lineSpacing);
            return measureLayout.Width;
        }
    }

    /// <summary>The height of the text wrapped at the current width, in canvas units.</summary>
    public override float preferredHeight
    {
        get
        {
            float width = rectTransform.rect.width;
            bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
            measureLayout.Update(textValue, supportRichText, fontSize, bold, 1f, width, wrap, lineSpacing);
            return measureLayout.Height;
        }
    }

    internal TextLayout LayoutFor(float pixelsPerUnit, float width)
    {
        layout.Update(textValue, supportRichText, fontSize, bold, pixelsPerUnit, width, horizontalOverflow == HorizontalWrapMode.Wrap, lineSpacing);
        return layout;
    }

    /// <summary>Horizontal scroll in canvas units, for a text field whose text is wider than its box.</summary>
    internal float scrollX;

    protected internal override void OnPaint(UiPainter painter)
    {
        if (textValue.Length == 0 || fontSize <= 0) return;
        var r = painter.rect;
        float ppu = painter.pixelsPerUnit;
        if (!(ppu > 0f)) return;
        var l = LayoutFor(ppu, r.width);
        var lines = l.Lines;
        var pieces = l.Pieces;

        int column = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch
        {
            0 => r.yMax,
            1 => r.yMax - (r.height - l.Height) * 0.5f,
            _ => r.yMin + l.Height,
        };
        bool truncate = verticalOverflow == VerticalWrapMode.Truncate;
        for (int k = 0; k < pieces.Count; k++)
        {
            var p = pieces[k];
            var line = lines[p.line];
            if (truncate && p.line > 0 && line.top + line.height > r.height + 0.01f) break;
            float x0 = column switch
            {
                0 => r.xMin,
                1 => r.xMin + (r.width - line.width) * 0.5f,
                _ => r.xMax - line.width,
            } - scrollX;
            float h = p.size * TextLayout.LineHeightFactor * lineSpacing;
            float lineBottom = top - line.top - line.height;
            var c = p.color is { } tag ? tag with { a = tag.a * color.a } : color;
            painter.DrawText(new Rect(x0 + p.x, lineBottom, p.width, h), p.text, p.size, c, TextAnchor.MiddleLeft, p.bold);
        }
    }
}

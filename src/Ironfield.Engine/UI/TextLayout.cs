using System.Text;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>
/// A text broken into lines of styled pieces, in canvas units, measured with the real font at the pixel size it
/// will be drawn at. Latin text breaks after spaces, CJK text between any two characters, a word wider than the
/// line between characters. Rebuilt only when its inputs change, so a text that stays the same costs nothing.
/// </summary>
internal sealed class TextLayout
{
    internal struct Piece
    {
        public string text;
        /// <summary>Left edge from the line's start, and width, in canvas units.</summary>
        public float x, width;
        public float size;
        public bool bold;
        public Color? color;
        public int line;
    }

    internal struct Line
    {
        /// <summary>Distance from the top of the block to the top of the line.</summary>
        public float top;
        public float height;
        /// <summary>Width without trailing spaces.</summary>
        public float width;
    }

    public const float LineHeightFactor = 1.2f;

    readonly List<Piece> pieces = new();
    readonly List<Line> lines = new();
    readonly StringBuilder display = new();
    // The shown characters again as an array, so parts of them are measured without cutting strings.
    char[] shown = new char[64];
    // Whether the shown characters are the text itself (no markup in it), so a piece that is all of it is the text.
    bool shownIsText;
    readonly List<RichText.Span> spans = new();

    // What the current layout was built from.
    string? text;
    bool rich, bold, wrap, built;
    float size, pixelsPerUnit, maxWidth, lineSpacing;

    // Pending pieces of the line being filled.
    readonly List<(int start, int end, int span, float x, float width)> placed = new();
    float x;

    public IReadOnlyList<Piece> Pieces => pieces;
    public IReadOnlyList<Line> Lines => lines;
    public float Height { get; private set; }
    public float Width { get; private set; }

    /// <summary>Lays the text out unless it already is for these inputs; true when it was rebuilt.</summary>
    public bool Update(string text, bool rich, float size, bool bold, float pixelsPerUnit, float maxWidth, bool wrap, float lineSpacing)
    {
        if (!wrap) maxWidth = float.PositiveInfinity;
        if (built && string.Equals(text, this.text, StringComparison.Ordinal) && rich == this.rich && size == this.size && bold == this.bold
            && pixelsPerUnit == this.pixelsPerUnit && maxWidth == this.maxWidth && wrap == this.wrap && lineSpacing == this.lineSpacing)
            return false;
        this.text = text;
        this.rich = rich;
        this.size = size;
        this.bold = bold;
        this.pixelsPerUnit = pixelsPerUnit;
        this.maxWidth = maxWidth;
        this.wrap = wrap;
        this.lineSpacing = lineSpacing;
        built = true;
        Build();
        return true;
    }

    static bool IsCjk(char c) => c >= 0x2E80 && !char.IsSurrogate(c) && c != RichText.EscapedLessThan;
    static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    float SpanSize(int span) => spans[span].size ?? size;
    bool SpanBold(int span) => spans[span].bold || bold;

    float Measure(int start, int end, int span)
    {
        if (end <= start) return 0f;
        float s = SpanSize(span);
        return UiText.Measure(shown.AsSpan(start, end - start), s * pixelsPerUnit, SpanBold(span)).X / pixelsPerUnit;
    }

    /// <summary>
    /// The shown characters from <paramref name="start"/> to <paramref name="end"/>; the text itself when that is
    /// all of it, so a plain label that keeps changing (a counter, a percentage) lays out without making strings.
    /// </summary>
    string Slice(int start, int end)
    {
        if (shownIsText && start == 0 && end == display.Length) return text!;
        var chars = shown.AsSpan(start, end - start);
        foreach (var earlier in lastPieceTexts)
            if (chars.SequenceEqual(earlier)) return earlier;
        return chars.ToString();
    }

    // The piece texts of the layout before, for a rebuild of the same words at another scale (a world-space plate
    // drawing nearer or farther) to reuse instead of cutting them again every frame.
    readonly List<string> lastPieceTexts = new();

    void Build()
    {
        lastPieceTexts.Clear();
        foreach (var p in pieces) lastPieceTexts.Add(p.text);
        pieces.Clear();
        lines.Clear();
        placed.Clear();
        x = 0f;
        Width = Height = 0f;
        RichText.Parse(text!, rich, display, spans);
        if (shown.Length < display.Length) shown = new char[display.Length * 2];
        display.CopyTo(0, shown, display.Length);
        shownIsText = display.Equals(text.AsSpan());
        if (pixelsPerUnit <= 0f || size <= 0f) return;

        // Walk words: a word is a run of non-space characters between break chances; it may cross spans.
        int n = display.Length;
        int i = 0;
        while (i < n)
        {
            char c = display[i];
            if (c == '\r') { i++; continue; }
            if (c == '\n')
            {
                EndLine();
                i++;
                continue;
            }
            if (IsSpace(c))
            {
                int j = i;
                while (j < n && IsSpace(display[j]) && SpanAt(j) == SpanAt(i)) j++;
                Place(i, j, SpanAt(i));
                i = j;
                continue;
            }
            int wordEnd = i + 1;
            if (!IsCjk(c))
                while (wordEnd < n && !IsSpace(display[wordEnd]) && display[wordEnd] != '\n' && display[wordEnd] != '\r' && !IsCjk(display[wordEnd]))
                    wordEnd++;
            else if (char.IsHighSurrogate(c) && wordEnd < n) wordEnd++;
            PlaceWord(i, wordEnd);
            i = wordEnd;
        }
        EndLine();
        float top = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            line.top = top;
            top += line.height;
            lines[l] = line;
            Width = MathF.Max(Width, line.width);
        }
        Height = top;
    }

    int SpanAt(int index)
    {
        for (int s = 0; s < spans.Count; s++)
            if (index < spans[s].start + spans[s].length) return s;
        return spans.Count - 1;
    }

    void PlaceWord(int start, int end)
    {
        float width = 0f;
        for (int a = start; a < end;)
        {
            int s = SpanAt(a);
            int b = Math.Min(end, spans[s].start + spans[s].length);
            width += Measure(a, b, s);
            a = b;
        }
        if (x > 0f && x + width > maxWidth + 0.01f) EndLine();
        if (width > maxWidth + 0.01f)
        {
            PlaceByCharacters(start, end);
            return;
        }
        for (int a = start; a < end;)
        {
            int s = SpanAt(a);
            int b = Math.Min(end, spans[s].start + spans[s].length);
            Place(a, b, s);
            a = b;
        }
    }

    /// <summary>A word longer than the line: as many characters per line as fit (at least one).</summary>
    void PlaceByCharacters(int start, int end)
    {
        for (int a = start; a < end;)
        {
            int s = SpanAt(a);
            int step = char.IsHighSurrogate(display[a]) && a + 1 < end ? 2 : 1;
            float w = Measure(a, a + step, s);
            if (x > 0f && x + w > maxWidth + 0.01f) EndLine();
            Place(a, a + step, s);
            a += step;
        }
    }

    void Place(int start, int end, int span)
    {
        if (end <= start) return;
        float w = Measure(start, end, span);
        if (placed.Count > 0)
        {
            var last = placed[^1];
            if (last.span == span && last.end == start)
            {
                placed[^1] = (last.start, end, span, last.x, last.width + w);
                x += w;
                return;
            }
        }
        placed.Add((start, end, span, x, w));
        x += w;
    }

    void EndLine()
    {
        int lineIndex = lines.Count;
        float height = size;
        float width = 0f;
        for (int k = 0; k < placed.Count; k++)
        {
            var p = placed[k];
            height = MathF.Max(height, SpanSize(p.span));
            var s = Slice(p.start, p.end);
            // Trailing spaces do not count towards the line's width for alignment.
            float w = p.width;
            if (k == placed.Count - 1)
            {
                int e = p.end;
                while (e > p.start && IsSpace(display[e - 1])) e--;
                if (e < p.end) w = Measure(p.start, e, p.span);
            }
            width = MathF.Max(width, p.x + w);
            pieces.Add(new Piece
            {
                text = s,
                x = p.x,
                width = p.width,
                size = SpanSize(p.span),
                bold = SpanBold(p.span),
                color = spans[p.span].color,
                line = lineIndex,
            });
        }
        lines.Add(new Line { height = height * LineHeightFactor * lineSpacing, width = width });
        placed.Clear();
        x = 0f;
    }
}

using System.Globalization;
using System.Text;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.UI;

/// <summary>A stretch of text with one style; a null colour or size means the text component's own.</summary>
public readonly record struct RichTextRun(string text, Color? color, float? size, bool bold);

/// <summary>
/// The markup of authored texts: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (or <c>#RRGGBBAA</c>, or a
/// name such as <c>red</c>) <c>…&lt;/color&gt;</c> and <c>&lt;size=N&gt;…&lt;/size&gt;</c>, nested freely; tag names
/// ignore case. Anything else that looks like a tag (unknown names, bad values, a closing tag with nothing open)
/// is shown as written. A tag left open runs to the end of the text.
/// <para>
/// Text a player typed must never be read as markup: show it in a text with <c>supportRichText</c> off
/// (<see cref="Text.SetLiteral"/>), or pass it through <see cref="Escape"/> before putting it into an authored
/// rich text (a kill-feed line, a notice).
/// </para>
/// </summary>
public static class RichText
{
    /// <summary>
    /// What <see cref="Escape"/> puts in place of '&lt;': a private-use character that never opens a tag and that
    /// every text component shows as '&lt;', so escaped text looks exactly like what was typed.
    /// </summary>
    public const char EscapedLessThan = '\uE000';

    static readonly Dictionary<string, Color> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white,
        ["black"] = Color.black,
        ["red"] = Color.Hex("#E0393B"),
        ["yellow"] = Color.Hex("#FFD23F"),
        ["green"] = Color.Hex("#3FBF5A"),
        ["blue"] = Color.Hex("#3A8EE6"),
        ["grey"] = Color.Hex("#808080"),
        ["gray"] = Color.Hex("#808080"),
        ["orange"] = Color.Hex("#FF8C1A"),
        ["cyan"] = Color.Hex("#3FD0E0"),
        ["aqua"] = Color.Hex("#3FD0E0"),
        ["magenta"] = Color.Hex("#E040C0"),
        ["fuchsia"] = Color.Hex("#E040C0"),
        ["purple"] = Color.Hex("#8E44AD"),
        ["brown"] = Color.Hex("#8B5A2B"),
        ["lime"] = Color.Hex("#9BE03F"),
        ["silver"] = Color.Hex("#C0C0C0"),
        ["navy"] = Color.Hex("#1F3A93"),
        ["darkblue"] = Color.Hex("#1F3A93"),
        ["lightblue"] = Color.Hex("#9CC9F0"),
        ["teal"] = Color.Hex("#1F8A8A"),
        ["olive"] = Color.Hex("#808000"),
        ["maroon"] = Color.Hex("#800000"),
    };

    // Colour names are looked up straight from the markup's characters.
    static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> namedColorsBySpan =
        namedColors.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The text with every '&lt;' made inert (see <see cref="EscapedLessThan"/>); null becomes empty.</summary>
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace('<', EscapedLessThan);

    /// <summary>The runs of a marked-up text, in order, adjacent runs of equal style merged.</summary>
    public static IReadOnlyList<RichTextRun> Parse(string? text)
    {
        var display = new StringBuilder();
        var runs = new List<Span>();
        Parse(text ?? "", rich: true, display, runs);
        var result = new List<RichTextRun>(runs.Count);
        var s = display.ToString();
        foreach (var r in runs) result.Add(new RichTextRun(s.Substring(r.start, r.length), r.color, r.size, r.bold));
        return result;
    }

    /// <summary>The text as shown, without its markup.</summary>
    public static string StripTags(string? text)
    {
        var display = new StringBuilder();
        Parse(text ?? "", rich: true, display, new List<Span>());
        return display.ToString();
    }

    internal struct Span
    {
        public int start, length;
        public Color? color;
        public float? size;
        public bool bold;

        public readonly bool SameStyle(in Span o) => color == o.color && size == o.size && bold == o.bold;
    }

    enum TagKind : byte { Bold, Color, Size }

    struct OpenTag
    {
        public TagKind kind;
        public Color color;
        public float size;
    }

    [ThreadStatic] static List<OpenTag>? stackCache;

    /// <summary>
    /// Splits <paramref name="text"/> into the shown characters and their styled spans. With <paramref name="rich"/>
    /// false the whole text is one plain span. Escaped '&lt;' always shows as '&lt;'.
    /// </summary>
    internal static void Parse(string text, bool rich, StringBuilder display, List<Span> spans)
    {
        display.Clear();
        spans.Clear();
        var stack = stackCache ??= new List<OpenTag>();
        stack.Clear();
        var style = new Span();
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<' && TryTag(text, i, stack, out int end))
            {
                var next = StyleOf(stack);
                if (!next.SameStyle(style))
                {
                    Flush(display, spans, ref runStart, style);
                    style = next;
                }
                i = end;
                continue;
            }
            display.Append(ch == EscapedLessThan ? '<' : ch);
        }
        Flush(display, spans, ref runStart, style);
    }

    static void Flush(StringBuilder display, List<Span> spans, ref int runStart, Span style)
    {
        int length = display.Length - runStart;
        if (length <= 0) return;
        if (spans.Count > 0 && spans[^1].SameStyle(style) && spans[^1].start + spans[^1].length == runStart)
        {
            var last = spans[^1];
            last.length += length;
            spans[^1] = last;
        }
        else spans.Add(new Span { start = runStart, length = length, color = style.color, size = style.size, bold = style.bold });
        runStart = display.Length;
    }

    static Span StyleOf(List<OpenTag> stack)
    {
        var s = new Span();
        foreach (var t in stack)
            switch (t.kind)
            {
                case TagKind.Bold: s.bold = true; break;
                case TagKind.Color: s.color = t.color; break;
                case TagKind.Size: s.size = t.size; break;
            }
        return s;
    }

    /// <summary>Reads a known tag at <paramref name="at"/> and applies it to the stack; false leaves it to be shown.</summary>
    static bool TryTag(string text, int at, List<OpenTag> stack, out int end)
    {
        end = text.IndexOf('>', at + 1);
        if (end < 0) return false;
        var body = text.AsSpan(at + 1, end - at - 1);
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"').Trim('\'');

        TagKind kind;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else return false;

        if (closing)
        {
            if (eq >= 0) return false;
            for (int k = stack.Count - 1; k >= 0; k--)
                if (stack[k].kind == kind)
                {
                    stack.RemoveAt(k);
                    return true;
                }
            return false;
        }

        var tag = new OpenTag { kind = kind };
        switch (kind)
        {
            case TagKind.Bold:
                if (eq >= 0) return false;
                break;
            case TagKind.Color:
                if (!TryColor(value, out tag.color)) return false;
                break;
            case TagKind.Size:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size) || !(tag.size > 0f) || tag.size > 1000f)
                    return false;
                break;
        }
        stack.Add(tag);
        return true;
    }

    static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length == 0) return false;
        if (value[0] == '#') return Color.TryParseHex(value, out color);
        return namedColorsBySpan.TryGetValue(value, out color);
    }
}

using System.Text;

namespace SoleSalon.Engine;

/// <summary>A piece of text with one colour (null: the text's own colour) and weight.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, bool Bold = false);

/// <summary>A line or block of text on the canvas; rich-text colour tags split it into coloured runs.</summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private bool _richText = true;
    private IReadOnlyList<TextRun>? _runs;

    /// <summary>The text as written, tags included.</summary>
    public string Content { get => _content; set { value ??= ""; if (value == _content) return; _content = value; _runs = null; } }
    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get; set; } = 40;
    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Line height as a multiple of the font's natural line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Bold for the whole text.</summary>
    public bool Bold { get; set; }
    /// <summary>Whether long lines wrap at the rectangle's width (else they run over).</summary>
    public bool Wrap { get; set; } = true;
    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }
    /// <summary>Smallest size best fit may use.</summary>
    public int MinFontSize { get; set; } = 10;
    /// <summary>Whether colour, bold and size tags are interpreted (else shown as written).</summary>
    public bool RichText { get => _richText; set { if (value == _richText) return; _richText = value; _runs = null; } }

    /// <summary>The text split into runs (parsed once per change).</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= _richText ? RichTextParser.Parse(_content) : [new TextRun(_content)];
    /// <summary>The visible characters, tags removed.</summary>
    public string PlainText
    {
        get
        {
            var runs = Runs;
            if (runs.Count == 1) return runs[0].Text;
            var sb = new StringBuilder();
            foreach (var r in runs) sb.Append(r.Text);
            return sb.ToString();
        }
    }

    /// <summary>Sets the content (chainable for builders).</summary>
    public Text SetText(string text) { Content = text; return this; }

    /// <inheritdoc/>
    protected internal override void OnCloned(Component source) => _runs = null;
}

/// <summary>
/// Reads colour rich text: &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt;, &lt;color=name&gt; (quotes allowed)
/// up to &lt;/color&gt;, nested. &lt;b&gt; marks bold; &lt;i&gt; and &lt;size=…&gt; are removed. A tag that does not
/// parse or has no partner is kept as plain text.
/// </summary>
public static class RichTextParser
{
    private enum Kind { Color, Bold, Italic, Size }

    private readonly record struct Tag(int Start, int End, Kind Kind, bool Closing, Color Color);

    /// <summary>Splits text into runs; adjacent runs always differ in colour or weight; never empty (one empty run at least).</summary>
    public static IReadOnlyList<TextRun> Parse(string text)
    {
        if (text.IndexOf('<') < 0) return [new TextRun(text)];
        var tags = FindTags(text);
        var matched = Match(tags);

        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        var colors = new Stack<Color>();
        int bold = 0;
        int pos = 0;
        for (int i = 0; i < tags.Count; i++)
        {
            if (!matched[i]) continue;
            var t = tags[i];
            sb.Append(text, pos, t.Start - pos);
            pos = t.End;
            if (t.Kind is Kind.Italic or Kind.Size) continue;
            Flush(runs, sb, colors, bold);
            if (t.Kind == Kind.Color) { if (t.Closing) colors.Pop(); else colors.Push(t.Color); }
            else bold += t.Closing ? -1 : 1;
        }
        sb.Append(text, pos, text.Length - pos);
        Flush(runs, sb, colors, bold);
        if (runs.Count == 0) runs.Add(new TextRun(""));
        return runs;
    }

    /// <summary>The visible characters of rich text, tags removed.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static void Flush(List<TextRun> runs, StringBuilder sb, Stack<Color> colors, int bold)
    {
        if (sb.Length == 0) return;
        Color? c = colors.Count > 0 ? colors.Peek() : null;
        bool b = bold > 0;
        var s = sb.ToString();
        sb.Clear();
        if (runs.Count > 0 && runs[^1].Color == c && runs[^1].Bold == b) runs[^1] = runs[^1] with { Text = runs[^1].Text + s };
        else runs.Add(new TextRun(s, c, b));
    }

    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        int i = 0;
        while ((i = text.IndexOf('<', i)) >= 0)
        {
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            int nextOpen = text.IndexOf('<', i + 1);
            if (nextOpen >= 0 && nextOpen < close) { i = nextOpen; continue; }
            if (TryTag(text.AsSpan(i + 1, close - i - 1), out var kind, out var closing, out var color))
                tags.Add(new Tag(i, close + 1, kind, closing, color));
            i = close + 1;
        }
        return tags;
    }

    private static bool TryTag(ReadOnlySpan<char> body, out Kind kind, out bool closing, out Color color)
    {
        kind = default; color = default;
        closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        var name = body;
        var value = ReadOnlySpan<char>.Empty;
        int eq = body.IndexOf('=');
        if (eq >= 0) { name = body[..eq]; value = body[(eq + 1)..].Trim().Trim('"').Trim('\''); }
        name = name.Trim();
        if (closing && eq >= 0) return false;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = Kind.Color;
            return closing || (value.Length > 0 && Color.TryParse(value.ToString(), out color));
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = Kind.Size;
            return closing || float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
        }
        if (eq >= 0) return false;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Bold; return true; }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) { kind = Kind.Italic; return true; }
        return false;
    }

    // pairs each closing tag with the nearest open tag of its kind; unclosed tags opened in between stay
    // literal, so the matched tags always nest; anything unpaired is shown as written
    private static bool[] Match(List<Tag> tags)
    {
        var matched = new bool[tags.Count];
        var open = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (!t.Closing) { open.Add(i); continue; }
            int j = open.Count - 1;
            while (j >= 0 && tags[open[j]].Kind != t.Kind) j--;
            if (j < 0) continue;
            matched[open[j]] = matched[i] = true;
            open.RemoveRange(j, open.Count - j);
        }
        return matched;
    }
}

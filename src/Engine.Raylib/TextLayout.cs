namespace SoleSalon.Engine.Raylib;

/// <summary>Glyph measures a layout needs, in the font's own pixels.</summary>
public interface IGlyphMetrics
{
    /// <summary>Height of one line box (ascent + descent) in font pixels.</summary>
    float LineHeight { get; }
    /// <summary>The em in font pixels: a text of font size N has an em of N layout units.</summary>
    float EmSize { get; }
    /// <summary>Horizontal advance of a character in font pixels (0 when absent).</summary>
    float Advance(int codepoint);
}

/// <summary>
/// One placed character: pen position at the top of its line box, from the rect's top-left corner (y
/// downwards), in layout units; its run's colour (null: the text's colour) and weight.
/// </summary>
public readonly record struct LaidGlyph(int Codepoint, float X, float Y, Color? Color, bool Bold);

/// <summary>How a text is laid out in its rect.</summary>
public readonly record struct TextLayoutSettings
{
    /// <summary>The em in layout units (the text's font size).</summary>
    public float FontSize { get; init; }
    /// <summary>Rect width in layout units.</summary>
    public float Width { get; init; }
    /// <summary>Rect height in layout units.</summary>
    public float Height { get; init; }
    /// <summary>Horizontal anchor: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX { get; init; }
    /// <summary>Vertical anchor: 0 top, 0.5 middle, 1 bottom.</summary>
    public float AlignY { get; init; }
    /// <summary>Distance between baselines as a multiple of the line box.</summary>
    public float LineSpacing { get; init; }
    /// <summary>Whether lines wrap at the rect width.</summary>
    public bool Wrap { get; init; }

    /// <summary>Top-left, wrapping, single spacing.</summary>
    public TextLayoutSettings() { LineSpacing = 1f; Wrap = true; }
}

/// <summary>The result's extent.</summary>
public readonly record struct TextBlock(int Lines, float Width, float Height, float Top, float FontSize);

/// <summary>
/// Lays text out in a rect: lines break at the rect width between any two CJK characters and at spaces
/// between Latin words (a word longer than the line breaks where it must), explicit newlines break,
/// closing punctuation never starts a line, and each line is aligned by the nine-point anchor.
/// </summary>
public static class TextLayout
{
    private struct Cell
    {
        public int Codepoint;
        public Color? Color;
        public bool Bold;
        public float Advance;
    }

    [ThreadStatic] private static List<Cell>? _cells;
    [ThreadStatic] private static List<(int Start, int End, float Width)>? _lines;

    /// <summary>Lays the runs out and appends the placed glyphs (spaces and newlines omitted) to <paramref name="output"/>.</summary>
    public static TextBlock Layout(IGlyphMetrics metrics, IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, List<LaidGlyph> output)
    {
        var cells = _cells ??= new();
        var lines = _lines ??= new();
        Prepare(metrics, runs, settings, cells, lines);
        return Place(metrics, settings, cells, lines, output);
    }

    /// <summary>
    /// Lays the runs out at the largest whole font size from <see cref="TextLayoutSettings.FontSize"/> down to
    /// <paramref name="minFontSize"/> at which the text fits the rect (the smallest when none does).
    /// </summary>
    public static TextBlock LayoutToFit(IGlyphMetrics metrics, IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, int minFontSize, List<LaidGlyph> output)
    {
        var cells = _cells ??= new();
        var lines = _lines ??= new();
        int hi = (int)MathF.Floor(settings.FontSize), lo = Math.Max(1, Math.Min(minFontSize, hi));
        if (Fits(metrics, runs, settings with { FontSize = hi }, cells, lines)) lo = hi;
        else
        {
            // the largest size that fits, by bisection (fitting only gets easier as the size shrinks)
            while (hi - lo > 1)
            {
                int mid = (lo + hi) / 2;
                if (Fits(metrics, runs, settings with { FontSize = mid }, cells, lines)) lo = mid; else hi = mid;
            }
        }
        var s = settings with { FontSize = lo };
        Prepare(metrics, runs, s, cells, lines);
        return Place(metrics, s, cells, lines, output);
    }

    private static bool Fits(IGlyphMetrics metrics, IReadOnlyList<TextRun> runs, in TextLayoutSettings s, List<Cell> cells, List<(int, int, float)> lines)
    {
        Prepare(metrics, runs, s, cells, lines);
        float lineBox = s.FontSize * metrics.LineHeight / MathF.Max(metrics.EmSize, 1e-6f);
        float height = lines.Count == 0 ? 0f : (lines.Count - 1) * lineBox * s.LineSpacing + lineBox;
        if (height > s.Height + 0.01f) return false;
        foreach (var (_, _, w) in lines) if (w > s.Width + 0.01f) return false;
        return true;
    }

    private static void Prepare(IGlyphMetrics metrics, IReadOnlyList<TextRun> runs, in TextLayoutSettings settings, List<Cell> cells, List<(int, int, float)> lines)
    {
        cells.Clear();
        lines.Clear();
        float scale = metrics.EmSize > 0 ? settings.FontSize / metrics.EmSize : 0f;
        foreach (var run in runs)
        {
            if (string.IsNullOrEmpty(run.Text)) continue;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                if (cp == '\t') cp = ' ';
                float adv = cp == '\n' ? 0f : metrics.Advance(cp) * scale;
                cells.Add(new Cell { Codepoint = cp, Color = run.Color, Bold = run.Bold, Advance = adv });
            }
        }
        BreakLines(cells, settings.Wrap ? settings.Width : float.PositiveInfinity, lines);
    }

    private static TextBlock Place(IGlyphMetrics metrics, in TextLayoutSettings settings, List<Cell> cells, List<(int Start, int End, float Width)> lines, List<LaidGlyph> output)
    {
        float lineBox = settings.FontSize * metrics.LineHeight / MathF.Max(metrics.EmSize, 1e-6f);
        float lineStep = lineBox * settings.LineSpacing;
        float blockHeight = lines.Count == 0 ? 0f : (lines.Count - 1) * lineStep + lineBox;
        float top = (settings.Height - blockHeight) * settings.AlignY;
        float widest = 0f;
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            widest = MathF.Max(widest, width);
            float x = (settings.Width - width) * settings.AlignX;
            float y = top + l * lineStep;
            for (int i = start; i < end; i++)
            {
                var c = cells[i];
                if (c.Codepoint != ' ' && c.Codepoint != '\n') output.Add(new LaidGlyph(c.Codepoint, x, y, c.Color, c.Bold));
                x += c.Advance;
            }
        }
        return new TextBlock(lines.Count, widest, blockHeight, top, settings.FontSize);
    }

    /// <summary>Width of a single line of text (no wrapping) in layout units.</summary>
    public static float MeasureLine(IGlyphMetrics metrics, string text, float fontSize)
    {
        float scale = metrics.EmSize > 0 ? fontSize / metrics.EmSize : 0f;
        float w = 0f, widest = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = MathF.Max(widest, w); w = 0f; continue; }
            w += metrics.Advance(rune.Value == '\t' ? ' ' : rune.Value) * scale;
        }
        return MathF.Max(widest, w);
    }

    // Lines as cell ranges [Start, End) with their visible width (trailing spaces hang outside the rect).
    private static void BreakLines(List<Cell> cells, float maxWidth, List<(int, int, float)> lines)
    {
        int n = cells.Count;
        if (n == 0) return;
        int start = 0;
        while (start <= n)
        {
            float width = 0f;
            int lastBreak = -1;
            int i = start;
            int end = -1, next = -1;
            for (; i < n; i++)
            {
                int cp = cells[i].Codepoint;
                if (cp == '\n') { end = i; next = i + 1; break; }
                if (i > start && CanBreakBefore(cells, i)) lastBreak = i;
                if (cp != ' ' && width + cells[i].Advance > maxWidth + 0.01f && i > start)
                {
                    // break at the last opportunity, or in the middle of an over-long word
                    int at = lastBreak > start ? lastBreak : i;
                    end = at;
                    next = at;
                    break;
                }
                width += cells[i].Advance;
            }
            if (end < 0) { end = n; next = n + 1; }
            lines.Add((start, end, VisibleWidth(cells, start, end)));
            // spaces where a line broke belong to neither line
            if (next <= n && end == next) while (next < n && cells[next].Codepoint == ' ') next++;
            start = next;
        }
    }

    private static float VisibleWidth(List<Cell> cells, int start, int end)
    {
        while (end > start && cells[end - 1].Codepoint == ' ') end--;
        float w = 0f;
        for (int i = start; i < end; i++) w += cells[i].Advance;
        return w;
    }

    private static bool CanBreakBefore(List<Cell> cells, int i)
    {
        int b = cells[i].Codepoint, a = cells[i - 1].Codepoint;
        if (b == ' ') return false;
        if (a == ' ') return true;
        if (IsClosing(b) || IsOpening(a)) return false;
        return IsCjk(a) || IsCjk(b);
    }

    /// <summary>Whether a character belongs to a script written without spaces (a line may break beside it).</summary>
    public static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) ||   // radicals, CJK punctuation, kana, unified ideographs
        (c >= 0xAC00 && c <= 0xD7AF) ||   // hangul
        (c >= 0xF900 && c <= 0xFAFF) ||   // compatibility ideographs
        (c >= 0xFE30 && c <= 0xFE4F) ||   // compatibility forms
        (c >= 0xFF00 && c <= 0xFFEF) ||   // full-width forms
        (c >= 0x20000 && c <= 0x3FFFF);

    private static bool IsClosing(int c) => c switch
    {
        '，' or '。' or '、' or '；' or '：' or '！' or '？' or '）' or '」' or '』' or '】' or '》' or '〉' or '％' or '…' or '·'
            or ',' or '.' or ';' or ':' or '!' or '?' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool IsOpening(int c) => c switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '(' or '[' or '{' => true,
        _ => false,
    };
}

using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

public class TextLayoutTests
{
    // em = line box = 10 font pixels: at font size 10 a CJK character is 10 wide, a Latin letter 5, a space 3
    private sealed class Metrics : IGlyphMetrics
    {
        public float LineHeight => 10f;
        public float EmSize => 10f;
        public float Advance(int c) => c == ' ' ? 3f : TextLayout.IsCjk(c) ? 10f : 5f;
    }

    private static readonly Metrics M = new();

    private static (List<LaidGlyph> Glyphs, TextBlock Block) Lay(string text, float width, float height = 1000f, TextAnchor anchor = TextAnchor.UpperLeft, float spacing = 1f, bool wrap = true)
    {
        var glyphs = new List<LaidGlyph>();
        var block = TextLayout.Layout(M, RichTextParser.Parse(text), Settings(width, height, anchor, spacing, wrap), glyphs);
        return (glyphs, block);
    }

    private static TextLayoutSettings Settings(float width, float height, TextAnchor anchor = TextAnchor.UpperLeft, float spacing = 1f, bool wrap = true, float size = 10f)
        => new() { FontSize = size, Width = width, Height = height, AlignX = (int)anchor % 3 * 0.5f, AlignY = (int)anchor / 3 * 0.5f, LineSpacing = spacing, Wrap = wrap };

    // the visible characters of each line, found by their y
    private static string[] Lines(List<LaidGlyph> glyphs)
        => glyphs.GroupBy(g => g.Y).OrderBy(g => g.Key).Select(g => string.Concat(g.Select(x => char.ConvertFromUtf32(x.Codepoint)))).ToArray();

    [Theory]
    // Chinese breaks between any two characters
    [InlineData("一二三四五", 30f, "一二三|四五")]
    // Latin breaks at spaces; the space at a break belongs to no line
    [InlineData("hello world foo", 40f, "hello|world|foo")]
    // a word longer than the line breaks where it must
    [InlineData("abcdefghij", 20f, "abcd|efgh|ij")]
    // a line may break where Chinese meets Latin
    [InlineData("你好world", 30f, "你好|world")]
    // closing punctuation never starts a line: the character before it moves down with it
    [InlineData("一二，三", 20f, "一|二，|三")]
    [InlineData("正在加载中（40%）", 60f, "正在加载中|（40%）")]
    // newlines always break, and wrapping still applies inside each line
    [InlineData("一二\n三四五六", 30f, "一二|三四五|六")]
    // a line that fits is left alone
    [InlineData("a b", 100f, "ab")]
    public void Lines_break_where_the_script_allows(string text, float width, string expected)
    {
        var (glyphs, _) = Lay(text, width);
        Assert.Equal(expected.Split('|'), Lines(glyphs));
    }

    [Fact]
    public void Without_wrapping_a_line_runs_past_the_rect()
    {
        var (glyphs, block) = Lay("一二三四五", 20f, wrap: false);
        Assert.Equal(["一二三四五"], Lines(glyphs));
        Assert.Equal(50f, block.Width);
    }

    [Fact]
    public void Empty_text_and_trailing_newline_count_lines_as_written()
    {
        Assert.Equal(0, Lay("", 100f).Block.Lines);
        Assert.Equal(2, Lay("a\n", 100f).Block.Lines);
        Assert.Equal(3, Lay("a\n\nb", 100f).Block.Lines);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 45f, 0f)]
    [InlineData(TextAnchor.UpperRight, 90f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 45f, 20f)]
    [InlineData(TextAnchor.MiddleRight, 90f, 20f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 40f)]
    [InlineData(TextAnchor.LowerCenter, 45f, 40f)]
    [InlineData(TextAnchor.LowerRight, 90f, 40f)]
    public void Nine_anchors_place_the_block_in_a_100_by_50_rect(TextAnchor anchor, float x, float y)
    {
        // "ab " is 10 wide: the trailing space hangs outside and does not shift the alignment
        var (glyphs, _) = Lay("ab ", 100f, 50f, anchor);
        Assert.Equal(x, glyphs[0].X, 3);
        Assert.Equal(y, glyphs[0].Y, 3);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own_and_spacing_scales_the_line_step()
    {
        var (glyphs, block) = Lay("一二三\n四", 100f, 100f, TextAnchor.UpperCenter, spacing: 1.5f);
        Assert.Equal(35f, glyphs[0].X, 3);
        var last = glyphs[^1];
        Assert.Equal(45f, last.X, 3);
        Assert.Equal(15f, last.Y, 3);
        // the block is one step plus one line box high
        Assert.Equal(25f, block.Height, 3);
    }

    [Fact]
    public void Runs_keep_their_colour_and_weight()
    {
        var (glyphs, _) = Lay("黑<color=#FF0000>红<b>粗</b></color>", 100f);
        Assert.Null(glyphs[0].Color);
        Assert.Equal(Color.Red, glyphs[1].Color);
        Assert.False(glyphs[1].Bold);
        Assert.Equal(Color.Red, glyphs[2].Color);
        Assert.True(glyphs[2].Bold);
        // pens advance across runs
        Assert.Equal([0f, 10f, 20f], glyphs.Select(g => g.X));
    }

    [Theory]
    // fits at the given size: kept
    [InlineData(20f, 20f, 10, 1, 10f)]
    // too big at 20 (one character a line, four lines of 20): the largest size that fits is 10
    [InlineData(20f, 20f, 20, 1, 10f)]
    // nothing fits above the minimum: the minimum is used
    [InlineData(5f, 5f, 20, 3, 3f)]
    public void Best_fit_takes_the_largest_size_that_fits(float width, float height, int size, int min, float expected)
    {
        var glyphs = new List<LaidGlyph>();
        var block = TextLayout.LayoutToFit(M, RichTextParser.Parse("一二三四"), Settings(width, height, size: size), min, glyphs);
        Assert.Equal(expected, block.FontSize);
        Assert.Equal(4, glyphs.Count);
    }
}

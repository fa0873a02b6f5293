/*
 * Checks how markup is split into coloured and bold runs, and how a Text component switches
 * between parsed and literal display. The theory flattens a whole parse into one string, with Name
 * turning each run's colour into a word, so one assertion covers text, colour, weight and order
 * together. Malformed markup is expected to stay in the text as written.
 */
using SoleSalon.Engine;

namespace Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Yellow = Color.Yellow;
    private static readonly Color Red = new(1, 0, 0, 1);

    // input → runs written as text|colour ("-" = the text's own colour), bold marked with *
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("", "|-")]
    [InlineData("奖金 <color=yellow>$120</color>", "奖金 |-;$120|yellow")]
    [InlineData("<color=#FF0000>a</color>b", "a|red;b|-")]
    [InlineData("<color=\"#ff0000ff\">a</color>", "a|red")]
    [InlineData("<color=red>a<color=yellow>b</color>c</color>", "a|red;b|yellow;c|red")]
    [InlineData("<b>bold</b> <size=50>big</size> <i>it</i>", "bold|-*; big it|-")]
    // malformed: unknown colour, missing close, stray close, unterminated tag, unknown tag, crossing tags
    [InlineData("<color=nosuch>a</color>", "<color=nosuch>a</color>|-")]
    [InlineData("<color=red>a", "<color=red>a|-")]
    [InlineData("a</color>", "a</color>|-")]
    [InlineData("a <color=red b", "a <color=red b|-")]
    [InlineData("<u>a</u>", "<u>a</u>|-")]
    [InlineData("x < y <color=red>z</color>", "x < y |-;z|red")]
    [InlineData("<color=red>a<b>b</color>c</b>", "a<b>b|red;c</b>|-")]
    public void Colour_tags_split_text_into_runs(string input, string expected)
    {
        var runs = RichTextParser.Parse(input);
        // A bold run gets a trailing *, so "bold|-*; big it|-" is two runs: size and italic tags
        // disappear without splitting the text.
        var got = string.Join(";", runs.Select(r => r.Text + "|" + Name(r.Color) + (r.Bold ? "*" : "")));
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Null is matched first, so x.Value is safe in the last arm, which prints an unexpected colour
    /// in the failure message.
    /// </summary>
    private static string Name(Color? c) => c switch
    {
        null => "-",
        var x when x == Yellow => "yellow",
        var x when x == Red => "red",
        var x => x.Value.ToString(),
    };

    [Fact]
    public void Texts_show_tags_literally_without_rich_text_and_reparse_on_change()
    {
        var t = new Text { Content = "<color=red>a</color>" };
        Assert.Equal("a", t.PlainText);
        t.RichText = false;
        Assert.Equal("<color=red>a</color>", t.PlainText);
        t.RichText = true;
        t.Content = "<color=red>b</color>!";
        Assert.Equal("b!", t.PlainText);
        // The red "b" and the uncoloured "!" make two runs.
        Assert.Equal(2, t.Runs.Count);
    }
}

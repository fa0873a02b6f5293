/*
 * Checks how LanguageManager.GetLanguage picks the Chinese or English half of an entry split at a
 * bar, and what a new manager contains.
 */
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class LanguageManagerTests
{
    /// <summary>
    /// A missing key, or a value without exactly two parts, gives an empty text in either language.
    /// </summary>
    public static TheoryData<bool, string, string> Lookups => new()
    {
        { true, "Day", "天数" },
        { false, "Day", "DAY" },
        { true, "Missing", "" },
        { true, "NoBar", "" },
        { false, "NoBar", "" },
        { true, "ThreeParts", "" },
        { true, "EmptyEnglish", "早" },
        { false, "EmptyEnglish", "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void GetLanguage_picks_the_half_of_a_two_part_value(bool chinese, string key, string expected)
    {
        var lm = new LanguageManager { IsChinese = chinese };
        lm.TextDic["NoBar"] = "天数";
        lm.TextDic["ThreeParts"] = "天|数|DAY";
        // Still counts as two parts, the second being empty.
        lm.TextDic["EmptyEnglish"] = "早|";
        Assert.Equal(expected, lm.GetLanguage(key));
    }

    [Fact]
    public void The_dictionary_starts_Chinese_with_the_single_Day_entry()
    {
        var lm = new LanguageManager();
        Assert.True(lm.IsChinese);
        // Compares the whole dictionary, so an additional default entry fails too.
        Assert.Equal(new Dictionary<string, string> { { "Day", "天数|DAY" } }, lm.TextDic);
    }
}

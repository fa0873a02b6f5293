/*
 * Checks the CommonTools helpers for native ad geometry, random texts and null-reference logging.
 * The geometry depends on the screen, so those tests create a HeadlessHost of a given size, and a
 * new host also starts a new cache. The random texts need no host.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class CommonToolsTests
{
    [Theory]
    [InlineData(720, 1280, 648, 362)]
    [InlineData(1080, 1920, 972, 544)]
    [InlineData(1085, 2340, 972, 544)] // whole tenths of the width
    public void Native_ad_size_is_nine_tenths_of_the_width_by_0_56(int w, int h, int adW, int adH)
    {
        using var host = new HeadlessHost(w, h);
        var size = CommonTools.GetNativeAdSize();
        // Fractions are cut, not rounded: 648 × 0.56 is 362.88 and gives 362. For 1085 the tenth
        // is 108, and 108 × 9 is 972.
        Assert.Equal((adW, adH), ((int)size.X, (int)size.Y));
    }

    [Fact]
    public void Native_ad_rectangle_on_1080_by_1920_and_its_cache()
    {
        using (new HeadlessHost(1080, 1920))
        {
            // Width, height, x, y; the ad is centred, as (1080 - 972) / 2 is 54.
            Assert.Equal(new[] { 972, 544, 54, 1049 }, CommonTools.GetNativeAdPosAndSize());
            // computed once: a later screen change does not move it within the run
            Screen.SetSize(720, 1280);
            Assert.Equal(new[] { 972, 544, 54, 1049 }, CommonTools.GetNativeAdPosAndSize());
        }
        using (new HeadlessHost(720, 1280))
            Assert.Equal(new[] { 648, 362 }, CommonTools.GetNativeAdPosAndSize()[..2]);
    }

    [Fact]
    public void Random_texts_have_the_length_and_alphabet_asked_for()
    {
        Assert.Equal("", CommonTools.RandomNumbers(0));
        Assert.Matches("^[0-9]{40}$", CommonTools.RandomNumbers(40));
        Assert.Matches("^[a-zA-Z]{40}$", CommonTools.RandomString(40));
        Assert.Matches("^[xy]{40}$", CommonTools.GetRandomString(40, false, false, false, false, "xy"));
        // Only the last flag is set, leaving the 32 printable ASCII characters that are neither
        // letters, digits nor space.
        var special = CommonTools.GetRandomString(200, false, false, false, true, "");
        Assert.All(special, c => Assert.True(char.IsAsciiLetterOrDigit(c) == false && c > ' ' && c < 127, $"'{c}'"));
        // each character is drawn from the whole alphabet: 200 draws from 32 reach most of it
        Assert.True(special.Distinct().Count() > 20);
        // Two random texts of 30 digits match with a chance of 1 in 10^30, so equality means a
        // repeated sequence.
        Assert.NotEqual(CommonTools.RandomNumbers(30), CommonTools.RandomNumbers(30));
    }

    [Fact]
    public void Null_reference_log_names_the_type_and_the_message()
    {
        using var host = new HeadlessHost();
        CommonTools.ShowNullRefErrorLogs<Camera>(null, "_Cam");
        // A non-null value must log nothing, which the last check confirms by the missing name.
        CommonTools.ShowNullRefErrorLogs("here", "_text");
        Assert.Contains("[error] Camera _Cam is null", Log.Recent);
        Assert.DoesNotContain(Log.Recent, l => l.Contains("_text"));
    }
}

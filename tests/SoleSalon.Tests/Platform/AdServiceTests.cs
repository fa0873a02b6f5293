/*
 * Exercises ADManager on a headless host, covering rewarded videos, the banner, the native ad and
 * interstitials. The placement name decides which overlay under the platform canvas opens. A test
 * creates its PlatformFixture first, sets AdSettings.Current where needed, calls OpenAd and then
 * lets time run or clicks. Results are read from the overlay's active state and from the answers
 * the callback received.
 */
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Tests.Platform;

public class AdServiceTests
{
    /// <summary>
    /// Takes a path below the platform canvas, such as RewardedVideo/Close. It has to find inactive
    /// overlays as well, because the tests check that they are hidden.
    /// </summary>
    private static Node Overlay(string name) => Node.FindByName(PlatformCanvas.NodeName)!.Find(name)!;

    [Fact]
    public void A_video_watched_until_the_countdown_ends_is_rewarded_once()
    {
        using var f = new PlatformFixture();
        AdSettings.Current.VideoSeconds = 2f;
        // Each answer is appended, so the list shows how often the callback ran as well as what it
        // was told.
        var answers = new List<bool>();
        Assert.True(ADManager.Instance.IsAdReady("double_mfzs"));
        Assert.True(ADManager.Instance.OpenAd("double_mfzs", answers.Add));
        Assert.True(Overlay("RewardedVideo").ActiveInHierarchy);

        f.Host.RunSeconds(1.5f);
        Assert.Empty(answers);
        // About 0.5 s of the 2 s remain and the text still says 1, not 0.
        Assert.Equal("1 秒后获得奖励", Overlay("RewardedVideo").Find("Screen/Countdown")!.GetComponent<Text>()!.Content);

        // the countdown runs in unscaled time: a paused game does not hold the video
        Time.TimeScale = 0f;
        // 1.5 + 0.6 gives 2.1 s, just past the 2 s video.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(Overlay("RewardedVideo").ActiveSelf);
        // Leaves time for a second answer, which would make Single fail.
        f.Host.RunSeconds(3f);
        Assert.Single(answers);
    }

    [Fact]
    public void Closing_the_video_early_means_not_watched()
    {
        using var f = new PlatformFixture();
        AdSettings.Current.VideoSeconds = 5f;
        int gameClicks = 0;
        var game = Ui.Canvas("GameCanvas");
        var underneath = Ui.Button(game.Node, "Start", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(600, 600), onClick: () => gameClicks++);
        var answers = new List<bool>();
        ADManager.Instance.OpenAd("gold_mfzs", answers.Add);
        f.Host.RunSeconds(1f);
        // a press on the game underneath goes to the overlay, not through it
        f.Click(underneath.Node);
        Assert.Equal(0, gameClicks);
        Assert.Empty(answers);

        f.Click(Overlay("RewardedVideo/Close"));
        Assert.Equal(new[] { false }, answers);
        Assert.False(Overlay("RewardedVideo").ActiveSelf);
        // Longer than the whole 5 s video, so a countdown still running after the close would add
        // a second answer here.
        f.Host.RunSeconds(6f);
        Assert.Single(answers);
        // The same click now lands, which shows that the earlier zero came from the overlay and
        // not from a missed button.
        f.Click(underneath.Node);
        Assert.Equal(1, gameClicks);

        // the next request shows a fresh countdown
        ADManager.Instance.OpenAd("gold_mfzs", answers.Add);
        // 5.1 s covers a full new 5 s countdown. The list still holds the first false, so the new
        // true comes second.
        f.Host.RunSeconds(5.1f);
        Assert.Equal(new[] { false, true }, answers);
    }

    /// <summary>
    /// The columns are the placement asked for, a placement marked not ready (empty for none),
    /// whether videos are ready at all, and the expected readiness. In the third row box_mfzs is
    /// blocked but shop_mfzs is asked for, so it stays ready.
    /// </summary>
    [Theory]
    [InlineData("box_mfzs", "", true, true)]
    [InlineData("box_mfzs", "box_mfzs", true, false)]   // this placement has no video
    [InlineData("shop_mfzs", "box_mfzs", true, true)]
    [InlineData("skin_mfzs", "", false, false)]         // no video is ready anywhere
    [InlineData("level_win", "", true, false)]          // an interstitial is no rewarded video
    [InlineData("no_such_ad", "", true, false)]
    public void Readiness_follows_the_settings_and_a_refused_request_never_answers(string placement, string notReady, bool videos, bool ready)
    {
        using var f = new PlatformFixture();
        AdSettings.Current.VideosReady = videos;
        if (notReady != "") AdSettings.Current.NotReady.Add(notReady);
        Assert.Equal(ready, ADManager.Instance.IsAdReady(placement));
        // Opens rewarded placements only; level_win and no_such_ad end with the readiness check.
        if (ready || placement.EndsWith("_mfzs", StringComparison.Ordinal))
        {
            var answers = new List<bool>();
            Assert.Equal(ready, ADManager.Instance.OpenAd(placement, answers.Add));
            // A refused request waits out the full video time as well, so a late answer would be
            // noticed.
            f.Host.RunSeconds(AdSettings.Current.VideoSeconds + 0.1f);
            Assert.Equal(ready ? new[] { true } : Array.Empty<bool>(), answers);
        }
    }

    [Fact]
    public void A_second_video_is_refused_while_one_shows()
    {
        using var f = new PlatformFixture();
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(ADManager.Instance.OpenAd("box_mfzs", first.Add));
        // The refusal must neither answer the second caller nor disturb the first video, which is
        // still rewarded below.
        Assert.False(ADManager.Instance.OpenAd("shop_mfzs", second.Add));
        f.Host.RunSeconds(AdSettings.Current.VideoSeconds + 0.1f);
        Assert.Equal(new[] { true }, first);
        Assert.Empty(second);
    }

    [Fact]
    public void The_banner_reports_its_height_when_it_opens_and_zero_when_it_closes()
    {
        using var f = new PlatformFixture();
        var heights = new List<int>();
        KVZBanners.OnStatusChangeEvent += heights.Add;
        ADManager.Instance.OpenAd("banner");
        // Opening a banner that already shows raises no event: the list below has one height and
        // one zero.
        ADManager.Instance.OpenAd("banner");
        Assert.True(Overlay("Banner").ActiveSelf);
        ADManager.Instance.CloseAd("banner");
        Assert.False(Overlay("Banner").ActiveSelf);
        Assert.Equal(new[] { AdSettings.Current.BannerHeight, 0 }, heights);
        // With a height of 0 the opening and closing reports could not be told apart.
        Assert.True(AdSettings.Current.BannerHeight > 0);
    }

    [Fact]
    public void The_native_ad_fills_the_screen_rectangle_it_is_given()
    {
        using var f = new PlatformFixture(1080, 1920);
        // The order is width, height, x, y, while the tuple below puts x and y first.
        ADManager.Instance.OpenAd("load_msg", 972, 544, 54, 1049);
        f.Host.Tick();
        var r = Overlay("NativeAd").GetComponent<RectTransform>()!.ScreenRect;
        // Rounded to whole pixels, as canvas scaling can leave fractions.
        Assert.Equal((54f, 1049f, 972f, 544f), (MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
        ADManager.Instance.CloseAd("load_msg");
        Assert.False(Overlay("NativeAd").ActiveSelf);
    }

    [Fact]
    public void An_interstitial_shows_and_closes_by_itself_or_by_its_button()
    {
        using var f = new PlatformFixture();
        AdSettings.Current.InterstitialSeconds = 1f;
        ADManager.Instance.OpenAd("level_win");
        Assert.True(Overlay("Interstitial").ActiveSelf);
        f.Host.RunSeconds(1.1f);
        Assert.False(Overlay("Interstitial").ActiveSelf);

        ADManager.Instance.OpenAd("exit_game");
        // A click takes two frames, far less than the 1 s limit, so the button and not the timer
        // closes it.
        f.Click(Overlay("Interstitial/Close"));
        Assert.False(Overlay("Interstitial").ActiveSelf);

        AdSettings.Current.Interstitials = false;
        ADManager.Instance.OpenAd("level_win");
        Assert.False(Overlay("Interstitial").ActiveSelf);
    }

    [Fact]
    public void A_failing_reward_is_logged_and_the_overlay_still_closes()
    {
        using var f = new PlatformFixture();
        // The exception must not escape through RunSeconds; it ends up in the log and the overlay
        // is hidden regardless.
        ADManager.Instance.OpenAd("dj_mfzs", _ => throw new InvalidOperationException("reward broke"));
        f.Host.RunSeconds(AdSettings.Current.VideoSeconds + 0.1f);
        Assert.True(Log.Contains("reward broke"));
        Assert.False(Overlay("RewardedVideo").ActiveSelf);
    }
}

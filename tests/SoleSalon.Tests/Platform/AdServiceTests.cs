/*
 * Requests ads through ADManager by placement name and checks what appears on the platform
 * canvases and what the caller is told. A rewarded video answers its callback with true when the
 * countdown ends and false when it is closed early; a refused request leaves the callback
 * uncalled. Each test creates a PlatformFixture first, then adjusts AdSettings.Current before the
 * request it should affect. Time passes only as the fixture's host is run, so the waits are
 * simulated seconds set just past or short of an ad's length.
 */
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Tests.Platform;

public class AdServiceTests
{
    /// <summary>
    /// The name may be a path below the canvas, such as "RewardedVideo/Close". The canvas has to
    /// exist by then, or the lookup throws.
    /// </summary>
    private static Node Overlay(string name) => Node.FindByName(PlatformCanvas.NodeName)!.Find(name)!;
    private static Node AdBlock(string name) => Node.FindByName(PlatformCanvas.AdBlocksName)!.Find(name)!;

    [Fact]
    public void A_video_watched_until_the_countdown_ends_is_rewarded_once()
    {
        using var f = new PlatformFixture();
        AdSettings.Current.VideoSeconds = 2f;
        var answers = new List<bool>();
        Assert.True(ADManager.Instance.IsAdReady("double_mfzs"));
        Assert.True(ADManager.Instance.OpenAd("double_mfzs", answers.Add));
        Assert.True(Overlay("RewardedVideo").ActiveInHierarchy);

        f.Host.RunSeconds(1.5f);
        Assert.Empty(answers);
        // With 1.5 of 2 seconds gone, half a second is left and the text says 1: the countdown
        // rounds up and doesn't show 0 while the video still runs.
        Assert.Equal("1 秒后获得奖励", Overlay("RewardedVideo").Find("Screen/Countdown")!.GetComponent<Text>()!.Content);

        // the countdown runs in unscaled time: a paused game does not hold the video
        Time.TimeScale = 0f;
        // 1.5 + 0.6 = 2.1 seconds, just past the video's 2.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(new[] { true }, answers);
        Assert.False(Overlay("RewardedVideo").ActiveSelf);
        // Runs on well past the end to catch a second reward.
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
        // Large and centred, so that it lies beneath the overlay and would count any press that
        // got through.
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
        // One second had run before the close; six more pass the full five, so a countdown left
        // running would add a second answer.
        f.Host.RunSeconds(6f);
        Assert.Single(answers);
        // The same button now takes the press, which shows that the overlay had held back the
        // earlier one and blocks nothing once closed.
        f.Click(underneath.Node);
        Assert.Equal(1, gameClicks);

        // the next request shows a fresh countdown
        ADManager.Instance.OpenAd("gold_mfzs", answers.Add);
        f.Host.RunSeconds(5.1f);
        Assert.Equal(new[] { false, true }, answers);
    }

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
        // Placements that aren't ready are requested only if they are named as videos. "level_win"
        // opens an interstitial, so its OpenAd result need not match its readiness as a video.
        if (ready || placement.EndsWith("_mfzs", StringComparison.Ordinal))
        {
            var answers = new List<bool>();
            Assert.Equal(ready, ADManager.Instance.OpenAd(placement, answers.Add));
            // Waits out a whole video even after a refusal, so that a late answer would be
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
        // A different placement on purpose: the refusal depends on a video being on screen, not on
        // the same name being asked for twice. The first video must still run to its reward.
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
        // Opening a banner that already shows reports nothing more: the list below holds one
        // height and the closing zero.
        ADManager.Instance.OpenAd("banner");
        Assert.True(AdBlock("Banner").ActiveSelf);
        ADManager.Instance.CloseAd("banner");
        Assert.False(AdBlock("Banner").ActiveSelf);
        Assert.Equal(new[] { AdSettings.Current.BannerHeight, 0 }, heights);
        // With a height of 0 the opening and closing reports would look alike.
        Assert.True(AdSettings.Current.BannerHeight > 0);
    }

    [Fact]
    public void The_native_ad_fills_the_screen_rectangle_it_is_given()
    {
        using var f = new PlatformFixture(1080, 1920);
        // The numbers are width, height, left and bottom or top offset in that order, while the
        // rectangle below is compared as x, y, width, height.
        ADManager.Instance.OpenAd("load_msg", 972, 544, 54, 1049);
        f.Host.Tick();
        var r = AdBlock("NativeAd").GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((54f, 1049f, 972f, 544f), (MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
        ADManager.Instance.CloseAd("load_msg");
        Assert.False(AdBlock("NativeAd").ActiveSelf);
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

        // A second placement opens the same overlay; it is closed by its button before the one
        // second is up.
        ADManager.Instance.OpenAd("exit_game");
        f.Click(Overlay("Interstitial/Close"));
        Assert.False(Overlay("Interstitial").ActiveSelf);

        // With interstitials switched off the request is quietly ignored, and the overlay stays as
        // the button left it.
        AdSettings.Current.Interstitials = false;
        ADManager.Instance.OpenAd("level_win");
        Assert.False(Overlay("Interstitial").ActiveSelf);
    }

    [Fact]
    public void A_failing_reward_is_logged_and_the_overlay_still_closes()
    {
        using var f = new PlatformFixture();
        // The exception is thrown inside the host's run. If it were not caught there, RunSeconds
        // would throw and end the test before the overlay is checked.
        ADManager.Instance.OpenAd("dj_mfzs", _ => throw new InvalidOperationException("reward broke"));
        f.Host.RunSeconds(AdSettings.Current.VideoSeconds + 0.1f);
        Assert.True(Log.Contains("reward broke"));
        Assert.False(Overlay("RewardedVideo").ActiveSelf);
    }

    // which overlay opens first in a run, and whether an ad block was made before or after it, must not
    // change the stacking: the rewarded video over a native ad made after it once stood under that ad
    [Theory]
    [InlineData("double_mfzs", true)]
    [InlineData("double_mfzs", false)]
    [InlineData("level_win", true)]
    [InlineData("level_win", false)]
    public void Every_overlay_draws_above_every_ad_block_and_game_panel(string overlay, bool blocksFirst)
    {
        using var f = new PlatformFixture();
        // Long enough that the interstitial can't close by itself before the draw list is taken.
        AdSettings.Current.InterstitialSeconds = 10f;
        var game = Ui.Canvas("GameCanvas");
        Ui.Image(game.Node, "Panel", Anchor.Stretch, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, null, Color.White);
        var exit = Ui.Canvas("ExitCanvas", SoleSalon.Game.CanvasBuilder.ExitCanvasSortOrder);
        Ui.Image(exit.Node, "ExitPanel", Anchor.Stretch, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, null, Color.White);

        void OpenBlocks()
        {
            ADManager.Instance.OpenAd("load_msg", 486, 272, 27, 625);
            ADManager.Instance.OpenAd("banner");
        }
        // the overlay's panel is made (and closed) before the ad blocks, or after them
        if (!blocksFirst)
        {
            ADManager.Instance.OpenAd(overlay, _ => { });
            f.Host.RunSeconds(0.1f);
            if (overlay == "level_win") ADDesktop.Interstitial.Close(); else ADDesktop.Video.Close();
        }
        OpenBlocks();
        ADManager.Instance.OpenAd(overlay, _ => { });
        f.Host.Tick();

        // Items later in the list are drawn on top. So a layer lies wholly below the overlay when
        // its last item comes before the overlay's first.
        var items = new List<UiDrawItem>();
        Canvas.CollectDrawList(items);
        int Last(Func<Node, bool> under) => items.FindLastIndex(i => Under(i.Graphic.Node, under));
        int First(Func<Node, bool> under) => items.FindIndex(i => Under(i.Graphic.Node, under));
        var shade = overlay == "level_win" ? "Interstitial" : "RewardedVideo";
        int overlayFirst = First(n => n.Name == shade && n.Parent?.Name == PlatformCanvas.NodeName);
        Assert.True(overlayFirst >= 0);
        foreach (var below in new[] { "Banner", "NativeAd", "Panel", "ExitPanel" })
        {
            int last = Last(n => n.Name == below);
            // A layer that isn't drawn gives -1, which would pass the comparison below without
            // proving anything.
            Assert.True(last >= 0, below + " is drawn");
            Assert.True(last < overlayFirst, $"{below} is drawn over the {shade}");
        }
        // the game's own overlay stands above the ad blocks too
        Assert.True(Last(n => n.Name == "Banner") < First(n => n.Name == "ExitPanel"));
        Assert.True(Last(n => n.Name == "NativeAd") < First(n => n.Name == "ExitPanel"));
    }

    /// <summary>
    /// Walks from the node itself up to the root, so a text deep inside the banner counts as part
    /// of "Banner".
    /// </summary>
    private static bool Under(Node? n, Func<Node, bool> match)
    {
        for (; n != null; n = n.Parent) if (match(n)) return true;
        return false;
    }
}

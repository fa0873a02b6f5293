/*
 * Exercises the exit panel raised by the back key, the quit that confirming it brings, and the
 * backdrop strip that follows the banner's height. The scene tests load a SalonScene, set keys or
 * tap screen points, and step frames by hand. Outcomes are read from static state such as
 * ExitCtrls, ADDesktop, Application and the log, so each test holds its scene or host in a using.
 * The backdrop theory builds a bare canvas instead and reports banner heights to it directly.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Services;

public class SmallBehaviourTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that each call is a fresh press;
    /// without the second tick two calls could read as one long hold.
    /// </summary>
    private static void PressBack(HeadlessHost host)
    {
        Input.SetKey(Key.Escape, true);
        host.Tick();
        Input.SetKey(Key.Escape, false);
        host.Tick();
    }

    private static ExitCtrls ExitPanel() => Node.FindByName(CanvasBuilder.ExitCanvasName)!.Find("ExitPanel")!.GetComponent<ExitCtrls>()!;

    [Fact]
    public void Back_pressed_twice_shows_the_exit_panel_once_over_a_closed_native_ad_and_cancel_hides_it()
    {
        using var s = new SalonScene().Load();
        // a short interstitial: a second opening would show again once the first has gone
        AdSettings.Current.InterstitialSeconds = 0.1f;
        // Hidden means alpha 0 and no raycasts, and the panel's node can still be found in that
        // state.
        var exit = ExitPanel();
        Assert.False(ExitCtrls.IsVisible);
        Assert.Equal(0f, exit.cg!.Alpha);
        Assert.False(exit.cg.BlocksRaycasts);
        ADManager.Instance.OpenAd("load_msg", 300, 168, 10, 400);
        Assert.True(ADDesktop.Native.ActiveSelf);

        int opened = 0;
        bool was = false;
        // Counts the frames where the ad goes from hidden to showing. The last reading lives
        // outside the function, so an ad still up between two calls counts once: hidden, showing,
        // showing, hidden, showing gives 2.
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bool now = ADDesktop.Interstitial.IsShowing;
                if (now && !was) opened++;
                was = now;
                s.Host.Tick();
            }
        }
        PressBack(s.Host);
        // The first ad has to be gone by the end of this watch, or a second opening would merge
        // with it and escape the count.
        Watch(30);
        PressBack(s.Host);
        Watch(30);

        Assert.Equal(1, opened);
        Assert.Equal("exit_game", ADDesktop.Interstitial.Placement);
        Assert.False(ADDesktop.Native.ActiveSelf);
        Assert.True(ExitCtrls.IsVisible);
        Assert.Equal(1f, exit.cg.Alpha);
        Assert.True(exit.cg.Interactable && exit.cg.BlocksRaycasts);

        // the panel takes the press: the start button under it is not pressed
        s.Tap(exit.Node.Find("Card/CancelButton")!.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.False(ExitCtrls.IsVisible);
        Assert.Equal(0f, exit.cg.Alpha);
        Assert.False(Application.QuitRequested);
        Assert.True(s.N("StartPanel").ActiveSelf, "a press on the panel reached the salon behind it");
    }

    [Fact]
    public void Confirming_the_exit_quits_with_the_quit_rules_written_to_the_store()
    {
        // DayFinish starts at 1, so the 0 found at the end must have been written by the quit.
        using var s = new SalonScene(keys: ("DayFinish", 1)).Load();
        PressBack(s.Host);
        // the exit interstitial covers the panel until it goes
        Assert.True(s.Host.RunUntil(() => !ADDesktop.Interstitial.IsShowing, 600));
        s.Tap(ExitPanel().Node.Find("Card/SureButton")!.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.True(Application.QuitRequested);
        Assert.True(Log.Contains("application exit requested"));
        s.Host.Quit();
        // what the file holds, not what memory holds
        Assert.Contains(ProgressStore.FileEntries(), e => e.Key == "DayFinish" && e.Kind == StoreValueKind.Int && e.IntValue == 0);
    }

    /// <summary>
    /// A banner of 100 gives a strip of 100 + 20 = 120 with its y at 100 / 2 = 50; zero and
    /// negative heights both give 0 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(-5, 0f, 0f)]
    [InlineData(100, 120f, 50f)]
    public void The_banner_backdrop_is_20_taller_than_the_banner_and_shows_even_for_no_banner(int banner, float height, float y)
    {
        using var host = new HeadlessHost();
        SceneManager.Register("b", () => { });
        SceneManager.LoadNow("b");
        var canvas = Ui.Canvas("C").Node;
        // The x of 7 and width of -40 must survive the report, while the 33 and 60 must be
        // replaced.
        var strip = Ui.Image(canvas, "Background", Anchor.StretchBottom, new Vector2(7f, 33f), new Vector2(-40f, 60f));
        strip.Node.SetActive(false);
        var holder = Ui.Fill(canvas, "Holder").Node;
        var bc = holder.AddComponent(new BackgroundController { backgroundImage = strip.Node });
        Assert.Same(strip.RectTransform, bc.backgroundRect);

        KVZBanners.ReportStatus(banner);

        Assert.Equal(new Vector2(-40f, height), strip.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(7f, y), strip.RectTransform.AnchoredPosition);
        Assert.True(strip.Node.ActiveSelf);
        Assert.True(Log.Contains("ShowBannersBackground:: Banner Height:: " + banner));
        Assert.True(Log.Contains("ShowBannersBackground:: Banner Height:: " + (int)height));

        // a destroyed backdrop no longer listens
        Node.DestroyImmediate(holder);
        // A strip still listening would grow to 320 here.
        KVZBanners.ReportStatus(300);
        Assert.Equal(height, strip.RectTransform.SizeDelta.Y);
    }

    [Fact]
    public void The_salon_banner_opened_at_start_gets_its_backdrop_and_loses_it_with_the_banner()
    {
        using var s = new SalonScene().Load();
        s.Host.Run(2);
        var strip = s.N(CanvasBuilder.BannerBackdropPath + "/Background");
        int banner = AdSettings.Current.BannerHeight;
        Assert.True(strip.ActiveInHierarchy);
        Assert.Equal(banner + 20f, strip.GetComponent<RectTransform>()!.SizeDelta.Y);
        // No frame is ticked after the close, so the strip has to shrink within the call itself.
        ADManager.Instance.CloseAd("banner");
        Assert.Equal(0f, strip.GetComponent<RectTransform>()!.SizeDelta.Y);
    }
}

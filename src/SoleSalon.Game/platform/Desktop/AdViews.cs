using System.Numerics;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>The simulated rewarded video: counts down in unscaled time; the end is a reward, the close button is not.</summary>
public sealed class RewardedVideoView : Component
{
    private Action<bool>? _callback;
    internal Text? Countdown;
    internal Image? Progress;
    internal Node? Disc;

    /// <summary>The placement being shown.</summary>
    public string Placement { get; private set; } = "";
    /// <summary>The video's length in seconds.</summary>
    public float Length { get; private set; }
    /// <summary>Seconds watched.</summary>
    public float Elapsed { get; private set; }
    /// <summary>True while the overlay shows.</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Starts the video; <paramref name="callback"/> later gets true at the end, false when closed early.</summary>
    public void Show(string placement, float seconds, Action<bool>? callback)
    {
        Placement = placement;
        Length = MathF.Max(0.1f, seconds);
        Elapsed = 0f;
        _callback = callback;
        Refresh();
        Node.SetActive(true);
        Log.Info($"rewarded video '{placement}' starts ({Length:0.#} s)");
    }

    /// <summary>The close button: the video ends unwatched.</summary>
    public void Close()
    {
        if (IsShowing) Finish(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Elapsed += Time.UnscaledDeltaTime;
        Refresh();
        if (Elapsed >= Length - 1e-4f) Finish(true);
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(MathF.Max(0f, Length - Elapsed) - 1e-4f);
        if (Countdown != null) Countdown.Content = left + AdViews.CountdownSuffix;
        if (Progress != null) Progress.FillAmount = Length > 0 ? Elapsed / Length : 1f;
        if (Disc != null) Disc.Transform.LocalEulerAngles = new Vector3(0, 0, -Elapsed * 90f);
    }

    private void Finish(bool watched)
    {
        Node.SetActive(false);
        var cb = _callback;
        _callback = null;
        Log.Info($"rewarded video '{Placement}' {(watched ? "watched to the end" : "closed early")}");
        try { cb?.Invoke(watched); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>The interstitial overlay: closes itself after its time or by its close button.</summary>
public sealed class InterstitialView : Component
{
    private float _left;

    /// <summary>The placement being shown.</summary>
    public string Placement { get; private set; } = "";
    /// <summary>True while the overlay shows.</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Shows the overlay for <paramref name="seconds"/> unscaled seconds.</summary>
    public void Show(string placement, float seconds)
    {
        Placement = placement;
        _left = seconds;
        Node.SetActive(true);
    }

    /// <summary>Hides the overlay.</summary>
    public void Close() => Node.SetActive(false);

    /// <inheritdoc />
    protected override void Update()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) Close();
    }
}

/// <summary>Builds the desktop ad panels on the platform canvas.</summary>
internal static class AdViews
{
    private static readonly Color Shade = new(0.12f, 0.08f, 0.10f, 0.86f);
    private static readonly Color Card = new(1f, 0.96f, 0.92f);
    private static readonly Color Accent = new(0.96f, 0.55f, 0.45f);
    private static readonly Color Ink = new(0.30f, 0.20f, 0.18f);
    private static readonly Color Mint = new(0.62f, 0.84f, 0.74f);

    private const string VideoTitle = "奖励视频";
    private const string VideoHint = "看完视频即可获得奖励，提前关闭没有奖励";
    private const string AdLabel = "广告";
    private const string InterstitialTitle = "来一局轻松的小游戏吧";
    private const string PlayNow = "立即试玩";
    private const string BannerText = "广告 · 休闲小游戏推荐";
    private const string NativeTitle = "精选好玩的小游戏";
    // the rewarded video's countdown, after the seconds left
    internal const string CountdownSuffix = " 秒后获得奖励";

    /// <summary>
    /// Registers the panels' texts with the font atlas: the panels are built when an ad first shows, and
    /// their characters should not make the atlas rebuild in the middle of play.
    /// </summary>
    public static void RegisterTexts() => GlyphSet.Register(new[] { VideoTitle, VideoHint, AdLabel, InterstitialTitle, PlayNow, BannerText, NativeTitle, CountdownSuffix });

    public static Node BuildVideo(Node root)
    {
        // a full-screen shade that takes every press: the game underneath waits
        var shade = Ui.Image(root, "RewardedVideo", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, Shade);
        var view = shade.Node.AddComponent<RewardedVideoView>();
        var card = Ui.Image(shade.Node, "Screen", Anchor.Center, new Vector2(0, 60), new Vector2(900, 900), UiSprites.RoundedRect(90, 90, 28), Card, false);
        Ui.Text(card.Node, "Title", Anchor.Top, new Vector2(0, -50), new Vector2(800, 90), VideoTitle, 60, Ink);
        // a turning reel stands in for the picture
        var disc = Ui.Image(card.Node, "Disc", Anchor.Center, new Vector2(0, 20), new Vector2(380, 380), UiSprites.Circle(380), Mint, false);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            Ui.Image(disc.Node, "Hole" + i, Anchor.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 105f, new Vector2(100, 100), UiSprites.Circle(100), Card, false);
        }
        Ui.Image(disc.Node, "Hub", Anchor.Center, Vector2.Zero, new Vector2(70, 70), UiSprites.Circle(70), Accent, false);
        view.Disc = disc.Node;
        Ui.Image(card.Node, "Track", Anchor.Bottom, new Vector2(0, 150), new Vector2(760, 36), UiSprites.RoundedRect(24, 24, 12), new Color(0.88f, 0.82f, 0.78f), false);
        view.Progress = Ui.FilledImage(card.Node, "Progress", Anchor.Bottom, new Vector2(0, 150), new Vector2(760, 36), UiSprites.RoundedRect(24, 24, 12), Accent, FillMethod.Horizontal, 0f);
        view.Countdown = Ui.Text(card.Node, "Countdown", Anchor.Bottom, new Vector2(0, 40), new Vector2(800, 80), "", 44, Ink);
        Ui.Text(shade.Node, "Hint", Anchor.Center, new Vector2(0, -470), new Vector2(900, 70), VideoHint, 34, new Color(1f, 0.95f, 0.9f));
        var close = Ui.Button(shade.Node, "Close", Anchor.TopRight, new Vector2(-40, -60), new Vector2(220, 100), UiSprites.RoundedRect(50, 50, 25),
            new Color(1f, 1f, 1f, 0.9f), "关闭", 40, Ink);
        close.OnClick.AddListener(view.Close);
        return shade.Node;
    }

    public static Node BuildInterstitial(Node root)
    {
        var shade = Ui.Image(root, "Interstitial", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, Shade);
        var view = shade.Node.AddComponent<InterstitialView>();
        var card = Ui.Image(shade.Node, "Card", Anchor.Center, Vector2.Zero, new Vector2(860, 1000), UiSprites.RoundedRect(90, 90, 28), Card, false);
        Ui.Text(card.Node, "Label", Anchor.TopLeft, new Vector2(40, -30), new Vector2(120, 50), AdLabel, 32, Accent, TextAnchor.MiddleLeft);
        // a sunny little poster: sky, sun and two hills
        var art = Ui.Image(card.Node, "Art", Anchor.Center, new Vector2(0, 120), new Vector2(560, 480), UiSprites.RoundedRect(80, 80, 36), new Color(0.80f, 0.92f, 0.95f), false);
        Ui.Image(art.Node, "Sun", Anchor.Center, new Vector2(130, 100), new Vector2(130, 130), UiSprites.Circle(130), new Color(1f, 0.84f, 0.45f), false);
        Ui.Image(art.Node, "HillBack", Anchor.Center, new Vector2(-110, -130), new Vector2(300, 180), UiSprites.Circle(180), Mint, false);
        Ui.Image(art.Node, "HillFront", Anchor.Center, new Vector2(100, -150), new Vector2(320, 160), UiSprites.Circle(160), new Color(0.50f, 0.76f, 0.62f), false);
        Ui.Text(card.Node, "Title", Anchor.Center, new Vector2(0, -220), new Vector2(780, 90), InterstitialTitle, 52, Ink);
        var pill = Ui.Image(card.Node, "Play", Anchor.Bottom, new Vector2(0, 70), new Vector2(360, 100), UiSprites.RoundedRect(50, 50, 25), Accent, false);
        Ui.Text(pill.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, PlayNow, 44, Color.White);
        var close = Ui.Button(shade.Node, "Close", Anchor.TopRight, new Vector2(-40, -60), new Vector2(220, 100), UiSprites.RoundedRect(50, 50, 25),
            new Color(1f, 1f, 1f, 0.9f), "关闭", 40, Ink);
        close.OnClick.AddListener(view.Close);
        return shade.Node;
    }

    public static Node BuildBanner(Node root)
    {
        // the strip lets presses through: it sits over the game's own backdrop for it
        int h = AdSettings.Current.BannerHeight;
        var strip = Ui.Image(root, "Banner", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, h), null, new Color(1f, 0.93f, 0.86f), false);
        // the salon's own icon: the footprint emblem on a warm rounded square
        Ui.Image(strip.Node, "Icon", Anchor.Left, new Vector2(30, 0), new Vector2(h - 40, h - 40), new Sprite(SoleSalon.Game.PromoArt.BannerIcon(), "BannerIcon"), Color.White, false);
        Ui.Text(strip.Node, "Text", Anchor.Stretch, new Vector2(h / 2f, 0), new Vector2(-h - 40, 0), BannerText, 38, Ink);
        return strip.Node;
    }

    public static Node BuildNative(Node root)
    {
        var rect = Ui.Image(root, "NativeAd", Anchor.BottomLeft, Vector2.Zero, new Vector2(100, 56), UiSprites.RoundedRect(60, 60, 20), Card, false);
        Ui.Text(rect.Node, "Label", Anchor.TopLeft, new Vector2(26, -10), new Vector2(120, 50), AdLabel, 32, Accent, TextAnchor.MiddleLeft);
        var art = Ui.Image(rect.Node, "Art", Anchor.Stretch, new Vector2(0, -22), new Vector2(-48, -116), UiSprites.RoundedRect(40, 40, 14), Mint, false);
        Ui.Text(art.Node, "Title", Anchor.Stretch, Vector2.Zero, Vector2.Zero, NativeTitle, 44, Ink);
        return rect.Node;
    }
}

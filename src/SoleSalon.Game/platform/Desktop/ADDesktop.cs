using System.Numerics;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>The kinds of ad placement.</summary>
public enum AdKind
{
    /// <summary>A video watched for a reward.</summary>
    RewardedVideo,
    /// <summary>A full-screen ad between scenes.</summary>
    Interstitial,
    /// <summary>The strip at the bottom of the screen.</summary>
    Banner,
    /// <summary>The ad in a screen rectangle on the finish panels.</summary>
    Native,
}

/// <summary>
/// The desktop ad service: a simulated rewarded video (a full-screen overlay with a countdown and a close
/// button; closing early means not watched), an interstitial overlay, a banner strip whose height is
/// reported through <see cref="KVZBanners"/>, and the native-ad rectangle. Readiness and lengths come from
/// <see cref="AdSettings"/>.
/// </summary>
public sealed class ADDesktop : IADService
{
    /// <summary>Every placement the game uses, by kind.</summary>
    public static readonly IReadOnlyDictionary<string, AdKind> Placements = new Dictionary<string, AdKind>
    {
        ["double_mfzs"] = AdKind.RewardedVideo, ["level_up_mfzs"] = AdKind.RewardedVideo, ["gold_mfzs"] = AdKind.RewardedVideo,
        ["box_mfzs"] = AdKind.RewardedVideo, ["shop_mfzs"] = AdKind.RewardedVideo, ["skin_mfzs"] = AdKind.RewardedVideo,
        ["dj_mfzs"] = AdKind.RewardedVideo, ["gift_mfzs"] = AdKind.RewardedVideo,
        ["level_win"] = AdKind.Interstitial, ["exit_game"] = AdKind.Interstitial,
        ["banner"] = AdKind.Banner, ["load_msg"] = AdKind.Native,
    };

    private static AdSettings Settings => AdSettings.Current;

    /// <summary>The rewarded-video overlay (created on first use).</summary>
    public static RewardedVideoView Video => PlatformCanvas.Panel("RewardedVideo", AdViews.BuildVideo).GetComponent<RewardedVideoView>()!;
    /// <summary>The interstitial overlay (created on first use).</summary>
    public static InterstitialView Interstitial => PlatformCanvas.Panel("Interstitial", AdViews.BuildInterstitial).GetComponent<InterstitialView>()!;
    /// <summary>The banner strip (created on first use).</summary>
    public static Node Banner => PlatformCanvas.AdBlock("Banner", AdViews.BuildBanner);
    /// <summary>The native-ad rectangle (created on first use).</summary>
    public static Node Native => PlatformCanvas.AdBlock("NativeAd", AdViews.BuildNative);

    /// <summary>Builds the ad views now (hidden) instead of on their first use, the banner's in the salon's first frame.</summary>
    public static void PrepareViews()
    {
        _ = Banner;
        _ = Native;
        _ = Video;
        _ = Interstitial;
    }

    /// <inheritdoc />
    public bool OpenAd(string adName, Action<bool>? callBackFun)
    {
        if (!Kind(adName, out var kind)) return false;
        switch (kind)
        {
            case AdKind.RewardedVideo:
                if (!IsAdReady(adName)) { Log.Info($"ad '{adName}' is not ready"); return false; }
                if (Video.IsShowing) { Log.Warning($"ad '{adName}' refused: the video '{Video.Placement}' is still showing"); return false; }
                Video.Show(adName, Settings.VideoSeconds, callBackFun);
                return true;
            case AdKind.Interstitial:
                if (!Settings.Interstitials) return false;
                if (!Interstitial.IsShowing) Interstitial.Show(adName, Settings.InterstitialSeconds);
                return true;
            case AdKind.Banner:
                ShowBanner(true);
                return true;
            default:
                // the native ad needs its rectangle
                Log.Warning($"ad '{adName}' is opened with a screen rectangle");
                return false;
        }
    }

    /// <inheritdoc />
    public void OpenAd(string adName, int width, int height, int x, int y)
    {
        if (!Kind(adName, out var kind)) return;
        if (kind != AdKind.Native) { Log.Warning($"ad '{adName}' is not shown in a rectangle"); return; }
        if (width <= 0 || height <= 0) { Log.Warning($"ad '{adName}': the rectangle {width} x {height} is empty"); return; }
        float s = Canvas.ScaleFactor;
        var node = Native;
        var rt = node.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(width / s, height / s);
        rt.AnchoredPosition = new Vector2(x / s, y / s);
        node.SetActive(true);
    }

    /// <inheritdoc />
    public bool IsAdReady(string adName)
        => Placements.TryGetValue(adName ?? "", out var kind) && kind == AdKind.RewardedVideo
           && Settings.VideosReady && !Settings.NotReady.Contains(adName!);

    /// <inheritdoc />
    public void CloseAd(string adName)
    {
        if (!Kind(adName, out var kind)) return;
        if (kind == AdKind.Banner) ShowBanner(false);
        else if (kind == AdKind.Native) Native.SetActive(false);
        else Log.Warning($"ad '{adName}' is closed by its own overlay");
    }

    private static void ShowBanner(bool show)
    {
        var banner = Banner;
        bool was = banner.ActiveSelf;
        banner.SetActive(show);
        if (was != show || KVZBanners.Height != (show ? Settings.BannerHeight : 0))
            KVZBanners.ReportStatus(show ? Settings.BannerHeight : 0);
    }

    private static bool Kind(string adName, out AdKind kind)
    {
        if (adName != null && Placements.TryGetValue(adName, out kind)) return true;
        kind = default;
        Log.Warning($"unknown ad placement '{adName}'");
        return false;
    }
}

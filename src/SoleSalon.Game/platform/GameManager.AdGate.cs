using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the rewarded-video gate: a reward button shows only when its video is ready, the video's course goes to the
// statistics service, and the reward runs only for a video watched to the end
public partial class GameManager
{
    /// <summary>The floating tip for a video that cannot be had.</summary>
    internal const string NoVideoTip = "网络不给力，请稍后再试";

    /// <summary>The floating tip for a video the player closed before its end: the reward needs the whole video.</summary>
    internal const string VideoClosedEarlyTip = "完整观看视频才能获得奖励";

    private const string VideoEventPrefix = "pvrke_AD_";

    // one request's memory: the reward is forgotten once the service has answered (or refused)
    private sealed class AdRequest(string placement, Action? reward)
    {
        public readonly string Placement = placement;
        public Action? Reward = reward;
    }

    /// <summary>Shows <paramref name="btn"/> exactly when a video of <paramref name="adType"/> is ready; true when shown.</summary>
    public bool IsAdRewardCustom(string adType, Button btn)
    {
        btn.Node.SetActive(false);
        if (!ADManager.Instance.IsAdReady(adType)) return false;
        btn.Node.SetActive(true);
        VideoEvent("onVideoShow", adType);
        return true;
    }

    /// <summary>Reports a reward button that is already shown and interactable as shown.</summary>
    public void IsAdRewardCustom(Button btn, string adType)
    {
        if (btn.Node.ActiveInHierarchy && btn.Interactable) VideoEvent("onVideoShow", adType);
    }

    /// <summary>
    /// Plays the rewarded video of <paramref name="adType"/>; <paramref name="completeHandler"/> runs once, only
    /// when the video is watched to the end. A refused video says the network is poor; a video closed early says the reward needs the whole video.
    /// </summary>
    public void OpenAdCustom(string adType, Action completeHandler)
    {
        var request = new AdRequest(adType, completeHandler);
        VideoEvent("onVideoPlay", adType);
        if (!ADManager.Instance.OpenAd(adType, watched => AdAnswered(request, watched)))
        {
            Log.Info($"rewarded video '{adType}' cannot be played: no reward");
            ShowGameTip(NoVideoTip);
            request.Reward = null;
        }
    }

    private void AdAnswered(AdRequest request, bool watched)
    {
        if (watched)
        {
            // a second answer for the same request finds the reward gone
            var reward = request.Reward;
            request.Reward = null;
            reward?.Invoke();
            VideoEvent("onVideoCompleted", request.Placement);
        }
        else
        {
            Log.Info($"rewarded video '{request.Placement}' not watched to the end: no reward");
            ShowGameTip(VideoClosedEarlyTip);
        }
        VideoEvent("onVideoFinish", request.Placement);
        request.Reward = null;
    }

    /// <summary>The interstitial hook that an extra step's tool change calls by name; it shows nothing.</summary>
    public void DelayShowInterstitialAd()
    {
    }

    private static void VideoEvent(string eventName, string adType) => TjManager.Instance.TJCustomEvent(eventName, VideoEventPrefix + adType);
}

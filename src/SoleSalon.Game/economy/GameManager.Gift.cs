using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the gift box offered between customers: a video opens it, and the next locked skin flies from the box into
// the showcase
public partial class GameManager
{
    /// <summary>The rewarded video that opens the gift box.</summary>
    internal const string GiftAd = "box_mfzs";

    // child 0 of "Gift" (the box) and its child 0 (the lid)
    private Transform? GiftBox()
    {
        var gift = Node.FindByName("Gift");
        if (gift == null || gift.Children.Count == 0)
        {
            Log.Warning("the gift box model is missing (Gift/0)");
            return null;
        }
        return gift.GetChild(0).Transform;
    }

    /// <summary>Opens the gift panel: the box breathes behind turning rays; the get button shows when its video is ready.</summary>
    public void SetGiftPanel()
    {
        var panel = Node.Find("GiftPanel");
        if (panel == null)
        {
            Log.Warning("GiftPanel missing: play goes on to the start panel");
            UpdateStartPanelUI();
            return;
        }
        panel.SetActive(true);
        if (GiftBox() is { } box)
        {
            if (box.Node.Children.Count > 0) box.Node.GetChild(0).Transform.LocalPosition = Vector3.Zero;
            box.Node.SetActive(true);
            box.KillTweens();
            box.LocalScale = Vector3.One;
            box.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopKind.Yoyo);
        }
        if (panel.Find("BGLight")?.Transform is { } light)
        {
            light.KillTweens();
            light.LocalEulerAngles = Vector3.Zero;
            light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        }
        panel.Find("GetButton")?.SetActive(true);
        if (panel.Find("SkipButton") is { } skip)
        {
            skip.SetActive(true);
            skip.Transform.LocalScale = Vector3.Zero;
            skip.Transform.ScaleTo(PanelOne, 0.1f).SetDelay(3f);
        }
        KVZAnalyticsService.LogCustomEvent("rvImpression", new Dictionary<string, object>
        {
            ["missionID"] = GameProgress.PeopleNumber,
            ["awardType"] = "gift",
            ["awardName"] = ShowcaseLockedSkin0Name(),
            ["location"] = "ingame",
            ["amount"] = 1,
        });
        _giftRewardButton ??= FindButton("GiftPanel/GetButton")!;
        if (_giftRewardButton != null) IsAdRewardCustom(GiftAd, _giftRewardButton);
    }

    /// <summary>The gift panel's skip button: the box goes and the start panel returns.</summary>
    public void SkipGift()
    {
        HideGift();
        SetNode("GiftPanel", false);
        UpdateStartPanelUI();
    }

    /// <summary>The gift panel's get button: after the video the box opens before the showcase and the skin flies into it.</summary>
    public void OpenGift()
    {
        OpenAdCustom(GiftAd, () =>
        {
            string name = ShowcaseLockedSkin0Name();
            int mission = GameProgress.PeopleNumber;
            KVZAnalyticsService.LogCustomEvent("rvWatched", new Dictionary<string, object>
            {
                ["missionID"] = mission,
                ["awardType"] = "gift",
                ["awardName"] = name,
                ["location"] = "ingame",
                ["amount"] = 1,
            });
            KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
            {
                ["missionID"] = mission,
                ["itemType"] = "gift",
                ["itemName"] = name,
                ["transactionType"] = "receive",
                ["amount"] = 1,
                ["location"] = "ingame",
            });
            OpenGiftBox();
        });
    }

    // the opening after a watched video: the camera at the showcase, the box pulses, the lid lifts, the skin rises,
    // settles and turns, and then flies into the showcase
    private void OpenGiftBox()
    {
        IsOpenedGift = true;
        SetNode("StartPanel", false);
        PlaceCamera(3);
        SetNode("GiftPanel/GetButton", false);
        SetNode("GiftPanel/SkipButton", false);
        var box = GiftBox();
        if (box == null)
        {
            GiftSkinShown();
            return;
        }
        box.KillTweens();
        box.LocalScale = Vector3.One;
        box.ScaleTo(1.3f, 0.3f).SetLoops(2, LoopKind.Yoyo).OnComplete(() =>
        {
            box.ScaleTo(1f, 0.1f);
            var lid = box.Node.Children.Count > 0 ? box.Node.GetChild(0).Transform : box;
            lid.LocalMoveYTo(2f, 0.6f).SetDelay(0.1f).OnComplete(GiftSkinShown);
        });
    }

    // the next skin comes out of the open box: it grows while rising, drops back with a bounce and turns once
    private void GiftSkinShown()
    {
        var gift = Node.FindByName("Gift");
        gift?.Find("OpenEffect")?.GetComponent<ParticleSystem>()?.Play();
        string name = ShowcaseGetLockedSkinName();
        var skins = gift?.Find("Skin")?.Transform;
        if (skins == null)
        {
            Log.Warning("Gift/Skin missing: the skin flies unseen");
            GiftSkinTurned();
            return;
        }
        if (skins.Node.Find(name) is { } model) model.SetActive(true);
        else Log.Warning($"no model of the skin {name} under Gift/Skin");
        skins.LocalScale = new Vector3(0.5f);
        skins.LocalPosition = new Vector3(0f, 0f, -0.28f);
        skins.Rotation = Quaternion.Identity;
        skins.ScaleTo(2.5f, 0.6f).OnComplete(() =>
        {
            HideGiftBoxModel();
            skins.ScaleTo(2f, 0.4f);
            skins.LocalMoveYTo(0.2f, 0.4f).SetEase(Ease.OutBounce).OnComplete(() =>
                skins.RotateBy(new Vector3(0f, 45f, 0f), 0.2f).SetEase(Ease.Linear).SetLoops(8, LoopKind.Incremental).OnComplete(GiftSkinTurned));
        });
        skins.LocalMoveYTo(0.8f, 0.6f);
    }

    private void GiftSkinTurned()
    {
        SetNode("GiftPanel", false);
        SetNode("GamePanel", false);
        ShowcaseSkinUnlock();
    }

    private void HideGiftBoxModel()
    {
        if (GiftBox() is { } box)
        {
            box.KillTweens();
            box.Node.SetActive(false);
        }
    }

    // the box and its rays stop
    private void HideGift()
    {
        HideGiftBoxModel();
        Node.Find("GiftPanel/BGLight")?.Transform.KillTweens();
    }

    // the showcase's side of the gift: its next locked skin, taking it, and the skin's flight onto the shelf
    private static string ShowcaseLockedSkin0Name()
    {
        if (ShowcaseManager._ShowcaseManager is { } showcase) return showcase.LockedSkin0Name;
        if (!ProgressStore.HasKey("LockedSkinName")) return ShowcaseManager.InitialLockedSkins[0];
        return ShowcaseManager.SplitLocked(ProgressStore.GetString("LockedSkinName")).FirstOrDefault() ?? "";
    }

    private string ShowcaseGetLockedSkinName()
    {
        if (ShowcaseManager._ShowcaseManager is { } showcase) return showcase.GetLockedSkinName();
        Log.Warning("GetLockedSkinName: no showcase in the scene; the skin stays locked");
        return ShowcaseLockedSkin0Name();
    }

    private void ShowcaseSkinUnlock()
    {
        if (ShowcaseManager._ShowcaseManager is { } showcase)
        {
            showcase.SkinUnlock();
            return;
        }
        Log.Warning("SkinUnlock: no showcase in the scene; play goes on to the start panel");
        if (Node.FindByName("Gift")?.Find("Skin") is { } skins)
            foreach (var child in skins.Children) child.SetActive(false);
        CameraMoveToFinish();
    }
}

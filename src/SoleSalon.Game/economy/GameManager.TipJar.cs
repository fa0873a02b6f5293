using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the tip jar: the money credited since it was last emptied, paid out again after a video; it opens once
// after a day closes, over the new day's start panel, when it holds something
public partial class GameManager
{
    /// <summary>The rewarded video that pays out the tip jar.</summary>
    internal const string TipJarAd = "shop_mfzs";

    /// <summary>Set when a day closes: the next start panel brings the tip jar when it holds money.</summary>
    public bool TipJarDue;

    /// <summary>The tip jar's day banner: the day just completed.</summary>
    internal static string TipJarDayText(int day) => "第 " + (day - 1) + "天\n完成";

    // called by each start panel refresh: the jar comes once after a day's close, and only with money in it
    private void ShowTipJarWhenDue()
    {
        if (!TipJarDue) return;
        TipJarDue = false;
        if (GameProgress.TodayMoney > 0) ShowTipJarPanel();
    }

    /// <summary>Opens the tip jar panel: the day's banner drops in, the jar turns, the collect button shows when its video is ready.</summary>
    public void ShowTipJarPanel()
    {
        var panel = Node.Find("TipJarPanel");
        if (panel == null)
        {
            Log.Warning("TipJarPanel missing");
            return;
        }
        SoundManager._SoundManager?.PlaySound("day_complete");
        panel.SetActive(true);
        int money = GameProgress.TodayMoney;
        SetText(panel, "YellowBG/DayText", TipJarDayText(Day));

        if (panel.Find("YellowBG")?.Transform is { } banner)
        {
            banner.KillTweens();
            float y = banner.LocalPosition.Y;
            banner.LocalPosition = new Vector3(0f, y + 600f, banner.LocalPosition.Z);
            banner.LocalMoveYTo(y, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBounce);
        }
        GrowIn(panel, "ModelImage", 0.5f, Ease.OutBack);
        if (panel.Find("BGLight")?.Transform is { } light)
        {
            light.KillTweens();
            light.LocalEulerAngles = Vector3.Zero;
            light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
            GrowIn(panel, "BGLight", 1f, Ease.OutBack);
        }
        GrowIn(panel, "CollectButton", 1.5f, null);
        SetText(panel, "CollectButton/BonusText", "$" + money);
        GrowIn(panel, "SkipButton", 3.5f, null);

        if (TipJarModel() is { } jar)
        {
            jar.SetActive(true);
            var t = jar.Parent!.Transform;
            t.KillTweens();
            t.LocalEulerAngles = Vector3.Zero;
            t.RotateBy(new Vector3(0f, 45f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        }
        SetTipJarCamera(true);

        KVZAnalyticsService.LogCustomEvent("rvImpression", new Dictionary<string, object>
        {
            ["missionID"] = GameProgress.PeopleNumber,
            ["awardType"] = "coins",
            ["awardName"] = "coins",
            ["location"] = "postLevel",
            ["amount"] = money,
        });
        _tipJarRewardButton ??= FindButton("TipJarPanel/CollectButton")!;
        if (_tipJarRewardButton != null) IsAdRewardCustom(TipJarAd, _tipJarRewardButton);
    }

    /// <summary>The tip jar's collect button: after the video its money goes into the cash and the jar is emptied.</summary>
    public void CollectTipJarMoney()
    {
        OpenAdCustom(TipJarAd, () =>
        {
            int amount = GameProgress.TodayMoney;
            Log.Info($"tip jar: pays {amount}");
            // the payout and the emptied jar are saved together: a crash between them would keep the tips in
            // the jar after they were paid, and the next day's jar would pay them again
            ProgressStore.WriteGroup(() =>
            {
                Money = ProgressLimits.Advance(Money, amount, ProgressLimits.MaxMoney);
                GameProgress.Money = Money;
                GameProgress.DeleteTodayMoney();
            });
            CollectMoneyAnim(amount, true);
            CloseTipJar();
            UpdateStartPanelUI();
        });
    }

    /// <summary>The tip jar's skip button: the jar is emptied without paying; the start panel stays as it is.</summary>
    public void SkipTipJar()
    {
        CloseTipJar();
        GameProgress.DeleteTodayMoney();
    }

    private void CloseTipJar()
    {
        SetNode("TipJarPanel", false);
        Node.Find("TipJarPanel/BGLight")?.Transform.KillTweens();
        if (TipJarModel() is { } jar)
        {
            jar.Parent!.Transform.KillTweens();
            jar.SetActive(false);
        }
        SetTipJarCamera(false);
    }

    // child 0 of "TipJar"
    private static Node? TipJarModel()
    {
        var jar = Node.FindByName("TipJar");
        if (jar == null || jar.Children.Count == 0)
        {
            Log.Warning("the tip jar model is missing (TipJar/0)");
            return null;
        }
        return jar.GetChild(0);
    }

    // the jar's picture camera draws only while the panel shows
    private static void SetTipJarCamera(bool on)
    {
        if (Node.FindByName("TipJarCamera")?.GetComponent<Camera>() is { } cam) cam.Enabled = on;
    }

    private static void GrowIn(Node panel, string path, float delay, Ease? ease)
    {
        if (panel.Find(path)?.Transform is not { } t) return;
        t.LocalScale = Vector3.Zero;
        var tween = t.ScaleTo(PanelOne, 0.5f).SetDelay(delay);
        if (ease is { } e) tween.SetEase(e);
    }
}

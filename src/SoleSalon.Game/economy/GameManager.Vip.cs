using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the VIP offer of the start panel: a VIP is treated only after the bonus video, a skipped VIP leaves and an
// ordinary customer takes the turn
public partial class GameManager
{
    /// <summary>The rewarded video that admits a VIP.</summary>
    internal const string VipAd = "gold_mfzs";

    /// <summary>The VIP offer's start button: the VIP is treated once the bonus video has been watched.</summary>
    public void VipStart()
    {
        OpenAdCustom(VipAd, () =>
        {
            StartButtonFunction_Camera1();
            var mission = GameProgress.PeopleNumber;
            KVZAnalyticsService.LogCustomEvent("rvWatched", new Dictionary<string, object>
            {
                ["missionID"] = mission,
                ["awardType"] = "vipStatus",
                ["awardName"] = "vipStatus",
                ["location"] = "ingame",
                ["amount"] = 1,
            });
            KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
            {
                ["missionID"] = mission,
                ["itemType"] = "vipStatus",
                ["itemName"] = "vipStatus",
                ["transactionType"] = "receive",
                ["amount"] = 1,
                ["location"] = "ingame",
            });
        });
    }

    /// <summary>The VIP offer's skip button: the VIP leaves and an ordinary customer walks in for the same turn.</summary>
    public void SkipVip()
    {
        // a second press while the VIP is already leaving changes nothing
        if (!IsVIP) return;
        IsVIP = false;
        SetNode("StartPanel", false);
        if (CtrlingPeople != null && !CtrlingPeople.IsDestroyed) CtrlingPeople.SkipVip();
        if (PeopleTemplate == null)
        {
            Log.Error("SkipVip: no customer template in the scene");
            return;
        }
        CtrlingPeople = Node.Instantiate(PeopleTemplate).GetComponent<PeopleCtrl>();
        if (CtrlingPeople == null) Log.Error("the customer template has no PeopleCtrl");
        Invoke(nameof(AfterVip), 4f);
    }

    /// <summary>The replacement of a skipped VIP walks in; the start panel returns 3 s later and starts them.</summary>
    public void AfterVip()
    {
        CtrlingPeople?.Init(GameRandom.Range(2, 30), IsStand, false);
        Invoke("UpdateStartPanelUI", 3f);
        if (FindButton("StartPanel/StartButton") is { } start)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() =>
            {
                ButtonHaptic();
                StartButtonFunction_Camera1();
            });
        }
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>The bonuses paid for with videos on the real salon: the gift box, the VIP offer and the tip jar.</summary>
public class BonusTests
{
    // every real draw gives r, every integer draw the low or the high end of its range
    private sealed class FixedDraws(float r, bool high = false) : IRandomSource
    {
        public int Int(int min, int max) => high ? max : min;
        public float Float(float min, float max) => r;
    }

    private static string[] Analytics(SalonScene s, string eventName)
    {
        var path = Path.Combine(s.DataDir, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path).Where(l => l.Contains($"\"{eventName}\"")).ToArray() : Array.Empty<string>();
    }

    private static void CloseVideoEarly(SalonScene s)
    {
        s.Host.RunSeconds(0.1f);
        s.Tap(Node.FindByName(PlatformCanvas.NodeName)!.Find("RewardedVideo/Close")!.GetComponent<RectTransform>()!.ScreenCenter);
    }

    // the salon mid-day with its customer waiting at the start panel (a VIP when the day's queue says so)
    private static SalonScene Waiting(int day, int people, int cured, float r = 1f, bool high = false)
    {
        var s = new SalonScene(keys: new[] { ("Day", day), ("PeopleNumber", people), ("CuredPeopleNumber", cured), ("NeedToCurePeopleNumber", Math.Min(day + 1, 5)) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        GameRandom.Source = new FixedDraws(r, high);
        s.GM.IsStand = true;
        s.GM.SetDayDate();
        s.GM.Invoke("CreatPeople", 0f);
        s.Host.Tick();
        s.GM.Invoke("UpdateStartPanelUI", 0f);
        s.Host.Tick();
        return s;
    }

    [Theory]
    [InlineData(11, true)]   // the 12th customer of the game
    [InlineData(6, false)]   // the 7th: too early for a gift
    public void The_gift_box_opens_after_the_12th_customer_and_its_video_brings_out_the_next_skin(int people, bool gift)
    {
        using var s = Waiting(day: 4, people: people, cured: 1);
        s.N("StartPanel").SetActive(false);
        s.GM.CureOnePeople();
        s.GM.GiftPanelHandler?.Invoke();
        s.Host.RunSeconds(0.6f);
        Assert.Equal(gift, s.N("GiftPanel").ActiveSelf);
        Assert.Equal(!gift, s.N("StartPanel").ActiveSelf);
        if (!gift) return;

        var box = Node.FindByName("Gift")!.GetChild(0);
        Assert.True(box.ActiveSelf);
        Assert.Single(Analytics(s, "rvImpression"), l => l.Contains("\"awardType\":\"gift\"") && l.Contains("\"awardName\":\"Tool0SkinA1\""));
        s.Host.RunSeconds(3f);
        s.Tap("GiftPanel/GetButton");
        s.Host.RunSeconds(0.6f);
        // the camera stands at the showcase, the box opens there and the skin comes out of it
        Assert.True(s.GM.IsOpenedGift);
        Assert.Equal(s.GM.CameraPos[3], s.Cam.Transform.Position);
        Assert.False(s.N("GiftPanel/GetButton").ActiveSelf);
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.True(s.Host.RunUntil(() => Node.FindByName("Gift")!.Find("Skin/Tool0SkinA1")!.ActiveSelf, 120), "no skin came out of the box");
        Assert.True(box.Find("Lid")!.Transform.LocalPosition.Y > 1.9f);
        Assert.Single(Analytics(s, "rvWatched"), l => l.Contains("\"awardType\":\"gift\""));
        Assert.Single(Analytics(s, "ingameTransaction"), l => l.Contains("\"itemName\":\"Tool0SkinA1\""));
        s.Host.RunSeconds(1f);
        Assert.False(box.ActiveSelf);
        // after the skin's turn the panel goes, the skin flies onto the shelf and the showcase opens with its way
        // back; that way leads on to the start panel
        Assert.True(s.Host.RunUntil(() => s.N("ShowcasePanel/BackToFinishButton").ActiveInHierarchy, 400), "the showcase did not open after the gift");
        Assert.False(s.N("GiftPanel").ActiveSelf);
        s.Host.RunSeconds(0.5f);
        s.Tap("ShowcasePanel/BackToFinishButton");
        Assert.True(s.Host.RunUntil(() => s.N("StartPanel").ActiveSelf, 400), "the start panel did not come back after the gift");
        Assert.False(s.N("GiftPanel").ActiveSelf);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 30)]
    public void A_skipped_VIP_leaves_and_an_ordinary_customer_takes_the_turn(bool high, int model)
    {
        // day 3 resumed after two customers: the waiting one is the game's 8th, a VIP
        using var s = Waiting(day: 3, people: 7, cured: 2, high: high);
        Assert.True(s.GM.IsVIP);
        var vip = s.GM.CtrlingPeople!;
        int queued = s.GM.NeedToCurePeople_PeopleIndex.Count;
        Assert.True(s.N("StartPanel/VIPPanel").ActiveSelf);
        Assert.False(s.N("StartPanel/StartButton").ActiveSelf);
        s.Host.RunSeconds(4.5f);
        s.Tap("StartPanel/VIPPanel/SkipButton");

        Assert.False(s.GM.IsVIP);
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.NotSame(vip, s.GM.CtrlingPeople);
        s.Host.RunSeconds(5f);
        Assert.True(vip.IsDestroyed);
        var guest = s.GM.CtrlingPeople!;
        Assert.False(guest.IsVip);
        Assert.Same(guest.Node.GetChild(model).Transform, guest.Model);
        // the start panel comes back as the ordinary one, with the ordinary pay, and starts the new customer
        s.Host.RunSeconds(2.2f);
        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.False(s.N("StartPanel/VIPPanel").ActiveSelf);
        Assert.Equal(GameManager.OrdinaryPay(1f, 3), s.GM.Gains);
        // the day's schedule is as it was: the replacement took the VIP's turn
        Assert.Equal(queued, s.GM.NeedToCurePeople_PeopleIndex.Count);
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "the replacement customer brought no foot");
    }

    [Fact]
    public void An_admitted_VIP_on_day_5_is_treated_after_the_video_and_pays_the_VIP_pay()
    {
        // day 5 resumed after two customers: the waiting one is the game's 13th, a VIP
        using var s = Waiting(day: 5, people: 12, cured: 2);
        Assert.True(s.GM.IsVIP);
        Assert.Equal(956, s.GM.Gains);
        Assert.Equal("奖金 <color=yellow>$956</color>", s.TextAt("StartPanel/VIPPanel/StartButton/BonusText"));
        s.Host.RunSeconds(1.6f);
        s.Tap("StartPanel/VIPPanel/StartButton");
        s.Host.RunSeconds(0.6f);
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.Single(Analytics(s, "rvWatched"), l => l.Contains("\"awardType\":\"vipStatus\"") && l.Contains("\"missionID\":12"));
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "the VIP brought no foot");
        s.GM.Invoke("Finish", 0f);
        s.Host.Tick();
        Assert.Equal(956, ProgressStore.GetInt("Money", 0));
    }

    public enum Offer { Vip, Gift, TipJar }

    [Theory]
    [InlineData(Offer.Vip)]
    [InlineData(Offer.Gift)]
    [InlineData(Offer.TipJar)]
    public void A_video_closed_early_grants_nothing_and_leaves_the_offer_open(Offer offer)
    {
        using var s = Waiting(day: 5, people: 12, cured: 2);
        ProgressStore.SetInt("TodayMoney", 300);
        string panel = offer switch { Offer.Vip => "StartPanel/VIPPanel", Offer.Gift => "GiftPanel", _ => "TipJarPanel" };
        string button = offer switch { Offer.Vip => "StartButton", Offer.Gift => "GetButton", _ => "CollectButton" };
        if (offer == Offer.Gift) s.GM.SetGiftPanel();
        if (offer == Offer.TipJar) s.GM.ShowTipJarPanel();
        s.Host.RunSeconds(2.2f);
        s.Tap(panel + "/" + button);
        CloseVideoEarly(s);
        s.Host.RunSeconds(0.6f);

        Assert.True(s.N(panel).ActiveInHierarchy);
        Assert.True(s.N(panel + "/" + button).ActiveSelf);
        Assert.Empty(Analytics(s, "rvWatched"));
        Assert.Null(s.GM._Foot);
        Assert.True(s.GM.IsVIP);
        Assert.False(s.GM.IsOpenedGift);
        Assert.True(Node.FindByName("Gift")!.Find("Skin")!.Children.All(c => !c.ActiveSelf));
        Assert.Equal(0, ProgressStore.GetInt("Money", 0));
        Assert.Equal(300, ProgressStore.GetInt("TodayMoney", 0));
    }

    public enum JarAnswer { Collect, Skip }

    [Theory]
    [InlineData(0, JarAnswer.Collect, false, 0)]
    [InlineData(250, JarAnswer.Collect, true, 250)]
    [InlineData(250, JarAnswer.Skip, true, 0)]
    public void The_tip_jar_opens_once_after_a_day_closes_when_it_holds_money(int today, JarAnswer answer, bool shown, int credited)
    {
        // the last customer of day 9: no tool unlock, the start panel of day 10 follows at once
        using var s = new SalonScene(keys: new[] { ("Day", 9), ("NeedToCurePeopleNumber", 5), ("CuredPeopleNumber", 4), ("PeopleNumber", 40), ("TodayMoney", today) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        s.N("StartPanel").SetActive(false);
        s.GM.CureOnePeople();
        s.Host.RunSeconds(0.5f);
        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.Equal(shown, s.N("TipJarPanel").ActiveSelf);
        if (!shown) return;

        Assert.Equal("第 9天\n完成", s.TextAt("TipJarPanel/YellowBG/DayText"));
        Assert.Equal("$250", s.TextAt("TipJarPanel/CollectButton/BonusText"));
        Assert.Single(Analytics(s, "rvImpression"), l => l.Contains("\"location\":\"postLevel\"") && l.Contains("\"amount\":250"));
        s.Host.RunSeconds(4f);
        s.Tap(answer == JarAnswer.Collect ? "TipJarPanel/CollectButton" : "TipJarPanel/SkipButton");
        s.Host.RunSeconds(0.8f);
        Assert.False(s.N("TipJarPanel").ActiveSelf);
        Assert.False(Node.FindByName("TipJar")!.GetChild(0).ActiveSelf);
        Assert.Equal(credited, ProgressStore.GetInt("Money", 0));
        Assert.False(ProgressStore.HasKey("TodayMoney"));
        // a later refresh of the same day brings no second jar
        ProgressStore.SetInt("TodayMoney", 90);
        s.GM.Invoke("UpdateStartPanelUI", 0f);
        s.Host.Tick();
        Assert.False(s.N("TipJarPanel").ActiveSelf);
    }
}

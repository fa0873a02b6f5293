using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>The finish panel on the real salon: the pay into the cash, the triple toggle, the video bonus and the doubling.</summary>
public class FinishPanelTests
{
    // every real draw gives r, every integer draw the low end of its range
    private sealed class FixedDraws(float r) : IRandomSource
    {
        public int Int(int min, int max) => min;
        public float Float(float min, float max) => r;
    }

    // the salon with a customer's foot done: the start panel has set the pay, and the finish panel opens
    private static SalonScene FinishedCustomer(int day = 1, int peopleNumber = 0, bool vip = false, float r = 1f, bool videoReady = true,
        int width = 540, int height = 1080)
    {
        var s = new SalonScene(width, height, keys: new[] { ("Day", day), ("PeopleNumber", peopleNumber) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        if (!videoReady) AdSettings.Current.NotReady.Add(GameManager.DoublePayAd);
        GameRandom.Source = new FixedDraws(r);
        s.GM.IsVIP = vip;
        s.GM.Invoke("UpdateStartPanelUI", 0f);
        s.Host.Tick();
        s.N("StartPanel").SetActive(false);
        s.GM.Invoke("Finish", 0f);
        s.Host.Tick();
        return s;
    }

    private static string[] ReadLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();

    private static int Stored(string key) => ProgressStore.GetInt(key, 0);

    private static string[] VideoEvents(SalonScene s) => ReadLines(Path.Combine(s.DataDir, "analytics.jsonl"))
        .Where(l => l.Contains("pvrke_AD_double_mfzs")).Select(l => l.Split("\"event\":\"")[1].Split('"')[0]).ToArray();

    [Theory]
    [InlineData(1, false, 1f, 165)]
    [InlineData(1, false, 1.8f, 285)]
    [InlineData(5, true, 1f, 956)]   // 956.25; the count-up's step of 24 would overshoot to 960
    public void The_pay_goes_into_the_cash_when_the_panel_opens_and_the_count_up_ends_on_it(int day, bool vip, float r, int pay)
    {
        using var s = FinishedCustomer(day, vip: vip, r: r);
        Assert.Equal(pay, s.GM.Gains);
        Assert.True(s.N("FinishPanel").ActiveSelf);
        Assert.Equal(pay, Stored("Money"));
        Assert.Equal(pay, Stored("TodayMoney"));
        Assert.Equal(pay.ToString(), s.TextAt("FinishPanel/Money/Text"));
        Assert.Equal(pay.ToString(), s.TextAt("FinishPanel/MoneyBG/Text"));
        // the cash counter starts from the cash before the pay
        Assert.Equal("0", s.TextAt("CollectMoneyPanel/MoneyBG/Text"));

        s.Host.RunSeconds(2.8f);
        Assert.Equal("$ " + pay, s.TextAt("FinishPanel/AfterFoot/MoneyText"));
        Assert.Equal(pay.ToString(), s.TextAt("CollectMoneyPanel/MoneyBG/Text"));
        s.Host.RunSeconds(0.4f);
        Assert.False(s.N("CollectMoneyPanel").ActiveSelf);
        Assert.DoesNotContain(s.GM.Node.Children, c => c.Name == "Banknote");
        // the fill bar has grown by ten and the done button is in
        Assert.Equal("10%", s.TextAt("FinishPanel/UnlockFillBG/FillText"));
        Assert.Equal(new Vector3(1f, 1f, 0f), s.N("FinishPanel/DoneButton").Transform.LocalScale);
        Assert.Equal(10, Stored("UnlockToolFill"));
        // the customer is not counted before the panel is left
        Assert.Equal(0, Stored("PeopleNumber"));
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(2, true, false, false)]   // the third customer of the game still gets the single pay
    [InlineData(3, true, true, true)]
    [InlineData(3, false, true, false)]   // no video: the toggle shows, off
    public void The_triple_toggle_waits_for_the_fourth_customer_and_is_on_when_the_video_is_ready(int peopleNumber, bool videoReady, bool shown, bool on)
    {
        using var s = FinishedCustomer(peopleNumber: peopleNumber, videoReady: videoReady);
        var toggle = s.N("FinishPanel/Toggle");
        Assert.Equal(shown, toggle.ActiveSelf);
        Assert.Equal(on, toggle.GetComponent<Toggle>()!.IsOn);
        Assert.Equal((on ? 3 * s.GM.Gains : s.GM.Gains).ToString(), s.TextAt("FinishPanel/Money/Text"));
        Assert.Equal(videoReady, s.N("FinishPanel/DoubleButton").ActiveSelf);
        // the done button carries the video mark exactly while pressing it plays a video
        Assert.Equal(on, s.N("FinishPanel/DoneButton/Video").ActiveInHierarchy);
        // a hidden reward button reports nothing
        Assert.Equal(videoReady ? new[] { "onVideoShow" } : Array.Empty<string>(), VideoEvents(s));
        if (!shown) return;
        // the pay text follows the toggle
        s.Host.RunSeconds(0.5f);
        s.Tap("FinishPanel/Toggle");
        Assert.Equal((on ? s.GM.Gains : 3 * s.GM.Gains).ToString(), s.TextAt("FinishPanel/Money/Text"));
        Assert.Equal(!on, s.N("FinishPanel/DoneButton/Video").ActiveInHierarchy);
    }

    public enum Choice { Plain, Triple, Double, TripleClosedEarly, DoubleRefused }

    [Theory]
    [InlineData(Choice.Plain, 1, 1)]
    [InlineData(Choice.Triple, 3, 1)]
    [InlineData(Choice.Double, 2, 1)]
    [InlineData(Choice.TripleClosedEarly, 1, 0)]
    [InlineData(Choice.DoubleRefused, 1, 0)]
    public void Leaving_the_panel_pays_once_three_times_or_twice_and_an_unwatched_video_grants_nothing(Choice choice, int times, int finished)
    {
        using var s = FinishedCustomer(peopleNumber: 3);
        int pay = s.GM.Gains;
        s.Host.RunSeconds(2f);
        if (choice == Choice.Plain) s.Tap("FinishPanel/Toggle");
        if (choice == Choice.DoubleRefused) AdSettings.Current.NotReady.Add(GameManager.DoublePayAd);
        s.Tap(choice is Choice.Double or Choice.DoubleRefused ? "FinishPanel/DoubleButton" : "FinishPanel/DoneButton");
        if (choice == Choice.TripleClosedEarly)
        {
            s.Host.RunSeconds(0.2f);
            s.Tap(Node.FindByName(PlatformCanvas.NodeName)!.Find("RewardedVideo/Close")!.GetComponent<RectTransform>()!.ScreenCenter);
        }
        s.Host.RunSeconds(0.6f);
        // a video's bonus shows what it added beside the cash counter
        var added = s.N("CollectMoneyPanel/MoneyBG/Added");
        Assert.Equal(choice is Choice.Triple or Choice.Double, added.ActiveInHierarchy);
        if (added.ActiveInHierarchy) Assert.Equal("+" + (times - 1) * pay, s.TextAt("CollectMoneyPanel/MoneyBG/Added/Text"));
        if (choice == Choice.Double)
        {
            Assert.True(s.N("FinishPanel2").ActiveSelf);
            Assert.False(s.N("FinishPanel").ActiveSelf);
            // the second panel's fill run comes first, then its done button
            s.Host.RunSeconds(2.2f);
            s.Tap("FinishPanel2/DoneButton");
            Assert.False(s.N("FinishPanel2").ActiveSelf);
        }

        Assert.Equal(times * pay, Stored("Money"));
        Assert.Equal(times * pay, Stored("TodayMoney"));
        Assert.Equal(3 + finished, Stored("PeopleNumber"));
        bool unwatched = choice is Choice.TripleClosedEarly or Choice.DoubleRefused;
        // a video that cannot be had blames the network; one closed early says the reward needs all of it
        Assert.Equal(choice == Choice.DoubleRefused, Log.Recent.Contains("tip: " + GameManager.NoVideoTip));
        Assert.Equal(choice == Choice.TripleClosedEarly, Log.Recent.Contains("tip: " + GameManager.VideoClosedEarlyTip));
        // an unwatched video leaves the panel to press again
        Assert.Equal(unwatched, s.N("FinishPanel").ActiveSelf);
        var events = VideoEvents(s);
        Assert.Equal(choice switch
        {
            Choice.Plain => new[] { "onVideoShow" },
            Choice.Triple or Choice.Double => new[] { "onVideoShow", "onVideoPlay", "onVideoCompleted", "onVideoFinish" },
            Choice.TripleClosedEarly => new[] { "onVideoShow", "onVideoPlay", "onVideoFinish" },
            _ => new[] { "onVideoShow", "onVideoPlay" },
        }, events);
    }

    // the tip of an early close stands between the cards and the native ad over them, on screens of each shape
    [Theory]
    [InlineData(540, 1080)]
    [InlineData(500, 1200)]
    [InlineData(1080, 2400)]
    public void The_tip_on_the_finish_panel_stands_clear_of_the_cards_and_the_ad(int width, int height)
    {
        using var s = FinishedCustomer(peopleNumber: 3, width: width, height: height);
        s.Host.RunSeconds(2.5f);
        s.Tap("FinishPanel/DoneButton");
        s.Host.RunSeconds(0.2f);
        s.Tap(Node.FindByName(PlatformCanvas.NodeName)!.Find("RewardedVideo/Close")!.GetComponent<RectTransform>()!.ScreenCenter);
        var tip = s.GM.Node.Children.Single(c => c.Name.StartsWith("GameTipText", StringComparison.Ordinal)).GetComponent<Text>()!;
        Assert.Equal(GameManager.VideoClosedEarlyTip, tip.Content);

        float cardsTop = new[] { "FinishPanel/Before", "FinishPanel/AfterFoot" }
            .Max(p => s.N(p).GetComponent<RectTransform>()!.CanvasRect.Y + s.N(p).GetComponent<RectTransform>()!.CanvasRect.Height);
        var ad = Node.FindByName(PlatformCanvas.AdBlocksName)!.Find("NativeAd")!;
        Assert.True(ad.ActiveSelf);
        float adBottom = ad.GetComponent<RectTransform>()!.CanvasRect.Y;
        float half = GameManager.TipLineHeight / 2f;
        // along its whole rise
        for (int i = 0; i < 5; i++)
        {
            float y = tip.RectTransform.CanvasRect.Center.Y;
            Assert.InRange(y, cardsTop + half - 0.5f, adBottom - half + 0.5f);
            s.Host.RunSeconds(0.2f);
        }
    }
}

/*
 * Refreshes the start panel from the stored progress and fixes what the customer at hand will pay.
 * UpdateStartPanelUI reads IsVIP, which CreatPeople sets from the customer's model, so the
 * customer has to be created before the refresh. An ordinary customer gets the day's buttons,
 * while a VIP goes through ShowVipOffer, which hides them and plays the offer as a chain of
 * tweens. Both branches leave the pay in Gains, computed from one random draw and the day number.
 */
using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the start panel between customers: cash, the day and its customer slots, and the VIP offer
public partial class GameManager
{
    /// <summary>The VIP bonus line: the amount in yellow.</summary>
    internal const string VipBonusFormat = "奖金 <color=yellow>${0}</color>";

    /// <summary>An ordinary customer's pay on a day, for a draw <paramref name="r"/> in [1, 1.8] (single precision, half to even).</summary>
    internal static int OrdinaryPay(float r, int day) => (int)MathF.Round((r + day * 0.1f) * 150f, MidpointRounding.ToEven);

    /// <summary>A VIP customer's pay: the ordinary product times 4.25 before rounding.</summary>
    internal static int VipPay(float r, int day)
    {
        // Kept unrounded, because rounding before the multiplication shifts the result: r = 1.202
        // on day 3 gives 225.3, and 225.3 × 4.25 rounds to 958, while 225 × 4.25 would round to
        // 956.
        float ordinary = (r + day * 0.1f) * 150f;
        return (int)MathF.Round(ordinary * 4.25f, MidpointRounding.ToEven);
    }

    /// <summary>The title of a day.</summary>
    internal static string DayTitle(int day) => "第" + day + "天";

    // refreshes and shows the start panel; also sets the pay of the customer who is next in the chair
    private void UpdateStartPanelUI()
    {
        var panel = Node.Find("StartPanel");
        // Without the panel the method ends before Money and Gains are touched, so both keep their
        // previous values.
        if (panel == null)
        {
            Log.Warning($"StartPanel missing under {Node.GetPath()}");
            return;
        }

        Money = GameProgress.Money;
        SetText(panel, "MoneyBG/Text", Money.ToString());
        SetText(panel, "DayInfo/NowDay/Text", Day.ToString());
        SetText(panel, "DayInfo/NextDay/Text", (Day + 1).ToString());

        if (panel.Find("DayInfo/Grid") is { } grid)
        {
            // Slots are reused from day to day, so they and their marks are hidden first; the
            // loops below only switch things on.
            int slots = Math.Min(5, grid.Children.Count);
            for (int i = 0; i < slots; i++)
            {
                var slot = grid.GetChild(i);
                slot.SetActive(false);
                if (slot.Children.Count > 0) slot.GetChild(0).SetActive(false);
            }
            for (int i = 0; i < NeedToCurePeopleNumber && i < grid.Children.Count; i++) grid.GetChild(i).SetActive(true);
            // A slot's first child marks a customer as done: with 4 customers and 2 cured, slots 0
            // to 3 show and slots 0 and 1 carry the mark.
            for (int i = 0; i < CuredPeopleNumber && i < grid.Children.Count; i++)
                if (grid.GetChild(i).Children.Count > 0) grid.GetChild(i).GetChild(0).SetActive(true);
        }
        else Log.Warning("StartPanel/DayInfo/Grid missing");

        SetText(panel, "DayInfo/DayText", DayTitle(Day));

        // Drawn anew on each refresh, so a second call for the same customer can change the pay.
        float r = GameRandom.Range(1f, 1.8f);
        Gains = 0;
        if (IsVIP) ShowVipOffer(panel, r);
        else
        {
            Gains = OrdinaryPay(r, Day);
            // On day 1 these two buttons are left as they are; from day 2 they are switched back
            // on, since a VIP offer hides them.
            if (Day >= 2)
            {
                SetNode("StartPanel/ToolButton", true);
                SetNode("StartPanel/FitUpButton", true);
            }
            SetNode("StartPanel/StartButton", true);
            SetNode(MouthBuilder.ButtonPath, true);
            SetNode("StartPanel/DayInfo", true);
            SetNode("StartPanel/VIPPanel", false);
            // The light's rotation loops without end and has to be stopped here.
            panel.Find("VIPPanel/Light")?.Transform.KillTweens();
        }

        UpdateFitUpUI();
        panel.SetActive(true);

        // A finished day whose fit-up was shown skips the push item for this one refresh and
        // clears the flag.
        if (GameProgress.DayFinish == 1 && GameProgress.DayFinishShowFitUp == 1) GameProgress.DayFinish = 0;
        else pushItem?.SetVisible(true);
        ShowTipJarWhenDue();
    }

    // the VIP offer: banners slide in, a flash, the badge drops in, the light turns, the buttons grow in
    private void ShowVipOffer(Node panel, float r)
    {
        KVZAnalyticsService.LogCustomEvent("rvImpression", new Dictionary<string, object>
        {
            ["missionID"] = GameProgress.PeopleNumber,
            ["awardType"] = "vipStatus",
            ["awardName"] = "vipStatus",
            ["location"] = "ingame",
            ["amount"] = 1,
        });
        SoundManager._SoundManager?.PlaySound("vip_customer_enter");
        // Set before the panel lookups, so the pay holds even if a missing node ends the method
        // early.
        Gains = VipPay(r, Day);

        SetNode("StartPanel/ToolButton", false);
        SetNode("StartPanel/FitUpButton", false);
        SetNode("StartPanel/StartButton", false);
        SetNode(MouthBuilder.ButtonPath, false);
        SetNode("StartPanel/DayInfo", false);

        var vip = panel.Find("VIPPanel");
        if (vip == null)
        {
            Log.Warning("StartPanel/VIPPanel missing");
            return;
        }
        // The bonus button is offered only while an ad is ready to play.
        vip.Find("StartButton")?.SetActive(ADManager.Instance.IsAdReady("gold_mfzs"));
        vip.SetActive(true);

        Transform? Part(string path)
        {
            var n = vip.Find(path);
            if (n == null) Log.Warning($"StartPanel/VIPPanel/{path} missing");
            return n?.Transform;
        }
        var icon = Part("VipIcon");
        var light = Part("Light");
        var start = Part("StartButton");
        var skip = Part("SkipButton");
        var left = Part("Left");
        var right = Part("Right");
        // Checked after all six lookups, so one run logs every missing part, and before any scale
        // is zeroed, so the parts stay visible.
        if (icon == null || light == null || start == null || skip == null || left == null || right == null) return;

        // the panel's scales keep z at 0, as its x and y grow
        var zero = Vector3.Zero;
        var one = new Vector3(1f, 1f, 0f);
        icon.LocalScale = light.LocalScale = start.LocalScale = skip.LocalScale = zero;
        light.LocalEulerAngles = Vector3.Zero;
        // Ends the rotation of an earlier offer, which would otherwise add to the new one.
        light.KillTweens();
        SetText(vip, "StartButton/BonusText", string.Format(VipBonusFormat, Gains));

        left.LocalPosition = new Vector3(-900f, 100f, left.LocalPosition.Z);
        left.LocalMoveXTo(-300f, 0.5f).SetEase(Ease.OutBounce);
        right.LocalPosition = new Vector3(900f, 47f, right.LocalPosition.Z);
        // The rest waits for this banner to land at 0.5 s; the left one takes equally long.
        right.LocalMoveXTo(350f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            if (vip.Find("WhiteMask")?.GetComponent<Image>() is { } flash) flash.FadeTo(1f, 0.05f).SetLoops(4, LoopKind.Yoyo);
            icon.LocalScale = new Vector3(5f, 5f, 0f);
            icon.ScaleTo(one, 0.5f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                light.ScaleTo(one, 0.3f).SetEase(Ease.OutBack);
                light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
                start.ScaleTo(one, 0.5f).SetEase(Ease.OutBack).SetDelay(0.5f);
                // Appears about 4 s after the offer opens (0.5 slide, 0.5 badge, 3 delay), against
                // 1.5 s for the start button.
                skip.ScaleTo(one, 0.5f).SetEase(Ease.OutBack).SetDelay(3f);
            });
        });
    }

    private static void SetText(Node under, string path, string text)
    {
        // A missing node and a node without a Text both end in the warning, so the rest of the
        // panel still refreshes.
        var t = under.Find(path)?.GetComponent<Text>();
        if (t == null) Log.Warning($"no text at {path} under {under.GetPath()}");
        else t.Content = text;
    }
}

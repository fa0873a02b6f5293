using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the fit-up panel's refresh (prices, levels, what can be bought) and the start panel's bouncing arrow
public partial class GameManager
{
    /// <summary>The highest level of each fit-up slot.</summary>
    internal static readonly int[] FitUpMaxLevel = { 13, 26, 10 };
    /// <summary>The free-upgrade video placement of each fit-up slot.</summary>
    internal static readonly string[] FitUpAdNames = { "skin_mfzs", "dj_mfzs", "gift_mfzs" };
    private static readonly int[] FitUpPriceStep = { 400, 500, 300 };

    /// <summary>The price of the next level of a slot at level <paramref name="level"/>.</summary>
    internal static int FitUpPrice(int slot, int level) => level * FitUpPriceStep[slot];

    /// <summary>
    /// Refreshes the fit-up panel: cash, each slot's price, level and look (affordable, free by video or
    /// greyed), the start panel's arrow while anything can be had, and the treatment chair in use.
    /// </summary>
    public void UpdateFitUpUI()
    {
        SetText(Node, "FitUpPanel/MoneyBG/Text", Money.ToString());
        SetText(Node, "StartPanel/MoneyBG/Text", Money.ToString());

        int available = 3;
        for (int i = 0; i < 3; i++)
        {
            var b = Node.Find("FitUpPanel/" + i);
            if (b == null)
            {
                Log.Warning($"FitUpPanel/{i} missing");
                available--;
                continue;
            }
            int level = GameProgress.GetFitUpLevel(i);
            int price = FitUpPrice(i, level);
            SetText(b, "Price/Text", "$" + price);
            if (Money >= price) EnoughMoneyShow(b);
            else
            {
                b.Find("Price")?.SetActive(false);
                b.Find("Free")?.SetActive(true);
                if (!ADManager.Instance.IsAdReady(FitUpAdNames[i]))
                {
                    b.Find("Price")?.SetActive(true);
                    b.Find("Free")?.SetActive(false);
                    TintSlot(b, new Color(1f, 1f, 1f, 0.6f));
                    available--;
                }
            }
            if (level < FitUpMaxLevel[i]) SetText(b, "LevelText", "等级\n" + level);
            else
            {
                b.Find("Free")?.SetActive(false);
                SetText(b, "LevelText", "等级\n最高");
                SetText(b, "Price/Text", "最高");
                available--;
            }
        }

        var arrow = Node.Find("StartPanel/FitUpButton/Arrow");
        if (available > 0)
        {
            arrow?.SetActive(true);
            GameProgress.DayFinishShowFitUp = 1;
        }
        else arrow?.SetActive(false);

        if (Node.FindByName("Room")?.Find("LivingRoom/Station") is { } station)
            for (int i = 0; i < station.Children.Count; i++)
            {
                var child = station.GetChild(i);
                if (child.ActiveSelf && child.Name == "Chair")
                {
                    Chair = child;
                    ChairIndex = i;
                    break;
                }
            }
    }

    /// <summary>Shows a slot button as affordable: the price instead of the free button, every image in full colour.</summary>
    public void EnoughMoneyShow(Node FitUpButtonUI)
    {
        FitUpButtonUI.Find("Free")?.SetActive(false);
        FitUpButtonUI.Find("Price")?.SetActive(true);
        TintSlot(FitUpButtonUI, Color.White);
    }

    private static void TintSlot(Node b, Color c)
    {
        foreach (var path in new[] { "", "Price", "Price/Money", "LevelBG", "Icon" })
        {
            var n = path.Length == 0 ? b : b.Find(path);
            if (n?.GetComponent<Image>() is { } img) img.Color = c;
        }
    }

    /// <summary>One bounce of the fit-up button's arrow: down to the button and back, then a squash.</summary>
    public void FitUpButtonArrowAnim()
    {
        var arrow = Node.Find("StartPanel/FitUpButton/Arrow")?.Transform;
        if (arrow == null) return;
        arrow.LocalMoveYTo(73f, 0.14f).SetLoops(2, LoopKind.Yoyo).OnComplete(() =>
            arrow.ScaleYTo(0.6f, 0.1f).SetLoops(2, LoopKind.Yoyo));
    }
}

using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the game panel over the treatment and the fit-up panel
public static partial class CanvasBuilder
{
    private static readonly string[] FitUpNames = { "工作台", "家具", "装饰" };
    private static readonly Color[] FitUpColors = { new(0.97f, 0.60f, 0.52f), new(0.55f, 0.78f, 0.66f), new(0.76f, 0.66f, 0.92f) };

    private static void BuildGamePanel(Node root)
    {
        var panel = Ui.Fill(root, "GamePanel").Node;
        // the black flash of a side change; it never takes presses, so the foot below stays reachable
        var mask = Ui.Image(panel, "Mask", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, Color.Black, false);
        mask.SetAlpha(0f);

        // the tool bar along the top and the mission cards down the left
        BuildMissionPanels(panel);

        // the hint circle: a white ring with coral rims over a faint disc, seen on any skin and on a yellow callus
        var circle = Ui.Image(panel, "TipCircle", Anchor.Center, Vector2.Zero, new Vector2(220f, 220f), TipRing(), Color.White, false);
        Ui.Image(circle.Node, "Inner", Anchor.Stretch, Vector2.Zero, new Vector2(-44f, -44f), UiSprites.Circle(176), new Color(1f, 1f, 1f, 0.22f), false);
        DecorateTipCircle(circle.Node);
        circle.Node.SetActive(false);

        var sw = PillButton(panel, "BtnSwitch", Anchor.BottomRight, new Vector2(-50f, 330f), new Vector2(190f, 190f), Mint, MintDark, "翻面", 52, Color.White);
        sw.RectTransform.Pivot = new Vector2(1f, 0f);
        sw.Node.SetActive(false);
        BuildTutoParts(panel);
        panel.SetActive(false);
    }

    private static void BuildFitUpPanel(Node root)
    {
        var panel = Ui.Fill(root, "FitUpPanel").Node;
        MoneyBar(panel);

        var title = Card(panel, "Title", Anchor.Bottom, new Vector2(0f, 820f), new Vector2(560f, 120f), Cream, 60, frosted: true);
        Label(title, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "店面装修", 62, Cocoa, bold: true);

        for (int i = 0; i < 3; i++) FitUpSlot(panel, i);

        PillButton(panel, "BackButton", Anchor.Bottom, new Vector2(0f, 180f), new Vector2(360f, 120f), Cream, Soft, "返回", 54, Cocoa);
        panel.SetActive(false);
    }

    // one slot's button: its icon, level, price (the cash button) and the free-upgrade button in the same
    // place; the colours are in the pictures, since the refresh tints these images white or a faded white
    private static void FitUpSlot(Node panel, int i)
    {
        var slot = Frosted(Ui.Image(panel, i.ToString(), Anchor.Bottom, new Vector2(-340f + 340f * i, 340f), new Vector2(310f, 440f), Painted(Cream, 40), Color.White), FrostedCard);
        slot.Node.AddComponent<Button>().TargetGraphic = slot;
        var icon = Ui.Image(slot.Node, "Icon", Anchor.Top, new Vector2(0f, -36f), new Vector2(150f, 150f), Painted(FitUpColors[i], 75), Color.White, false);
        icon.RectTransform.Pivot = new Vector2(0.5f, 1f);
        Label(icon.Node, "Name", Anchor.Stretch, Vector2.Zero, Vector2.Zero, FitUpNames[i], 40, Color.White, bold: true);
        Ui.Image(slot.Node, "LevelBG", Anchor.Center, new Vector2(0f, -24f), new Vector2(200f, 100f), Painted(CreamDeep, 30), Color.White, false);
        Label(slot.Node, "LevelText", Anchor.Center, new Vector2(0f, -24f), new Vector2(200f, 100f), "等级\n1", 36, Cocoa, bold: true);

        var price = Ui.Image(slot.Node, "Price", Anchor.Bottom, new Vector2(0f, 30f), new Vector2(250f, 96f), Painted(Coral, 48), Color.White);
        price.RectTransform.Pivot = new Vector2(0.5f, 0f);
        price.Node.AddComponent<Button>().TargetGraphic = price;
        var coin = Ui.Image(price.Node, "Money", Anchor.Left, new Vector2(16f, 0f), new Vector2(60f, 60f), Painted(Honey, 30), Color.White, false);
        coin.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Ui.Image(coin.Node, "Shine", Anchor.Center, Vector2.Zero, new Vector2(34f, 34f), Painted(new Color(1f, 0.9f, 0.6f), 17), Color.White, false);
        Label(price.Node, "Text", Anchor.Stretch, new Vector2(34f, 0f), new Vector2(-76f, 0f), "$400", 44, Color.White, bold: true);

        var free = Ui.Image(slot.Node, "Free", Anchor.Bottom, new Vector2(0f, 30f), new Vector2(250f, 96f), Painted(Mint, 48), Color.White);
        free.RectTransform.Pivot = new Vector2(0.5f, 0f);
        free.Node.AddComponent<Button>().TargetGraphic = free;
        Label(free.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "免费升级", 42, Color.White, bold: true);
        free.Node.SetActive(false);
    }
}

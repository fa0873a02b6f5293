using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the two notices about the player's progress: a banner over everything while saving fails, and a card on
// the start panel after a damaged store was moved aside
public static partial class CanvasBuilder
{
    /// <summary>Title of the banner shown when progress cannot be saved.</summary>
    public const string SaveFailedTitle = "进度暂时无法保存";
    /// <summary>The banner's line under its title.</summary>
    public const string SaveFailedBody = "请检查磁盘空间和存档文件夹；游戏继续，稍后会再试";
    /// <summary>Title of the card shown after a damaged store was replaced.</summary>
    public const string StoreResetTitle = "存档已损坏，进度已重新开始";
    /// <summary>The card's line before the path of the kept file.</summary>
    public const string StoreResetBody = "旧存档已原样保留在：";

    /// <summary>
    /// The banner "NoticeCanvas/SaveFailed", on a canvas of its own above every panel and ad; hidden until
    /// saving fails.
    /// </summary>
    public static Node BuildNoticeCanvas()
    {
        var canvas = Ui.Canvas("NoticeCanvas", sortOrder: 1000);
        var banner = Card(canvas.Node, "SaveFailed", Anchor.Top, new Vector2(0f, -40f), new Vector2(980f, 210f), new Color(0.99f, 0.90f, 0.86f), 44);
        banner.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        Ui.Image(banner, "Stripe", Anchor.Left, new Vector2(28f, 0f), new Vector2(24f, 150f), Rounded(24, 150, 12), CoralDark, false)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(banner, "Title", Anchor.Top, new Vector2(20f, -30f), new Vector2(860f, 80f), SaveFailedTitle, 56, CoralDark, bold: true);
        Label(banner, "Text", Anchor.Top, new Vector2(20f, -112f), new Vector2(860f, 70f), SaveFailedBody, 36, Cocoa);
        banner.SetActive(false);
        return canvas.Node;
    }

    // "StartPanel/StoreReset": the card that says once where the damaged store was kept
    private static void BuildStoreResetCard(Node startPanel)
    {
        var card = Card(startPanel, "StoreReset", Anchor.Center, new Vector2(0f, -100f), new Vector2(940f, 470f), Cream, 56, raycast: true);
        Label(card, "Title", Anchor.Top, new Vector2(0f, -44f), new Vector2(860f, 80f), StoreResetTitle, 48, CoralDark, bold: true);
        Label(card, "Text", Anchor.Top, new Vector2(0f, -126f), new Vector2(860f, 56f), StoreResetBody, 38, Cocoa);
        // the path is filled in when the card shows; its glyphs join the atlas then
        var path = Label(card, "Path", Anchor.Top, new Vector2(0f, -184f), new Vector2(860f, 120f), "", 32, Cocoa);
        path.Alignment = TextAnchor.UpperCenter;
        PillButton(card, "OkButton", Anchor.Bottom, new Vector2(0f, 50f), new Vector2(360f, 110f), Mint, MintDark, "知道了", 48, Color.White)
            .RectTransform.Pivot = new Vector2(0.5f, 0f);
        card.SetActive(false);
    }
}

using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the exit confirmation panel: on a canvas of its own above the salon's panels and the customers' speech
// bubbles, and below the platform's overlays, so that the exit interstitial shows over it
public static partial class CanvasBuilder
{
    /// <summary>The exit panel's canvas.</summary>
    public const string ExitCanvasName = "ExitCanvas";
    /// <summary>Its sort order: above the game's canvases, below the ads and notices (1000).</summary>
    public const int ExitCanvasSortOrder = 500;
    /// <summary>The panel's question.</summary>
    public const string ExitTitle = "确定要退出游戏吗？";
    /// <summary>The line under it: every change is saved as it happens.</summary>
    public const string ExitBody = "你的进度已自动保存";

    /// <summary>
    /// Builds "ExitCanvas/ExitPanel" with its <see cref="ExitCtrls"/> (hidden until the back key): a dim that
    /// takes every press, a card with the question, and the buttons "Card/CancelButton" and "Card/SureButton".
    /// </summary>
    public static ExitCtrls BuildExitCanvas()
    {
        var canvas = Ui.Canvas(ExitCanvasName, sortOrder: ExitCanvasSortOrder);
        var panel = Ui.Fill(canvas.Node, "ExitPanel").Node;
        // the group comes first: the panel takes it when it is created
        panel.AddComponent<CanvasGroup>();
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.55f), true));

        var card = Card(panel, "Card", Anchor.Center, Vector2.Zero, new Vector2(820f, 540f), Cream, 60, raycast: true);
        // a small door sign above the question
        var badge = Ui.Image(card, "Badge", Anchor.Top, new Vector2(0f, 70f), new Vector2(150f, 150f), UiSprites.Circle(150), Coral, false);
        var door = Ui.Image(badge.Node, "Door", Anchor.Center, new Vector2(0f, -4f), new Vector2(64f, 88f), Rounded(64, 88, 12), Cream, false);
        Ui.Image(door.Node, "Knob", Anchor.Center, new Vector2(16f, -4f), new Vector2(14f, 14f), UiSprites.Circle(14), CoralDark, false);
        Label(card, "Title", Anchor.Top, new Vector2(0f, -96f), new Vector2(760f, 110f), ExitTitle, 62, Cocoa, bold: true);
        Label(card, "Text", Anchor.Top, new Vector2(0f, -200f), new Vector2(760f, 70f), ExitBody, 40, new Color(0.62f, 0.47f, 0.40f));

        var cancel = PillButton(card, "CancelButton", Anchor.Bottom, new Vector2(-190f, 70f), new Vector2(320f, 130f), Mint, MintDark, "取消", 56, Color.White);
        cancel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var sure = PillButton(card, "SureButton", Anchor.Bottom, new Vector2(190f, 70f), new Vector2(320f, 130f), Coral, CoralDark, "退出", 56, Color.White);
        sure.RectTransform.Pivot = new Vector2(0.5f, 0f);

        var exit = panel.AddComponent<ExitCtrls>();
        cancel.OnClick.AddListener(exit.ClickCancel);
        sure.OnClick.AddListener(exit.ClickSure);
        return exit;
    }
}

using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the mouth test's own panel: a line of advice at the top while the sample is wiped, and the closing
// card that says the sample was taken before the camera flies back
public static partial class CanvasBuilder
{
    /// <summary>The panel's node under the canvas root.</summary>
    public const string MouthTestPanelName = "MouthTestPanel";

    /// <summary>
    /// Builds "MouthTestPanel" with "Advice" (a card with its "Text") and "Done" (a card with a tick and its
    /// "Text"); both hidden, and the panel lets every press through to the swab.
    /// </summary>
    internal static void BuildMouthTestPanel(Node root)
    {
        var panel = Ui.Fill(root, MouthTestPanelName).Node;
        var advice = Card(panel, "Advice", Anchor.Top, new Vector2(0f, -200f), new Vector2(940f, 150f), Cream, 50);
        Ui.Image(advice, "Stripe", Anchor.Left, new Vector2(34f, 0f), new Vector2(20f, 96f), Rounded(20, 96, 10), Mint, false)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(advice, "Text", Anchor.Stretch, new Vector2(20f, 0f), new Vector2(-110f, 0f), GameManager.MouthAdvice, 44, Cocoa, bold: true)
            .BestFit = true;
        advice.SetActive(false);

        var done = Card(panel, "Done", Anchor.Center, new Vector2(0f, 380f), new Vector2(620f, 170f), Mint, 85);
        var badge = Ui.Image(done, "Badge", Anchor.Left, new Vector2(30f, 0f), new Vector2(120f, 120f), UiSprites.Circle(120), Color.White, false);
        badge.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Tick(badge.Node, "Tick", 84f, MintDark);
        Label(done, "Text", Anchor.Stretch, new Vector2(70f, 0f), new Vector2(-180f, 0f), GameManager.MouthSampleTaken, 68, Color.White, bold: true);
        done.SetActive(false);
        panel.SetActive(false);
    }
}

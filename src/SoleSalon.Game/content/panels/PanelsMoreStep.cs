using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the extra care offer's panel: a turning light behind the step's picture, its name, the get button (paid
// by a video) and the skip button that comes in last
public static partial class CanvasBuilder
{
    /// <summary>The backdrop of the extra care offer's picture.</summary>
    internal static readonly Color OfferBackdrop = new(0.12f, 0.27f, 0.36f);

    private static void BuildMoreStepPanel(Node root)
    {
        var panel = Ui.Fill(root, "MoreStepPanel").Node;
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.6f), true));
        Ribbon(panel, "加购护理");

        var light = Ui.Node(panel, "BGLight", Anchor.Center, new Vector2(0f, 170f), new Vector2(900f, 900f)).Node;
        RaysAndGlow(light, 8, new Vector2(900f, 80f), new Color(1f, 0.93f, 0.62f, 0.42f), 520, new Color(1f, 0.96f, 0.8f, 0.6f));

        // the step's picture on a deep backdrop inside a cream rim: pale glass, bright fish, polish and a cream
        // tattoo card all stand out from it at a glance
        var image = Ui.Image(panel, "ModelImage", Anchor.Center, new Vector2(0f, 170f), new Vector2(600f, 600f), UiSprites.Circle(600), Cream, false);
        Ui.Image(image.Node, "Inner", Anchor.Stretch, Vector2.Zero, new Vector2(-40f, -40f), UiSprites.Circle(560), OfferBackdrop, false);
        Ui.RawImage(image.Node, "Model", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null);
        var tag = Ui.Image(image.Node, "NameBG", Anchor.Bottom, new Vector2(0f, -30f), new Vector2(420f, 100f), Rounded(420, 100, 50), Coral, false);
        Label(tag.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, GameManager.MoreStepTitles[0], 52, Color.White, bold: true);

        Label(panel, "Caption", Anchor.Center, new Vector2(0f, -250f), new Vector2(900f, 80f), "看视频为顾客免费加一项护理", 44, Color.White, bold: true);

        var get = PillButton(panel, "GetButton", Anchor.Bottom, new Vector2(0f, 330f), new Vector2(600f, 170f), Mint, MintDark, null, 0, Color.White);
        Label(get.Node, "Text", Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-80f, 0f), "免费领取", 62, Color.White, bold: true);
        VideoBadge(get.Node);
        PillButton(panel, "SkipButton", Anchor.Bottom, new Vector2(0f, 150f), new Vector2(360f, 110f), Cream, Soft, "不了，谢谢", 44, Cocoa);
        panel.SetActive(false);
    }

    // a small play sign at the left of a video button
    private static void VideoBadge(Node button)
    {
        var badge = Ui.Image(button, "Video", Anchor.Left, new Vector2(36f, 0f), new Vector2(90f, 70f), Rounded(90, 70, 18), Color.White.WithAlpha(0.9f), false);
        badge.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(badge.Node, "Play", Anchor.Stretch, new Vector2(4f, 0f), Vector2.Zero, "视频", 30, MintDark, bold: true);
    }

    /// <summary>Wires the fit-up and extra-care buttons to the controller's operations.</summary>
    internal static void WireFitUpAndOffer(GameManager gm)
    {
        var root = gm.Node;
        GlyphSet.Register(GameManager.MoreStepTitles);
        Button B(string path) => root.Find(path)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the canvas has no button '{path}'");
        B("StartPanel/FitUpButton").OnClick.AddListener(gm.FitUpButtonFunction);
        for (int i = 0; i < 3; i++)
        {
            int slot = i;
            B($"FitUpPanel/{i}/Price").OnClick.AddListener(() => gm.FitUp(slot));
            B($"FitUpPanel/{i}/Free").OnClick.AddListener(() => gm.FitUp_Ad(slot));
        }
        gm.moreStepButton = B("MoreStepPanel/GetButton");
        gm.moreStepButton.OnClick.AddListener(gm.GetMoreStep);
        B("MoreStepPanel/SkipButton").OnClick.AddListener(gm.SkipMoreStep);
    }
}

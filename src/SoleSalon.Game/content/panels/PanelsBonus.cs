using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the bonus panels between customers: the gift box offer (the box itself is the 3D "Gift" in front of the
// showcase camera; the panel frames it with turning rays) and the tip jar with its day banner
public static partial class CanvasBuilder
{
    /// <summary>Where the gift box shows on the canvas, in units from its centre (the rays turn around it).</summary>
    private static readonly Vector2 GiftOnCanvas = new(0f, -60f);

    private static void BuildGiftPanel(Node root)
    {
        var panel = Ui.Fill(root, "GiftPanel").Node;
        // a light veil that takes every press: the salon behind waits (not frosted: the box stands in the
        // salon camera's view, behind the veil)
        Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.25f), true);
        Rays(panel, "BGLight", GiftOnCanvas, 360f, 940f, new Color(1f, 0.90f, 0.55f, 0.4f));
        Ribbon(panel, "神秘礼盒");
        var note = Card(panel, "Note", Anchor.Top, new Vector2(0f, -360f), new Vector2(720f, 120f), Cream, 60);
        Label(note, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "打开礼盒 获得新的工具皮肤", 44, Cocoa, bold: true);

        var get = PillButton(panel, "GetButton", Anchor.Bottom, new Vector2(0f, 420f), new Vector2(560f, 160f), Coral, CoralDark, null, 0, Color.White);
        VideoBadge(get.Node, new Vector2(40f, 0f), Color.White, CoralDark);
        Label(get.Node, "Text", Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-80f, 0f), "打开礼盒", 62, Color.White, bold: true);
        PillButton(panel, "SkipButton", Anchor.Bottom, new Vector2(0f, 220f), new Vector2(340f, 110f), Cream, Soft, "跳过", 48, Cocoa);
        panel.SetActive(false);
    }

    private static void BuildTipJarPanel(Node root)
    {
        var panel = Ui.Fill(root, "TipJarPanel").Node;
        // the jar is a picture of its own camera, so the salon behind can be frosted
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.72f), true));

        // the day's banner: a honey card that drops in from above
        var banner = Ui.Image(panel, "YellowBG", Anchor.Top, new Vector2(0f, -330f), new Vector2(760f, 300f), Rounded(760, 300, 70), Honey, false);
        Ui.Image(banner.Node, "Inner", Anchor.Stretch, Vector2.Zero, new Vector2(-28f, -28f), Rounded(732, 272, 58), new Color(1f, 0.86f, 0.45f), false);
        Label(banner.Node, "DayText", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "第 1天\n完成", 80, Color.White, bold: true);

        var at = new Vector2(0f, 140f);
        var light = Rays(panel, "BGLight", at, 250f, 820f, new Color(1f, 0.92f, 0.6f, 0.5f));
        // a soft disc under the jar turns with the rays
        Ui.Image(light, "Plate", Anchor.Center, Vector2.Zero, new Vector2(500f, 500f), UiSprites.Circle(500), new Color(1f, 0.95f, 0.84f, 0.9f), false);
        var jar = Ui.RawImage(panel, "ModelImage", Anchor.Center, at, new Vector2(560f, 560f));
        jar.RenderTexture = BonusModels.TipJarPicture;
        var caption = Card(panel, "Caption", Anchor.Center, new Vector2(0f, -210f), new Vector2(520f, 100f), Cream, 50);
        Label(caption, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "今日小费罐", 46, Cocoa, bold: true);

        var collect = PillButton(panel, "CollectButton", Anchor.Bottom, new Vector2(0f, 420f), new Vector2(560f, 160f), Mint, MintDark, null, 0, Color.White);
        VideoBadge(collect.Node, new Vector2(40f, 0f), Color.White, MintDark);
        Label(collect.Node, "BonusText", Anchor.Stretch, new Vector2(40f, 0f), new Vector2(-80f, 0f), "$0", 66, Color.White, bold: true);
        Caption(collect.Node, "观看视频 领取小费", 340f);
        PillButton(panel, "SkipButton", Anchor.Bottom, new Vector2(0f, 180f), new Vector2(340f, 110f), Cream, Soft, "跳过", 48, Cocoa);
        panel.SetActive(false);
    }

    // turning rays around a centre: bars that start at `inner` so that what stands in the middle stays clear
    private static Node Rays(Node panel, string name, Vector2 at, float inner, float size, Color color)
    {
        var light = Ui.Node(panel, name, Anchor.Center, at, new Vector2(size, size)).Node;
        float length = size * 0.5f - inner;
        var sprite = Rounded(40, 40, 20);
        for (int i = 0; i < 12; i++)
        {
            var arm = Ui.Node(light, "Arm", Anchor.Center, Vector2.Zero, new Vector2(size, 10f)).Node;
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 30f);
            Ui.Image(arm, "Ray", Anchor.Center, new Vector2(inner + length * 0.5f, 0f), new Vector2(length, i % 2 == 0 ? 64f : 40f), sprite, color, false);
        }
        return light;
    }
}

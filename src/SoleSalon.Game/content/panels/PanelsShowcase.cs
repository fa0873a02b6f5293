using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the unlock panel (the new tool turning in front of a rotating light, its name and the claim button) and the
// showcase panel (the shelf's labels, its side and back buttons, the way back from a tool's skins and the four
// extras-only bookings)
public static partial class CanvasBuilder
{
    /// <summary>The unlock panel's title.</summary>
    public const string UnlockTitle = "解锁新工具";
    /// <summary>The extra care steps the showcase books, in the order of <c>SetOnlyMoreStep</c>.</summary>
    internal static readonly string[] ExtrasNames = { "亲亲鱼", "指甲油", "纹身贴", "香水" };

    private static void BuildUnlockPanel(Node root)
    {
        var panel = Ui.Fill(root, "UnlockNewToolPanel").Node;
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.22f, 0.13f, 0.09f, 0.72f), true));
        // laid out below the native ad's rectangle at the top and above the banner strip at the bottom
        var light = Ui.Image(panel, "BGLight", Anchor.Center, new Vector2(0f, -250f), new Vector2(1150f, 1150f), RaysSprite(), new Color(1f, 0.88f, 0.5f, 0.9f), false);
        light.Node.SetActive(true);
        Label(panel, "Title", Anchor.Center, new Vector2(0f, 95f), new Vector2(900f, 110f), UnlockTitle, 76, Color.White, bold: true);
        Ui.RawImage(panel, "ModelImage", Anchor.Center, new Vector2(0f, -250f), new Vector2(620f, 620f));
        var card = Card(panel, "Card", Anchor.Center, new Vector2(0f, -640f), new Vector2(760f, 190f), Cream, 50);
        Label(card, "NameText", Anchor.Top, new Vector2(0f, -22f), new Vector2(720f, 90f), "刮刀", 60, Cocoa, bold: true);
        Label(card, "Caption", Anchor.Top, new Vector2(0f, -112f), new Vector2(720f, 56f), "已放入工具展柜", 34, new Color(0.6f, 0.45f, 0.36f));
        PillButton(panel, "ClaimButton", Anchor.Center, new Vector2(0f, -850f), new Vector2(480f, 130f), Coral, CoralDark, "领取", 60, Color.White);
        GlyphSet.Register(ShowcaseManager.SkinNames.SelectMany(s => s.A.Concat(s.B)));
        panel.SetActive(false);
    }

    private static void BuildShowcasePanel(Node root)
    {
        // no graphic of its own: taps on the shelf reach the showcase's tap areas
        var panel = Ui.Fill(root, "ShowcasePanel").Node;
        Ui.Fill(panel, "Labels");
        var title = Card(panel, "TitleCard", Anchor.Top, new Vector2(0f, -60f), new Vector2(460f, 110f), Cream, 55, frosted: true);
        Label(title, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "工具展柜", 56, Cocoa, bold: true);

        PillButton(panel, "BackToStartButton", Anchor.TopLeft, new Vector2(110f, -115f), new Vector2(170f, 110f), Cream, CreamDeep, "返回", 44, Cocoa);
        PillButton(panel, "BackToFinishButton", Anchor.TopLeft, new Vector2(110f, -115f), new Vector2(170f, 110f), Cream, CreamDeep, "返回", 44, Cocoa);
        // below the title's row, at the right: the title card is centred and would be crossed beside it on a narrow screen
        var second = PillButton(panel, "SecondPanelBackButton", Anchor.TopRight, new Vector2(-130f, -245f), new Vector2(220f, 110f), Mint, MintDark, "全部工具", 40, Color.White);
        second.Node.SetActive(false);
        PillButton(panel, "LeftButton", Anchor.Left, new Vector2(90f, 0f), new Vector2(130f, 130f), Honey, new Color(0.86f, 0.64f, 0.22f), "<", 72, Color.White);
        PillButton(panel, "RightButton", Anchor.Right, new Vector2(-90f, 0f), new Vector2(130f, 130f), Honey, new Color(0.86f, 0.64f, 0.22f), ">", 72, Color.White);

        // the extras-only bookings: one visit for one extra care step
        var extras = Card(panel, "MoreSteps", Anchor.Bottom, new Vector2(0f, 230f), new Vector2(980f, 300f), Cream, 50, frosted: true);
        Label(extras, "Title", Anchor.Top, new Vector2(0f, -24f), new Vector2(900f, 64f), "特色护理预约", 40, Cocoa, bold: true);
        Color[] faces = { new(0.48f, 0.72f, 0.93f), Coral, Lavender, Honey };
        for (int i = 0; i < ExtrasNames.Length; i++)
            PillButton(extras, "MoreStepButton" + i, Anchor.Bottom, new Vector2(-360f + 240f * i, 60f), new Vector2(210f, 130f), faces[i],
                new Color(faces[i].R * 0.82f, faces[i].G * 0.82f, faces[i].B * 0.82f), ExtrasNames[i], 42, Color.White, 40);
        GlyphSet.Register(string.Format(ShowcaseManager.LockedSlotLabel, 1234567890) + ShowcaseManager.LockedSkinTip + ShowcaseManager.LockedSkinWonBy);
        panel.SetActive(false);
    }

    /// <summary>A shelf label's text on the showcase panel: bold cocoa on a cream halo of lines.</summary>
    internal static Text ShelfLabelView(Node labels, string name)
    {
        var t = Label(labels, name, Anchor.Center, Vector2.Zero, new Vector2(250f, 120f), "", 34, Cocoa, bold: true);
        t.RaycastTarget = false;
        t.Node.SetActive(false);
        return t;
    }

    /// <summary>Wires the unlock and showcase panels' buttons.</summary>
    internal static void WireShowcase(GameManager gm, ShowcaseManager showcase)
    {
        var root = gm.Node;
        Button B(string path) => root.Find(path)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the canvas has no button '{path}'");
        B("UnlockNewToolPanel/ClaimButton").OnClick.AddListener(gm.UnlockNewTool);
        B("StartPanel/ToolButton").OnClick.AddListener(gm.CameraMoveToShowcase);
        B("ShowcasePanel/BackToStartButton").OnClick.AddListener(gm.CameraMoveToStart);
        B("ShowcasePanel/BackToFinishButton").OnClick.AddListener(gm.CameraMoveToFinish);
        B("ShowcasePanel/SecondPanelBackButton").OnClick.AddListener(showcase.SecondPanelBack);
        B("ShowcasePanel/LeftButton").OnClick.AddListener(() => showcase.CameraMove(1));
        B("ShowcasePanel/RightButton").OnClick.AddListener(() => showcase.CameraMove(0));
        for (int i = 0; i < ExtrasNames.Length; i++)
        {
            int step = i;
            B("ShowcasePanel/MoreSteps/MoreStepButton" + i).OnClick.AddListener(() => gm.SetOnlyMoreStep(step));
        }
    }

    // soft sun rays: twelve wedges fading out from the centre
    private static Sprite RaysSprite()
    {
        const int size = 256;
        var tex = new Texture2D(size, size, "unlock_rays");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float wedge = Math.Clamp((MathF.Cos(a * 12f) - 0.15f) / 0.45f, 0f, 1f);
                float fade = Math.Clamp(1f - r, 0f, 1f);
                float core = Math.Clamp(1f - r * 2.2f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, wedge * fade * 0.8f + core)));
            }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }
}

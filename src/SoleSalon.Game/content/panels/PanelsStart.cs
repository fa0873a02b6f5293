using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the start panel (cash, day card with its customer slots, showcase, fit-up and start buttons, the VIP
// offer) and the settings panel
public static partial class CanvasBuilder
{
    /// <summary>Slots of "StartPanel/DayInfo/Grid": the most customers a day brings.</summary>
    public const int DaySlots = 5;

    // the mouth test's button: a clinic blue beside the mint and lavender buttons
    private static readonly Color Sky = new(0.48f, 0.72f, 0.93f);
    private static readonly Color SkyDark = new(0.33f, 0.55f, 0.80f);

    private static void BuildStartPanel(Node root)
    {
        // no graphic of its own: a drag on the empty screen reaches the look-around of the start view
        var panel = Ui.Fill(root, "StartPanel").Node;

        var moneyText = MoneyBar(panel);
        moneyText.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        var set = PillButton(panel, "SetButton", Anchor.TopRight, new Vector2(-36f, -44f), new Vector2(112f, 112f), Cream, CreamDeep, "设置", 34, Cocoa);
        set.RectTransform.Pivot = new Vector2(1f, 1f);

        BuildDayInfo(panel);

        var tool = PillButton(panel, "ToolButton", Anchor.Bottom, new Vector2(-360f, 470f), new Vector2(200f, 200f), Mint, MintDark, null, 0, Color.White);
        Label(tool.Node, "Text", Anchor.Center, new Vector2(0f, -6f), new Vector2(200f, 80f), "工具", 56, Color.White, bold: true);
        Caption(tool.Node, "工具展柜");

        var fit = PillButton(panel, "FitUpButton", Anchor.Bottom, new Vector2(360f, 470f), new Vector2(200f, 200f), Lavender, new Color(0.58f, 0.50f, 0.78f), null, 0, Color.White);
        Label(fit.Node, "Text", Anchor.Center, new Vector2(0f, -6f), new Vector2(200f, 80f), "装修", 56, Color.White, bold: true);
        Caption(fit.Node, "店面升级");
        BuildArrow(fit.Node);

        // the mouth sample test: between the showcase and fit-up buttons, above the start button
        var mouth = PillButton(panel, "CheckMouthButton", Anchor.Bottom, new Vector2(0f, 470f), new Vector2(200f, 200f), Sky, SkyDark, null, 0, Color.White);
        Label(mouth.Node, "Text", Anchor.Center, new Vector2(0f, -6f), new Vector2(200f, 80f), "采样", 56, Color.White, bold: true);
        Caption(mouth.Node, "口腔检测");

        PillButton(panel, "StartButton", Anchor.Bottom, new Vector2(0f, 190f), new Vector2(620f, 176f), Coral, CoralDark, "开始营业", 66, Color.White);

        BuildVipPanel(panel);
        BuildStoreResetCard(panel);
    }

    private static void BuildDayInfo(Node panel)
    {
        var info = Card(panel, "DayInfo", Anchor.Top, new Vector2(0f, -210f), new Vector2(900f, 400f), Cream, 56);
        info.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        Label(info, "DayText", Anchor.Top, new Vector2(0f, -36f), new Vector2(600f, 100f), "第1天", 76, Coral, bold: true);
        Label(info, "Caption", Anchor.Top, new Vector2(0f, -128f), new Vector2(600f, 50f), "今日顾客", 34, Cocoa);

        DayDisc(info, "NowDay", new Vector2(-350f, -70f), Mint, "1");
        DayDisc(info, "NextDay", new Vector2(350f, -70f), Honey, "2");

        // the day's slots stand centred between the two days, however many customers the day brings
        var grid = Ui.Node(info, "Grid", Anchor.Center, new Vector2(0f, -70f), new Vector2(520f, 110f)).Node;
        grid.AddComponent<LayoutGroup>().Spacing = 16f;
        for (int i = 0; i < DaySlots; i++)
        {
            var slot = Ui.Image(grid, i.ToString(), Anchor.Center, Vector2.Zero, new Vector2(86f, 86f), UiSprites.Circle(86), new Color(0.94f, 0.84f, 0.76f), false);
            // the slot's one child is its tick: a mint disc with a white check
            var tick = Ui.Image(slot.Node, "Tick", Anchor.Stretch, Vector2.Zero, Vector2.Zero, UiSprites.Circle(86), Mint, false);
            Tick(tick.Node, "Check", 64f, Color.White);
            tick.Node.SetActive(false);
            slot.Node.SetActive(false);
        }
    }

    // a small cream tag under a round button, readable over the salon
    private static void Caption(Node button, string text, float width = 200f)
    {
        var tag = Ui.Image(button, "Caption", Anchor.Bottom, new Vector2(0f, -66f), new Vector2(width, 56f), Rounded((int)width, 56, 28), Cream.WithAlpha(0.92f), false);
        Label(tag.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, text, 34, Cocoa, bold: true);
    }

    private static void DayDisc(Node parent, string name, Vector2 pos, Color color, string text)
    {
        var disc = Ui.Image(parent, name, Anchor.Center, pos, new Vector2(130f, 130f), UiSprites.Circle(130), color, false);
        Label(disc.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, text, 64, Color.White, bold: true);
    }

    // a down-pointing chevron above the fit-up button; it bounces towards the button while an upgrade is available
    private static void BuildArrow(Node fitUp)
    {
        var arrow = Ui.Node(fitUp, "Arrow", Anchor.Center, new Vector2(0f, 135f), new Vector2(90f, 70f)).Node;
        var s = Rounded(40, 16, 8);
        var left = Ui.Image(arrow, "Left", Anchor.Center, new Vector2(-17f, 0f), new Vector2(60f, 22f), s, Coral, false);
        left.Transform.LocalEulerAngles = new Vector3(0f, 0f, -40f);
        var right = Ui.Image(arrow, "Right", Anchor.Center, new Vector2(17f, 0f), new Vector2(60f, 22f), s, Coral, false);
        right.Transform.LocalEulerAngles = new Vector3(0f, 0f, 40f);
        arrow.SetActive(false);
    }

    private static void BuildVipPanel(Node panel)
    {
        var vip = Ui.Fill(panel, "VIPPanel").Node;

        var mask = Ui.Image(vip, "WhiteMask", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, Color.White, false);
        mask.SetAlpha(0f);

        // rays turning behind the badge
        var light = Ui.Node(vip, "Light", Anchor.Center, new Vector2(0f, 420f), new Vector2(760f, 760f)).Node;
        RaysAndGlow(light, 6, new Vector2(760f, 70f), new Color(1f, 0.92f, 0.6f, 0.45f), 440, new Color(1f, 0.95f, 0.75f, 0.55f));

        var icon = Ui.Image(vip, "VipIcon", Anchor.Center, new Vector2(0f, 420f), new Vector2(300f, 300f), UiSprites.Circle(300), Honey, false);
        Ui.Image(icon.Node, "Inner", Anchor.Stretch, Vector2.Zero, new Vector2(-36f, -36f), UiSprites.Circle(264), new Color(1f, 0.72f, 0.28f), false);
        Label(icon.Node, "Text", Anchor.Center, new Vector2(0f, 18f), new Vector2(300f, 130f), "VIP", 110, Color.White, bold: true);
        Label(icon.Node, "Caption", Anchor.Center, new Vector2(0f, -80f), new Vector2(300f, 60f), "贵宾", 48, Color.White, bold: true);

        var left = Ui.Image(vip, "Left", Anchor.Center, new Vector2(-900f, 100f), new Vector2(500f, 140f), Rounded(500, 140, 70), Coral, false);
        Label(left.Node, "Text", Anchor.Stretch, new Vector2(30f, 0f), new Vector2(-60f, 0f), "贵宾顾客到店", 56, Color.White, bold: true);
        var right = Ui.Image(vip, "Right", Anchor.Center, new Vector2(900f, 47f), new Vector2(400f, 110f), Rounded(400, 110, 55), Lavender, false);
        Label(right.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "丰厚奖金", 48, Color.White, bold: true);

        var start = PillButton(vip, "StartButton", Anchor.Center, new Vector2(0f, -260f), new Vector2(660f, 190f), Coral, CoralDark, null, 0, Color.White);
        Label(start.Node, "BonusText", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "奖金 <color=yellow>$0</color>", 64, Color.White, bold: true);
        Caption(start.Node, "观看视频 接待贵宾", 340f);

        PillButton(vip, "SkipButton", Anchor.Center, new Vector2(0f, -500f), new Vector2(340f, 110f), Cream, Soft, "跳过", 48, Cocoa);
        vip.SetActive(false);
    }

    private static void BuildSetPanel(Node root)
    {
        var panel = Ui.Fill(root, "SetPanel").Node;
        // the dim takes every press so that nothing behind the panel reacts while it is open
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.45f), true));

        // tall enough for the privacy block's no-browser notice under its rows
        var card = Card(panel, "Card", Anchor.Center, new Vector2(0f, -60f), new Vector2(800f, 1240f), Cream, 60);
        Label(card, "Title", Anchor.Top, new Vector2(0f, -50f), new Vector2(600f, 100f), "设置", 72, Cocoa, bold: true);
        var close = PillButton(card, "CloseButton", Anchor.TopRight, new Vector2(-28f, -28f), new Vector2(100f, 100f), Coral, CoralDark, null, 0, Color.White);
        close.RectTransform.Pivot = new Vector2(1f, 1f);
        Cross(close.Node, 56f, Color.White);

        SwitchRow(panel, "VibrationButton", new Vector2(0f, 260f), "震动");
        SwitchRow(panel, "MusicButton", new Vector2(0f, 70f), "声音");
        BuildPrivacyBlock(panel);
        panel.SetActive(false);
    }

    /// <summary>The privacy block's node under "SetPanel" (it carries the <see cref="Vexa.PrivacySettingsManager"/>).</summary>
    public const string PrivacyBlockPath = "SetPanel/Privacy";

    // "SetPanel/Privacy": a caption over three link rows, the policy, the terms and the publisher's screen
    private static void BuildPrivacyBlock(Node panel)
    {
        var block = Ui.Node(panel, "Privacy", Anchor.Center, new Vector2(0f, -270f), new Vector2(660f, 420f)).Node;
        Ui.Image(block, "Rule", Anchor.Top, new Vector2(0f, 0f), new Vector2(660f, 4f), Rounded(40, 4, 2), CreamDeep, false);
        Label(block, "Caption", Anchor.Top, new Vector2(0f, -20f), new Vector2(660f, 60f), "隐私与条款", 38, new Color(0.62f, 0.47f, 0.40f), bold: true);
        LinkRow(block, "PrivacyPolicyButton", -130f, "隐私政策");
        LinkRow(block, "TermsOfUseButton", -240f, "用户协议");
        LinkRow(block, "PrivacySettingsButton", -350f, "隐私设置");
        // under the rows: when no browser can be started, the address to type by hand
        var noBrowser = Label(block, "NoBrowser", Anchor.Bottom, new Vector2(0f, -130f), new Vector2(700f, 110f), Vexa.PrivacySettingsManager.NoBrowserNotice, 32, CoralDark, bold: true);
        noBrowser.BestFit = true;
        noBrowser.RaycastTarget = false;
        noBrowser.Node.SetActive(false);
        // any web address may show there: its characters are all printable ASCII
        GlyphSet.Register(new string(Enumerable.Range(0x21, 0x7E - 0x21 + 1).Select(c => (char)c).ToArray()));
        block.AddComponent<Vexa.PrivacySettingsManager>().noBrowserText = noBrowser;
    }

    // a link row: the whole row is the button, its label on the left and a chevron on the right
    private static void LinkRow(Node block, string name, float y, string label)
    {
        var row = Ui.Image(block, name, Anchor.Top, new Vector2(0f, y), new Vector2(660f, 96f), Rounded(660, 96, 48), CreamDeep);
        var button = row.Node.AddComponent<Button>();
        button.TargetGraphic = row;
        Label(row.Node, "Label", Anchor.Left, new Vector2(60f, 0f), new Vector2(400f, 80f), label, 46, Cocoa, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);
        // the chevron: two short strokes that meet at a point on the right
        var s = Rounded(32, 8, 4);
        foreach (float dy in new[] { 9f, -9f })
        {
            var stroke = Ui.Image(row.Node, "Chevron", Anchor.Right, new Vector2(-66f, dy), new Vector2(30f, 8f), s, new Color(0.62f, 0.47f, 0.40f), false);
            stroke.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            stroke.Transform.LocalEulerAngles = new Vector3(0f, 0f, dy > 0 ? -45f : 45f);
        }
    }

    // a settings row: the whole row is the button; "On" and "Off" are the two looks of its switch
    private static void SwitchRow(Node panel, string name, Vector2 pos, string label)
    {
        var row = Ui.Image(panel, name, Anchor.Center, pos, new Vector2(660f, 160f), Rounded(660, 160, 48), CreamDeep);
        var button = row.Node.AddComponent<Button>();
        button.TargetGraphic = row;
        Label(row.Node, "Label", Anchor.Left, new Vector2(60f, 0f), new Vector2(300f, 100f), label, 58, Cocoa, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);

        foreach (bool on in new[] { true, false })
        {
            var sw = Ui.Image(row.Node, on ? "On" : "Off", Anchor.Right, new Vector2(-40f, 0f), new Vector2(210f, 96f), Rounded(210, 96, 48), on ? Mint : Soft, false);
            sw.RectTransform.Pivot = new Vector2(1f, 0.5f);
            Ui.Image(sw.Node, "Knob", Anchor.Center, new Vector2(on ? 57f : -57f, 0f), new Vector2(80f, 80f), UiSprites.Circle(80), Color.White, false);
            Label(sw.Node, "Text", Anchor.Center, new Vector2(on ? -42f : 42f, 0f), new Vector2(100f, 80f), on ? "开" : "关", 44, on ? Color.White : Cocoa, bold: true);
            sw.Node.SetActive(on);
        }
    }

    // a light of rays spread evenly over half a turn (both ends of each ray show) round a soft glow, for a node
    // that turns it
    private static void RaysAndGlow(Node light, int rays, Vector2 raySize, Color rayColor, int glow, Color glowColor)
    {
        var ray = Rounded(40, 40, 20);
        for (int i = 0; i < rays; i++)
            Ui.Image(light, "Ray", Anchor.Center, Vector2.Zero, raySize, ray, rayColor, false)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 180f / rays);
        Ui.Image(light, "Glow", Anchor.Center, Vector2.Zero, new Vector2(glow, glow), UiSprites.Circle(glow), glowColor, false);
    }
}

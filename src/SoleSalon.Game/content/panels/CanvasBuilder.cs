using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

/// <summary>
/// Builds the salon's canvas: the root node that carries the game controller and every panel under it (the
/// start panel with its VIP offer, the settings, the game panel, the finish panels and the cash counter, the
/// fit-up panel and the promotion tile). Flat cards with rounded corners in a warm pastel palette, laid out for a
/// 1080-unit-wide portrait canvas; every text is registered with the glyph set.
/// </summary>
public static partial class CanvasBuilder
{
    /// <summary>Name of the canvas root that carries the controller.</summary>
    public const string NodeName = "Canvas";

    // the palette: cream cards, coral and mint actions, cocoa text, honey highlights
    internal static readonly Color Cream = new(1f, 0.97f, 0.92f);
    internal static readonly Color CreamDeep = new(0.99f, 0.91f, 0.82f);
    internal static readonly Color Coral = new(0.97f, 0.52f, 0.45f);
    internal static readonly Color CoralDark = new(0.86f, 0.40f, 0.36f);
    internal static readonly Color Mint = new(0.50f, 0.80f, 0.68f);
    internal static readonly Color MintDark = new(0.34f, 0.64f, 0.53f);
    internal static readonly Color Honey = new(1f, 0.80f, 0.33f);
    internal static readonly Color Lavender = new(0.74f, 0.66f, 0.90f);
    internal static readonly Color Cocoa = new(0.42f, 0.27f, 0.20f);
    internal static readonly Color Soft = new(0.86f, 0.80f, 0.76f);
    internal static readonly Color Shadow = new(0.45f, 0.28f, 0.20f, 0.18f);

    // texts the panels write at run time, so that their glyphs are in the atlas from the first frame
    private static readonly string[] RuntimeTexts =
    {
        "0123456789$%+-.", "第天", "奖金 ", "等级\n最高", "金钱不足", "已达到最高等级", "网络不给力，请稍后再试",
        "完整观看视频才能获得奖励",
    };

    /// <summary>
    /// Creates the canvas root with every panel; the caller adds the controller to the returned node (the
    /// panels must exist when it is created, since it looks some of them up at once).
    /// </summary>
    public static Node Build()
    {
        var root = BuildCanvas();
        foreach (var _ in BuildPanels(root)) { }
        return root;
    }

    /// <summary>The canvas of <see cref="Build"/> without its panels (<see cref="BuildPanels"/> adds them).</summary>
    public static Node BuildCanvas()
    {
        var canvas = Ui.Canvas(NodeName, sortOrder: 0);
        GlyphSet.Register(RuntimeTexts);
        AdViews.RegisterTexts();
        return canvas.Node;
    }

    /// <summary>The panels of <see cref="Build"/> onto its canvas, a yield after every few.</summary>
    public static IEnumerable<object?> BuildPanels(Node root)
    {
        BuildBannerBackdrop(root);
        yield return null;
        BuildGamePanel(root);
        yield return null;
        BuildFinishPanel(root);
        BuildFinishPanel2(root);
        yield return null;
        BuildStartPanel(root);
        yield return null;
        BuildFitUpPanel(root);
        BuildMoreStepPanel(root);
        yield return null;
        BuildShowcasePanel(root);
        BuildUnlockPanel(root);
        yield return null;
        PushItem.Build(root);
        yield return null;
        BuildGiftPanel(root);
        yield return null;
        BuildTipJarPanel(root);
        yield return null;
        BuildSetPanel(root);
        // the banknotes land on top of every panel
        BuildCollectMoneyPanel(root);
        // texts built elsewhere (the promotion tile's label) join the atlas too
        foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true)) GlyphSet.Register(t.Content);
    }

    /// <summary>
    /// Wires the panels' buttons that the controller's public operations serve (settings switches) and the
    /// scene-set fields that point into the canvas.
    /// </summary>
    public static void Wire(GameManager gm)
    {
        var root = gm.Node;
        Button B(string path) => root.Find(path)?.GetComponent<Button>()
            ?? throw new InvalidOperationException($"the canvas has no button '{path}'");
        B("SetPanel/VibrationButton").OnClick.AddListener(gm.SetVibration);
        B("SetPanel/MusicButton").OnClick.AddListener(gm.SetMusic);
        var setPanel = root.Find("SetPanel")!;
        B("StartPanel/SetButton").OnClick.AddListener(() => setPanel.SetActive(true));
        B("SetPanel/Card/CloseButton").OnClick.AddListener(() => setPanel.SetActive(false));
        WirePrivacyBlock(root, B);
        gm.btnSwitchFoot = B("GamePanel/BtnSwitch");
        B("FinishPanel/DoneButton").OnClick.AddListener(gm.ClickFinishRewardedButton);
        B("FinishPanel/DoubleButton").OnClick.AddListener(gm.ClickDoubleBtn);
        B("FinishPanel2/DoneButton").OnClick.AddListener(gm.ClickContinueBtn2);
        B("StartPanel/VIPPanel/StartButton").OnClick.AddListener(gm.VipStart);
        B("StartPanel/VIPPanel/SkipButton").OnClick.AddListener(gm.SkipVip);
        B("GiftPanel/GetButton").OnClick.AddListener(gm.OpenGift);
        B("GiftPanel/SkipButton").OnClick.AddListener(gm.SkipGift);
        B("TipJarPanel/CollectButton").OnClick.AddListener(gm.CollectTipJarMoney);
        B("TipJarPanel/SkipButton").OnClick.AddListener(gm.SkipTipJar);
        gm.GameTipTextTemplate = BuildTipTemplate();
    }

    // the privacy block's buttons and addresses: the policy through the core service, the publisher's screen
    // through the publisher manager, the terms page straight in the browser
    private static void WirePrivacyBlock(Node root, Func<string, Button> B)
    {
        var privacy = root.Find(PrivacyBlockPath)!.GetComponent<PrivacySettingsManager>()!;
        privacy.btnPrivacyPolicy = B(PrivacyBlockPath + "/PrivacyPolicyButton");
        privacy.btnTermsOfUse = B(PrivacyBlockPath + "/TermsOfUseButton");
        privacy.btnPrivacySettings = B(PrivacyBlockPath + "/PrivacySettingsButton");
        privacy.privacyPolicyURL = PrivacyAddresses.PolicyUrl;
        privacy.termsOfUseURL = PrivacyAddresses.TermsUrl;
        privacy.btnPrivacyPolicy.OnClick.AddListener(privacy.OpenPrivacyPolicy);
        privacy.btnTermsOfUse.OnClick.AddListener(() => privacy.OpenBrowser(privacy.termsOfUseURL));
        privacy.btnPrivacySettings.OnClick.AddListener(privacy.OnPrivacySettingsButtonClick);
    }

    // ---- building blocks ----

    // the cash bar at the top left of the start and fit-up panels: "MoneyBG" with a coin and its "Text"
    internal static Text MoneyBar(Node panel)
    {
        var money = Ui.Image(panel, "MoneyBG", Anchor.TopLeft, new Vector2(36f, -48f), new Vector2(340f, 104f), Rounded(340, 104, 52), Cream, false);
        var coin = Ui.Image(money.Node, "Coin", Anchor.Left, new Vector2(14f, 0f), new Vector2(80f, 80f), UiSprites.Circle(80), Honey, false);
        coin.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(coin.Node, "Sign", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "$", 48, Color.White, bold: true);
        return Label(money.Node, "Text", Anchor.Stretch, new Vector2(50f, 0f), new Vector2(-120f, 0f), "0", 54, Cocoa, TextAnchor.MiddleLeft, bold: true);
    }

    // the backend draws a sprite's corner radius exactly at any size, so a small sprite per radius serves
    // every card of that radius (the texture is only a stand-in for what it draws)
    internal static Sprite Rounded(int w, int h, int r)
    {
        r = Math.Max(0, Math.Min(r, Math.Min(w, h) / 2));
        return UiSprites.RoundedRect(2 * r + 4, 2 * r + 4, r);
    }

    // each host paints its own sprites, as the engine's own sprite cache does
    private static readonly HostLocal<Dictionary<(Color, int), Sprite>> _paintedByHost = new(() => new());

    /// <summary>
    /// A rounded shape whose colour is in the picture itself, for images that the game tints white or grey
    /// (the fit-up slots): the image's colour then only brightens or dims it.
    /// </summary>
    internal static Sprite Painted(Color color, int radius)
    {
        var _painted = _paintedByHost.Value;
        lock (_painted)
        {
            if (_painted.TryGetValue((color, radius), out var cached)) return cached;
            int size = 2 * radius + 4;
            var tex = new Texture2D(size, size, $"painted_{color}_r{radius}");
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    tex.SetPixel(x, y, color.WithAlpha(color.A * UiSprites.Coverage(x, y, size, size, radius)));
            tex.Apply();
            var sprite = new Sprite(tex, tex.Name) { CornerRadius = radius };
            _painted[(color, radius)] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// The blurred copy of the salon that frosted panels lay under their dims and cards: the smallest level,
    /// an eighth of the screen a side, the cheapest to make and blurred the most.
    /// </summary>
    internal const string FrostTexture = CommandBufferBlur.TexturePrefix + "3";

    /// <summary>
    /// Lays the blurred salon under an image (see <see cref="Image.FrostTexture"/>), its own colour at
    /// <paramref name="opacity"/> of its alpha over it; without the blur the image keeps its plain look.
    /// </summary>
    internal static Image Frosted(Image image, float opacity = 1f)
    {
        image.FrostTexture = FrostTexture;
        image.FrostOpacity = opacity;
        return image;
    }

    /// <summary>How much of a frosted card's colour covers the blur under it.</summary>
    private const float FrostedCard = 0.78f;

    /// <summary>
    /// A card: a node of that name holding a soft "Shadow" and the rounded "Bg" image, so that hiding or
    /// scaling the card takes both along; content goes under the returned node after them.
    /// </summary>
    internal static Node Card(Node parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, int radius = 44, bool raycast = false, bool frosted = false)
    {
        var node = Ui.Node(parent, name, anchor, pos, size).Node;
        var sprite = Rounded((int)size.X, (int)size.Y, radius);
        // only the shadow's lower rim shows below the card: a band tall enough for its rounded corners is
        // enough, and spares blending the rest of the card's area twice
        const float drop = 10f;
        float band = MathF.Min(size.Y, 2f * Math.Min(radius, Math.Min(size.X, size.Y) / 2f) + drop + 2f);
        Ui.Image(node, "Shadow", Anchor.StretchBottom, new Vector2(0f, -drop), new Vector2(0f, band), sprite, Shadow, false);
        var bg = Ui.Image(node, "Bg", Anchor.Stretch, Vector2.Zero, Vector2.Zero, sprite, color, raycast);
        if (frosted) Frosted(bg, FrostedCard);
        return node;
    }

    /// <summary>A text registered with the glyph set.</summary>
    internal static Text Label(Node parent, string name, Anchor anchor, Vector2 pos, Vector2 size, string content, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        GlyphSet.Register(content);
        var t = Ui.Text(parent, name, anchor, pos, size, content, fontSize, color, alignment);
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// A rounded button: the node of that name carries the button, a darker "Lip" under its "Face" and an
    /// optional centred label "Text"; presses on the face go to the button.
    /// </summary>
    internal static Button PillButton(Node parent, string name, Anchor anchor, Vector2 pos, Vector2 size, Color color, Color lip,
        string? label, int fontSize, Color labelColor, int radius = -1)
    {
        int r = radius < 0 ? (int)(Math.Min(size.X, size.Y) / 2f) : radius;
        var sprite = Rounded((int)size.X, (int)size.Y, r);
        var node = Ui.Node(parent, name, anchor, pos, size).Node;
        Ui.Image(node, "Lip", Anchor.Stretch, new Vector2(0f, -12f), Vector2.Zero, sprite, lip, false);
        var face = Ui.Image(node, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, sprite, color);
        var b = node.AddComponent<Button>();
        b.TargetGraphic = face;
        if (label != null) Label(node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, label, fontSize, labelColor, bold: true);
        return b;
    }

    /// <summary>A tick mark drawn with two rounded strokes (the font is not relied on for symbols).</summary>
    internal static Node Tick(Node parent, string name, float size, Color color)
    {
        var tick = Ui.Node(parent, name, Anchor.Center, Vector2.Zero, new Vector2(size, size)).Node;
        float t = size * 0.16f;
        var s = Rounded(32, 8, 4);
        var shortStroke = Ui.Image(tick, "Short", Anchor.Center, new Vector2(-size * 0.17f, -size * 0.06f), new Vector2(size * 0.38f, t), s, color, false);
        shortStroke.Transform.LocalEulerAngles = new Vector3(0f, 0f, -45f);
        var longStroke = Ui.Image(tick, "Long", Anchor.Center, new Vector2(size * 0.1f, size * 0.04f), new Vector2(size * 0.66f, t), s, color, false);
        longStroke.Transform.LocalEulerAngles = new Vector3(0f, 0f, 50f);
        return tick;
    }

    /// <summary>A cross drawn with two rounded strokes.</summary>
    internal static void Cross(Node parent, float size, Color color)
    {
        var s = Rounded(32, 8, 4);
        foreach (float angle in new[] { 45f, -45f })
            Ui.Image(parent, "Stroke", Anchor.Center, Vector2.Zero, new Vector2(size, size * 0.17f), s, color, false)
                .Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
    }

    // the floating tip: a cocoa line with a cream halo, cloned under the controller when a tip shows
    private static Text BuildTipTemplate()
    {
        var node = Node.CreateTemplate("GameTipText");
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchor(Anchor.Center);
        rt.SizeDelta = new Vector2(900f, 110f);
        var t = node.AddComponent<Text>();
        t.FontSize = 52;
        t.Bold = true;
        t.Color = CoralDark;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return t;
    }
}

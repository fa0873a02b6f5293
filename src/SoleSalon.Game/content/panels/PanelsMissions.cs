using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the mission panels of the game panel: the tool bar along the top ("MissionTools") and the mission cards
// down the left edge ("MissionTips"), their templates "MissionToolItem" and "MissionItem", the card clips
// and the four background sprites, registered among the game's resources
public static partial class CanvasBuilder
{
    /// <summary>Size of a tool bar button.</summary>
    public static readonly Vector2 ToolButtonSize = new(176f, 244f);
    /// <summary>Size of a mission card.</summary>
    public static readonly Vector2 MissionCardSize = new(318f, 172f);

    // the progress bar of a card, under its instruction
    private const float MissionBarWidth = 124f, MissionBarHeight = 16f;

    // how far a card travels when it enters or leaves, and how much a highlighted card grows
    private const float CardTravel = 400f;
    private const float CardSelectedScale = 1.05f;

    private static readonly Color Orange = new(0.98f, 0.60f, 0.28f);
    private static readonly Color Leaf = new(0.40f, 0.72f, 0.58f);

    private static void BuildMissionPanels(Node panel)
    {
        RegisterMissionResources();

        // the tool bar: its buttons stand in a centred row along the top of the screen
        var tools = Ui.Node(panel, "MissionTools", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 300f)).Node;
        var row = Ui.Node(tools, "Items", Anchor.Stretch, new Vector2(0f, -6f), new Vector2(-32f, -40f)).Node;
        var rowLayout = row.AddComponent<LayoutGroup>();
        rowLayout.Spacing = 14f;
        var bar = tools.AddComponent<MissionTool>();
        bar._itemRoot = row;
        // the bar and the cards fade while the tool in hand or the work lies under them
        tools.AddComponent<KeepClear>().Items = row;
        // the bar stays on with its panel: the practice feet of the tutorial use it before regular play begins

        // the mission cards: a column at the left, under the tool bar, clear of the foot
        var tips = Ui.Node(panel, "MissionTips", Anchor.TopLeft, new Vector2(22f, -318f), new Vector2(MissionCardSize.X + 40f, 3f * MissionCardSize.Y + 60f)).Node;
        tips.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
        var column = tips.AddComponent<LayoutGroup>();
        column.Vertical = true;
        column.Spacing = 20f;
        column.ChildAlignment = TextAnchor.UpperLeft;
        tips.AddComponent<MissionTip>();
        tips.AddComponent<KeepClear>().Items = tips;
    }

    /// <summary>Points the controller at the mission list and the tool bar of the game panel.</summary>
    public static void WireMissionPanels(GameManager gm)
    {
        gm.missionTip = gm.Node.Find("GamePanel/MissionTips")?.GetComponent<MissionTip>()
            ?? throw new InvalidOperationException("the game panel has no mission list");
        gm.missionTool = gm.Node.Find("GamePanel/MissionTools")?.GetComponent<MissionTool>()
            ?? throw new InvalidOperationException("the game panel has no tool bar");
    }

    private static void RegisterMissionResources()
    {
        GameResources.Register(MissionItem.UnSelect_Sprite, Painted(Leaf, 40));
        GameResources.Register(MissionItem.Select_Sprite, Painted(Orange, 40));
        GameResources.Register(MissionToolItem.UnSelect_Icon_Sprite, Painted(Cream, 38));
        GameResources.Register(MissionToolItem.Select_Icon_Sprite, Painted(Honey, 38));
        GameResources.Register(MissionTip.ItemTemplate, BuildMissionItemTemplate());
        GameResources.Register(MissionTool.ItemTemplate, BuildMissionToolItemTemplate());
        // texts the panels show at run time: every instruction and every plain tool name
        foreach (DiseaseType d in Enum.GetValues<DiseaseType>()) GlyphSet.Register(MissionTip.TipShow(d));
        GlyphSet.Register(ToolPicture.PlainNames);
    }

    private static Node TemplateRoot(string name, Vector2 size)
    {
        var node = Node.CreateTemplate(name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchor(Anchor.Center);
        rt.SizeDelta = size;
        return node;
    }

    // a card: the animated "Body" (shadow, background, the tool in a white disc, the two-line instruction);
    // the card's own node is placed by the list's column, the clips move only the body
    private static Node BuildMissionItemTemplate()
    {
        var size = MissionCardSize;
        var node = TemplateRoot(MissionTip.ItemTemplate, size);
        var body = Ui.Fill(node, "Body").Node;
        Ui.Group(body);
        Ui.Image(body, "Shadow", Anchor.Stretch, new Vector2(0f, -9f), Vector2.Zero, Rounded((int)size.X, (int)size.Y, 40), Shadow, false);
        var bg = Ui.Image(body, "Bg", Anchor.Stretch, Vector2.Zero, Vector2.Zero, GameResources.Load<Sprite>(MissionItem.UnSelect_Sprite), Color.White, false);

        const float disc = 140f;
        var well = Ui.Image(body, "Well", Anchor.Left, new Vector2(18f, 0f), new Vector2(disc, disc), UiSprites.Circle((int)disc), Color.White, false);
        well.RectTransform.Pivot = new Vector2(0f, 0.5f);
        var mask = Ui.Image(well.Node, "Mask", Anchor.Stretch, Vector2.Zero, new Vector2(-10f, -10f), UiSprites.Circle((int)disc - 10), Color.White, false);
        mask.Node.AddComponent<Mask>();
        var tool = Ui.RawImage(mask.Node, "Tool", Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        var text = Label(body, "Text", Anchor.Stretch, new Vector2(disc * 0.5f + 14f, 12f), new Vector2(-disc - 40f, -48f), "", 46, Color.White, bold: true);
        text.LineSpacing = 1.05f;

        // the step's progress under the instruction: a pale track, filled white as the work counts
        var track = Ui.Image(body, "Progress", Anchor.BottomRight, new Vector2(-24f, 20f), new Vector2(MissionBarWidth, MissionBarHeight),
            Rounded((int)MissionBarWidth, (int)MissionBarHeight, (int)(MissionBarHeight / 2f)), new Color(1f, 1f, 1f, 0.32f), false);
        track.RectTransform.Pivot = new Vector2(1f, 0f);
        var fill = Ui.Image(track.Node, "Fill", Anchor.Left, Vector2.Zero, new Vector2(MissionBarHeight, MissionBarHeight),
            Rounded((int)MissionBarWidth, (int)MissionBarHeight, (int)(MissionBarHeight / 2f)), Color.White, false);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);

        var item = node.AddComponent<MissionItem>();
        item._imgBg = bg;
        item._imgTool = tool;
        item._txtContent = text;
        item._anim = node.AddComponent<ClipPlayer>();
        item._progressFill = fill.RectTransform;
        item._progressWidth = MissionBarWidth;
        AddCardClips(item._anim);
        return node;
    }

    private static void AddCardClips(ClipPlayer anim)
    {
        // enters from the left edge with a little overshoot, fading in
        anim.AddClip(MissionItem.Anim_In, 0.42f, (p, t) => CardPose(p, -CardTravel * (1f - Easing.Evaluate(Ease.OutBack, t)), 1f, Mathf.Clamp01(t * 2.5f)));
        // slides back out to the left, fading away
        anim.AddClip(MissionItem.Anim_Out, 0.3f, (p, t) => CardPose(p, -CardTravel * Easing.Evaluate(Ease.InQuad, t), 1f, 1f - t));
        // a short bump, then it stays a little larger while highlighted
        anim.AddClip(MissionItem.Anim_Select, 0.26f, (p, t) => CardPose(p, 0f, 1f + (CardSelectedScale - 1f) * t + 0.07f * MathF.Sin(MathF.PI * t), 1f));
        anim.AddClip(MissionItem.Anim_UnSelect, 0.2f, (p, t) => CardPose(p, 0f, CardSelectedScale + (1f - CardSelectedScale) * Easing.Evaluate(Ease.OutQuad, t), 1f));
    }

    // every clip writes the body's offset, its scale and its fade, so none keeps a trace of the one before
    private static void CardPose(Pose pose, float x, float scale, float alpha)
    {
        var body = pose.Find("Body");
        if (body == null) return;
        pose.Offset(body, new Vector3(x, 0f, 0f));
        pose.SetScale(body, new Vector3(scale, scale, 1f));
        if (body.Node.GetComponent<CanvasGroup>() is { } group) group.Alpha = alpha;
    }

    // a tool button: a cream tile that turns honey while picked, the tool's picture in a soft rounded well,
    // its name below, and a mint tick once its work is done
    private static Node BuildMissionToolItemTemplate()
    {
        var size = ToolButtonSize;
        var node = TemplateRoot(MissionTool.ItemTemplate, size);
        Ui.Image(node, "Shadow", Anchor.Stretch, new Vector2(0f, -9f), Vector2.Zero, Rounded((int)size.X, (int)size.Y, 38), Shadow, false);
        var bg = Ui.Image(node, "Bg", Anchor.Stretch, Vector2.Zero, Vector2.Zero, GameResources.Load<Sprite>(MissionToolItem.UnSelect_Icon_Sprite), Color.White);
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;

        const float well = 150f;
        var wellImage = Ui.Image(node, "Well", Anchor.Top, new Vector2(0f, -13f), new Vector2(well, well), Rounded((int)well, (int)well, 30), CreamDeep, false);
        wellImage.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var mask = Ui.Image(wellImage.Node, "Mask", Anchor.Stretch, Vector2.Zero, new Vector2(-8f, -8f), Rounded((int)well - 8, (int)well - 8, 26), Color.White, false);
        mask.Node.AddComponent<Mask>();
        var picture = Ui.RawImage(mask.Node, "Icon", Anchor.Stretch, Vector2.Zero, Vector2.Zero);

        var name = Label(node, "Name", Anchor.Bottom, new Vector2(0f, 14f), new Vector2(size.X - 12f, 62f), "", 32, Cocoa, bold: true);
        name.RectTransform.Pivot = new Vector2(0.5f, 0f);
        name.BestFit = true;
        name.MinFontSize = 22;

        var done = Ui.Image(node, "Done", Anchor.TopRight, new Vector2(10f, 10f), new Vector2(60f, 60f), UiSprites.Circle(60), MintDark, false);
        done.RectTransform.Pivot = new Vector2(1f, 1f);
        Tick(done.Node, "Check", 44f, Color.White);
        done.Node.SetActive(false);

        var item = node.AddComponent<MissionToolItem>();
        item._imgBg = bg;
        item._rawImage = picture;
        item._text = name;
        item._btnSelect = button;
        item._done = done.Node;
        return node;
    }

    // the hint circle turns slowly: a ring of small beads shows the turn
    private static void DecorateTipCircle(Node circle)
    {
        const int beads = 8;
        for (int i = 0; i < beads; i++)
        {
            float a = MathF.Tau * i / beads;
            var bead = Ui.Image(circle, "Bead" + i, Anchor.Center, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 88f, new Vector2(26f, 26f), UiSprites.Circle(26), CoralDark, false);
            bead.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        }
        circle.AddComponent<TipCircleRotate>();
    }
}

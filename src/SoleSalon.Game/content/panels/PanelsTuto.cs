using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the tutorial's parts of the game panel: the line of advice, the next button and the guide hand with its
// three clips; the tutorial controller sits on the canvas root, which is active from the start
public static partial class CanvasBuilder
{
    /// <summary>The next button's text between two practice feet.</summary>
    public const string TutoNextText = "下一个";

    // where the guide hand's fingertip rests: over the practice callus near the middle of the sole
    private static readonly Vector2 GuideHandRest = new(40f, -120f);
    // how far the fingertip travels in the up-and-down and the right-and-left clips, and the circle's radius
    private const float GuideStroke = 100f;
    private const float GuideRadius = 80f;
    // the line of advice's spot aside: centred right of the mission cards' column, clear of the screen's edge
    private const float TutoTipsAsideWidth = 680f, TutoTipsAsideX = 180f;

    private static void BuildTutoParts(Node panel)
    {
        GlyphSet.Register(new[] { TutoNextText, GameManager.TutoOpenText, "滑动屏幕撕开足膜" });

        // the line of advice: a cream pill with the text on the same node, so that showing the text shows the pill
        var tips = Ui.Image(panel, "TutoTips", Anchor.Bottom, new Vector2(0f, 560f), new Vector2(860f, 124f), Rounded(860, 124, 62), new Color(1f, 0.97f, 0.92f, 0.94f), false);
        tips.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var text = tips.Node.AddComponent<Text>();
        text.FontSize = 50;
        text.Bold = true;
        text.Color = Cocoa;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        // over the work it goes up under the tool bar, right of the mission cards, a little narrower
        var clear = tips.Node.AddComponent<KeepClear>();
        clear.Aside = new[] { new KeepClear.Spot(Anchor.Top.Min, Anchor.Top.Max, new Vector2(0.5f, 1f), new Vector2(TutoTipsAsideX, -318f), new Vector2(TutoTipsAsideWidth, 124f)) };
        clear.FadedAlpha = 0.2f;
        tips.Node.SetActive(false);

        var next = PillButton(panel, "TutoNext", Anchor.Bottom, new Vector2(0f, 300f), new Vector2(560f, 150f), Coral, CoralDark, TutoNextText, 64, Color.White);
        next.RectTransform.Pivot = new Vector2(0.5f, 0f);
        next.Node.SetActive(false);

        BuildGuideHand(panel);
    }

    // "ImageTuto": the hand's root carries the clips; "Arm" is what the clips move and turn; "Arm/Hand" is the
    // picture, its pivot at the fingertip, kept upright while the circle plays
    private static void BuildGuideHand(Node panel)
    {
        var root = Ui.Node(panel, "ImageTuto", Anchor.Center, GuideHandRest, Vector2.Zero).Node;
        var arm = Ui.Node(root, "Arm", Anchor.Center, Vector2.Zero, Vector2.Zero).Node;
        var picture = HandPicture();
        var hand = Ui.Image(arm, "Hand", Anchor.Center, Vector2.Zero, new Vector2(170f, 221f), picture, Color.White, false);
        hand.RectTransform.Pivot = HandFingertip;

        var clips = root.AddComponent<ClipPlayer>();
        // each clip writes the arm's offset and turn and the hand's place on the arm, so none keeps a trace of another
        clips.AddClip(AnimTuto.Circle, 1.6f, (p, t) => HandPose(p, Vector2.Zero, -360f * t, new Vector2(0f, GuideRadius)), WrapMode.Loop);
        clips.AddClip(AnimTuto.UpDown, 1.3f, (p, t) => HandPose(p, new Vector2(0f, GuideStroke * MathF.Cos(MathF.Tau * t)), 0f, Vector2.Zero), WrapMode.Loop);
        clips.AddClip(AnimTuto.RightLeft, 1.3f, (p, t) => HandPose(p, new Vector2(GuideStroke * MathF.Sin(MathF.Tau * t), 0f), 0f, Vector2.Zero), WrapMode.Loop);

        var guide = root.AddComponent<AnimTuto>();
        guide.img = hand.Node;
        guide.anim = clips;
    }

    private static void HandPose(Pose pose, Vector2 armOffset, float armTurn, Vector2 handOnArm)
    {
        if (pose.Find("Arm") is not { } arm) return;
        pose.Offset(arm, new Vector3(armOffset, 0f));
        pose.SetRotation(arm, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armTurn * MathF.PI / 180f));
        if (pose.Find("Arm/Hand") is { } hand) pose.Offset(hand, new Vector3(handOnArm, 0f));
    }

    /// <summary>Puts the tutorial controller on the canvas root, pointed at the line of advice and the guide hand.</summary>
    public static void WireTuto(GameManager gm)
    {
        var root = gm.Node;
        var tuto = root.GetComponent<TutoController>() ?? root.AddComponent<TutoController>();
        tuto.txtTips = root.Find("GamePanel/TutoTips")?.GetComponent<Text>()
            ?? throw new InvalidOperationException("the game panel has no line of advice");
        tuto.animTuto = root.Find("GamePanel/ImageTuto")?.GetComponent<AnimTuto>()
            ?? throw new InvalidOperationException("the game panel has no guide hand");
        var next = root.Find("GamePanel/TutoNext")?.GetComponent<Button>()
            ?? throw new InvalidOperationException("the game panel has no next button");
        next.OnClick.AddListener(gm.NextTuto);
    }

    // ---- the hint circle's ring ----

    // a ring 220 texels across: white, 22 texels wide, with coral rims on both edges
    private static Sprite TipRing()
    {
        const int size = 220;
        const float outer = 108f, inner = 86f, rim = 4f;
        var tex = new Texture2D(size, size, "tip_ring");
        var c0 = new Vector2(size / 2f, size / 2f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c0);
                // signed distance to the band between the two radii
                float d = MathF.Max(r - outer, inner - r);
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                var col = Color.Lerp(Color.White, Coral, Math.Clamp(d + rim + 0.5f, 0f, 1f));
                tex.SetPixel(x, y, col.WithAlpha(a));
            }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }

    // ---- the hand picture ----

    // the picture's size and its fingertip, as a fraction of it (the pivot)
    private const int HandW = 200, HandH = 260;
    private static readonly Vector2 HandFingertip = new(84f / HandW, 252f / HandH);

    // a friendly pointing hand, index finger up: a soft skin tone with a cocoa outline, the three folded fingers
    // and the thumb drawn over the palm with their own outlines, a mint cuff at the wrist
    private static Sprite HandPicture()
    {
        var skin = new Color(1f, 0.86f, 0.74f);
        var shade = new Color(0.97f, 0.76f, 0.64f);
        var cuff = Mint;
        var cuffShade = MintDark;
        var outline = Cocoa;
        const float line = 7f;

        var tex = new Texture2D(HandW, HandH, "tuto_hand");
        for (int y = 0; y < HandH; y++)
            for (int x = 0; x < HandW; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var c = new Color(0f, 0f, 0f, 0f);
                // back to front: the cuff, the palm with the pointing finger, the thumb, the folded fingers
                c = Layer(c, RoundBox(p, new Vector2(106f, 32f), new Vector2(62f, 28f), 14f), line, p.Y > 40f ? cuff : cuffShade, outline);
                float palm = RoundBox(p, new Vector2(110f, 108f), new Vector2(60f, 52f), 34f);
                float index = Capsule(p, new Vector2(84f, 140f), new Vector2(84f, 226f), 25f);
                c = Layer(c, MathF.Min(palm, index), line, p.X > 150f ? shade : skin, outline);
                c = Layer(c, Capsule(p, new Vector2(62f, 96f), new Vector2(38f, 130f), 20f), line, skin, outline);
                c = Layer(c, Capsule(p, new Vector2(122f, 150f), new Vector2(136f, 134f), 20f), line, skin, outline);
                c = Layer(c, Capsule(p, new Vector2(146f, 136f), new Vector2(156f, 118f), 19f), line, shade, outline);
                c = Layer(c, Capsule(p, new Vector2(164f, 118f), new Vector2(168f, 98f), 17f), line, shade, outline);
                // a light on the finger and the nail at its tip
                c = Layer(c, Capsule(p, new Vector2(76f, 160f), new Vector2(76f, 212f), 6f), 0f, new Color(1f, 0.95f, 0.9f), outline);
                c = Layer(c, RoundBox(p, new Vector2(90f, 222f), new Vector2(11f, 13f), 10f), 3f, new Color(1f, 0.93f, 0.9f), shade);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }

    // a shape of signed distance d painted over c: its fill inside, an outline band of width w at its rim,
    // the edge smoothed over one texel
    private static Color Layer(Color c, float d, float w, Color fill, Color rim)
    {
        float a = Math.Clamp(0.5f - d, 0f, 1f);
        if (a <= 0f) return c;
        float rimMix = w <= 0f ? 0f : Math.Clamp(d + w + 0.5f, 0f, 1f);
        var col = Color.Lerp(fill, rim, rimMix);
        // "over" compositing of straight colours
        float outA = a + c.A * (1f - a);
        if (outA <= 0f) return c;
        return new Color(
            (col.R * a + c.R * c.A * (1f - a)) / outA,
            (col.G * a + c.G * c.A * (1f - a)) / outA,
            (col.B * a + c.B * c.A * (1f - a)) / outA,
            outA);
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}

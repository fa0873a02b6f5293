using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the finish panels (the before-photo, the hearts and money counted up, the pay with its triple toggle, the
// unlock fill bar, the done and double buttons; the second panel after a doubling) and the cash counter the
// banknotes fly into
public static partial class CanvasBuilder
{
    /// <summary>Size of the finish panel's before-photo as the scene lays it out (tall screens shrink it).</summary>
    public static readonly Vector2 BeforeFootSize = new(300f, 420f);

    private static readonly Color HeartRed = new(0.94f, 0.36f, 0.42f);
    private static readonly Color HoneyDark = new(0.86f, 0.60f, 0.16f);

    private static void BuildFinishPanel(Node root)
    {
        var panel = Ui.Fill(root, "FinishPanel").Node;
        // the dim takes every press: the foot below rests while the panel is open
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.55f), true));
        MoneyBar(panel);
        Ribbon(panel, "护理完成");

        // the foot before treatment, and beside it how the customer liked it
        var before = Card(panel, "Before", Anchor.Bottom, new Vector2(-215f, 600f), BeforeFootSize + new Vector2(40f, 110f), Cream, 40);
        Label(before, "Title", Anchor.Top, new Vector2(0f, -14f), new Vector2(300f, 60f), "护理前", 40, Cocoa, bold: true);
        var maskImage = Ui.Image(before, "Mask", Anchor.Center, new Vector2(0f, -25f), BeforeFootSize, Rounded(300, 420, 24), CreamDeep, false);
        maskImage.Node.AddComponent<Mask>();
        Ui.RawImage(maskImage.Node, "BeforeFoot", Anchor.Center, Vector2.Zero, BeforeFootSize);

        var after = Card(panel, "AfterFoot", Anchor.Bottom, new Vector2(215f, 860f), new Vector2(380f, 270f), Cream, 40);
        Label(after, "Title", Anchor.Top, new Vector2(0f, -14f), new Vector2(340f, 56f), "顾客满意", 38, Cocoa, bold: true);
        Ui.Image(after, "Heart", Anchor.Center, new Vector2(-110f, 20f), new Vector2(76f, 70f), HeartSprite(), HeartRed, false);
        Label(after, "HertText", Anchor.Center, new Vector2(50f, 20f), new Vector2(220f, 80f), "0", 64, HeartRed, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Label(after, "MoneyText", Anchor.Bottom, new Vector2(0f, 50f), new Vector2(340f, 70f), "$ 0", 54, HoneyDark, bold: true);

        // the pay to collect: three times as much while the toggle below is on
        var pay = Card(panel, "Money", Anchor.Bottom, new Vector2(215f, 715f), new Vector2(380f, 130f), Cream, 40);
        var coin = Ui.Image(pay, "Coin", Anchor.Left, new Vector2(24f, 0f), new Vector2(84f, 84f), UiSprites.Circle(84), Honey, false);
        coin.RectTransform.Pivot = new Vector2(0f, 0.5f);
        Label(coin.Node, "Sign", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "$", 50, Color.White, bold: true);
        Label(pay, "Text", Anchor.Stretch, new Vector2(56f, 0f), new Vector2(-132f, 0f), "0", 72, Cocoa, bold: true);

        var toggleRow = Ui.Image(panel, "Toggle", Anchor.Bottom, new Vector2(215f, 600f), new Vector2(380f, 96f), Rounded(380, 96, 48), CreamDeep);
        var toggle = toggleRow.Node.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleRow;
        var box = Ui.Image(toggleRow.Node, "Box", Anchor.Left, new Vector2(22f, 0f), new Vector2(64f, 64f), Rounded(64, 64, 16), Color.White, false);
        box.RectTransform.Pivot = new Vector2(0f, 0.5f);
        toggle.Checkmark = Ui.Image(box.Node, "Checkmark", Anchor.Center, Vector2.Zero, new Vector2(56f, 56f), TickSprite(), Mint, false);
        VideoBadge(toggleRow.Node, new Vector2(104f, 0f));
        Label(toggleRow.Node, "Label", Anchor.Left, new Vector2(184f, 0f), new Vector2(180f, 80f), "三倍领取", 40, Cocoa, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Pivot = new Vector2(0f, 0.5f);

        UnlockFill(panel, 420f);

        var done = PillButton(panel, "DoneButton", Anchor.Bottom, new Vector2(0f, 210f), new Vector2(520f, 150f), Coral, CoralDark, "领取", 62, Color.White);
        // the video mark, shown while a press on the button plays a video (the triple toggle on)
        VideoBadge(done.Node, new Vector2(122f, 0f), Color.White, Coral, 84f).SetActive(false);
        var twice = PillButton(panel, "DoubleButton", Anchor.Bottom, new Vector2(0f, 60f), new Vector2(430f, 104f), Mint, MintDark, null, 0, Color.White);
        VideoBadge(twice.Node, new Vector2(26f, 0f), Color.White, MintDark);
        Label(twice.Node, "Text", Anchor.Stretch, new Vector2(30f, 0f), new Vector2(-90f, 0f), "双倍领取", 46, Color.White, bold: true);
        panel.SetActive(false);
    }

    // the second panel, after the pay was doubled: the unlock bar again and the way on
    private static void BuildFinishPanel2(Node root)
    {
        var panel = Ui.Fill(root, "FinishPanel2").Node;
        Frosted(Ui.Image(panel, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.30f, 0.18f, 0.12f, 0.55f), true));
        Ribbon(panel, "双倍奖励");
        var card = Card(panel, "Card", Anchor.Bottom, new Vector2(0f, 660f), new Vector2(860f, 460f), Cream, 56);
        var coin = Ui.Image(card, "Coin", Anchor.Top, new Vector2(0f, -70f), new Vector2(150f, 150f), UiSprites.Circle(150), Honey, false);
        Label(coin.Node, "Sign", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "$", 90, Color.White, bold: true);
        Label(card, "Title", Anchor.Bottom, new Vector2(0f, 110f), new Vector2(760f, 90f), "本单收入已翻倍", 60, Coral, bold: true);
        UnlockFill(panel, 460f);
        PillButton(panel, "DoneButton", Anchor.Bottom, new Vector2(0f, 230f), new Vector2(520f, 150f), Coral, CoralDark, "继续", 62, Color.White);
        panel.SetActive(false);
    }

    // the cash counter the banknotes fly into; it lets every press through to the panel below
    private static void BuildCollectMoneyPanel(Node root)
    {
        var panel = Ui.Fill(root, "CollectMoneyPanel").Node;
        var money = Ui.Image(panel, "MoneyBG", Anchor.TopLeft, new Vector2(36f, -48f), new Vector2(340f, 104f), Rounded(340, 104, 52), Cream, false);
        // the icon keeps a fixed size and a centred anchor: its copies fly under the canvas root
        var icon = Ui.Image(money.Node, "Icon", Anchor.Left, new Vector2(54f, 0f), new Vector2(80f, 80f), UiSprites.Circle(80), Honey, false);
        icon.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        Label(icon.Node, "Sign", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "$", 48, Color.White, bold: true);
        Label(money.Node, "Text", Anchor.Stretch, new Vector2(50f, 0f), new Vector2(-120f, 0f), "0", 54, Cocoa, TextAnchor.MiddleLeft, bold: true);
        // what a video bonus or a doubling added, rising beside the counter
        var added = Ui.Image(money.Node, "Added", Anchor.Right, new Vector2(110f, 0f), new Vector2(190f, 84f), Rounded(190, 84, 42), Mint, false);
        added.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        added.Node.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Label(added.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "+0", 48, Color.White, bold: true);
        added.Node.SetActive(false);
        panel.SetActive(false);
    }

    // the title ribbon at the top of a finish panel, above the native ad's place
    private static void Ribbon(Node panel, string title)
    {
        var ribbon = Card(panel, "Ribbon", Anchor.Top, new Vector2(0f, -196f), new Vector2(600f, 130f), Coral, 65);
        Label(ribbon, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, title, 64, Color.White, bold: true);
    }

    // "ToolNameText" and, under it with its bottom at y, "UnlockFillBG" (the round "ToolIcon", the bar
    // "UnlockFill" and its "FillText")
    private static void UnlockFill(Node panel, float y)
    {
        Label(panel, "ToolNameText", Anchor.Bottom, new Vector2(30f, y + 80f), new Vector2(640f, 56f), "新道具解锁进度", 38, Color.White, bold: true);
        var bg = Ui.Image(panel, "UnlockFillBG", Anchor.Bottom, new Vector2(30f, y), new Vector2(640f, 64f), Rounded(640, 64, 32), Soft, false);
        Ui.FilledImage(bg.Node, "UnlockFill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Rounded(640, 64, 32), Mint, FillMethod.Horizontal, 0f);
        Label(bg.Node, "FillText", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "0%", 44, Cocoa, bold: true);
        var icon = Ui.Image(bg.Node, "ToolIcon", Anchor.Left, new Vector2(-40f, 0f), new Vector2(110f, 110f), UiSprites.Circle(110), Lavender, false);
        Label(icon.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "新", 56, Color.White, bold: true);
    }

    // a small round badge with a play triangle: the button plays a video
    private static Node VideoBadge(Node parent, Vector2 pos, Color? disc = null, Color? play = null, float size = 64f)
    {
        int d = (int)size;
        float k = size / 64f;
        var badge = Ui.Image(parent, "Video", Anchor.Left, pos, new Vector2(size, size), UiSprites.Circle(d), disc ?? Coral, false);
        Ui.Image(badge.Node, "Play", Anchor.Center, new Vector2(3f * k, 0f), new Vector2(30f * k, 32f * k), PlaySprite(), play ?? Color.White, false);
        return badge.Node;
    }

    private static readonly HostLocal<Dictionary<string, Sprite>> _shapesByHost = new(() => new());

    // a white shape drawn from its coverage function over a small square texture, tinted by the image's colour
    private static Sprite Shape(string name, int size, Func<float, float, float> coverage)
    {
        var _shapes = _shapesByHost.Value;
        lock (_shapes)
        {
            if (_shapes.TryGetValue(name, out var cached)) return cached;
            var tex = new Texture2D(size, size, name);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    // centre of the texel in −1 … 1, y up
                    float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                    tex.SetPixel(x, y, Color.White.WithAlpha(Mathf.Clamp01(coverage(u, v))));
                }
            tex.Apply();
            var sprite = new Sprite(tex, name);
            _shapes[name] = sprite;
            return sprite;
        }
    }

    // the heart of the customer's liking: inside (x² + y² − 1)³ − x²y³ ≤ 0, its rim smoothed by 4 × 4 samples a texel
    private static Sprite HeartSprite() => Shape("heart", 64, (u, v) =>
    {
        const int n = 4;
        const float texel = 2f / 64f;
        int inside = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float x = (u + ((i + 0.5f) / n - 0.5f) * texel) * 1.25f;
                float y = (v + ((j + 0.5f) / n - 0.5f) * texel) * 1.25f + 0.15f;
                float a = x * x + y * y - 1f;
                if (a * a * a - x * x * y * y * y <= 0f) inside++;
            }
        return inside / (float)(n * n);
    });

    // a check mark: two strokes meeting at the bottom
    private static Sprite TickSprite() => Shape("tick", 64, (u, v) =>
    {
        var p = new Vector2(u, v);
        float d = MathF.Min(SegmentDistance(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.18f, -0.46f)),
            SegmentDistance(p, new Vector2(-0.18f, -0.46f), new Vector2(0.66f, 0.52f)));
        return (0.17f - d) * 32f;
    });

    // a play triangle pointing right
    private static Sprite PlaySprite() => Shape("play", 48, (u, v) =>
    {
        // inside the three edges of the triangle (−0.8, ±0.9), (0.9, 0), measured in texels
        float e1 = u + 0.8f;
        float e2 = (0.9f - u) * 0.9f / 1.7f - MathF.Abs(v) * 1f;
        return MathF.Min(e1, e2) * 24f;
    });

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Mathf.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }
}

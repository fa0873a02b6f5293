using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the loading scene: a soft warm background, the game's title over a footprint emblem, the
/// progress bar (a rounded track with a rounded fill) and the percentage text in the Chinese font.
/// </summary>
public static class LoadingSceneBuilder
{
    /// <summary>The bar's fill colour (window tests look for it).</summary>
    public static readonly Color BarFill = new(0.93f, 0.45f, 0.42f);
    /// <summary>The bar's track colour.</summary>
    public static readonly Color BarTrack = new(1f, 1f, 1f, 0.75f);
    /// <summary>The title and text colour.</summary>
    public static readonly Color Ink = new(0.45f, 0.27f, 0.25f);

    private static readonly Color SkyTop = new(1f, 0.93f, 0.86f);
    private static readonly Color SkyBottom = new(0.98f, 0.80f, 0.78f);

    /// <summary>The bar's centre below the canvas centre, in canvas units.</summary>
    public const float BarY = -520f;
    /// <summary>The bar's size in canvas units.</summary>
    public static readonly Vector2 BarSize = new(760f, 52f);
    /// <summary>The percentage text's centre below the canvas centre.</summary>
    public const float TextY = -620f;

    /// <summary>Creates the scene's nodes.</summary>
    public static void Build()
    {
        // the percentage text changes every frame: its glyphs belong in the atlas from the start
        GlyphSet.Register("正在加载中（0123456789%）美足沙龙SoleSalon · 足部护理");
        // beside the portrait picture the window carries on the background's gradient
        Screen.SetBands(SkyTop, SkyBottom);
        var camNode = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = camNode.AddComponent<Camera>();
        cam.BackgroundColor = SkyBottom;

        var canvas = Ui.Canvas("LoadingCanvas");
        var root = canvas.Node;

        var bg = Ui.Image(root, "Background", Anchor.Stretch, Vector2.Zero, Vector2.Zero, GradientSprite(), Color.White, raycastTarget: false);
        _ = bg;
        Bubbles(root);
        Emblem(root, new Vector2(0f, 420f));

        Ui.Text(root, "Title", Anchor.Center, new Vector2(0f, 90f), new Vector2(1000f, 170f), "美足沙龙", 132, Ink);
        Ui.Text(root, "Subtitle", Anchor.Center, new Vector2(0f, -40f), new Vector2(1000f, 80f), "SoleSalon · 足部护理", 48, Ink.WithAlpha(0.75f));

        var slider = Ui.Slider(root, "SliderLoading", Anchor.Center, new Vector2(0f, BarY), BarSize,
            UiSprites.RoundedRect((int)BarSize.X, (int)BarSize.Y, (int)(BarSize.Y / 2)), BarTrack,
            UiSprites.RoundedRect((int)BarSize.X, (int)BarSize.Y, (int)(BarSize.Y / 2)), BarFill);
        slider.Interactable = false;
        var text = Ui.Text(root, "TxtLoading", Anchor.Center, new Vector2(0f, TextY), new Vector2(900f, 80f), "正在加载中（0%）", 46, Ink);

        var loading = root.AddComponent<LoadingScene>();
        loading._sliderLoading = slider;
        loading._txtLoading = text;
    }

    // a vertical warm gradient: peach at the top, rose at the bottom
    private static Sprite GradientSprite()
    {
        const int h = 128;
        var tex = new Texture2D(2, h, "loading_gradient");
        for (int y = 0; y < h; y++)
        {
            var c = Color.Lerp(SkyBottom, SkyTop, y / (h - 1f));
            tex.SetPixel(0, y, c);
            tex.SetPixel(1, y, c);
        }
        tex.Apply();
        return new Sprite(tex, tex.Name);
    }

    // a few pale soap bubbles floating in the background
    private static void Bubbles(Node root)
    {
        (float x, float y, int d, float a)[] bubbles =
        {
            (-380f, 760f, 150, 0.35f), (360f, 620f, 90, 0.4f), (420f, 900f, 200, 0.25f),
            (-300f, -820f, 120, 0.3f), (330f, -900f, 170, 0.3f), (-440f, 220f, 70, 0.45f), (450f, 150f, 60, 0.45f),
        };
        foreach (var (x, y, d, a) in bubbles)
            Ui.Image(root, "Bubble", Anchor.Center, new Vector2(x, y), new Vector2(d, d), UiSprites.Circle(d), Color.White.WithAlpha(a), raycastTarget: false);
    }

    // a footprint on a white disc
    private static void Emblem(Node root, Vector2 at)
    {
        var disc = Ui.Image(root, "Emblem", Anchor.Center, at, new Vector2(300f, 300f), UiSprites.Circle(300), Color.White.WithAlpha(0.9f), raycastTarget: false);
        var print = new Sprite(ContentTextures.Footprint(), "footprint");
        Ui.Image(disc.Node, "Footprint", Anchor.Center, new Vector2(0f, -6f), new Vector2(230f, 230f), print, new Color(0.93f, 0.55f, 0.5f), raycastTarget: false);
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using Color = SoleSalon.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// The canvas drawn for real (llvmpipe under a virtual screen) and read back. The window is 540 px wide, so
/// one pixel is two canvas units; canvas (0, 0) is the window's centre (270, 540).
/// </summary>
[Collection("window")]
public sealed class CanvasRendererTests : IDisposable
{
    private static readonly RlColor Black = new(0, 0, 0, 255);
    private readonly WindowFixture _window;
    private readonly CanvasScene _scene = new();

    public CanvasRendererTests(WindowFixture window) => _window = window;

    public void Dispose() => _scene.Dispose();

    private Frame Render() => _window.Render(_scene.Renderer, Black);

    private static bool Near(RlColor c, float r, float g, float b, int tolerance = 6)
        => Math.Abs(c.R - r * 255) <= tolerance && Math.Abs(c.G - g * 255) <= tolerance && Math.Abs(c.B - b * 255) <= tolerance;

    private static bool IsRed(RlColor c) => c.R > 180 && c.G < 90 && c.B < 90;
    private static bool IsDark(RlColor c) => c.R < 90 && c.G < 90 && c.B < 90;

    [Fact]
    public void A_loading_panel_draws_rounded_corners_a_40_percent_bar_and_coloured_text_in_one_draw()
    {
        var root = _scene.Root;
        Ui.Image(root, "Bg", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0.2f, 0.4f, 0.6f));
        // 400 × 200 px, corner radius 40 px: spans x 70..470, y 340..540
        Ui.Image(root, "Panel", Anchor.Center, new Vector2(0, 200), new Vector2(800, 400), UiSprites.RoundedRect(800, 400, 80), new Color(1f, 0.95f, 0.85f));
        // 300 × 30 px bar at y 625..655 from x 120: 40 % ends at x 240
        Ui.Image(root, "Track", Anchor.Center, new Vector2(0, -200), new Vector2(600, 60), null, new Color(0.8f, 0.8f, 0.8f));
        Ui.FilledImage(root, "Bar", Anchor.Center, new Vector2(0, -200), new Vector2(600, 60), null, new Color(0.9f, 0.3f, 0.1f), FillMethod.Horizontal, 0.4f);
        Ui.Text(root, "Label", Anchor.Center, new Vector2(0, -400), new Vector2(900, 120), "正在加载中<color=#FF0000>红色</color>", 60, new Color(0f, 0f, 0f), TextAnchor.MiddleCenter);

        var f = Render();

        // the corner is cut round: the bounding box's corner shows the background, points inside the arc the panel
        Assert.True(Near(f[71, 341], 0.2f, 0.4f, 0.6f), $"corner {f[71, 341]}");
        Assert.True(Near(f[468, 538], 0.2f, 0.4f, 0.6f), $"corner {f[468, 538]}");
        Assert.True(Near(f[95, 365], 1f, 0.95f, 0.85f), $"inside the arc {f[95, 365]}");
        Assert.True(Near(f[71, 440], 1f, 0.95f, 0.85f), $"left edge {f[71, 440]}");
        Assert.True(Near(f[270, 440], 1f, 0.95f, 0.85f), $"middle {f[270, 440]}");
        // the arc is smoothed: some pixels lie between the two colours
        Assert.True(f.Count(70, 340, 110, 380, c => !Near(c, 0.2f, 0.4f, 0.6f, 10) && !Near(c, 1f, 0.95f, 0.85f, 10)) >= 20);

        // the bar is filled to 40 % of its width
        Assert.True(Near(f[236, 640], 0.9f, 0.3f, 0.1f), $"filled {f[236, 640]}");
        Assert.True(Near(f[244, 640], 0.8f, 0.8f, 0.8f), $"track {f[244, 640]}");
        Assert.True(Near(f[125, 640], 0.9f, 0.3f, 0.1f), $"fill start {f[125, 640]}");

        // text at y 710..770: the black run on the left, the red run on the right
        int red = f.Count(0, 700, 540, 780, IsRed), dark = f.Count(0, 700, 540, 780, IsDark);
        Assert.True(red > 200, $"red pixels {red}");
        Assert.True(dark > 400, $"dark pixels {dark}");
        Assert.Equal(0, f.Count(0, 700, 300, 780, IsRed));
        Assert.Equal(0, f.Count(400, 700, 540, 780, IsDark));

        // solid images and text share the font atlas: one draw for the whole canvas
        Assert.Equal(1, _scene.Renderer.DrawCalls);
    }

    [Fact]
    public void Textures_keep_their_top_row_on_top_and_refresh_when_their_version_changes()
    {
        // bottom half blue, top half red, in the engine's rows (row 0 at the bottom)
        var tex = new SoleSalon.Engine.Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, y < 4 ? new Color(0f, 0f, 1f) : new Color(1f, 0f, 0f));
        tex.Apply();
        // 100 × 100 px at the centre: x 220..320, y 490..590
        var raw = Ui.RawImage(_scene.Root, "Raw", Anchor.Center, Vector2.Zero, new Vector2(200, 200), tex);

        var f = Render();
        Assert.True(Near(f[270, 500], 1f, 0f, 0f), $"top {f[270, 500]}");
        Assert.True(Near(f[270, 580], 0f, 0f, 1f), $"bottom {f[270, 580]}");

        // written but not applied: the uploaded copy stays; applied: it is uploaded again
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) tex.SetPixel(x, y, new Color(0f, 1f, 0f));
        Assert.True(Near(Render()[270, 500], 1f, 0f, 0f));
        tex.Apply();
        Assert.True(Near(Render()[270, 500], 0f, 1f, 0f));
        Assert.True(_scene.Renderer.UploadedTextures >= 1);
    }

    [Fact]
    public void The_gpu_copy_of_a_released_texture_is_freed_at_the_next_drain_and_made_again_when_drawn_again()
    {
        var t = new SoleSalon.Engine.Texture2D(16, 16);
        t.SetPixel(3, 3, Color.Red);
        t.Apply();
        var raw = Ui.RawImage(_scene.Root, "Raw", Anchor.Center, Vector2.Zero, new Vector2(100, 100), t);
        Render();
        int uploaded = _scene.Renderer.UploadedTextures;
        int live = GpuResources.LiveTextures;

        // released twice before the drain: freed once, at the drain and not before
        t.Release();
        t.Release();
        Render();
        Assert.Equal(uploaded, _scene.Renderer.UploadedTextures);
        Assert.Equal(1, GpuResources.Drain(r => _scene.Renderer.Textures.Free((SoleSalon.Engine.Texture2D)r)));
        Assert.Equal(uploaded - 1, _scene.Renderer.UploadedTextures);
        Assert.Equal(live - 1, GpuResources.LiveTextures);

        // still shown: the next frame uploads it again, with the texels it has now
        t.SetPixel(3, 3, Color.Blue);
        t.Apply();
        Render();
        Assert.Equal(uploaded, _scene.Renderer.UploadedTextures);
        Node.DestroyImmediate(raw.Node);
    }

    public static TheoryData<string, Vector3, float, int, int, bool> TransformCases => new()
    {
        // a 100 × 100 unit square (50 px) at the centre (270, 540), probed at an offset from the centre
        { "plain: 20 px in", Vector3.One, 0f, 20, 0, true },
        { "plain: 30 px out", Vector3.One, 0f, 30, 0, false },
        { "scaled twice: 30 px in", new Vector3(2f, 2f, 1f), 0f, 30, 0, true },
        { "scaled to nothing", Vector3.Zero, 0f, 0, 0, false },
        { "turned 45°: the corner of the box is out", Vector3.One, 45f, 22, 22, false },
        { "turned 45°: the tip is in", Vector3.One, 45f, 33, 0, true },
        { "mirrored: still drawn", new Vector3(-1f, 1f, 1f), 0f, 20, 0, true },
    };

    [Theory]
    [MemberData(nameof(TransformCases))]
    public void Node_scale_and_rotation_show_in_the_drawn_rect(string name, Vector3 scale, float degrees, int dx, int dy, bool inside)
    {
        var img = Ui.Image(_scene.Root, "Sq", Anchor.Center, Vector2.Zero, new Vector2(100, 100), null, Color.White);
        img.Transform.LocalScale = scale;
        img.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        var f = Render();
        Assert.True(Near(f[270 + dx, 540 + dy], 1f, 1f, 1f) == inside, $"{name}: {f[270 + dx, 540 + dy]}");
    }

    public static TheoryData<string, string> OpaqueCases => new()
    {
        // a 100 × 100 unit square (50 px: 245 … 295 across, 515 … 565 down), a pixel inside its edges
        { "solid", "246,516,48,48" },
        { "rounded (10 px corners): the cross between them", "256,516,28,48 246,526,48,28" },
        { "half transparent", "" },
        { "in a faded group", "" },
        { "turned 45°", "" },
        { "inside a mask", "" },
        { "a picture with see-through texels", "" },
    };

    [Theory]
    [MemberData(nameof(OpaqueCases))]
    public void Only_opaque_unrotated_unclipped_solid_images_hide_the_scene(string name, string expected)
    {
        var parent = _scene.Root;
        if (name == "inside a mask")
        {
            var mask = Ui.Image(parent, "Mask", Anchor.Center, Vector2.Zero, new Vector2(100, 100), null, new Color(1f, 1f, 1f, 0.5f));
            mask.Node.AddComponent<Mask>();
            parent = mask.Node;
        }
        if (name == "in a faded group") Ui.Group(parent, 0.5f);
        Sprite? sprite = null;
        if (name.StartsWith("rounded")) sprite = UiSprites.RoundedRect(44, 44, 20);
        if (name.StartsWith("a picture"))
        {
            var t = new SoleSalon.Engine.Texture2D(4, 4);
            t.SetPixel(1, 1, new Color(1f, 0f, 0f, 0f));
            t.Apply();
            sprite = new Sprite(t);
        }
        var img = Ui.Image(parent, "Sq", Anchor.Center, Vector2.Zero, new Vector2(100, 100), sprite, name == "half transparent" ? new Color(1f, 1f, 1f, 0.5f) : Color.White);
        if (name == "turned 45°") img.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);

        var rects = new List<Raylib_cs.Rectangle>();
        _scene.Renderer.Collect();
        _scene.Renderer.Opaque(0, 0, WindowFixture.Width, WindowFixture.Height, rects);
        Assert.Equal(expected, string.Join(" ", rects.Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}")));
        // the collected list is the one drawn
        var f = Render();
        if (name == "solid") Assert.True(Near(f[270, 540], 1f, 1f, 1f));
    }

    [Fact]
    public void Group_alpha_fades_and_a_mask_clips_its_children()
    {
        var faded = Ui.Image(_scene.Root, "Faded", Anchor.Center, new Vector2(-300, 0), new Vector2(100, 100), null, Color.White);
        Ui.Group(faded.Node, 0.5f);
        // a mask 100 units wide around a child 400 units wide: the child shows inside the mask only
        var window = Ui.Image(_scene.Root, "Window", Anchor.Center, new Vector2(200, 0), new Vector2(100, 100), null, new Color(0f, 1f, 0f));
        window.Node.AddComponent<Mask>().ShowMaskGraphic = false;
        Ui.Image(window.Node, "Wide", Anchor.Center, Vector2.Zero, new Vector2(400, 100), null, Color.White);

        var f = Render();
        Assert.True(Near(f[120, 540], 0.5f, 0.5f, 0.5f, 4), $"half alpha {f[120, 540]}");
        Assert.True(Near(f[370, 540], 1f, 1f, 1f), $"inside the mask {f[370, 540]}");
        Assert.True(Near(f[420, 540], 0f, 0f, 0f), $"outside the mask {f[420, 540]}");
    }

    [Fact]
    public void A_character_missing_from_the_atlas_rebuilds_it_once()
    {
        var fonts = _scene.Renderer.Fonts;
        var text = Ui.Text(_scene.Root, "T", Anchor.Center, Vector2.Zero, new Vector2(800, 100), "abc", color: Color.White);
        Render();
        int builds = fonts.Builds;
        Assert.False(fonts.HasGlyph('鑫'));

        // two texts with new characters in one frame: one build
        text.Content = "鑫";
        Ui.Text(_scene.Root, "T2", Anchor.Center, new Vector2(0, 200), new Vector2(800, 100), "淼", color: Color.White);
        var f = Render();
        Assert.Equal(builds + 1, fonts.Builds);
        Assert.True(fonts.HasGlyph('鑫') && fonts.HasGlyph('淼'));
        Assert.True(f.Count(220, 500, 320, 580, c => c.R > 100) > 50);

        // a character the font does not have is asked for once and never again
        text.Content = "\U0001F600";
        Render();
        Render();
        Assert.Equal(builds + 2, fonts.Builds);
        Assert.Equal(builds + 2, fonts.Generation);
    }

    [Fact]
    public void Registered_characters_are_in_the_first_atlas()
    {
        GlyphSet.Register("齉龘");
        using var renderer = new CanvasRenderer(CanvasScene.FontPath);
        Assert.Equal(1, renderer.Fonts.Builds);
        Assert.True(renderer.Fonts.HasGlyph('齉') && renderer.Fonts.HasGlyph('龘'));
        Assert.True(renderer.Fonts.HasGlyph('A') && renderer.Fonts.HasGlyph('7'));
    }

    [Fact]
    public void Characters_registered_later_join_at_the_next_draw_before_any_text_shows_them()
    {
        using var renderer = new CanvasRenderer(CanvasScene.FontPath);
        int builds = renderer.Fonts.Builds;
        Assert.False(renderer.Fonts.BuildIfNeeded());
        GlyphSet.Register("鼹鼷");
        Assert.True(renderer.Fonts.BuildIfNeeded());
        Assert.True(renderer.Fonts.HasGlyph('鼹') && renderer.Fonts.HasGlyph('鼷'));
        Assert.False(renderer.Fonts.BuildIfNeeded());
        Assert.Equal(builds + 1, renderer.Fonts.Builds);
    }

    [Fact]
    public void A_missing_font_file_is_named_in_the_error()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "no-such-font.ttf");
        var e = Assert.Throws<FileNotFoundException>(() => new CanvasRenderer(path));
        Assert.Contains(path, e.Message);
    }
}

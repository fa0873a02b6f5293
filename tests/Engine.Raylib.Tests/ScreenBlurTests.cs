using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using Color = SoleSalon.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests;

/// <summary>The blur's command list run on the GPU and a frosted image drawn over the whole canvas from it.</summary>
[Collection("window")]
public sealed class ScreenBlurTests : IDisposable
{
    private readonly WindowFixture _window;
    private readonly CanvasScene _scene = new();
    private readonly ScreenBlur _blur = new(withShader: true);
    private Raylib_cs.RenderTexture2D _picture;

    public ScreenBlurTests(WindowFixture window) => _window = window;

    public void Dispose()
    {
        _blur.Dispose();
        if (_picture.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_picture);
        _scene.Dispose();
    }

    // one level of the salon camera's list: the picture copied, scaled to an eighth, blurred across and down
    private static CommandBuffer OneLevel(Material blur)
    {
        var cb = new CommandBuffer { Name = "Blur screen" };
        cb.GetTemporaryRT("_ScreenCopyTexture", 540, 1080, 0, FilterMode.Bilinear);
        cb.Blit(RenderTargetIdentifier.CurrentActive, "_ScreenCopyTexture");
        cb.GetTemporaryRT("_Grab3_Temp1", 67, 135, 0, FilterMode.Bilinear);
        cb.GetTemporaryRT("_Grab3_Temp2", 67, 135, 0, FilterMode.Bilinear);
        cb.Blit("_ScreenCopyTexture", "_Grab3_Temp1");
        cb.ReleaseTemporaryRT("_ScreenCopyTexture");
        cb.SetGlobalVector("offsets", new Vector4(2f / 67, 0f, 0f, 0f));
        cb.Blit("_Grab3_Temp1", "_Grab3_Temp2", blur);
        cb.SetGlobalVector("offsets", new Vector4(0f, 2f / 135, 0f, 0f));
        cb.Blit("_Grab3_Temp2", "_Grab3_Temp1", blur);
        cb.SetGlobalTexture("_GrabBlurTexture_3", "_Grab3_Temp1");
        return cb;
    }

    [Fact]
    public void A_frosted_image_shows_the_picture_blurred_in_place_and_its_plain_colour_without_it()
    {
        var shader = Shader.Find(Shader.SeparableGlassBlur);
        Assert.NotNull(shader);

        // the camera's picture: red above, blue below, split at the middle row
        _picture = Raylib_cs.Raylib.LoadRenderTexture(540, 1080);
        Raylib_cs.Raylib.BeginTextureMode(_picture);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 255, 255));
        Raylib_cs.Raylib.DrawRectangle(0, 0, 540, 540, new RlColor(255, 0, 0, 255));
        Raylib_cs.Raylib.EndTextureMode();
        var cam = new Node("cam").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(540, 1080, "picture") { BackendHandle = _picture };
        cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, OneLevel(new Material(shader!)));

        // green over the whole canvas, none of it over the frost
        var img = Ui.Image(_scene.Root, "Dim", Anchor.Stretch, Vector2.Zero, Vector2.Zero, null, new Color(0f, 1f, 0f));
        img.FrostTexture = "_GrabBlurTexture_3";
        img.FrostOpacity = 0f;

        Shader.ClearGlobalTextures();
        _blur.Run(cam, (0, 0, 540, 1080), name => name == img.FrostTexture);
        var f = _window.Render(_scene.Renderer, new RlColor(0, 0, 0, 255));

        static bool Red(RlColor c) => c.R > 230 && c.G < 20 && c.B < 20;
        static bool Blue(RlColor c) => c.B > 230 && c.G < 20 && c.R < 20;
        // the right way up, far from the split the colours are whole; at it they blend over tens of pixels
        Assert.True(Red(f[270, 100]) && Red(f[20, 420]), $"top {f[270, 100]} {f[20, 420]}");
        Assert.True(Blue(f[270, 980]) && Blue(f[520, 660]), $"bottom {f[270, 980]} {f[520, 660]}");
        for (int y = 530; y <= 550; y += 10)
            Assert.True(f[270, y].R is > 25 and < 230 && f[270, y].B is > 25 and < 230, $"row {y}: {f[270, y]}");
        Assert.True(f[270, 510].R > f[270, 540].R && f[270, 540].R > f[270, 570].R && f[270, 570].R > 0, $"red fades downwards: {f[270, 510]} {f[270, 540]} {f[270, 570]}");

        // a frame whose cameras published nothing: the image draws its plain colour
        Shader.ClearGlobalTextures();
        var plain = _window.Render(_scene.Renderer, new RlColor(0, 0, 0, 255));
        Assert.Equal(new RlColor(0, 255, 0, 255), plain[270, 100]);
        Assert.Equal(new RlColor(0, 255, 0, 255), plain[270, 540]);
    }
}

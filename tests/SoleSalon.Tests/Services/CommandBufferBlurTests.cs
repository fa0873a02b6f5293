using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class CommandBufferBlurTests
{
    // the pixel work as a backend would be asked for it: copies of the picture and blits, by size
    private sealed class CountingOps : IRenderTargetOps
    {
        public readonly List<string> Calls = new();
        public void CopyCurrent(Camera camera, RenderTexture destination) => Calls.Add($"copy {destination.Name} {destination.Width}x{destination.Height}");
        public void Blit(RenderTexture source, RenderTexture destination, Material? material)
            => Calls.Add($"blit {source.Name} {destination.Name}{(material == null ? "" : " " + material.Name)}");
        public void Free(RenderTexture texture) { }
    }

    private static (Camera Cam, CommandBufferBlur Blur) BlurredCamera()
    {
        SceneManager.Register("blur", () => { });
        SceneManager.LoadNow("blur");
        var node = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = node.AddComponent<Camera>();
        return (cam, node.AddComponent<CommandBufferBlur>());
    }

    // level i's textures and the blur steps the list asks for, read off the command list itself
    private static (int W, int H, Vector2 Step)[] Levels(CommandBuffer cb)
    {
        var cmds = cb.Commands;
        var levels = new (int, int, Vector2)[CommandBufferBlur.Levels];
        for (int i = 0; i < levels.Length; i++)
        {
            var t1 = cmds.Single(c => c.Kind == RenderCommandKind.GetTemporary && c.Name == $"_Grab{i}_Temp1");
            var t2 = cmds.Single(c => c.Kind == RenderCommandKind.GetTemporary && c.Name == $"_Grab{i}_Temp2");
            Assert.Equal((t1.Width, t1.Height), (t2.Width, t2.Height));
            int at = cmds.ToList().IndexOf(t1);
            var offsets = cmds.Skip(at).Where(c => c.Kind == RenderCommandKind.SetGlobalVector && c.Name == "offsets").Take(2).ToArray();
            Assert.Equal(0f, offsets[0].Vector.Y);
            Assert.Equal(0f, offsets[1].Vector.X);
            levels[i] = (t1.Width, t1.Height, new Vector2(offsets[0].Vector.X, offsets[1].Vector.Y));
        }
        return levels;
    }

    public static TheoryData<int, int, int[]> OddScreens => new()
    {
        // screen, then each level's width and height: halved by integer division, never below one pixel
        { 540, 1080, new[] { 540, 1080, 270, 540, 135, 270, 67, 135 } },
        { 541, 1081, new[] { 541, 1081, 270, 540, 135, 270, 67, 135 } },
        { 1079, 2159, new[] { 1079, 2159, 539, 1079, 269, 539, 134, 269 } },
        { 7, 15, new[] { 7, 15, 3, 7, 1, 3, 1, 1 } },
        { 1, 1, new[] { 1, 1, 1, 1, 1, 1, 1, 1 } },
    };

    [Theory]
    [MemberData(nameof(OddScreens))]
    public void Each_level_halves_the_screen_and_steps_two_of_its_own_texels(int w, int h, int[] sizes)
    {
        using var host = new HeadlessHost(w, h);
        var (cam, blur) = BlurredCamera();

        Assert.True(blur.Initialized);
        var cb = Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Equal("Blur screen", cb.Name);
        var levels = Levels(cb);
        for (int i = 0; i < levels.Length; i++)
        {
            Assert.Equal((sizes[2 * i], sizes[2 * i + 1]), (levels[i].W, levels[i].H));
            Assert.Equal(new Vector2(2f / sizes[2 * i], 2f / sizes[2 * i + 1]), levels[i].Step);
        }
        // the full-size copy each level scales down from, and the four published textures
        Assert.All(cb.Commands.Where(c => c.Kind == RenderCommandKind.GetTemporary && c.Name == "_ScreenCopyTexture"), c => Assert.Equal((w, h), (c.Width, c.Height)));
        Assert.Equal(new[] { "_GrabBlurTexture_0", "_GrabBlurTexture_1", "_GrabBlurTexture_2", "_GrabBlurTexture_3" },
            cb.Commands.Where(c => c.Kind == RenderCommandKind.SetGlobalTexture).Select(c => c.Name));
        Assert.Equal(new Vector2(w, h), blur._ScreenResolution);
    }

    [Fact]
    public void A_new_screen_size_shows_at_the_next_enable_and_disabling_detaches_the_list()
    {
        using var host = new HeadlessHost(540, 1080);
        var (cam, blur) = BlurredCamera();
        var first = Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));

        Screen.SetSize(600, 1000);
        host.Tick();
        Assert.Same(first, Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha)));
        Assert.Equal((67, 135), (Levels(first)[3].W, Levels(first)[3].H));
        Assert.Equal(new Vector2(540, 1080), blur._ScreenResolution);

        blur.Enabled = false;
        Assert.False(blur.Initialized);
        Assert.Empty(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));

        blur.Enabled = true;
        var second = Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.NotSame(first, second);
        Assert.Equal((75, 125), (Levels(second)[3].W, Levels(second)[3].H));
        Assert.Equal(new Vector2(600, 1000), blur._ScreenResolution);
        // an enable on top of a set-up builds the list once, not twice
        blur.Initialize();
        Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
    }

    [Fact]
    public void The_smallest_level_alone_is_made_for_the_panels_straight_from_the_picture()
    {
        using var host = new HeadlessHost(540, 1080);
        var (cam, _) = BlurredCamera();
        var cb = cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha)[0];
        var ops = new CountingOps();
        using var runner = new CommandBufferRunner(ops);

        runner.Run(cam, cb, name => name == CanvasBuilder.FrostTexture);
        var blur = CommandBufferBlur.ShaderName;
        Assert.Equal(new[] { "copy _Grab3_Temp1 67x135", $"blit _Grab3_Temp1 _Grab3_Temp2 {blur}", $"blit _Grab3_Temp2 _Grab3_Temp1 {blur}" }, ops.Calls);
        var published = Shader.GetGlobalTexture(CanvasBuilder.FrostTexture);
        Assert.NotNull(published);
        Assert.Null(Shader.GetGlobalTexture("_GrabBlurTexture_0"));
        // the last vertical step is the one left set
        Assert.Equal(new Vector4(0f, 2f / 135f, 0f, 0f), Shader.GetGlobalVector("offsets"));

        // the next frame draws into the same texture; a frame that wants nothing draws nothing
        ops.Calls.Clear();
        runner.Run(cam, cb, name => name == CanvasBuilder.FrostTexture);
        Assert.Same(published, Shader.GetGlobalTexture(CanvasBuilder.FrostTexture));
        ops.Calls.Clear();
        runner.Run(cam, cb, _ => false);
        Assert.Empty(ops.Calls);

        runner.Run(cam, cb);
        Assert.Equal(4, ops.Calls.Count(c => c.StartsWith("copy ", StringComparison.Ordinal)));
        Assert.Equal(8, ops.Calls.Count(c => c.StartsWith("blit ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_the_blur_shader_the_set_up_fails_and_the_panels_keep_their_plain_look()
    {
        var errors = new List<string>();
        void Heard(string message, string stack, LogLevel level) { if (level >= LogLevel.Error) lock (errors) errors.Add(message); }

        foreach (bool withShader in new[] { true, false })
        {
            using var host = new HeadlessHost(540, 1080);
            if (!withShader) Shader.Unregister(CommandBufferBlur.ShaderName);
            Log.AddCallback(Heard);
            errors.Clear();
            GameSetup.RegisterScenes();
            SceneManager.LoadNow(GameSetup.GameScene);
            host.Tick();

            var cam = Camera.Main!;
            var blur = cam.Node.GetComponent<CommandBufferBlur>()!;
            // a backend's frame: the lists of the camera run, then the canvas draws
            using var runner = new CommandBufferRunner(new CountingOps());
            foreach (var cb in cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha)) runner.Run(cam, cb);
            var dim = GameManager._GameManager!.Node.Find("FinishPanel/Dim")!.GetComponent<Image>()!;
            Assert.Equal(CanvasBuilder.FrostTexture, dim.FrostTexture);

            if (withShader)
            {
                Assert.True(blur.Initialized);
                Assert.NotNull(dim.Frost);
                Assert.DoesNotContain(errors, e => e.Contains("shader", StringComparison.Ordinal));
            }
            else
            {
                Assert.Contains("Unable to find required shader \"Hidden/SeparableGlassBlur\"", errors);
                Assert.False(blur.Initialized);
                Assert.Empty(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
                Assert.Null(dim.Frost);
            }
        }
    }
}

/*
 * Checks that a frame drawn by the engine and the same frame drawn from its FrameRecording match
 * pixel for pixel, and that a recording stops being replayable once buffers it relies on are
 * freed. Each test fills the scene with BuildScene and has Engine draw and record a frame; then
 * one hands the recording to Replay, while the other resizes a mesh and asks CanReplay again.
 * Engine and Replay both draw to the window and end in ReadAndPresent, which copies the pixels out
 * before presenting.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using Color = SoleSalon.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib.Tests;

/// <summary>
/// A frame recorded while the engine draws it, then drawn again from the recording alone: the benchmark's
/// bare replay is only a fair yardstick if it puts the same pixels on screen.
/// </summary>
[Collection("window")]
public sealed class DrawReplayTests : IDisposable
{
    private readonly WindowFixture _window;
    private readonly CanvasScene _scene = new();
    private readonly SceneRenderer _renderer = new();

    public DrawReplayTests(WindowFixture window) => _window = window;

    public void Dispose()
    {
        _renderer.Dispose();
        _scene.Dispose();
    }

    private static MeshRenderer Shape(string name, Mesh mesh, Vector3 at, Material material, bool isStatic = false, Vector3? scale = null)
    {
        var n = new Node(name);
        n.Transform.LocalPosition = at;
        if (scale is { } s) n.Transform.LocalScale = s;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.Static = isStatic;
        return r;
    }

    // everything the backend submits in a frame: a merged static floor, lit and textured meshes (one mirrored),
    // a transparent double-sided quad, additive particles, two lights, a camera into a render target shown on
    // the canvas, the vignette, an opaque panel that hides scene pixels, rounded and clipped images and text
    private MeshRenderer BuildScene()
    {
        var sun = new Node("Sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        var lamp = new Node("Lamp").AddComponent<Light>();
        lamp.Kind = LightKind.Point;
        lamp.Range = 6f;
        lamp.Transform.LocalPosition = new Vector3(1f, 2f, -1f);

        var checker = new Texture2D(4, 4, "checker");
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.2f, 0.3f, 0.9f));
        checker.Apply();
        Shape("Floor", MeshBuilder.Plane(8f, 8f), new Vector3(0f, -1f, 0f), new Material("floor", new Color(0.7f, 0.6f, 0.5f)), isStatic: true);
        var ball = Shape("Ball", MeshBuilder.Sphere(0.6f), new Vector3(-0.7f, 0f, 0f), new Material("ball", new Color(0.9f, 0.2f, 0.2f)) { Glossiness = 0.8f });
        // The negative X scale mirrors the box and so reverses its triangle winding; the replay
        // test looks for the front-culled mesh this causes.
        Shape("Box", MeshBuilder.Cube(0.8f), new Vector3(0.8f, 0f, 0.3f), new Material("box") { MainTexture = checker }, scale: new Vector3(-1f, 1f, 1f));
        Shape("Glass", MeshBuilder.Quad(1.5f, 1.5f), new Vector3(0f, 0.2f, -0.8f),
            new Material("glass", new Color(0.3f, 0.9f, 0.5f, 0.5f)) { Mode = RenderMode.Transparent, DoubleSided = true });
        var sparks = new Node("Sparks").AddComponent<ParticleSystem>();
        sparks.Transform.LocalPosition = new Vector3(0f, 0.5f, -1.2f);
        sparks.Additive = true;
        sparks.StartSize = new MinMax(0.2f, 0.3f);
        sparks.Emit(20);

        var main = new Node("Main").AddComponent<Camera>();
        main.Transform.LocalPosition = new Vector3(0f, 1f, -5f);
        main.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        main.Vignette.Enabled = true;
        var picture = new RenderTexture(128, 128, "picture");
        var side = new Node("Side").AddComponent<Camera>();
        side.Transform.LocalPosition = new Vector3(-4f, 1f, 0f);
        side.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        side.TargetTexture = picture;

        var root = _scene.Root;
        Ui.Image(root, "Bar", Anchor.Center, new Vector2(0, -900), new Vector2(1080, 200), null, new Color(0.95f, 0.9f, 0.8f));
        Ui.Image(root, "Panel", Anchor.Center, new Vector2(0, 600), new Vector2(700, 300), UiSprites.RoundedRect(700, 300, 60), new Color(1f, 0.8f, 0.4f, 0.9f));
        Ui.RawImage(root, "Picture", Anchor.Center, new Vector2(-300, 0), new Vector2(256, 256)).RenderTexture = picture;
        var clip = Ui.Image(root, "Clip", Anchor.Center, new Vector2(250, -500), new Vector2(300, 120), null, new Color(0.2f, 0.2f, 0.2f));
        clip.Node.AddComponent<Mask>();
        // Eleven characters at size 60 run to roughly 660 units: they fit the 900-wide text box on
        // one line but overrun the 300-wide mask, which has to cut them.
        Ui.Text(clip.Node, "Long", Anchor.Center, Vector2.Zero, new Vector2(900, 100), "一段超出裁剪区域的文字", 60, new Color(1f, 1f, 1f));
        Ui.Text(root, "Title", Anchor.Center, new Vector2(0, 600), new Vector2(600, 120), "重放", 80, new Color(0.1f, 0.1f, 0.1f));
        return ball;
    }

    // the window host's frame, into the window (a render target of its own would be left by the camera drawing into the picture)
    private Frame Engine(FrameRecording recording)
    {
        var area = new GameArea(0, 0, WindowFixture.Width, WindowFixture.Height);
        Raylib_cs.Raylib.BeginDrawing();
        _renderer.BeginFrame();
        // Both renderers append to the same recording, so its steps keep the order in which scene
        // and canvas drew.
        _renderer.Recording = _scene.Renderer.Recording = recording;
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        // The clear above is a direct raylib call, so it is added to the recording by hand;
        // without it Replay's magenta could stay visible where nothing is drawn.
        recording.Step(DrawOp.Clear, color: new RlColor(0, 0, 0, 255));
        _renderer.Collect();
        _scene.Renderer.Collect();
        // This comes before the cameras draw, because the scene renderer needs the canvas's opaque
        // areas in Hidden to leave out the pixels they cover.
        _scene.Renderer.Opaque(area.X, area.Y, area.Width, area.Height, _renderer.Hidden);
        var cameras = Camera.AllEnabled.ToList();
        // The cameras finish before the canvas draws, since its Picture image shows what the side
        // camera renders into the texture.
        foreach (var cam in cameras)
        {
            if (cam.TargetTexture != null) _renderer.RenderToTarget(cam, readback: false);
            else _renderer.RenderToScreen(cam, area);
        }
        // Drawn after the cameras and before the canvas, so it shades the scene but not the
        // interface.
        foreach (var cam in cameras) if (cam.TargetTexture == null) _renderer.DrawVignette(cam.Vignette, area);
        _scene.Renderer.Draw(area.X, area.Y, area.Width, area.Height);
        // Detached here so that later frames do not add to this recording.
        _renderer.Recording = _scene.Renderer.Recording = null;
        _renderer.EndFrame();
        return ReadAndPresent();
    }

    private Frame Replay(FrameRecording recording)
    {
        using var replay = new DrawReplay();
        Raylib_cs.Raylib.BeginDrawing();
        // The engine's frame starts from black, so magenta left here would show up as differing
        // pixels wherever the recording misses something.
        Raylib_cs.Raylib.ClearBackground(new RlColor(255, 0, 255, 255));
        replay.Steps(recording);
        return ReadAndPresent();
    }

    private Frame ReadAndPresent()
    {
        // Raylib batches draw calls, so the pending ones are flushed before the read, and the read
        // comes before EndDrawing swaps the buffers.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.EndDrawing();
        var frame = new Frame(image);
        Raylib_cs.Raylib.UnloadImage(image);
        return frame;
    }

    [Fact]
    public void A_recorded_frame_drawn_again_from_its_recording_alone_gives_the_same_pixels()
    {
        BuildScene();
        // the first frame uploads everything; the second is an ordinary one
        Engine(new FrameRecording());
        var recording = new FrameRecording { Sample = 0 };
        var engine = Engine(recording);

        Assert.True(recording.CanReplay());
        // Equal pixels prove little unless the scene used these paths, so their presence in the
        // recording is checked first.
        Assert.Contains(recording.Steps, s => s.Op == DrawOp.Hidden);
        Assert.Contains(recording.Steps, s => s.Op == DrawOp.TargetBegin);
        Assert.Contains(recording.Meshes, m => m.ParticleCount > 0 && m.Blend == DrawBlend.Additive);
        Assert.Contains(recording.Meshes, m => m.Cull == DrawCull.Front);
        Assert.Contains(recording.CanvasMarks, m => m.Kind == 1);

        var bare = Replay(recording);
        int differing = 0;
        for (int y = 0; y < engine.H; y++)
            for (int x = 0; x < engine.W; x++)
                if (!engine[x, y].Equals(bare[x, y])) differing++;
        Assert.Equal(0, differing);
        // and the frame is not empty: the scene's clear colour and the panel both show
        Assert.True(engine.Count(0, 0, engine.W, engine.H, c => c.R > 200 && c.G > 150 && c.B < 140) > 1000);
    }

    [Fact]
    public void A_recording_whose_buffers_were_freed_since_is_not_replayed()
    {
        var ball = BuildScene();
        var recording = new FrameRecording { Sample = 0 };
        Engine(recording);
        // Replayable before the change, so the False below comes from the new mesh data.
        Assert.True(recording.CanReplay());
        // a mesh that changes its size gets new buffers, and the old ones are freed
        var coarse = MeshBuilder.Sphere(0.6f, 8, 6);
        ball.Mesh!.Vertices = coarse.Vertices;
        ball.Mesh.Normals = coarse.Normals;
        ball.Mesh.UV = coarse.UV;
        ball.Mesh.Triangles = coarse.Triangles;
        // The new vertex data reaches the GPU when a frame is drawn, so this frame is needed to
        // free the old buffers; its own recording is discarded.
        Engine(new FrameRecording());
        Assert.False(recording.CanReplay());
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>What a recorded step does when it is drawn again.</summary>
internal enum DrawOp : byte
{
    /// <summary>Clear the colour (and depth) to <see cref="DrawStep.Color"/>.</summary>
    Clear,
    /// <summary>Clear the depth alone.</summary>
    ClearDepth,
    /// <summary>Flush the batch and set the viewport to A, B, C, D.</summary>
    Viewport,
    /// <summary>Scissor to A, B, C, D.</summary>
    Scissor,
    ScissorOff,
    /// <summary>Hidden rectangles A … A + B − 1 into the depth buffer.</summary>
    Hidden,
    /// <summary>Draw into target A.</summary>
    TargetBegin,
    TargetEnd,
    /// <summary>Read target A's pixels back.</summary>
    TargetRead,
    /// <summary>A camera's matrices and lights, scene A.</summary>
    Scene,
    SceneEnd,
    /// <summary>Mesh draw A.</summary>
    Mesh,
    /// <summary>Vignette A.</summary>
    Vignette,
    /// <summary>Canvas marks A … B − 1 over vertices C … D − 1.</summary>
    Canvas,
}

/// <summary>One recorded step; the meaning of A … D depends on <see cref="Op"/>.</summary>
internal struct DrawStep
{
    public DrawOp Op;
    public int A, B, C, D;
    public RlColor Color;
}

/// <summary>How a mesh draw blends into the target.</summary>
internal enum DrawBlend : byte { Opaque, Alpha, Additive }

/// <summary>Which faces a mesh draw culls.</summary>
internal enum DrawCull : byte { None, Back, Front }

/// <summary>One raylib mesh draw as the scene submitted it: buffers, program, texture, surface values, state, model matrix.</summary>
internal struct MeshDraw
{
    /// <summary>Whose buffers <see cref="Part"/> are (a draw of freed buffers is not replayed).</summary>
    public GpuMesh Owner;
    public RlMesh Part;
    public LitShader.Program Program;
    public RlTexture Texture;
    public Vector4 Color;
    public Vector3 Emission;
    public float Gloss, FaceSign;
    public DrawCull Cull;
    public DrawBlend Blend;
    /// <summary>Raylib's layout.</summary>
    public Matrix4x4 Model;
    /// <summary>Particles whose corners were written into the buffers before the draw (their data starts at <see cref="ParticleStart"/> particles).</summary>
    public int ParticleStart, ParticleCount;
}

/// <summary>A camera's matrices (raylib's layout) and lights.</summary>
internal sealed class SceneSetup
{
    public Matrix4x4 Projection, View;
    public readonly SceneLights Lights = new();
    /// <summary>The eye in the drawing frame.</summary>
    public Vector3 Eye;
}

/// <summary>A change inside the canvas's vertex stream, before vertex <see cref="Vertex"/>.</summary>
internal struct CanvasMark
{
    public int Vertex;
    /// <summary>0: texture <see cref="Texture"/>; 1: scissor to X, Y, W, H; 2: scissor off.</summary>
    public byte Kind;
    public uint Texture;
    public int X, Y, W, H;
}

/// <summary>
/// One frame's draw list as the window backend submitted it to raylib: clears, viewports, scissors, render
/// targets, mesh draws with their programs, textures, values and matrices, particle corners, the vignette,
/// and the canvas's shader, texture changes and vertices. <see cref="DrawReplay"/> draws it again without
/// the engine.
/// </summary>
internal sealed class FrameRecording
{
    private readonly List<SceneSetup> _scenePool = new();
    private int _canvasStep = -1;

    public readonly List<DrawStep> Steps = new();
    public readonly List<Rectangle> Hidden = new();
    public readonly List<MeshDraw> Meshes = new();
    public readonly List<float> ParticlePositions = new();
    public readonly List<byte> ParticleColors = new();
    public readonly List<(RenderTexture Owner, RlRenderTexture Target)> Targets = new();
    public readonly List<(RlTexture Texture, Rectangle Dest, RlColor Tint)> Vignettes = new();
    public readonly List<CanvasVertex> CanvasVertices = new();
    public readonly List<CanvasMark> CanvasMarks = new();
    public RlShader CanvasShader;

    /// <summary>The scene setups in use (the first <see cref="SceneCount"/> of the pool).</summary>
    public IReadOnlyList<SceneSetup> Scenes => _scenePool;
    public int SceneCount { get; private set; }
    /// <summary>Which frame sample this frame's time went into.</summary>
    public int Sample { get; set; }

    /// <summary>Empties the recording, keeping its storage.</summary>
    public void Clear()
    {
        Steps.Clear(); Hidden.Clear(); Meshes.Clear(); ParticlePositions.Clear(); ParticleColors.Clear();
        Targets.Clear(); Vignettes.Clear(); CanvasVertices.Clear(); CanvasMarks.Clear();
        SceneCount = 0;
        _canvasStep = -1;
        Sample = -1;
    }

    public void Step(DrawOp op, int a = 0, int b = 0, int c = 0, int d = 0, RlColor color = default)
        => Steps.Add(new DrawStep { Op = op, A = a, B = b, C = c, D = d, Color = color });

    public void AddHidden(List<Rectangle> rects)
    {
        Step(DrawOp.Hidden, Hidden.Count, rects.Count);
        Hidden.AddRange(rects);
    }

    public void Target(DrawOp op, RenderTexture owner, RlRenderTexture target)
    {
        Step(op, Targets.Count);
        Targets.Add((owner, target));
    }

    public void Scene(Matrix4x4 projection, Matrix4x4 view, SceneLights lights, Vector3 eye)
    {
        if (SceneCount == _scenePool.Count) _scenePool.Add(new SceneSetup());
        var s = _scenePool[SceneCount];
        s.Projection = projection;
        s.View = view;
        s.Lights.CopyFrom(lights);
        s.Eye = eye;
        Step(DrawOp.Scene, SceneCount++);
    }

    public void Mesh(in MeshDraw draw)
    {
        Step(DrawOp.Mesh, Meshes.Count);
        Meshes.Add(draw);
    }

    /// <summary>A particle mesh draw and the corners (12 floats, 16 bytes each particle) written before it.</summary>
    public void Particles(MeshDraw draw, ReadOnlySpan<float> positions, ReadOnlySpan<byte> colors, int count)
    {
        draw.ParticleStart = ParticlePositions.Count / 12;
        draw.ParticleCount = count;
        ParticlePositions.AddRange(positions[..(count * 12)]);
        ParticleColors.AddRange(colors[..(count * 16)]);
        Mesh(draw);
    }

    public void Vignette(RlTexture texture, Rectangle dest, RlColor tint)
    {
        Step(DrawOp.Vignette, Vignettes.Count);
        Vignettes.Add((texture, dest, tint));
    }

    public void CanvasBegin(RlShader shader)
    {
        CanvasShader = shader;
        _canvasStep = Steps.Count;
        Step(DrawOp.Canvas, CanvasMarks.Count, CanvasMarks.Count, CanvasVertices.Count, CanvasVertices.Count);
    }

    public void CanvasTexture(uint texture) => CanvasMarks.Add(new CanvasMark { Vertex = CanvasVertices.Count, Kind = 0, Texture = texture });

    public void CanvasScissor(int x, int y, int w, int h) => CanvasMarks.Add(new CanvasMark { Vertex = CanvasVertices.Count, Kind = 1, X = x, Y = y, W = w, H = h });

    public void CanvasScissorOff() => CanvasMarks.Add(new CanvasMark { Vertex = CanvasVertices.Count, Kind = 2 });

    public void CanvasVertex(in CanvasVertex v) => CanvasVertices.Add(v);

    public void CanvasEnd()
    {
        if (_canvasStep < 0) return;
        var span = CollectionsMarshal.AsSpan(Steps);
        span[_canvasStep].B = CanvasMarks.Count;
        span[_canvasStep].D = CanvasVertices.Count;
        _canvasStep = -1;
    }

    /// <summary>False when a buffer or a target the frame drew with has been freed or replaced since.</summary>
    public bool CanReplay()
    {
        foreach (var m in Meshes) if (m.Owner.IsDisposed) return false;
        foreach (var (owner, target) in Targets)
            if (owner.BackendHandle is not RlRenderTexture now || now.Id != target.Id) return false;
        return Sample >= 0 && Steps.Count > 0;
    }
}

/// <summary>The last <see cref="Capacity"/> recorded frames, oldest first; storage is reused.</summary>
internal sealed class FrameRecorder
{
    private readonly FrameRecording[] _ring;
    private int _next, _count;

    public FrameRecorder(int capacity)
    {
        _ring = new FrameRecording[capacity];
        for (int i = 0; i < capacity; i++) _ring[i] = new FrameRecording();
    }

    public int Capacity => _ring.Length;
    public int Count => _count;

    /// <summary>An emptied recording for the frame whose time goes into sample <paramref name="sample"/>; it replaces the oldest.</summary>
    public FrameRecording Begin(int sample)
    {
        var r = _ring[_next];
        r.Clear();
        r.Sample = sample;
        _next = (_next + 1) % _ring.Length;
        _count = Math.Min(_count + 1, _ring.Length);
        return r;
    }

    /// <summary>The recordings held, oldest first.</summary>
    public IEnumerable<FrameRecording> Recordings()
    {
        int first = (_next - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) yield return _ring[(first + i) % _ring.Length];
    }
}

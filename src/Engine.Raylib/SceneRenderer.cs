using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = SoleSalon.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for each camera: opaque static renderers merged by material, other renderers one
/// by one, then transparent and unlit ones and particle systems back to front; renderers outside the
/// camera are skipped. Cameras with a target texture draw into a raylib render texture kept in
/// <see cref="RenderTexture.BackendHandle"/>. Counts draws and triangles per frame. GPU copies stay until
/// their owners release them (<see cref="Free"/>, fed by <see cref="GpuResources.Drain"/>).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    internal const int CullFront = 0, CullBack = 1; // rlgl's cull modes

    private struct DrawItem
    {
        public GpuMesh Mesh;
        public Material Material;
        public Matrix4x4 ModelGl;
        public bool Mirrored;
        public float Distance;
        public float Far;
        public int Order;
        public ParticleSystem? Particles;
    }

    private sealed class ParticleEntry
    {
        public readonly ParticleQuads Quads = new();
        public GpuMesh? Gpu;
    }

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly StaticBatches<GpuMesh> _static;
    private readonly EngineTexture _white = EngineTexture.Solid(Color.White, 1, "white");
    private readonly EngineTexture _softDot = SoftDot(32);
    private readonly EngineTexture _vignetteMask = VignetteMask(64, 128);
    private readonly Material _particleMaterial = new("particles") { Mode = RenderMode.Unlit };
    private readonly SceneCollection _scene = new();
    private readonly SceneLights _sceneLights = new();
    private readonly Dictionary<ParticleSystem, ParticleEntry> _particleMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _opaque = new(), _blended = new();
    private readonly HashSet<RenderTexture> _targets = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<StaticBatches<GpuMesh>.Batch> _batches = Array.Empty<StaticBatches<GpuMesh>.Batch>();
    private bool _disposed;
    // how the draws of the current pass blend (for a recording)
    private DrawBlend _blend;

    /// <summary>
    /// Compiles the shader; needs an open window. Textures go to <paramref name="textures"/> (the cache the
    /// canvas shares) or, when null, to a cache of its own.
    /// </summary>
    public SceneRenderer(GpuTextureCache? textures = null)
    {
        _ownsTextures = textures == null;
        _textures = textures ?? new GpuTextureCache();
        _shader = new LitShader();
        _static = new StaticBatches<GpuMesh>(pieces =>
        {
            GpuResources.Count(GpuKind.Mesh, +1);
            return GpuMesh.Upload(pieces, false);
        }, g =>
        {
            g.Dispose();
            GpuResources.Count(GpuKind.Mesh, -1);
        });
    }

    /// <summary>The texture cache it draws from.</summary>
    internal GpuTextureCache Textures => _textures;
    /// <summary>GPU copies of engine meshes held.</summary>
    internal int HeldMeshes => _meshes.Count;
    /// <summary>Render targets held.</summary>
    internal int HeldTargets => _targets.Count;

    /// <summary>Mesh draws since <see cref="BeginFrame"/>.</summary>
    public int Draws { get; private set; }
    /// <summary>Triangles drawn since <see cref="BeginFrame"/>.</summary>
    public int Triangles { get; private set; }
    /// <summary>Merged static meshes built so far.</summary>
    public int StaticBuilds => _static.Builds;
    /// <summary>Where the next draws are copied to as they are submitted (a benchmark's frame), or null.</summary>
    public FrameRecording? Recording { get; set; }
    /// <summary>Runs the screen cameras' command lists (the blur); null runs none.</summary>
    public ScreenBlur? Blur { get; set; }
    /// <summary>The global textures something reads this frame: the command lists make those alone.</summary>
    public Func<string, bool>? WantedTextures { get; set; }

    /// <summary>Starts a frame's counters.</summary>
    public void BeginFrame() { Draws = 0; Triangles = 0; }

    /// <summary>Ends a frame's upload counts.</summary>
    public void EndFrame()
    {
        _meshes.EndFrame();
        _textures.EndFrame();
    }

    /// <summary>
    /// Frees the GPU copy of one released resource: an engine mesh, a texture, a render target (with its
    /// read-back pixels) or a particle system's buffers. Anything else, or a resource without a copy, is
    /// left as it is.
    /// </summary>
    public void Free(object resource)
    {
        switch (resource)
        {
            case Mesh m: _meshes.Free(m); break;
            case EngineTexture t: _textures.Free(t); break;
            case RenderTexture rt: FreeTarget(rt); break;
            case ParticleSystem ps:
                if (_particleMeshes.Remove(ps, out var e) && e.Gpu != null) { e.Gpu.Dispose(); GpuResources.Count(GpuKind.Mesh, -1); }
                break;
        }
    }

    private void FreeTarget(RenderTexture rt)
    {
        if (rt.BackendHandle is not RlRenderTexture t) return;
        if (_targets.Remove(rt))
        {
            UnloadRenderTexture(t);
            rt.BackendHandle = null;
            GpuResources.Count(GpuKind.RenderTexture, -1);
        }
        // a target the blur made for its own steps
        else Blur?.Free(rt);
    }

    /// <summary>Gathers the active renderers, particle systems and lights of the loaded scenes and merges static content.</summary>
    public void Collect()
    {
        _scene.Collect(_static);
        _batches = _static.Active;
    }

    // ---- cameras ----

    /// <summary>
    /// Window-pixel rectangles (top-left origin) that something drawn after the scene covers opaquely: the
    /// scene's pixels there are rejected by depth before they are shaded.
    /// </summary>
    public List<Rectangle> Hidden { get; } = new();

    /// <summary>Draws a screen camera into the game area (window pixels, top-left origin).</summary>
    public void RenderToScreen(Camera cam, GameArea area)
    {
        Rlgl.DrawRenderBatchActive();
        int fbH = GetRenderHeight();
        var gl = area.ToGl(fbH);
        Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
        Recording?.Step(DrawOp.Viewport, gl.X, gl.Y, gl.Width, gl.Height);
        // a scissored clear is drawn as a quad over every pixel; a clear of the whole framebuffer is nearly free
        bool whole = gl.X == 0 && gl.Y == 0 && gl.Width == GetRenderWidth() && gl.Height == fbH;
        if (!whole)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(gl.X, gl.Y, gl.Width, gl.Height);
            Recording?.Step(DrawOp.Scissor, gl.X, gl.Y, gl.Width, gl.Height);
        }
        Clear(cam);
        // a camera that blurs its picture this frame shades all of it: the blur reads what the canvas hides
        bool blurs = Blur != null && WantedTextures != null && ScreenBlur.HasWork(cam, WantedTextures);
        if (Hidden.Count > 0 && !blurs)
        {
            Rlgl.Viewport(0, 0, GetRenderWidth(), fbH);
            MarkHidden();
            Rlgl.Viewport(gl.X, gl.Y, gl.Width, gl.Height);
            if (Recording is { } rec)
            {
                rec.Step(DrawOp.Viewport, 0, 0, GetRenderWidth(), fbH);
                rec.AddHidden(Hidden);
                rec.Step(DrawOp.Viewport, gl.X, gl.Y, gl.Width, gl.Height);
            }
        }
        DrawScene(cam, area.Width, area.Height, blurs ? (gl, !whole) : null);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), fbH);
        if (Recording is { } r)
        {
            if (!whole) r.Step(DrawOp.ScissorOff);
            r.Step(DrawOp.Viewport, 0, 0, GetRenderWidth(), fbH);
        }
    }

    // the hidden rectangles go into the depth buffer at the nearest depth, colour untouched: the software
    // rasteriser tests depth before it shades, so whatever lies behind them costs almost nothing
    private void MarkHidden() => DrawHiddenRects(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Hidden));

    /// <summary>Writes screen rectangles into the depth buffer at the nearest depth, colour untouched.</summary>
    internal static void DrawHiddenRects(ReadOnlySpan<Rectangle> rects)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in rects)
        {
            // window pixels under raylib's 2D projection, whose near plane (depth 0) is at z = 0
            Rlgl.Vertex3f(r.X, r.Y, 0f);
            Rlgl.Vertex3f(r.X, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y + r.Height, 0f);
            Rlgl.Vertex3f(r.X + r.Width, r.Y, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Draws a camera into its target texture; the pixels are read back into <see cref="RenderTexture.Readback"/>
    /// when <paramref name="readback"/> is set or a readback texture is already there.
    /// </summary>
    public void RenderToTarget(Camera cam, bool readback)
    {
        var rt = cam.TargetTexture;
        if (rt == null) return;
        var target = TargetOf(rt);
        BeginTextureMode(target);
        Recording?.Target(DrawOp.TargetBegin, rt, target);
        Clear(cam);
        DrawScene(cam, rt.Width, rt.Height);
        EndTextureMode();
        Recording?.Step(DrawOp.TargetEnd);
        if (readback || rt.Readback != null)
        {
            ReadBack(rt, target);
            Recording?.Target(DrawOp.TargetRead, rt, target);
        }
        rt.MarkRendered();
    }

    /// <summary>The vignette of a camera as a darkening towards the edges of the game area.</summary>
    public void DrawVignette(Vignette v, GameArea area)
    {
        if (!v.Enabled || !(v.Intensity > 0f)) return;
        var tex = _textures.Get(_vignetteMask);
        float a = Math.Clamp(v.Intensity, 0f, 1f) * Math.Clamp(v.Color.A, 0f, 1f);
        var tint = new RlColor(Color.ToByte(v.Color.R), Color.ToByte(v.Color.G), Color.ToByte(v.Color.B), Color.ToByte(a));
        var dest = new Rectangle(area.X, area.Y, area.Width, area.Height);
        DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint);
        Rlgl.DrawRenderBatchActive();
        Recording?.Vignette(tex, dest, tint);
        Draws++;
        Triangles += 2;
    }

    /// <summary>Draws a triangle into a small render texture once, so that the first real one costs nothing extra.</summary>
    public double WarmUp()
    {
        var sw = Stopwatch.StartNew();
        var node = new Mesh("warm-up")
        {
            Vertices = new[] { new Vector3(-1, -1, 2), new Vector3(0, 1, 2), new Vector3(1, -1, 2) },
            Triangles = new[] { 0, 1, 2 },
        };
        var gpu = GpuMesh.Upload(MeshDataBuilder.FromMesh(node), false);
        var target = LoadRenderTexture(150, 150);
        var lights = new SceneLights();
        lights.From(Array.Empty<Light>(), Vector3.Zero);
        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 0));
        var savedP = Rlgl.GetMatrixProjection();
        var savedV = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(DrawSpace.ToRaylib(DrawSpace.Projection(60f, 1f, 0.1f, 10f)));
        Rlgl.SetMatrixModelView(DrawSpace.ToRaylib(DrawSpace.View(Vector3.Zero, Quaternion.Identity)));
        Rlgl.EnableDepthTest();
        _shader.SetLights(lights, Vector3.Zero);
        _shader.SetTexture(_textures.Get(_white));
        // each variant compiles its pixel code at its first draw: do that now, not in play (the lit ones
        // are compiled with the first scene that needs them, and drawn from then on)
        for (int i = 0; i < _shader.VariantCount; i++)
        {
            _shader.UseVariant(i);
            _shader.SetSurface(Color.White, Color.Black, 0.2f, 1f);
            DrawMesh(gpu.Parts[0], _shader.Material, DrawSpace.ToRaylib(DrawSpace.Mirror));
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedV);
        EndTextureMode();
        var px = Rlgl.ReadTexturePixels(target.Texture.Id, 150, 150, PixelFormat.UncompressedR8G8B8A8);
        MemFree(px);
        UnloadRenderTexture(target);
        gpu.Dispose();
        return sw.Elapsed.TotalMilliseconds;
    }

    private RlRenderTexture TargetOf(RenderTexture rt)
    {
        if (rt.BackendHandle is RlRenderTexture existing && existing.Texture.Width == rt.Width && existing.Texture.Height == rt.Height) return existing;
        FreeTarget(rt);
        var t = LoadRenderTexture(rt.Width, rt.Height);
        if (t.Id == 0) throw new InvalidOperationException($"could not create a {rt.Width}×{rt.Height} render texture for '{rt.Name}'");
        SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        rt.BackendHandle = t;
        _targets.Add(rt);
        GpuResources.Count(GpuKind.RenderTexture, +1);
        return t;
    }

    private static void ReadBack(RenderTexture rt, RlRenderTexture target)
    {
        // GL keeps the bottom row first, as engine textures do
        var px = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, rt.Width, rt.Height, PixelFormat.UncompressedR8G8B8A8);
        if (px == null) return;
        var dst = rt.Readback is { } r && r.Width == rt.Width && r.Height == rt.Height ? r : new EngineTexture(rt.Width, rt.Height, rt.Name + " (readback)");
        // the render texture owns its read-back pixels: one that no longer fits goes
        if (rt.Readback is { } old && old != dst) old.Release();
        new ReadOnlySpan<byte>(px, dst.Pixels.Length).CopyTo(dst.Pixels);
        MemFree(px);
        dst.Apply();
        rt.Readback = dst;
    }

    private void Clear(Camera cam)
    {
        switch (cam.ClearFlags)
        {
            case CameraClear.SolidColor:
                var c = cam.BackgroundColor;
                var rl = new RlColor(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
                ClearBackground(rl);
                Recording?.Step(DrawOp.Clear, color: rl);
                break;
            case CameraClear.DepthOnly:
                // glClear honours the colour mask: this clears the depth alone
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                Recording?.Step(DrawOp.ClearDepth);
                break;
        }
    }

    // ---- the scene ----

    private void DrawScene(Camera cam, int width, int height, ((int X, int Y, int Width, int Height) Gl, bool Scissored)? blur = null)
    {
        Rlgl.DrawRenderBatchActive();
        var eye = cam.Transform.Position;
        var rot = cam.Transform.Rotation;
        var savedP = Rlgl.GetMatrixProjection();
        var savedV = Rlgl.GetMatrixModelview();
        var projection = DrawSpace.ToRaylib(DrawSpace.Projection(cam.FieldOfView, (float)width / Math.Max(1, height), cam.NearClip, cam.FarClip));
        var view = DrawSpace.ToRaylib(DrawSpace.View(eye, rot));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        _sceneLights.From(_scene.Lights, eye);
        _shader.SetLights(_sceneLights, DrawSpace.ToGl(eye));
        Recording?.Scene(projection, view, _sceneLights, DrawSpace.ToGl(eye));
        BuildLists(cam, eye);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // opaque pixels replace what is behind them: blending would only cost a read of the target each
        Rlgl.DisableColorBlend();
        _blend = DrawBlend.Opaque;
        foreach (var it in _opaque) Draw(it, lit: true);

        if (blur is { } b)
        {
            // the camera's command lists, between the opaque and the transparent objects; they draw into
            // their own targets, so the screen's viewport, scissor, matrices and depth come back after them
            Blur!.Run(cam, b.Gl, WantedTextures!);
            Rlgl.Viewport(b.Gl.X, b.Gl.Y, b.Gl.Width, b.Gl.Height);
            if (b.Scissored)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(b.Gl.X, b.Gl.Y, b.Gl.Width, b.Gl.Height);
            }
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
        }

        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        _blend = DrawBlend.Alpha;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        foreach (var it in _blended)
        {
            if (it.Particles != null) DrawParticles(it.Particles, right, up);
            else Draw(it, lit: it.Material.Mode != RenderMode.Unlit);
        }

        Back2D(savedP, savedV);
        Recording?.Step(DrawOp.SceneEnd);
    }

    /// <summary>Back to raylib's 2D state after a scene: blending, depth, culling and the saved matrices.</summary>
    internal static void Back2D(Matrix4x4 savedP, Matrix4x4 savedV)
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.SetMatrixProjection(savedP);
        Rlgl.SetMatrixModelView(savedV);
    }

    private void BuildLists(Camera cam, Vector3 eye)
    {
        _opaque.Clear();
        _blended.Clear();
        int mask = cam.CullingMask;
        foreach (var b in _batches)
        {
            if (b.Handle == null || (mask & (1 << b.Key.Layer)) == 0 || !cam.MayBeVisible(b.Bounds)) continue;
            _opaque.Add(new DrawItem { Mesh = b.Handle, Material = b.Material, ModelGl = DrawSpace.Mirror, Distance = Vector3.Distance(eye, b.Bounds.Center), Far = FarDistance(eye, b.Bounds) });
        }
        foreach (var r in _scene.Dynamic)
        {
            if ((mask & (1 << r.Node.Layer)) == 0) continue;
            var bounds = r.WorldBounds;
            if (!cam.MayBeVisible(bounds)) continue;
            var gpu = _meshes.Get(r.Mesh!);
            if (gpu == null) continue;
            var world = r.Transform.LocalToWorld;
            var mat = r.SharedMaterial;
            var item = new DrawItem
            {
                Mesh = gpu,
                Material = mat,
                ModelGl = DrawSpace.Model(world),
                Mirrored = world.GetDeterminant() < 0f,
                Distance = Vector3.Distance(eye, bounds.Center),
                Far = FarDistance(eye, bounds),
                Order = r.SortingOrder,
            };
            (mat.Mode == RenderMode.Opaque ? _opaque : _blended).Add(item);
        }
        foreach (var ps in _scene.Particles)
        {
            if ((mask & (1 << ps.Node.Layer)) == 0 || !cam.MayBeVisible(ps.WorldBounds)) continue;
            _blended.Add(new DrawItem { Particles = ps, Material = _particleMaterial, Distance = Vector3.Distance(eye, ps.WorldBounds.Center), Order = ps.SortingOrder });
        }
        // near to far saves shading hidden pixels: opaque things go by their far side, so that the walls and the
        // floor, whose centres are near but which lie behind everything, come last; blended things go far to
        // near by their centres, by sorting order first
        _opaque.Sort(static (a, b) => a.Far.CompareTo(b.Far));
        _blended.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Distance.CompareTo(a.Distance));
    }

    // meshes with this many triangles carry a point light's falloff in their vertices; fewer are big flat
    // surfaces (walls, floor) that need it worked out per pixel
    private const int DetailedMesh = 64;

    /// <summary>How far the far side of <paramref name="b"/> may be: its centre's distance plus its half diagonal.</summary>
    internal static float FarDistance(Vector3 eye, Bounds b) => Vector3.Distance(eye, b.Center) + b.Extents.Length();

    private void Draw(in DrawItem it, bool lit)
    {
        var mat = it.Material;
        _shader.SetTexture(_textures.Get(mat.MainTexture ?? _white), textured: mat.MainTexture != null);
        _shader.Use(lit, pointsPerVertex: it.Mesh.Triangles >= DetailedMesh);
        _shader.SetSurface(mat.Color, mat.EmissionColor, mat.Glossiness, it.Mirrored ? -1f : 1f);
        if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(it.Mirrored ? CullFront : CullBack);
        }
        var model = DrawSpace.ToRaylib(it.ModelGl);
        foreach (var part in it.Mesh.Parts)
        {
            DrawMesh(part, _shader.Material, model);
            Draws++;
            Triangles += part.TriangleCount;
            Recording?.Mesh(Recorded(it.Mesh, part, mat.DoubleSided ? DrawCull.None : it.Mirrored ? DrawCull.Front : DrawCull.Back, _blend, model,
                mat.Color, mat.EmissionColor, mat.Glossiness, it.Mirrored ? -1f : 1f));
        }
    }

    // a draw as the shader got it: the chosen program, the bound texture and the surface values it was sent
    private MeshDraw Recorded(GpuMesh owner, in RlMesh part, DrawCull cull, DrawBlend blend, in Matrix4x4 model, Color color, Color emission, float gloss, float faceSign) => new()
    {
        Owner = owner, Part = part, Program = _shader.Current, Texture = _shader.Material.Maps[(int)MaterialMapIndex.Albedo].Texture,
        Color = new Vector4(color.R, color.G, color.B, color.A), Emission = new Vector3(emission.R, emission.G, emission.B),
        Gloss = Math.Clamp(gloss, 0f, 1f), FaceSign = faceSign, Cull = cull, Blend = blend, Model = model,
    };

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        if (!_particleMeshes.TryGetValue(ps, out var e)) _particleMeshes[ps] = e = new ParticleEntry();
        var q = e.Quads;
        bool grew = q.Build(ps.DrawList, right, up);
        if (q.Count == 0) return;
        if (grew || e.Gpu == null)
        {
            if (e.Gpu != null) e.Gpu.Dispose();
            else GpuResources.Count(GpuKind.Mesh, +1);
            e.Gpu = GpuMesh.Empty(q.Capacity * 4, q.Indices, q.Uvs, colors: true);
        }
        e.Gpu.Write(RlMesh.VboIdIndexVertices, q.Positions, q.Count * 12);
        e.Gpu.Write(RlMesh.VboIdIndexColors, q.Colors, q.Count * 16);

        _shader.SetTexture(_textures.Get(ps.Texture ?? _softDot));
        _shader.Use(false);
        _shader.SetSurface(Color.White, Color.Black, 0f, 1f);
        Rlgl.DisableBackfaceCulling();
        if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
        var part = e.Gpu.Parts[0];
        part.TriangleCount = q.Count * 2;
        DrawMesh(part, _shader.Material, DrawSpace.ToRaylib(DrawSpace.Mirror));
        if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Alpha);
        Draws++;
        Triangles += part.TriangleCount;
        Recording?.Particles(Recorded(e.Gpu, part, DrawCull.None, ps.Additive ? DrawBlend.Additive : DrawBlend.Alpha, DrawSpace.ToRaylib(DrawSpace.Mirror),
            Color.White, Color.Black, 0f, 1f), q.Positions, q.Colors, q.Count);
    }

    // ---- generated textures ----

    private static EngineTexture SoftDot(int size)
    {
        var t = new EngineTexture(size, size, "soft dot");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>The vignette's alpha over the picture: clear in the middle, darkest in the corners.</summary>
    internal static float VignetteAlpha(float u, float v)
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float t = Math.Clamp((d - 0.5f) / 1f, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static EngineTexture VignetteMask(int w, int h)
    {
        var t = new EngineTexture(w, h, "vignette");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(1f, 1f, 1f, VignetteAlpha((x + 0.5f) / w, (y + 0.5f) / h)));
        t.Apply();
        return t;
    }

    /// <summary>Frees every GPU copy, merged mesh, particle mesh and render texture.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _static.Clear();
        _meshes.Dispose();
        foreach (var e in _particleMeshes.Values)
            if (e.Gpu != null) { e.Gpu.Dispose(); GpuResources.Count(GpuKind.Mesh, -1); }
        _particleMeshes.Clear();
        foreach (var rt in _targets.ToArray()) FreeTarget(rt);
        if (_ownsTextures) _textures.Dispose();
        _shader.Dispose();
        Blur?.Dispose();
    }
}

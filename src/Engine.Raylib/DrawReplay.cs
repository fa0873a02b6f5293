/*
 * Walks a recording's steps in order and issues each one straight to raylib. Frame wraps the walk
 * in BeginDrawing and EndDrawing, while Steps alone draws into whatever target is current. A Scene
 * step saves the 2D matrices and sets up the GPU state that the following Mesh steps rely on,
 * until SceneEnd hands those matrices back. Canvas steps send their vertices through raylib's
 * batch, with marks changing texture and clipping between them. An instance needs an open window
 * and holds one reusable material, which Dispose frees.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Draws a recorded frame again through raylib alone: no scene, no culling, no sorting, no canvas layout,
/// the recorded steps as they are, with the same programs, buffers and textures, ending with the present.
/// What is left of a frame's time is what the GPU side (here the software rasteriser) costs for that
/// frame; the engine's frame time over it shows what the engine adds.
/// </summary>
internal sealed unsafe class DrawReplay : IDisposable
{
    private const int CullFront = SceneRenderer.CullFront, CullBack = SceneRenderer.CullBack;

    /// <summary>
    /// One material serves each mesh: Mesh overwrites its shader and albedo texture before drawing.
    /// Its Maps array is native memory.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Programs that already have the current scene's lights; cleared at each Scene step because
    /// lights and eye belong to the scene.
    /// </summary>
    private readonly List<LitShader.Program> _lit = new();

    /// <summary>Needs an open window.</summary>
    public DrawReplay() => _material = LoadMaterialDefault();

    /// <summary>Draws one recorded frame between BeginDrawing and EndDrawing (the present included).</summary>
    public void Frame(FrameRecording r)
    {
        BeginDrawing();
        Steps(r);
        EndDrawing();
    }

    /// <summary>Draws a recorded frame's steps into whatever is being drawn.</summary>
    public void Steps(FrameRecording r)
    {
        // These spans point into the lists' own storage, so nothing may add to the recording while
        // it is replayed.
        var steps = CollectionsMarshal.AsSpan(r.Steps);
        var meshes = CollectionsMarshal.AsSpan(r.Meshes);
        // One slot only, filled at Scene and read at SceneEnd, so scenes can't nest.
        Matrix4x4 savedP = default, savedV = default;
        SceneSetup? scene = null;
        var blend = DrawBlend.Opaque;
        foreach (ref readonly var s in steps)
        {
            switch (s.Op)
            {
                case DrawOp.Clear:
                    ClearBackground(s.Color);
                    break;
                case DrawOp.ClearDepth:
                    // ClearScreenBuffers clears colour and depth together; masking the colour
                    // channels keeps the picture and resets depth alone.
                    Rlgl.ColorMask(false, false, false, false);
                    Rlgl.ClearScreenBuffers();
                    Rlgl.ColorMask(true, true, true, true);
                    break;
                case DrawOp.Viewport:
                    // Quads still queued in the batch must be drawn under the old viewport before
                    // it changes.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport(s.A, s.B, s.C, s.D);
                    break;
                case DrawOp.Scissor:
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(s.A, s.B, s.C, s.D);
                    break;
                case DrawOp.ScissorOff:
                    Rlgl.DisableScissorTest();
                    break;
                case DrawOp.Hidden:
                    // Here A is the start and B a count, unlike Canvas, where B is an end index.
                    Hidden(CollectionsMarshal.AsSpan(r.Hidden).Slice(s.A, s.B));
                    break;
                case DrawOp.TargetBegin:
                    BeginTextureMode(r.Targets[s.A].Target);
                    break;
                case DrawOp.TargetEnd:
                    EndTextureMode();
                    break;
                case DrawOp.TargetRead:
                {
                    var t = r.Targets[s.A].Target.Texture;
                    // The pixels are thrown away: the readback is repeated for its cost, and the
                    // returned buffer is native memory that has to be freed.
                    MemFree(Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8));
                    break;
                }
                case DrawOp.Scene:
                    scene = r.Scenes[s.A];
                    // Flushes queued 2D quads first, or they would be drawn later with the scene's
                    // matrices.
                    Rlgl.DrawRenderBatchActive();
                    savedP = Rlgl.GetMatrixProjection();
                    savedV = Rlgl.GetMatrixModelview();
                    Rlgl.SetMatrixProjection(scene.Projection);
                    Rlgl.SetMatrixModelView(scene.View);
                    _lit.Clear();
                    Rlgl.EnableDepthTest();
                    Rlgl.EnableDepthMask();
                    Rlgl.DisableColorBlend();
                    // Must match the GPU state just set, since Mesh touches blending only when a
                    // mesh's mode differs from this value.
                    blend = DrawBlend.Opaque;
                    break;
                case DrawOp.Mesh:
                    if (scene != null) Mesh(r, meshes[s.A], scene, ref blend);
                    break;
                case DrawOp.SceneEnd:
                    SceneRenderer.Back2D(savedP, savedV);
                    scene = null;
                    break;
                case DrawOp.Vignette:
                {
                    var (tex, dest, tint) = r.Vignettes[s.A];
                    DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0f, tint);
                    // DrawTexturePro only queues the quad; flushing draws it before a later step
                    // changes state.
                    Rlgl.DrawRenderBatchActive();
                    break;
                }
                case DrawOp.Canvas:
                    Canvas(r, s);
                    break;
            }
        }
    }

    private void Mesh(FrameRecording r, in MeshDraw m, SceneSetup scene, ref DrawBlend blend)
    {
        if (m.Blend != blend)
        {
            // Leaving opaque turns blending on and depth writes off; later switches change only
            // the mode. Nothing here returns to opaque, so a scene's opaque meshes must precede
            // its blended ones.
            if (blend == DrawBlend.Opaque)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            Rlgl.SetBlendMode(m.Blend == DrawBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            blend = m.Blend;
        }
        var p = m.Program;
        if (p.Lit && !_lit.Contains(p))
        {
            _lit.Add(p);
            LitShader.SendLights(p, scene.Lights, scene.Eye);
        }
        LitShader.SendSurface(p, m.Color, m.Emission, m.Gloss, m.FaceSign);
        if (m.Cull == DrawCull.None) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(m.Cull == DrawCull.Front ? CullFront : CullBack);
        }
        if (m.ParticleCount > 0)
        {
            // A particle takes 12 floats (four corners of x, y, z) and 16 colour bytes (four
            // RGBA). With start 10 and count 3, positions are floats 120–155 and colours bytes
            // 160–207, both written from the start of the mesh's buffers.
            var pos = CollectionsMarshal.AsSpan(r.ParticlePositions).Slice(m.ParticleStart * 12, m.ParticleCount * 12);
            var col = CollectionsMarshal.AsSpan(r.ParticleColors).Slice(m.ParticleStart * 16, m.ParticleCount * 16);
            fixed (float* pp = pos) UpdateMeshBuffer(m.Part, RlMesh.VboIdIndexVertices, pp, pos.Length * sizeof(float), 0);
            fixed (byte* pc = col) UpdateMeshBuffer(m.Part, RlMesh.VboIdIndexColors, pc, col.Length, 0);
        }
        _material.Shader = p.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture;
        DrawMesh(m.Part, _material, m.Model);
    }

    private static void Hidden(ReadOnlySpan<Rectangle> rects) => SceneRenderer.DrawHiddenRects(rects);

    private static void Canvas(FrameRecording r, in DrawStep s)
    {
        // Marks run from A up to but excluding B, vertices from C up to but excluding D.
        var marks = CollectionsMarshal.AsSpan(r.CanvasMarks).Slice(s.A, s.B - s.A);
        var verts = CollectionsMarshal.AsSpan(r.CanvasVertices);
        BeginShaderMode(r.CanvasShader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin((int)DrawMode.Quads);
        // Colour and mask start equal to what is sent below, so later calls are needed only on a
        // change.
        uint color = 0xFFFFFFFF;
        var mask = Vector3.Zero;
        CanvasBatch.Native.Color4ub(255, 255, 255, 255);
        CanvasBatch.Native.Normal3f(0f, 0f, 0f);
        bool scissor = false;
        int next = 0;
        // Runs one step past the last vertex so that marks placed at the end still apply: with C =
        // 8 and D = 12, vertices 8–11 are drawn and i = 12 handles marks only. Marks must be
        // sorted by Vertex and not start below C, or next stops advancing.
        for (int i = s.C; i <= s.D; i++)
        {
            for (; next < marks.Length && marks[next].Vertex == i; next++)
            {
                ref readonly var k = ref marks[next];
                if (k.Kind == 0) { CanvasBatch.Native.SetTexture(k.Texture); continue; }
                // Ending scissor mode also flushes the batch, so vertices already queued keep the
                // clip they were recorded under.
                EndScissorMode();
                scissor = k.Kind == 1;
                if (scissor) BeginScissorMode(k.X, k.Y, k.W, k.H);
            }
            if (i == s.D) break;
            ref readonly var v = ref verts[i];
            // Packs red into the low byte so one comparison covers four channels: 255, 128, 0, 255
            // gives 0xFF0080FF.
            uint c = (uint)(v.R | (v.G << 8) | (v.B << 16) | (v.A << 24));
            if (c != color) { color = c; CanvasBatch.Native.Color4ub(v.R, v.G, v.B, v.A); }
            if (v.Mask != mask) { mask = v.Mask; CanvasBatch.Native.Normal3f(v.Mask.X, v.Mask.Y, v.Mask.Z); }
            CanvasBatch.Native.TexCoord2f(v.Uv.X, v.Uv.Y);
            // Emits the vertex with the current colour, normal and texture coordinate, so it must
            // come last.
            CanvasBatch.Native.Vertex2f(v.Position.X, v.Position.Y);
        }
        if (scissor) EndScissorMode();
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        // Frees just the map array: unloading the whole material would also release the shader and
        // texture of the last mesh drawn. The null makes a second call harmless.
        if (_material.Maps != null) { MemFree(_material.Maps); _material.Maps = null; }
    }
}

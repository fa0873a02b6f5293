using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

[assembly: InternalsVisibleTo("Engine.Raylib.Tests")]

namespace SoleSalon.Engine.Raylib;

/// <summary>A canvas vertex: window pixel position, texture coordinate, tint, and the rounded-rect mask.</summary>
internal struct CanvasVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    /// <summary>
    /// Rounded-rect mask, carried in the batch's normal (which raylib normalises): (0, 0, 0) none, otherwise xy = (|p| − (half size − radius)) / (radius · <see cref="CanvasBatch.MaskRange"/>)
    /// and z = what makes the vector unit length. The xy part is linear across a quarter of the rect, so the
    /// GPU interpolates it exactly.
    /// </summary>
    public Vector3 Mask;
    public byte R, G, B, A;
}

/// <summary>
/// Streams canvas geometry into raylib's render batch through one shader. Quads and convex polygons of
/// the same texture share a batch entry, so the canvas costs one GL draw per texture change.
/// </summary>
internal sealed unsafe class CanvasBatch : IDisposable
{
    // The mask travels in the batch's normal attribute: no uniform changes, so rounded panels batch.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragMask;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragMask = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragMask;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (fragMask.z > 0.5)
            {
                // rounded rect: s is the corner offset in radii; its screen derivative gives radii per pixel
                vec2 s = fragMask.xy * MASK_RANGE;
                float perPx = max(length(vec2(dFdx(s.x), dFdy(s.x))), length(vec2(dFdx(s.y), dFdy(s.y))));
                float d = length(max(s, 0.0)) + min(max(s.x, s.y), 0.0) - 1.0;
                c.a *= clamp(0.5 - d / max(perPx, 1e-6), 0.0, 1.0);
            }
            finalColor = c;
        }
        """;

    /// <summary>Largest corner offset, in radii, the mask encodes (a panel 8192 radii across).</summary>
    public const float MaskRange = 8192f;

    private RlShader _shader;
    private uint _texture;
    private bool _open;
    // rlgl keeps colour, texture coordinate and normal as state that each vertex copies: send changes only
    private uint _color;
    private Vector3 _mask;

    public CanvasBatch()
    {
        var fragment = FragmentShader
            .Replace("MASK_RANGE", MaskRange.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the canvas shader did not compile (see the raylib log)");
    }

    /// <summary>Where the submitted stream is copied to (a benchmark's frame), or null.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Texture switches since <see cref="Begin"/>: one GL draw each.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Quads emitted since <see cref="Begin"/> (a polygon counts its fan quads).</summary>
    public int Quads { get; private set; }

    public void Begin()
    {
        Raylib_cs.Raylib.BeginShaderMode(_shader);
        Recording?.CanvasBegin(_shader);
        // mirrored nodes (negative scale) turn their quads around; the canvas has no back faces
        Rlgl.DisableBackfaceCulling();
        _open = true;
        _texture = uint.MaxValue;
        DrawCalls = 0;
        Quads = 0;
        // one open quad list for the whole canvas: texture changes inside it start new batch entries
        Rlgl.Begin((int)DrawMode.Quads);
        _color = 0xFFFFFFFF;
        Native.Color4ub(255, 255, 255, 255);
        _mask = Vector3.Zero;
        Native.Normal3f(0f, 0f, 0f);
    }

    public void End()
    {
        if (!_open) return;
        _open = false;
        Recording?.CanvasEnd();
        Rlgl.End();
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
    }

    /// <summary>Marks a break of the batch (a scissor change flushes it): the next primitive starts a draw.</summary>
    public void Break() => _texture = uint.MaxValue;

    /// <summary>Clips what follows to a window-pixel rectangle (top-left origin).</summary>
    public void Scissor(int x, int y, int w, int h)
    {
        Break();
        Recording?.CanvasScissor(x, y, w, h);
        Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>Stops clipping what follows.</summary>
    public void NoScissor()
    {
        Break();
        Recording?.CanvasScissorOff();
        Raylib_cs.Raylib.EndScissorMode();
    }

    private void Use(uint texture)
    {
        if (texture == _texture) return;
        _texture = texture;
        Recording?.CanvasTexture(texture);
        Native.SetTexture(texture);
        DrawCalls++;
    }

    public void Quad(uint texture, in CanvasVertex a, in CanvasVertex b, in CanvasVertex c, in CanvasVertex d)
    {
        Use(texture);
        Put(a); Put(b); Put(c); Put(d);
        Quads++;
    }

    /// <summary>A convex polygon (counter-clockwise on screen), as a fan of quads.</summary>
    public void Polygon(uint texture, ReadOnlySpan<CanvasVertex> v)
    {
        if (v.Length < 3) return;
        Use(texture);
        int i = 1;
        for (; i + 2 < v.Length; i += 2)
        {
            Put(v[0]); Put(v[i]); Put(v[i + 1]); Put(v[i + 2]);
            Quads++;
        }
        if (i + 1 < v.Length)
        {
            // one triangle left: a quad whose last corner repeats
            Put(v[0]); Put(v[i]); Put(v[i + 1]); Put(v[i + 1]);
            Quads++;
        }
    }

    private void Put(in CanvasVertex v)
    {
        Recording?.CanvasVertex(v);
        uint color = (uint)(v.R | (v.G << 8) | (v.B << 16) | (v.A << 24));
        if (color != _color) { _color = color; Native.Color4ub(v.R, v.G, v.B, v.A); }
        if (v.Mask != _mask) { _mask = v.Mask; Native.Normal3f(v.Mask.X, v.Mask.Y, v.Mask.Z); }
        Native.TexCoord2f(v.Uv.X, v.Uv.Y);
        Native.Vertex2f(v.Position.X, v.Position.Y);
    }

    // The per-vertex rlgl calls, without the GC transition: each only stores a few floats (or, when the
    // batch is full, flushes it), and thousands of them run per frame.
    internal static class Native
    {
        private const string Lib = "raylib";

        [DllImport(Lib, EntryPoint = "rlVertex2f"), SuppressGCTransition]
        public static extern void Vertex2f(float x, float y);
        [DllImport(Lib, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
        public static extern void TexCoord2f(float x, float y);
        [DllImport(Lib, EntryPoint = "rlNormal3f"), SuppressGCTransition]
        public static extern void Normal3f(float x, float y, float z);
        [DllImport(Lib, EntryPoint = "rlColor4ub"), SuppressGCTransition]
        public static extern void Color4ub(byte r, byte g, byte b, byte a);
        [DllImport(Lib, EntryPoint = "rlSetTexture"), SuppressGCTransition]
        public static extern void SetTexture(uint id);
    }

    public void Dispose()
    {
        End();
        if (_shader.Id != 0 && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadShader(_shader);
        _shader = default;
    }
}

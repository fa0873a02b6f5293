using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineShader = SoleSalon.Engine.Shader;
using RlColor = Raylib_cs.Color;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The backend of the cameras' command lists: render textures without depth as raylib framebuffers, the copy
/// of a camera's picture, scaled copies, and the separable blur shader ("Hidden/SeparableGlassBlur": five
/// bilinear taps along the global vector "offsets" that together weigh the nine texels around each pixel),
/// which it registers when it compiles. A material whose shader has no compiled program blits as a plain
/// scaled copy.
/// </summary>
internal sealed unsafe class ScreenBlur : IRenderTargetOps, IDisposable
{
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 offsets;
        out vec4 finalColor;
        void main()
        {
            // offsets is a step of two texels: the side taps fall between two texels each, so that the
            // bilinear filter takes in every texel four to either side, none skipped
            vec2 o = offsets.xy;
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.28;
            c += (texture(texture0, fragTexCoord + 0.75 * o).rgb + texture(texture0, fragTexCoord - 0.75 * o).rgb) * 0.24;
            c += (texture(texture0, fragTexCoord + 1.75 * o).rgb + texture(texture0, fragTexCoord - 1.75 * o).rgb) * 0.12;
            finalColor = vec4(c, 1.0);
        }
        """;

    // a scaled copy: every destination pixel averages the block of source texels it covers, with bilinear
    // taps two texels apart (each tap averages four texels), so that a copy eight times smaller does not
    // pick a few texels out of every block and flicker as the picture moves
    private const string DownFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 srcTexel;
        uniform vec2 taps;
        out vec4 finalColor;
        void main()
        {
            vec3 c = vec3(0.0);
            for (float y = 0.0; y < taps.y; y += 1.0)
                for (float x = 0.0; x < taps.x; x += 1.0)
                    c += texture(texture0, fragTexCoord + (vec2(x, y) * 2.0 - (taps - 1.0)) * srcTexel).rgb;
            finalColor = vec4(c / (taps.x * taps.y), 1.0);
        }
        """;

    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const uint GlNearest = 0x2600, GlLinear = 0x2601;
    private readonly List<RlRenderTexture> _scratch = new();

    private readonly RlShader _blur, _down;
    private readonly int _offsetsLoc, _srcTexelLoc, _tapsLoc;
    private readonly CommandBufferRunner _runner;
    private (int X, int Y, int Width, int Height) _screenGl;
    private bool _disposed;

    /// <summary>Compiles the blur shader and registers it unless <paramref name="withShader"/> is false; needs an open window.</summary>
    public ScreenBlur(bool withShader)
    {
        _runner = new CommandBufferRunner(this);
        _down = LoadShaderFromMemory(null, DownFragment);
        if (_down.Id == 0 || _down.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the scaled-copy shader did not compile (see the raylib log): scaled copies pick single texels");
            _down = default;
        }
        else
        {
            _srcTexelLoc = GetShaderLocation(_down, "srcTexel");
            _tapsLoc = GetShaderLocation(_down, "taps");
        }
        if (!withShader) return;
        _blur = LoadShaderFromMemory(null, BlurFragment);
        if (_blur.Id == 0 || _blur.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("the blur shader did not compile (see the raylib log): panels keep their plain backgrounds");
            _blur = default;
            return;
        }
        _offsetsLoc = GetShaderLocation(_blur, "offsets");
        EngineShader.Register(new EngineShader(EngineShader.SeparableGlassBlur) { BackendHandle = _blur });
        WarmUp();
    }

    // the software rasteriser builds the pixel code of a step when it first runs it (the scaled read of the
    // window's picture alone took 23 ms): one small run of each step now, while the window opens, keeps that off
    // the frame where the first frosted panel shows
    private void WarmUp()
    {
        var from = new RenderTexture(16, 16, "blur warm-up");
        var to = new RenderTexture(8, 8, "blur warm-up");
        var src = TargetOf(from);
        var dst = TargetOf(to);
        // the first copy is a scaled read of the window's own picture, as every frosted frame's is
        BlitFramebuffer(0, 0, 0, 16, 16, src.Id, 16, 16, linear: true);
        BlitFramebuffer(0, 0, 0, 16, 16, dst.Id, 8, 8, linear: true);
        Draw(src, dst, null);
        Draw(dst, src, _blur);
        Rlgl.DrawRenderBatchActive();
        Free(from);
        Free(to);
    }

    /// <summary>
    /// True when a camera's command lists have work this frame: some list publishes a texture that
    /// <paramref name="wanted"/> accepts.
    /// </summary>
    public static bool HasWork(Camera cam, Func<string, bool> wanted)
    {
        foreach (var cb in cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha))
            if (CommandBufferRunner.WouldDraw(cb, wanted)) return true;
        return false;
    }

    /// <summary>
    /// Runs the camera's lists at the point before its transparent objects. <paramref name="screenGl"/> is the
    /// game area in GL framebuffer pixels for a screen camera. Leaves GL as it found it except for the
    /// viewport, the scissor, the matrices and the depth, blend and cull states, which the caller sets again.
    /// </summary>
    public void Run(Camera cam, (int X, int Y, int Width, int Height) screenGl, Func<string, bool> wanted)
    {
        _screenGl = screenGl;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var cb in cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha))
            _runner.Run(cam, cb, wanted);
        Rlgl.DrawRenderBatchActive();
    }

    /// <inheritdoc />
    public void CopyCurrent(Camera camera, RenderTexture destination)
    {
        var dst = TargetOf(destination);
        Rlgl.DrawRenderBatchActive();
        uint from = 0;
        int x = _screenGl.X, y = _screenGl.Y, w = _screenGl.Width, h = _screenGl.Height;
        if (camera.TargetTexture is { BackendHandle: RlRenderTexture src } rt)
        {
            from = src.Id;
            x = 0; y = 0; w = rt.Width; h = rt.Height;
        }
        int dw = dst.Texture.Width, dh = dst.Texture.Height;
        if (dw * 3 <= w && dh * 3 <= h && _down.Id != 0)
        {
            // much smaller: GL's linear filter halves the picture exactly (two by two texels), then the
            // scaled copy averages the rest; the picture is never copied whole
            var half = Scratch(Math.Max(1, w / 2), Math.Max(1, h / 2), dst.Texture.Format);
            BlitFramebuffer(from, x, y, w, h, half.Id, half.Texture.Width, half.Texture.Height, linear: true);
            Draw(half, dst, null);
        }
        else BlitFramebuffer(from, x, y, w, h, dst.Id, dw, dh, linear: dw != w || dh != h);
    }

    /// <inheritdoc />
    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
        => Draw(TargetOf(source), TargetOf(destination), material?.Shader?.BackendHandle is RlShader sh ? sh : null);

    // draws a texture over the whole of a target: through the shader when given, else as a scaled copy
    private void Draw(RlRenderTexture src, RlRenderTexture dst, RlShader? shader)
    {
        BeginTextureMode(dst);
        // every pixel of the destination is replaced: no blending, no depth
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        bool shaded = false;
        if (shader is { } sh)
        {
            BeginShaderMode(sh);
            var v = EngineShader.GetGlobalVector("offsets");
            SetShaderValue(sh, sh.Id == _blur.Id ? _offsetsLoc : GetShaderLocation(sh, "offsets"), &v, ShaderUniformDataType.Vec4);
            shaded = true;
        }
        else if (_down.Id != 0)
        {
            BeginShaderMode(_down);
            var texel = new Vector2(1f / src.Texture.Width, 1f / src.Texture.Height);
            var taps = new Vector2(Taps(src.Texture.Width, dst.Texture.Width), Taps(src.Texture.Height, dst.Texture.Height));
            SetShaderValue(_down, _srcTexelLoc, &texel, ShaderUniformDataType.Vec2);
            SetShaderValue(_down, _tapsLoc, &taps, ShaderUniformDataType.Vec2);
            shaded = true;
        }
        // a render texture's rows run bottom up: a negative source height keeps them that way in the copy
        DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height),
            new Rectangle(0, 0, dst.Texture.Width, dst.Texture.Height), Vector2.Zero, 0f, RlColor.White);
        if (shaded) EndShaderMode();
        EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    // GL's framebuffer blit: the linear filter where raylib's own blit takes the nearest texel
    private static void BlitFramebuffer(uint from, int x, int y, int w, int h, uint to, int dw, int dh, bool linear)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        var gl = GlBlit();
        if (gl != null) gl(x, y, w, h, 0, 0, dw, dh, GlColorBufferBit, linear ? GlLinear : GlNearest);
        else RlBlitFramebuffer(x, y, w, h, 0, 0, dw, dh, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlit;

    // raylib's GL loader keeps the function in a pointer it fills when the window opens (one GL per process:
    // the pointer is the same whichever window reads it first)
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> GlBlit()
    {
        if (_glBlit != null) return _glBlit;
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)
            && NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var slot))
            _glBlit = *(delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)slot;
        return _glBlit;
    }

    // a framebuffer of that size for the backend's own steps, kept for the next frame
    private RlRenderTexture Scratch(int w, int h, PixelFormat format)
    {
        foreach (var s in _scratch)
            if (s.Texture.Width == w && s.Texture.Height == h && s.Texture.Format == format) return s;
        var rt = new RenderTexture(w, h, "blur scratch") { Format = format == PixelFormat.UncompressedR8G8B8A8 ? RenderTextureFormat.Default : RenderTextureFormat.DefaultHDR };
        var t = TargetOf(rt);
        _scratch.Add(t);
        return t;
    }

    /// <summary>Bilinear taps along one side for a copy from <paramref name="from"/> texels to <paramref name="to"/>: one per two texels of a block.</summary>
    internal static int Taps(int from, int to) => Math.Max(1, (int)MathF.Round((float)from / Math.Max(1, to)) / 2);

    /// <inheritdoc />
    public void Free(RenderTexture texture)
    {
        if (texture.BackendHandle is not RlRenderTexture t) return;
        Rlgl.UnloadFramebuffer(t.Id);
        Rlgl.UnloadTexture(t.Texture.Id);
        texture.BackendHandle = null;
        GpuResources.Count(GpuKind.RenderTexture, -1);
    }

    // a colour-only framebuffer of the texture's size and format, made when first drawn into
    private static RlRenderTexture TargetOf(RenderTexture rt)
    {
        if (rt.BackendHandle is RlRenderTexture t) return t;
        var format = rt.Format == RenderTextureFormat.DefaultHDR ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        uint fbo = Rlgl.LoadFramebuffer();
        uint tex = Rlgl.LoadTexture(null, rt.Width, rt.Height, format, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (fbo == 0 || tex == 0 || !Rlgl.FramebufferComplete(fbo))
            throw new InvalidOperationException($"could not create a {rt.Width}×{rt.Height} render texture for '{rt.Name}'");
        var texture = new RlTexture { Id = tex, Width = rt.Width, Height = rt.Height, Mipmaps = 1, Format = format };
        SetTextureFilter(texture, rt.Filter == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        // the blur reads past the edges: they repeat the edge's texels, not the other side's
        SetTextureWrap(texture, TextureWrap.Clamp);
        t = new RlRenderTexture { Id = fbo, Texture = texture };
        rt.BackendHandle = t;
        GpuResources.Count(GpuKind.RenderTexture, +1);
        return t;
    }

    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void RlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>Frees the temporary textures and the shader.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runner.Dispose();
        foreach (var t in _scratch)
        {
            Rlgl.UnloadFramebuffer(t.Id);
            Rlgl.UnloadTexture(t.Texture.Id);
            GpuResources.Count(GpuKind.RenderTexture, -1);
        }
        _scratch.Clear();
        if (_down.Id != 0) UnloadShader(_down);
        if (_blur.Id != 0)
        {
            UnloadShader(_blur);
            EngineShader.Unregister(EngineShader.SeparableGlassBlur);
        }
    }
}

using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = SoleSalon.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures, keyed by the texture object and refreshed when its version changes.
/// A texture of one colour is never uploaded: the canvas draws it as a tinted solid. Copies of textures the
/// game no longer holds are freed on the render thread by a periodic sweep.
/// </summary>
internal sealed unsafe class CanvasTextures : IDisposable
{
    internal sealed class Entry
    {
        public required WeakReference<EngineTexture> Owner;
        public RlTexture Gpu;
        public int UploadedVersion = int.MinValue;
        public int AnalysedVersion = int.MinValue;
        public bool Bilinear, Repeat;
        /// <summary>Every texel has this colour (alpha aside when <see cref="SolidIgnoresAlpha"/>).</summary>
        public Color? Solid;
        public bool SolidIgnoresAlpha;
    }

    private const int SweepEvery = 300;

    private readonly ConditionalWeakTable<EngineTexture, Entry> _map = new();
    private readonly List<Entry> _entries = new();
    private int _frames;

    /// <summary>GPU textures alive.</summary>
    public int Uploaded { get; private set; }
    /// <summary>Uploads (first and repeated) since start.</summary>
    public int Uploads { get; private set; }

    public Entry Get(EngineTexture t)
    {
        if (_map.TryGetValue(t, out var e)) return e;
        e = new Entry { Owner = new WeakReference<EngineTexture>(t) };
        _map.Add(t, e);
        _entries.Add(e);
        return e;
    }

    /// <summary>
    /// The colour of a texture with a single colour, or null. With <paramref name="allowAlphaEdges"/> a texture
    /// whose texels share one RGB and are opaque in the middle counts too: a rounded sprite whose corners the
    /// shader redraws at the drawn size.
    /// </summary>
    public Color? SolidColor(EngineTexture t, bool allowAlphaEdges)
    {
        var e = Get(t);
        if (e.AnalysedVersion != t.Version) Analyse(t, e);
        if (e.Solid == null) return null;
        if (e.SolidIgnoresAlpha && !allowAlphaEdges) return null;
        return e.Solid;
    }

    private static void Analyse(EngineTexture t, Entry e)
    {
        e.AnalysedVersion = t.Version;
        e.Solid = null;
        var px = t.Pixels;
        byte r = px[0], g = px[1], b = px[2], a = px[3];
        bool sameAlpha = true;
        for (int i = 4; i < px.Length; i += 4)
        {
            if (px[i] != r || px[i + 1] != g || px[i + 2] != b) return;
            if (px[i + 3] != a) sameAlpha = false;
        }
        int mid = ((t.Height / 2) * t.Width + t.Width / 2) * 4 + 3;
        if (sameAlpha) { e.Solid = Color.FromBytes(r, g, b, a); e.SolidIgnoresAlpha = false; }
        else if (px[mid] == 255) { e.Solid = Color.FromBytes(r, g, b, 255); e.SolidIgnoresAlpha = true; }
    }

    /// <summary>The GPU texture of an engine texture, uploaded or refreshed as needed.</summary>
    public uint TextureId(EngineTexture t)
    {
        var e = Get(t);
        if (e.Gpu.Id == 0)
        {
            fixed (byte* p = t.Pixels)
                e.Gpu = new RlTexture
                {
                    Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = t.Width,
                    Height = t.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            e.UploadedVersion = t.Version;
            e.Bilinear = !t.Bilinear;
            e.Repeat = !t.Repeat;
            Uploaded++;
            Uploads++;
        }
        else if (e.UploadedVersion != t.Version)
        {
            fixed (byte* p = t.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
            e.UploadedVersion = t.Version;
            Uploads++;
        }
        if (e.Bilinear != t.Bilinear)
        {
            e.Bilinear = t.Bilinear;
            Raylib_cs.Raylib.SetTextureFilter(e.Gpu, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (e.Repeat != t.Repeat)
        {
            e.Repeat = t.Repeat;
            Raylib_cs.Raylib.SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.Gpu.Id;
    }

    /// <summary>Counts a frame; now and then frees the GPU copies of textures that were collected.</summary>
    public void EndFrame()
    {
        if (++_frames % SweepEvery != 0) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner.TryGetTarget(out _)) continue;
            Free(e);
            _entries.RemoveAt(i);
        }
    }

    private void Free(Entry e)
    {
        if (e.Gpu.Id == 0) return;
        if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        e.Gpu = default;
        Uploaded--;
    }

    public void Dispose()
    {
        foreach (var e in _entries) Free(e);
        _entries.Clear();
        _map.Clear();
    }
}

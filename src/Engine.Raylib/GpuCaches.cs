using Raylib_cs;
using EngineMesh = SoleSalon.Engine.Mesh;
using EngineTexture = SoleSalon.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using static Raylib_cs.Raylib;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Engine meshes on the GPU: uploaded on first use, written again when <see cref="EngineMesh.Version"/> changes
/// (in place for dynamic meshes of unchanged size), freed when the mesh's owner released it (see
/// <see cref="GpuResources"/>) or with the cache.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh? Gpu;
        // what the buffers were made for (the data itself is on the GPU only)
        public PieceLayout[] Layout = Array.Empty<PieceLayout>();
        public int Version, Changes;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Uploads (full or in place) during the last frame.</summary>
    public int Uploads { get; private set; }
    /// <summary>Meshes held.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU copy of a mesh, brought up to date; null (logged once per version) for a mesh whose data is broken.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version == mesh.Version) return e.Gpu;
            e.Version = mesh.Version;
            e.Changes++;
            if (!TryConvert(mesh, out var pieces)) { Drop(e); e.Layout = Array.Empty<PieceLayout>(); return null; }
            Uploads++;
            if (e.Gpu != null && e.Gpu.TryUpdate(pieces, e.Layout)) return e.Gpu;
            Drop(e);
            // a mesh that keeps changing gets buffers made for it even when not marked dynamic
            e.Gpu = GpuMesh.Upload(pieces, mesh.Dynamic || e.Changes > 1);
            GpuResources.Count(GpuKind.Mesh, +1);
            e.Layout = LayoutOf(pieces);
            return e.Gpu;
        }
        e = new Entry { Version = mesh.Version };
        _entries[mesh] = e;
        if (!TryConvert(mesh, out var data)) return null;
        e.Gpu = GpuMesh.Upload(data, mesh.Dynamic);
        GpuResources.Count(GpuKind.Mesh, +1);
        e.Layout = LayoutOf(data);
        Uploads++;
        return e.Gpu;
    }

    private static PieceLayout[] LayoutOf(List<MeshData> pieces)
    {
        var layout = new PieceLayout[pieces.Count];
        for (int i = 0; i < layout.Length; i++) layout[i] = pieces[i].Layout;
        return layout;
    }

    private static bool TryConvert(EngineMesh mesh, out List<MeshData> pieces)
    {
        try
        {
            pieces = MeshDataBuilder.FromMesh(mesh);
            return true;
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"mesh not drawn: {ex.Message}");
            pieces = new List<MeshData>();
            return false;
        }
    }

    /// <summary>Ends a frame's upload count.</summary>
    public void EndFrame() => Uploads = 0;

    /// <summary>Frees the GPU copy of a released mesh (nothing when it has none).</summary>
    public void Free(EngineMesh mesh)
    {
        if (!_entries.Remove(mesh, out var e)) return;
        Drop(e);
    }

    private static void Drop(Entry e)
    {
        if (e.Gpu == null) return;
        e.Gpu.Dispose();
        e.Gpu = null;
        GpuResources.Count(GpuKind.Mesh, -1);
    }

    /// <summary>Frees everything.</summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) Drop(e);
        _entries.Clear();
    }
}

/// <summary>
/// Engine textures on the GPU, one cache for the scene and the canvas: uploaded on first use, updated in place
/// when <see cref="EngineTexture.Version"/> changes (only then), filter and wrap following the texture's
/// flags, freed when the texture's owner released it (see <see cref="GpuResources"/>) or with the cache. A
/// texture of one colour the canvas draws as a tinted solid and never uploads.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    internal sealed class Entry
    {
        public RlTexture Gpu;
        public int UploadedVersion = int.MinValue;
        public int AnalysedVersion = int.MinValue;
        public bool Bilinear, Repeat;
        /// <summary>Every texel has this colour (alpha aside when <see cref="SolidIgnoresAlpha"/>).</summary>
        public Color? Solid;
        public bool SolidIgnoresAlpha;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>GPU textures alive.</summary>
    public int Uploaded { get; private set; }
    /// <summary>Uploads (first and repeated) since start.</summary>
    public int Uploads { get; private set; }
    /// <summary>Uploads since the last <see cref="EndFrame"/>.</summary>
    public int FrameUploads { get; private set; }
    /// <summary>Textures known (uploaded or only looked at).</summary>
    public int Count => _entries.Count;

    private Entry EntryOf(EngineTexture t)
    {
        if (_entries.TryGetValue(t, out var e)) return e;
        e = new Entry();
        _entries[t] = e;
        return e;
    }

    /// <summary>
    /// The colour of a texture with a single colour, or null. With <paramref name="allowAlphaEdges"/> a texture
    /// whose texels share one RGB and are opaque in the middle counts too: a rounded sprite whose corners the
    /// shader redraws at the drawn size.
    /// </summary>
    public Color? SolidColor(EngineTexture t, bool allowAlphaEdges)
    {
        var e = EntryOf(t);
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

    /// <summary>The GPU texture id of an engine texture, uploaded or refreshed as needed.</summary>
    public uint TextureId(EngineTexture t) => Get(t).Id;

    /// <summary>The GPU texture of an engine texture, uploaded or refreshed as needed.</summary>
    public RlTexture Get(EngineTexture t)
    {
        var e = EntryOf(t);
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
            FrameUploads++;
            GpuResources.Count(GpuKind.Texture, +1);
        }
        else if (e.UploadedVersion != t.Version)
        {
            fixed (byte* p = t.Pixels) UpdateTexture(e.Gpu, p);
            e.UploadedVersion = t.Version;
            Uploads++;
            FrameUploads++;
        }
        if (e.Bilinear != t.Bilinear)
        {
            e.Bilinear = t.Bilinear;
            SetTextureFilter(e.Gpu, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (e.Repeat != t.Repeat)
        {
            e.Repeat = t.Repeat;
            SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.Gpu;
    }

    /// <summary>Ends a frame's upload count.</summary>
    public void EndFrame() => FrameUploads = 0;

    /// <summary>Frees the GPU copy of a released texture (nothing when it has none).</summary>
    public void Free(EngineTexture t)
    {
        if (_entries.Remove(t, out var e)) Drop(e);
    }

    private void Drop(Entry e)
    {
        if (e.Gpu.Id == 0) return;
        if (IsWindowReady()) UnloadTexture(e.Gpu);
        e.Gpu = default;
        Uploaded--;
        GpuResources.Count(GpuKind.Texture, -1);
    }

    /// <summary>Frees everything.</summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) Drop(e);
        _entries.Clear();
    }
}

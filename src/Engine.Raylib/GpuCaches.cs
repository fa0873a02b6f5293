using Raylib_cs;
using EngineMesh = SoleSalon.Engine.Mesh;
using EngineTexture = SoleSalon.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;
using static Raylib_cs.Raylib;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Engine meshes on the GPU: uploaded on first use, written again when <see cref="EngineMesh.Version"/> changes
/// (in place for dynamic meshes of unchanged size), released when unused for a while.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private sealed class Entry
    {
        public GpuMesh? Gpu;
        // what the buffers were made for (the data itself is on the GPU only)
        public PieceLayout[] Layout = Array.Empty<PieceLayout>();
        public int Version, LastUsed, Changes;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = new();
    private int _frame;

    /// <summary>Uploads (full or in place) during the last frame.</summary>
    public int Uploads { get; private set; }
    /// <summary>Meshes held.</summary>
    public int Count => _entries.Count;

    /// <summary>The GPU copy of a mesh, brought up to date; null (logged once per version) for a mesh whose data is broken.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Gpu;
            e.Version = mesh.Version;
            e.Changes++;
            if (!TryConvert(mesh, out var pieces)) { e.Gpu?.Dispose(); e.Gpu = null; e.Layout = Array.Empty<PieceLayout>(); return null; }
            Uploads++;
            if (e.Gpu != null && e.Gpu.TryUpdate(pieces, e.Layout)) return e.Gpu;
            e.Gpu?.Dispose();
            // a mesh that keeps changing gets buffers made for it even when not marked dynamic
            e.Gpu = GpuMesh.Upload(pieces, mesh.Dynamic || e.Changes > 1);
            e.Layout = LayoutOf(pieces);
            return e.Gpu;
        }
        e = new Entry { Version = mesh.Version, LastUsed = _frame };
        _entries[mesh] = e;
        if (!TryConvert(mesh, out var data)) return null;
        e.Gpu = GpuMesh.Upload(data, mesh.Dynamic);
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

    /// <summary>Ends a frame: releases meshes unused for <paramref name="keepFrames"/> frames.</summary>
    public void EndFrame(int keepFrames = 600)
    {
        _frame++;
        Uploads = 0;
        if (_frame % 60 != 0) return;
        foreach (var (m, e) in _entries) if (_frame - e.LastUsed > keepFrames) _evict.Add(m);
        foreach (var m in _evict) { _entries[m].Gpu?.Dispose(); _entries.Remove(m); }
        _evict.Clear();
    }

    /// <summary>Releases everything.</summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) e.Gpu?.Dispose();
        _entries.Clear();
    }
}

/// <summary>
/// Engine textures on the GPU: uploaded on first use, updated in place when <see cref="EngineTexture.Version"/>
/// changes (only then), filter and wrap following the texture's flags.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Version, LastUsed;
        public bool Bilinear, Repeat;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = new();
    private int _frame;

    /// <summary>Textures uploaded or updated during the current frame.</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture of an engine texture, brought up to date.</summary>
    public RlTexture Get(EngineTexture t)
    {
        if (!_entries.TryGetValue(t, out var e))
        {
            e = new Entry { Version = t.Version, LastUsed = _frame };
            fixed (byte* p = t.Pixels)
            {
                uint id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                e.Gpu = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
            Sample(e, t);
            _entries[t] = e;
            Uploads++;
            return e.Gpu;
        }
        e.LastUsed = _frame;
        if (e.Version != t.Version)
        {
            fixed (byte* p = t.Pixels) UpdateTexture(e.Gpu, p);
            e.Version = t.Version;
            Uploads++;
        }
        if (e.Bilinear != t.Bilinear || e.Repeat != t.Repeat) Sample(e, t);
        return e.Gpu;
    }

    private static void Sample(Entry e, EngineTexture t)
    {
        e.Bilinear = t.Bilinear;
        e.Repeat = t.Repeat;
        SetTextureFilter(e.Gpu, t.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(e.Gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    /// <summary>Ends a frame: releases textures unused for <paramref name="keepFrames"/> frames.</summary>
    public void EndFrame(int keepFrames = 600)
    {
        _frame++;
        Uploads = 0;
        if (_frame % 60 != 0) return;
        foreach (var (t, e) in _entries) if (_frame - e.LastUsed > keepFrames) _evict.Add(t);
        foreach (var t in _evict) { UnloadTexture(_entries[t].Gpu); _entries.Remove(t); }
        _evict.Clear();
    }

    /// <summary>Releases everything.</summary>
    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}

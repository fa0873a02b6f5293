using System.Numerics;
using System.Runtime.CompilerServices;

namespace SoleSalon.Engine.Raylib;

/// <summary>What static renderers must share to be merged into one draw: the material's look and the layer.</summary>
internal readonly record struct BatchKey(Texture2D? Texture, Color Color, Color Emission, float Glossiness, bool DoubleSided, int Layer)
{
    public static BatchKey Of(Material m, int layer) => new(m.MainTexture, m.Color, m.EmissionColor, m.Glossiness, m.DoubleSided, layer);
}

/// <summary>
/// Merges the opaque static renderers of each frame by <see cref="BatchKey"/> into combined world-space
/// meshes. A merged mesh is kept while the same renderers, with the same transform and mesh versions,
/// make up a group; any activation, move or mesh change of a member builds that group again. A material
/// whose values change keeps its geometry (the values are read when drawing).
/// </summary>
internal sealed class StaticBatches<THandle> where THandle : class
{
    /// <summary>A merged mesh and what it was built from.</summary>
    public sealed class Batch
    {
        internal MeshRenderer[] Members = Array.Empty<MeshRenderer>();
        internal int[] TransformVersions = Array.Empty<int>();
        internal Mesh[] Meshes = Array.Empty<Mesh>();
        internal int[] MeshVersions = Array.Empty<int>();
        internal long Hash;
        internal int LastUsed;

        /// <summary>The GPU mesh (null when the members had no triangles).</summary>
        public THandle? Handle { get; internal set; }
        /// <summary>The material drawn (the first member's this frame).</summary>
        public Material Material { get; internal set; } = null!;
        /// <summary>The group's key this frame.</summary>
        public BatchKey Key { get; internal set; }
        /// <summary>World bounds of the merged triangles.</summary>
        public Bounds Bounds { get; internal set; }
        /// <summary>Triangles merged.</summary>
        public int Triangles { get; internal set; }
        /// <summary>Renderers merged.</summary>
        public int MemberCount => Members.Length;
    }

    private readonly Func<List<MeshData>, THandle?> _upload;
    private readonly Action<THandle> _release;
    private readonly int _keepFrames;
    private readonly Dictionary<BatchKey, List<MeshRenderer>> _pending = new();
    private readonly Stack<List<MeshRenderer>> _spareLists = new();
    private readonly List<Batch> _cache = new();
    private readonly List<Batch> _active = new();
    private int _generation;

    /// <summary>Creates the merger; unused merged meshes are released after <paramref name="keepFrames"/> collections.</summary>
    public StaticBatches(Func<List<MeshData>, THandle?> upload, Action<THandle> release, int keepFrames = 120)
    {
        _upload = upload;
        _release = release;
        _keepFrames = keepFrames;
    }

    /// <summary>Merged meshes built so far (a counter for tests and statistics).</summary>
    public int Builds { get; private set; }
    /// <summary>The batches of the last <see cref="End"/>.</summary>
    public IReadOnlyList<Batch> Active => _active;
    /// <summary>Merged meshes held (active and kept).</summary>
    public int Held => _cache.Count;

    /// <summary>Starts collecting a frame's static renderers.</summary>
    public void Begin()
    {
        foreach (var l in _pending.Values) { l.Clear(); _spareLists.Push(l); }
        _pending.Clear();
    }

    /// <summary>Adds an active, opaque, static renderer with a mesh.</summary>
    public void Add(MeshRenderer r)
    {
        var key = BatchKey.Of(r.SharedMaterial, r.Node.Layer);
        if (!_pending.TryGetValue(key, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<MeshRenderer>();
            _pending[key] = list;
        }
        list.Add(r);
    }

    /// <summary>Finds or builds the merged mesh of every group collected since <see cref="Begin"/>.</summary>
    public IReadOnlyList<Batch> End()
    {
        int frame = ++_generation;
        _active.Clear();
        foreach (var (key, members) in _pending)
        {
            long hash = Signature(members);
            Batch? found = null;
            foreach (var b in _cache)
                if (b.Hash == hash && b.LastUsed != frame && Matches(b, members)) { found = b; break; }
            found ??= Build(members, hash);
            found.LastUsed = frame;
            found.Key = key;
            found.Material = members[0].SharedMaterial;
            _active.Add(found);
        }
        for (int i = _cache.Count - 1; i >= 0; i--)
        {
            var b = _cache[i];
            if (frame - b.LastUsed <= _keepFrames) continue;
            if (b.Handle != null) _release(b.Handle);
            _cache.RemoveAt(i);
        }
        return _active;
    }

    /// <summary>Releases every merged mesh.</summary>
    public void Clear()
    {
        foreach (var b in _cache) if (b.Handle != null) _release(b.Handle);
        _cache.Clear();
        _active.Clear();
    }

    private static long Signature(List<MeshRenderer> members)
    {
        var h = new HashCode();
        foreach (var r in members)
        {
            h.Add(RuntimeHelpers.GetHashCode(r));
            h.Add(r.Transform.Version);
            h.Add(RuntimeHelpers.GetHashCode(r.Mesh!));
            h.Add(r.Mesh!.Version);
        }
        return ((long)members.Count << 32) ^ (uint)h.ToHashCode();
    }

    private static bool Matches(Batch b, List<MeshRenderer> members)
    {
        if (b.Members.Length != members.Count) return false;
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            if (!ReferenceEquals(b.Members[i], r) || b.TransformVersions[i] != r.Transform.Version
                || !ReferenceEquals(b.Meshes[i], r.Mesh) || b.MeshVersions[i] != r.Mesh!.Version) return false;
        }
        return true;
    }

    private Batch Build(List<MeshRenderer> members, long hash)
    {
        var builder = new MeshDataBuilder();
        var b = new Batch
        {
            Members = members.ToArray(),
            TransformVersions = new int[members.Count],
            Meshes = new Mesh[members.Count],
            MeshVersions = new int[members.Count],
            Hash = hash,
        };
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < members.Count; i++)
        {
            var r = members[i];
            var mesh = r.Mesh!;
            b.TransformVersions[i] = r.Transform.Version;
            b.Meshes[i] = mesh;
            b.MeshVersions[i] = mesh.Version;
            if (mesh.Vertices.Length == 0) continue;
            try { builder.Append(mesh, r.Transform.LocalToWorld); }
            catch (InvalidOperationException e)
            {
                // the broken piece stays a member, so the group is not rebuilt every frame for it
                Log.Error($"static piece '{r.Node.Name}' not drawn: {e.Message}");
                continue;
            }
            var wb = r.WorldBounds;
            min = Vector3.Min(min, wb.Min);
            max = Vector3.Max(max, wb.Max);
        }
        var pieces = builder.Finish();
        b.Triangles = pieces.Sum(p => p.TriangleCount);
        b.Bounds = b.Triangles > 0 ? new Bounds(min, max) : default;
        b.Handle = b.Triangles > 0 ? _upload(pieces) : null;
        Builds++;
        _cache.Add(b);
        return b;
    }
}

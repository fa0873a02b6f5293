using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// A mesh on the GPU: one raylib mesh per <see cref="MeshData"/> piece. The vertex data lives in the GPU
/// buffers only; each raylib mesh keeps its index array, without which raylib would not draw it indexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly RlMesh[] _parts;

    private GpuMesh(RlMesh[] parts, bool dynamic)
    {
        _parts = parts;
        Dynamic = dynamic;
        foreach (var p in parts) Triangles += p.TriangleCount;
    }

    /// <summary>The raylib meshes to draw.</summary>
    public ReadOnlySpan<RlMesh> Parts => _parts;
    /// <summary>Triangles of all pieces.</summary>
    public int Triangles { get; }
    /// <summary>Whether the buffers have been freed.</summary>
    public bool IsDisposed { get; private set; }
    /// <summary>Whether the buffers were made for frequent updates.</summary>
    public bool Dynamic { get; }

    /// <summary>Uploads pieces (for frequent updates when <paramref name="dynamic"/>).</summary>
    public static GpuMesh Upload(IReadOnlyList<MeshData> pieces, bool dynamic)
    {
        var parts = new RlMesh[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) parts[i] = UploadPiece(pieces[i], dynamic);
        return new GpuMesh(parts, dynamic);
    }

    /// <summary>A mesh of <paramref name="vertices"/> vertices whose data is written later by <see cref="Write"/>.</summary>
    public static GpuMesh Empty(int vertices, ushort[] indices, float[] uvs, bool colors)
    {
        var m = new RlMesh(vertices, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (colors) m.AllocColors();
        m.AllocIndices();
        new Span<float>(m.Vertices, vertices * 3).Clear();
        var n = new Span<float>(m.Normals, vertices * 3);
        for (int i = 0; i < vertices; i++) { n[i * 3] = 0f; n[i * 3 + 1] = 0f; n[i * 3 + 2] = 1f; }
        uvs.AsSpan(0, vertices * 2).CopyTo(new Span<float>(m.TexCoords, vertices * 2));
        if (colors) new Span<byte>(m.Colors, vertices * 4).Fill(255);
        indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, indices.Length));
        UploadMesh(ref m, true);
        FreeVertexCopies(ref m);
        return new GpuMesh(new[] { m }, true);
    }

    /// <summary>True when <paramref name="pieces"/> fit the existing buffers (made for <paramref name="current"/>); they are then written in place.</summary>
    public bool TryUpdate(IReadOnlyList<MeshData> pieces, PieceLayout[] current)
    {
        if (!Dynamic || pieces.Count != _parts.Length || current.Length != pieces.Count) return false;
        for (int i = 0; i < pieces.Count; i++) if (current[i] != pieces[i].Layout) return false;
        for (int i = 0; i < pieces.Count; i++)
        {
            var d = pieces[i];
            ref var m = ref _parts[i];
            Write(ref m, RlMesh.VboIdIndexVertices, d.Positions);
            Write(ref m, RlMesh.VboIdIndexNormals, d.Normals);
            Write(ref m, RlMesh.VboIdIndexTexCoords, d.Uvs);
            if (d.Colors != null) Write(ref m, RlMesh.VboIdIndexColors, d.Colors);
            fixed (ushort* p = d.Indices) Raylib_cs.Rlgl.UpdateVertexBufferElements(m.VboId[RlMesh.VboIdIndexIndices], p, d.Indices.Length * sizeof(ushort), 0);
        }
        return true;
    }

    /// <summary>Writes the first <paramref name="count"/> values of one vertex buffer of the single piece.</summary>
    public void Write<T>(int vbo, T[] data, int count) where T : unmanaged
    {
        ref var m = ref _parts[0];
        fixed (T* p = data) UpdateMeshBuffer(m, vbo, p, count * sizeof(T), 0);
    }

    private static void Write<T>(ref RlMesh m, int vbo, T[] data) where T : unmanaged
    {
        fixed (T* p = data) UpdateMeshBuffer(m, vbo, p, data.Length * sizeof(T), 0);
    }

    // raylib keeps the arrays a mesh was uploaded from until it is unloaded; drawing reads the buffers
    private static void FreeVertexCopies(ref RlMesh m)
    {
        MemFree(m.Vertices); m.Vertices = null;
        MemFree(m.Normals); m.Normals = null;
        MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { MemFree(m.Colors); m.Colors = null; }
    }

    private static RlMesh UploadPiece(MeshData d, bool dynamic)
    {
        var m = new RlMesh(d.VertexCount, d.TriangleCount);
        // raylib frees these arrays with the mesh; the index array must exist for indexed drawing
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        d.Positions.AsSpan().CopyTo(new Span<float>(m.Vertices, d.Positions.Length));
        d.Normals.AsSpan().CopyTo(new Span<float>(m.Normals, d.Normals.Length));
        d.Uvs.AsSpan().CopyTo(new Span<float>(m.TexCoords, d.Uvs.Length));
        d.Indices.AsSpan().CopyTo(new Span<ushort>(m.Indices, d.Indices.Length));
        if (d.Colors != null)
        {
            m.AllocColors();
            d.Colors.AsSpan().CopyTo(new Span<byte>(m.Colors, d.Colors.Length));
        }
        UploadMesh(ref m, dynamic);
        FreeVertexCopies(ref m);
        return m;
    }

    /// <summary>Frees the GPU buffers and the CPU copies.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].VaoId == 0 && _parts[i].Indices == null) continue;
            UnloadMesh(_parts[i]);
            _parts[i] = default;
        }
    }
}

using System.Numerics;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// One GPU-ready piece of a mesh: flat vertex arrays and 16-bit indices (raylib's index type), in the
/// engine's own coordinates but with the winding reversed for the mirrored, right-handed drawing frame.
/// </summary>
internal sealed class MeshData
{
    public MeshData(float[] positions, float[] normals, float[] uvs, byte[]? colors, ushort[] indices)
    {
        Positions = positions; Normals = normals; Uvs = uvs; Colors = colors; Indices = indices;
    }

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; }
    /// <summary>Unit normals, x, y, z per vertex.</summary>
    public float[] Normals { get; }
    /// <summary>u, v per vertex.</summary>
    public float[] Uvs { get; }
    /// <summary>RGBA bytes per vertex, or null when every vertex is white.</summary>
    public byte[]? Colors { get; }
    /// <summary>Three corners per triangle, counter-clockwise seen from the front once drawn mirrored.</summary>
    public ushort[] Indices { get; }
    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length / 3;
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;
    /// <summary>The sizes that decide whether another piece can be written into this one's buffers.</summary>
    public PieceLayout Layout => new(Positions.Length, Indices.Length, Colors != null);
}

/// <summary>A piece's array sizes: pieces of equal layout can replace each other's buffers in place.</summary>
internal readonly record struct PieceLayout(int Positions, int Indices, bool Colors);

/// <summary>
/// Turns engine meshes into <see cref="MeshData"/> pieces: one mesh in its local space, or many meshes
/// merged in world space. Pieces stay under 65,536 vertices (16-bit indices); a bigger mesh is split by
/// triangles. Missing normals are computed (smooth), missing UVs are zero, missing colours are white.
/// </summary>
internal sealed class MeshDataBuilder
{
    /// <summary>Most vertices in one piece.</summary>
    public const int MaxVertices = 65535;

    private readonly int _maxVertices;
    private readonly List<MeshData> _pieces = new();
    private readonly List<float> _pos = new(), _nrm = new(), _uv = new();
    private List<byte>? _col;
    private readonly List<ushort> _idx = new();
    private int _count;
    private readonly Dictionary<int, ushort> _remap = new();

    /// <summary>Creates a builder; a smaller piece limit is for tests.</summary>
    public MeshDataBuilder(int maxVertices = MaxVertices)
    {
        if (maxVertices < 3 || maxVertices > MaxVertices) throw new ArgumentOutOfRangeException(nameof(maxVertices));
        _maxVertices = maxVertices;
    }

    /// <summary>One mesh in its own space.</summary>
    public static List<MeshData> FromMesh(Mesh mesh)
    {
        var b = new MeshDataBuilder();
        b.Append(mesh, null);
        return b.Finish();
    }

    /// <summary>Triangles appended so far (finished pieces and the open one).</summary>
    public int TriangleCount => _pieces.Sum(p => p.TriangleCount) + _idx.Count / 3;

    /// <summary>Adds a mesh, transformed by <paramref name="transform"/> (row-vector convention) when given.</summary>
    public void Append(Mesh mesh, Matrix4x4? transform)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        int n = verts.Length;
        if (n == 0 || tris.Length < 3) return;
        if (tris.Length % 3 != 0) throw new InvalidOperationException($"mesh '{mesh.Name}' has {tris.Length} triangle indices, not a multiple of 3");
        foreach (var t in tris)
            if ((uint)t >= (uint)n) throw new InvalidOperationException($"mesh '{mesh.Name}' has a triangle index {t} outside its {n} vertices");

        var normals = mesh.Normals.Length == n ? mesh.Normals : SmoothNormals(verts, tris);
        var uvs = mesh.UV.Length == n ? mesh.UV : null;
        var colors = mesh.Colors.Length == n ? mesh.Colors : null;
        var m = transform ?? Matrix4x4.Identity;
        bool identity = transform == null || m.IsIdentity;
        Matrix4x4 normalMatrix = Matrix4x4.Identity;
        bool flip = true; // the mirror into the drawing frame reverses the winding ...
        if (!identity)
        {
            if (!Matrix4x4.Invert(m, out var inv)) return; // a zero scale draws nothing
            normalMatrix = Matrix4x4.Transpose(inv);
            if (m.GetDeterminant() < 0f) flip = false; // ... unless the transform mirrors it back
        }
        if (n <= _maxVertices)
        {
            if (_count + n > _maxVertices) Flush();
            if (colors != null) StartColors();
            int baseIndex = _count;
            for (int i = 0; i < n; i++) AddVertex(verts[i], normals[i], uvs?[i] ?? default, colors?[i], identity, m, normalMatrix);
            for (int i = 0; i < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                _idx.Add((ushort)(baseIndex + a));
                _idx.Add((ushort)(baseIndex + (flip ? c : b)));
                _idx.Add((ushort)(baseIndex + (flip ? b : c)));
            }
            return;
        }

        // too big for one piece: copy triangle by triangle, each vertex once per piece
        if (colors != null) StartColors();
        _remap.Clear();
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (_count + 3 > _maxVertices) { Flush(); _remap.Clear(); if (colors != null) StartColors(); }
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            ushort ia = Remap(a), ib = Remap(b), ic = Remap(c);
            _idx.Add(ia);
            _idx.Add(flip ? ic : ib);
            _idx.Add(flip ? ib : ic);
        }
        _remap.Clear();

        ushort Remap(int v)
        {
            if (_remap.TryGetValue(v, out var r)) return r;
            r = (ushort)_count;
            AddVertex(verts[v], normals[v], uvs?[v] ?? default, colors?[v], identity, m, normalMatrix);
            _remap[v] = r;
            return r;
        }
    }

    /// <summary>The finished pieces.</summary>
    public List<MeshData> Finish()
    {
        Flush();
        var r = new List<MeshData>(_pieces);
        _pieces.Clear();
        return r;
    }

    private void AddVertex(Vector3 p, Vector3 nrm, Vector2 uv, Color? c, bool identity, in Matrix4x4 m, in Matrix4x4 nm)
    {
        if (!identity)
        {
            p = Vector3.Transform(p, m);
            nrm = Vector3.TransformNormal(nrm, nm);
        }
        nrm = nrm.LengthSquared() > 1e-12f ? Vector3.Normalize(nrm) : Vector3.UnitY;
        _pos.Add(p.X); _pos.Add(p.Y); _pos.Add(p.Z);
        _nrm.Add(nrm.X); _nrm.Add(nrm.Y); _nrm.Add(nrm.Z);
        _uv.Add(uv.X); _uv.Add(uv.Y);
        if (_col != null)
        {
            var k = c ?? Color.White;
            _col.Add(Color.ToByte(k.R)); _col.Add(Color.ToByte(k.G)); _col.Add(Color.ToByte(k.B)); _col.Add(Color.ToByte(k.A));
        }
        _count++;
    }

    // the open piece turns coloured: the vertices it has so far are white
    private void StartColors()
    {
        if (_col != null) return;
        _col = new List<byte>(Math.Max(16, _count * 4));
        for (int i = 0; i < _count * 4; i++) _col.Add(255);
    }

    private void Flush()
    {
        if (_count > 0 && _idx.Count > 0)
            _pieces.Add(new MeshData(_pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col?.ToArray(), _idx.ToArray()));
        _pos.Clear(); _nrm.Clear(); _uv.Clear(); _idx.Clear();
        _col = null;
        _count = 0;
    }

    /// <summary>Area-weighted vertex normals of the triangles (the mesh is not changed).</summary>
    public static Vector3[] SmoothNormals(Vector3[] verts, int[] tris)
    {
        var n = new Vector3[verts.Length];
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            var f = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        return n;
    }
}

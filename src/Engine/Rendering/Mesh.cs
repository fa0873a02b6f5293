using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Axis-aligned bounds.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>The centre.</summary>
    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>The full size.</summary>
    public Vector3 Size => Max - Min;
    /// <summary>Half the size.</summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The bounds of the eight corners under a matrix.</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ax = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
        var ay = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
        var az = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
        var ext = ax + ay + az;
        return new Bounds(c - ext, c + ext);
    }
}

/// <summary>
/// Triangle mesh data in CPU memory (positions, normals, UVs, optional vertex colours, indices).
/// Assigning any of its arrays counts as a change; code that edits an array in place calls
/// <see cref="MarkChanged"/> so that the backend re-uploads it.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds _bounds;
    private bool _boundsDirty = true;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh(string name = "") { Name = name; }

    /// <summary>The mesh's name.</summary>
    public string Name { get; set; }
    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; MarkChanged(); } }
    /// <summary>Vertex normals (same length as the vertices, or empty).</summary>
    public Vector3[] Normals { get => _normals; set { _normals = value; Version++; } }
    /// <summary>Texture coordinates (same length as the vertices, or empty).</summary>
    public Vector2[] UV { get => _uv; set { _uv = value; Version++; } }
    /// <summary>Vertex colours multiplied into the material colour (same length, or empty).</summary>
    public Color[] Colors { get => _colors; set { _colors = value; Version++; } }
    /// <summary>Triangle corner indices, three per triangle, clockwise seen from the front (left-handed).</summary>
    public int[] Triangles { get => _triangles; set { _triangles = value; MarkChanged(); } }
    /// <summary>Bumped whenever the data changed (any array assigned, or <see cref="MarkChanged"/>).</summary>
    public int Version { get; private set; }
    /// <summary>
    /// Bumped whenever the positions or triangles may have changed (their arrays assigned, or
    /// <see cref="MarkChanged"/>), not for normals, UVs or colours: what a collider's shape depends on.
    /// </summary>
    public int GeometryVersion { get; private set; }
    /// <summary>Number of triangles.</summary>
    public int TriangleCount => _triangles.Length / 3;
    /// <summary>Whether the data changes at run time (a bent or animated mesh); static meshes may be merged.</summary>
    public bool Dynamic { get; set; }

    /// <summary>Local bounds of the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsDirty) RecalculateBounds();
            return _bounds;
        }
    }

    /// <summary>Marks the data as changed.</summary>
    public void MarkChanged() { Version++; GeometryVersion++; _boundsDirty = true; }

    /// <summary>Recomputes the bounds from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; _boundsDirty = false; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds(min, max);
        _boundsDirty = false;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // clockwise winding in a left-handed frame: (b−a)×(c−a) points out of the front face
            var f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].NormalizedOrZero();
        _normals = n;
        Version++;
    }

    /// <summary>
    /// Frees the GPU copy at the start of the next frame (see <see cref="GpuResources"/>): called by the mesh's
    /// owner once nothing draws it any more. The CPU data stays; drawing the mesh again uploads it again.
    /// </summary>
    public void Release() => GpuResources.Enqueue(this);

    /// <summary>A deep copy.</summary>
    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[])_normals.Clone(),
        _uv = (Vector2[])_uv.Clone(),
        _colors = (Color[])_colors.Clone(),
        _triangles = (int[])_triangles.Clone(),
        Dynamic = Dynamic,
    };
}

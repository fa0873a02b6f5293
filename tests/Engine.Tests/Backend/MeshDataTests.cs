/*
 * Checks how MeshDataBuilder turns engine meshes into flat vertex arrays with 16-bit indices for
 * upload. FromMesh converts a single mesh in its own space, while Append followed by Finish merges
 * several, each through an optional matrix. Both reverse the triangle winding, except where a
 * mirroring matrix has already flipped it. The small Quad mesh feeds most cases, and V reads
 * vectors back out of the flat arrays.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

public class MeshDataTests
{
    /// <summary>
    /// A 2x2 square in the z = 0 plane, wound clockwise when seen from −z, so its front and its
    /// normals point along −z. Without the optional arrays the builder has to cope with missing
    /// normals and colours.
    /// </summary>
    private static Mesh Quad(string name = "quad", bool normals = true, bool colors = false)
    {
        var m = new Mesh(name)
        {
            Vertices = new[] { new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            UV = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
        };
        if (normals) m.Normals = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        if (colors) m.Colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        return m;
    }

    private static Vector3 V(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);

    [Fact]
    public void One_mesh_keeps_its_vertices_and_reverses_each_triangle()
    {
        var d = Assert.Single(MeshDataBuilder.FromMesh(Quad()));
        Assert.Equal(4, d.VertexCount);
        // Reversal swaps the last two corners and keeps the first: 0,1,2 becomes 0,2,1 and 0,2,3
        // becomes 0,3,2.
        Assert.Equal(new ushort[] { 0, 2, 1, 0, 3, 2 }, d.Indices);
        Assert.Equal(new Vector3(1, -1, 0), V(d.Positions, 2));
        // Two floats per vertex put the coordinates of vertex 2 at positions 4 and 5.
        Assert.Equal(new[] { 1f, 0f }, d.Uvs[4..6]);
        Assert.Null(d.Colors);
    }

    [Fact]
    public void Missing_normals_are_computed_facing_the_front_and_the_mesh_is_left_alone()
    {
        var mesh = Quad(normals: false);
        // The version is taken before the build, because writing computed normals back into the
        // mesh could make it look changed to whoever compares versions.
        int version = mesh.Version;
        var d = Assert.Single(MeshDataBuilder.FromMesh(mesh));
        for (int i = 0; i < 4; i++) Assert.Equal(-Vector3.UnitZ, V(d.Normals, i));
        Assert.Empty(mesh.Normals);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Merged_meshes_move_into_world_space_with_turned_normals_and_white_filling_missing_colours()
    {
        var b = new MeshDataBuilder();
        b.Append(Quad(), Matrix4x4.CreateTranslation(10, 0, 0));
        // Matrices apply left to right. Vertex 0 at (−1, 1, 0) turns to (0, 1, 1), doubles to (0,
        // 2, 2) and is lifted to (0, 7, 2).
        b.Append(Quad(colors: true), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0, 5, 0));
        var d = Assert.Single(b.Finish());
        Assert.Equal(8, d.VertexCount);
        Assert.Equal(new Vector3(9, 1, 0), V(d.Positions, 0));
        Assert.Equal(new Vector3(0, 7, 2), V(d.Positions, 4), new Vector3Comparer(1e-4f));
        // −z turned a quarter about y points along −x; the normal stays unit length despite the scale
        Assert.Equal(-Vector3.UnitX, V(d.Normals, 4), new Vector3Comparer(1e-4f));
        // The second quad's indices are shifted by the four vertices before it, so 0,2,1 becomes
        // 4,6,5.
        Assert.Equal(new ushort[] { 4, 6, 5, 4, 7, 6 }, d.Indices[6..]);
        Assert.NotNull(d.Colors);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, d.Colors![0..4]);
        // Vertex 4 starts at byte 16, with four bytes per colour; the first quad had no colours
        // and was filled with white.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, d.Colors[16..20]);
    }

    [Fact]
    public void A_mirroring_transform_keeps_the_original_order()
    {
        var b = new MeshDataBuilder();
        // A negative determinant already flips the winding, so reversing the indices as well would
        // turn the faces away.
        b.Append(Quad(), Matrix4x4.CreateScale(-1, 1, 1));
        Assert.Equal(new ushort[] { 0, 1, 2, 0, 2, 3 }, Assert.Single(b.Finish()).Indices);
    }

    [Fact]
    public void Pieces_stay_under_the_vertex_limit_and_keep_every_triangle()
    {
        // a strip of 40 quads (160 vertices) with a limit of 50 vertices per piece
        var verts = new List<Vector3>();
        var tris = new List<int>();
        for (int q = 0; q < 40; q++)
        {
            int o = verts.Count;
            verts.AddRange(new[] { new Vector3(q, 1, 0), new Vector3(q + 1, 1, 0), new Vector3(q + 1, 0, 0), new Vector3(q, 0, 0) });
            tris.AddRange(new[] { o, o + 1, o + 2, o, o + 2, o + 3 });
        }
        var big = new Mesh("strip") { Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        // The small quad goes in first so that the strip starts in a piece that is already partly
        // filled, and then has to be split over several pieces.
        var b = new MeshDataBuilder(maxVertices: 50);
        b.Append(Quad(), null);
        b.Append(big, null);
        var pieces = b.Finish();
        Assert.All(pieces, p => Assert.InRange(p.VertexCount, 1, 50));
        Assert.All(pieces, p => Assert.All(p.Indices, i => Assert.InRange((int)i, 0, p.VertexCount - 1)));
        Assert.Equal(2 + 80, pieces.Sum(p => p.TriangleCount));
        // the triangles' corners are the same points, in reversed order, as in the source
        var source = new HashSet<(Vector3, Vector3, Vector3)>();
        // The corners are stored in the reversed order 0,2,1, and the exact match works because a
        // null matrix leaves the positions unchanged.
        for (int i = 0; i < tris.Count; i += 3) source.Add((verts[tris[i]], verts[tris[i + 2]], verts[tris[i + 1]]));
        int found = 0;
        foreach (var p in pieces)
            for (int i = 0; i < p.Indices.Length; i += 3)
                if (source.Contains((V(p.Positions, p.Indices[i]), V(p.Positions, p.Indices[i + 1]), V(p.Positions, p.Indices[i + 2])))) found++;
        // The small quad adds nothing here, since its triangles all have a corner at x = −1 and
        // the strip starts at x = 0.
        Assert.Equal(80, found);
    }

    [Fact]
    public void Bad_indices_are_refused_with_the_mesh_named()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var m = new Mesh("broken") { Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, Triangles = new[] { 0, 1, 3 } };
        var e = Assert.Throws<InvalidOperationException>(() => MeshDataBuilder.FromMesh(m));
        Assert.Contains("broken", e.Message);
        m.Triangles = new[] { 0, 1, 2, 0 };
        Assert.Contains("multiple of 3", Assert.Throws<InvalidOperationException>(() => MeshDataBuilder.FromMesh(m)).Message);
    }

    [Fact]
    public void Empty_meshes_and_zero_scales_give_nothing()
    {
        Assert.Empty(MeshDataBuilder.FromMesh(new Mesh("empty")));
        var b = new MeshDataBuilder();
        // A zero scale collapses each triangle to a point, and Finish then returns no piece at all
        // rather than an empty one.
        b.Append(Quad(), Matrix4x4.CreateScale(0f));
        Assert.Empty(b.Finish());
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

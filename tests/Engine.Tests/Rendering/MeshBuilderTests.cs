/*
 * Checks the meshes that MeshBuilder produces, by geometry and not by stored vertex lists. Closed
 * names each solid with its expected volume, Build turns the name into a mesh, and one theory
 * tests winding, closedness, normals, UVs and volume together. Further tests cover the open
 * surfaces, the exact size of a rounded bar and the arguments that must be refused. Front faces
 * follow a single convention throughout: the cross product (b - a) × (c - a) of a triangle points
 * out of its front.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// Points are (radius, height), and both ends lie on the axis, so the turned solid closes
    /// without extra caps. The repeated points have no length between them, and the lathe must not
    /// make degenerate triangles there.
    /// </summary>
    private static readonly Vector2[] VaseProfile =
    {
        new(0, 0), new(0.3f, 0), new(0.3f, 0), // a flat foot with a sharp rim
        new(0.4f, 0.3f), new(0.25f, 0.7f), new(0.3f, 1f), new(0.3f, 1f), new(0, 1f),
    };

    // an L (concave), given clockwise
    private static readonly Vector2[] LOutline = { new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0) };

    /// <summary>
    /// Expected volumes come from formulas for the ideal shape. The capsule's height of 2 includes
    /// its round ends, leaving a cylinder of length 1. The rounded box loses 0.0038 at its corners
    /// and 0.0206 along its edges, giving about 0.976. The L has an area of 4 - 1 = 3. NaN marks a
    /// shape for which only the sign of the volume is tested.
    /// </summary>
    public static TheoryData<string, float> Closed => new()
    {
        { "cube", 1f },
        { "box", 0.5f * 2f * 3f },
        { "sphere", 4f / 3f * MathF.PI * 0.125f },
        { "cylinder", MathF.PI * 0.25f * 2f },
        { "capsule", MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "rounded box", 1f - (8f - 4f / 3f * MathF.PI) * 0.001f - 3f * (4f - MathF.PI) * 0.01f * (1f - 0.2f) }, // r = 0.1
        { "rounded box with no rounding", 1f },
        { "rounded box rounded all the way", 4f / 3f * MathF.PI * 0.125f },
        { "rounded bar", 2f * (0.3f * 0.2f - (4f - MathF.PI) * 0.05f * 0.05f) }, // r = 0.05 along the four long edges
        { "rounded bar with no rounding", 2f * 0.3f * 0.2f },
        { "lathe", float.NaN },
        { "extrusion", 3f * 0.5f },
    };

    /// <summary>
    /// The names must match the rows of Closed; an unknown one throws. Curved shapes use many
    /// segments because flat facets cut volume away: a cylinder of 64 sides loses about 0.16 %,
    /// well within the 1 % allowed.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "cube" => MeshBuilder.Cube(),
        "box" => MeshBuilder.Box(new Vector3(0.5f, 2, 3), new Vector3(1, 2, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f, 48, 32),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 64),
        "capsule" => MeshBuilder.Capsule(0.5f, 2f, 48, 16),
        "rounded box" => MeshBuilder.RoundedBox(Vector3.One, 0.1f, 12),
        "rounded box with no rounding" => MeshBuilder.RoundedBox(Vector3.One, 0f, 3),
        "rounded box rounded all the way" => MeshBuilder.RoundedBox(Vector3.One, 0.5f, 24),
        "rounded bar" => MeshBuilder.RoundedBar(new Vector3(2f, 0.3f, 0.2f), 0.05f, 12),
        "rounded bar with no rounding" => MeshBuilder.RoundedBar(new Vector3(2f, 0.3f, 0.2f), 0f),
        "lathe" => MeshBuilder.Lathe(VaseProfile, 48),
        "extrusion" => MeshBuilder.Extrude(LOutline, 0.5f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void Solids_are_closed_wound_outward_and_have_matching_normals_and_uvs(string name, float volume)
    {
        var mesh = Build(name);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        Assert.All(mesh.UV, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));

        // welded by position, every edge is used once in each direction: closed, and consistently wound
        var weld = new Dictionary<(int, int, int), int>();
        // Corners are stored several times where normals or UVs differ, so edges cannot be matched
        // by vertex index. Positions rounded to 0.0001 share one id, numbered from 0 in order of
        // appearance.
        int Id(Vector3 p) { var k = ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f)); if (!weld.TryGetValue(k, out int id)) weld[k] = id = weld.Count; return id; }
        var edges = new Dictionary<(int, int), int>();
        float signedVolume = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a); // the front normal of a clockwise triangle
            Assert.True(face.LengthSquared() > 0, $"degenerate triangle {i / 3}");
            // The limit of 0.2 allows about 78° between a vertex normal and its triangle, which
            // leaves room for smooth shading on coarse curves but still catches flipped normals.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.Normals[k]) > 0.2f, $"{name}: normal of vertex {k} turns away from its triangle {i / 3}");
            int ia = Id(a), ib = Id(b), ic = Id(c);
            foreach (var e in new[] { (ia, ib), (ib, ic), (ic, ia) })
                edges[e] = edges.GetValueOrDefault(e) + 1;
            // Signed volume of the tetrahedron between the origin and this triangle. Triangles
            // facing away from the origin add and the others subtract, so for a closed surface the
            // sum is the enclosed volume wherever the mesh lies.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        foreach (var (e, n) in edges)
        {
            // A directed edge used twice means a doubled triangle or a neighbour wound the wrong
            // way; one without its reverse means a gap.
            Assert.Equal(1, n);
            Assert.True(edges.ContainsKey((e.Item2, e.Item1)), $"{name}: edge {e} is open");
        }
        // positive volume: the fronts face out
        if (float.IsNaN(volume)) Assert.True(signedVolume > 0);
        else Assert.Equal(volume, signedVolume, volume * 0.01f);
    }

    [Fact]
    public void Open_surfaces_face_their_documented_way()
    {
        var cases = new (Mesh Mesh, Vector3 Normal)[]
        {
            (MeshBuilder.Plane(2, 1, 4, 2), Vector3.UnitY),
            (MeshBuilder.Quad(1, 2), -Vector3.UnitZ),
        };
        foreach (var (mesh, normal) in cases)
        {
            Assert.All(mesh.Normals, n => Assert.Equal(normal, n));
            for (int i = 0; i < mesh.Triangles.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[mesh.Triangles[i]], b = mesh.Vertices[mesh.Triangles[i + 1]], c = mesh.Vertices[mesh.Triangles[i + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0);
            }
            // u grows to the right and v upwards as seen from the front
            int lowLeft = Array.IndexOf(mesh.UV, Vector2.Zero), upRight = Array.IndexOf(mesh.UV, Vector2.One);
            // IndexOf gives -1 when no vertex has that UV, so this must hold before the lookups
            // below use the same corners.
            Assert.True(lowLeft >= 0 && upRight >= 0);
        }
        var plane = cases[0].Mesh;
        // The lower-left corner is at minus half of each size, which shows that the plane is
        // centred, with 2 along x and 1 along z.
        Assert.Equal(new Vector3(-1, 0, -0.5f), plane.Vertices[Array.IndexOf(plane.UV, Vector2.Zero)]);
        var quad = cases[1].Mesh;
        Assert.Equal(new Vector3(0.5f, 1, 0), quad.Vertices[Array.IndexOf(quad.UV, Vector2.One)]);

        var tube = MeshBuilder.Cylinder(0.5f, 1f, 12, caps: false);
        Assert.All(tube.Normals, n => Assert.Equal(0f, n.Y));
        // Two triangles for each of the 12 sides and none for the ends.
        Assert.Equal(12 * 2, tube.TriangleCount);
    }

    /// <summary>
    /// Three segments per edge are enough for exact bounds, because the flat sides, not the curves,
    /// reach the full size.
    /// </summary>
    [Fact]
    public void A_rounded_bar_runs_along_x_with_its_full_size()
    {
        var size = new Vector3(2f, 0.3f, 0.2f);
        var b = MeshBuilder.RoundedBar(size, 0.05f, 3).Bounds;
        Assert.Equal(-size / 2f, b.Min);
        Assert.Equal(size / 2f, b.Max);
    }

    /// <summary>
    /// Most values lie just past a limit: a radius of 0.6 exceeds half of 1, 0.11 exceeds half of
    /// the bar's thinnest side, and a capsule 0.5 high cannot hold two ends of radius 0.5. The two
    /// outlines have no area and a self-crossing. Assert.Throws wants the exact type, so the last
    /// three must not throw the derived ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void Bad_shapes_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, 0, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.RoundedBox(Vector3.One, 0.6f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.RoundedBar(new Vector3(2f, 0.3f, 0.2f), 0.11f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Capsule(0.5f, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1, 2));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Lathe(new[] { new Vector2(-1, 0), new Vector2(1, 1) }));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 2) }, 1));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Extrude(new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1) }, 1));
    }
}

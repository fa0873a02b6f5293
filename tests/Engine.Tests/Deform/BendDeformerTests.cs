using System.Numerics;
using SoleSalon.Engine;
using static Engine.Tests.Physics.TestWorld;

namespace Engine.Tests.Deform;

public class BendDeformerTests
{
    // a film lying in the xz plane, long along x and finely divided there
    private static BendDeformer Film(float length, out Mesh original)
    {
        var node = Make("Plane");
        original = MeshBuilder.Plane(length, 0.05f, 60, 1);
        node.AddComponent<MeshRenderer>().Mesh = original;
        return node.AddComponent<BendDeformer>();
    }

    [Fact]
    public void Bending_lifts_the_film_past_the_fold_without_stretching_it_and_zero_values_restore_it()
    {
        using var host = Start();
        var bend = Film(0.2f, out var original);
        var renderer = bend.GetComponent<MeshRenderer>()!;
        host.Tick();
        Assert.Same(bend.BentMesh, renderer.Mesh);
        Assert.True(renderer.Mesh!.Dynamic);

        bend.Angle = 150f;
        bend.GizmoPosition = new Vector3(-0.021f, 0, 0); // between two rows of vertices
        host.Tick();
        var bent = renderer.Mesh!;
        var ov = original.Vertices;
        for (int i = 0; i < ov.Length; i++)
        {
            if (ov[i].X > -0.021f) Assert.Equal(ov[i], bent.Vertices[i]); // the stuck part stays
            else Assert.True(bent.Vertices[i].Y > 0f, $"vertex {i} at x {ov[i].X} should lift");
            Assert.Equal(ov[i].Z, bent.Vertices[i].Z, 6); // across the film nothing moves
        }
        // bending is an isometry: neighbours along the film keep their distance
        for (int i = 0; i + 1 <= 60; i++)
            Assert.Equal(Vector3.Distance(ov[i], ov[i + 1]), Vector3.Distance(bent.Vertices[i], bent.Vertices[i + 1]), 5);
        // the bend is even over the lifted 0.079: the last chord, centred half a step short of the edge,
        // has turned through that share of the 150°
        var edge = Vector3.Normalize(bent.Vertices[0] - bent.Vertices[1]);
        float lifted = 0.1f - 0.021f, step = 0.2f / 60f;
        Assert.Equal(MathF.Cos(150f * Mathf.Deg2Rad * (lifted - step / 2f) / lifted), Vector3.Dot(edge, -Vector3.UnitX), 4);
        // normals turn with the surface: they agree with normals recomputed from the bent triangles
        var check = bent.Clone();
        check.RecalculateNormals();
        for (int i = 0; i < ov.Length; i++)
            Assert.True(Vector3.Dot(check.Normals[i], bent.Normals[i]) > 0.99f, $"normal {i}");

        bend.Angle = 0f;
        bend.GizmoPosition = Vector3.Zero;
        bend.Offset = Vector3.Zero;
        host.Tick();
        Assert.Equal(ov, renderer.Mesh!.Vertices);
        Assert.Equal(original.Normals, renderer.Mesh.Normals);
        Assert.Same(original, bend.OriginalMesh);
    }

    public static TheoryData<string, float, float, float, bool> Peels => new()
    {
        // the tattoo paper: offset x from 0.1 down to −0.12 (gizmo at 0)
        { "tattoo", 0.24f, 0.1f, -0.12f, true },
        // the foot mask: gizmo x from −0.18 up to 0.2 (offset 0)
        { "foot mask", 0.4f, -0.18f, 0.2f, false },
    };

    [Theory]
    [MemberData(nameof(Peels))]
    public void The_games_ranges_curl_the_film_from_one_edge_more_and_more(string film, float length, float from, float to, bool byOffset)
    {
        using var host = Start();
        var bend = Film(length, out var original);
        bend.Angle = 160f;
        float lastLifted = -1f;
        for (int step = 0; step <= 10; step++)
        {
            float value = from + (to - from) * step / 10f;
            if (byOffset) bend.Offset = new Vector3(value, 0, 0);
            else bend.GizmoPosition = new Vector3(value, 0, 0);
            bend.Rebuild();
            var v = bend.BentMesh!.Vertices;
            int lifted = v.Count(p => p.Y > 1e-5f);
            Assert.True(lifted > 0, $"{film} at {value}: something must curl");
            Assert.True(lifted >= lastLifted, $"{film} at {value}: the peel must not fall back");
            lastLifted = lifted;
            // it curls from the low-x edge: the lowest-x vertex is always off the surface
            int minIndex = Array.IndexOf(original.Vertices, original.Vertices.MinBy(p => p.X));
            Assert.True(v[minIndex].Y > 1e-5f);
        }
        Assert.Equal(original.Vertices.Length, lastLifted + 2); // at the end all but the far edge is off
    }

    [Fact]
    public void Clones_bend_their_own_copy()
    {
        using var host = Start();
        var template = Node.CreateTemplate("Nail");
        template.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(0.1f, 0.1f, 10, 1);
        var tb = template.AddComponent<BendDeformer>();
        tb.Rebuild(); // the template's own bent copy exists already
        var a = Node.Instantiate(template).GetComponent<BendDeformer>()!;
        var b = Node.Instantiate(template).GetComponent<BendDeformer>()!;
        a.Angle = -120f;
        a.GizmoPosition = new Vector3(0.02f, 0, 0);
        host.Tick();
        Assert.NotSame(a.BentMesh, b.BentMesh);
        Assert.Same(a.BentMesh, a.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(b.BentMesh, b.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Contains(a.BentMesh!.Vertices, p => p.Y < -1e-4f); // a negative angle bends the other way
        Assert.DoesNotContain(b.BentMesh!.Vertices, p => p.Y != 0f);
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Content;

// the fish school drawn as one mesh per material: what shows is what the parts would have drawn, where they are now
public class MergedMovingPartsTests
{
    private static Node Part(Node parent, string name, Material material, Vector3 at, bool active = true)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = at;
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cube(0.1f);
        r.SharedMaterial = material;
        n.SetActive(active);
        return n;
    }

    [Fact]
    public void The_shown_parts_are_drawn_merged_by_material_where_they_stand_each_frame()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        Material body = new("body"), fin = new("fin");
        var tool = new Node("Tool");
        tool.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var school = new Node("Fishs", tool);
        var fish0 = new Node("Fish0", school);
        var fish1 = new Node("Fish1", school);
        fish1.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Part(fish0, "Body", body, Vector3.Zero);
        Part(fish0, "Fin", fin, new Vector3(0f, 0.2f, 0f));
        Part(fish1, "Body", body, Vector3.Zero);
        var otherSkin = Part(fish1, "BodySkin2", body, Vector3.Zero, active: false);
        // the merged meshes sit under a turned, moved node: the parts must still show where they are in the world
        var merger = new Node("FishsMerged", tool);
        merger.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        merger.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        merger.AddComponent<MergedMovingParts>().Source = "Fishs";

        host.Tick();

        Assert.All(school.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.False(r.Enabled));
        var merged = merger.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(new[] { body, fin }, merged.Select(r => r.SharedMaterial));
        var bodies = merged[0];
        Bounds World() => bodies.WorldBounds;
        Assert.Equal(2 * 24, bodies.Mesh!.Vertices.Length);
        Assert.Equal(2 * 12, bodies.Mesh.TriangleCount);
        AssertNear(new Vector3(4.95f, -0.05f, -0.05f), World().Min);
        AssertNear(new Vector3(6.05f, 0.05f, 0.05f), World().Max);

        // a fish swims: its body moves with it on the next frame, the arrays written in place
        var vertices = bodies.Mesh.Vertices;
        fish1.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        host.Tick();
        Assert.Same(vertices, bodies.Mesh.Vertices);
        AssertNear(new Vector3(7.05f, 0.05f, 0.05f), World().Max);

        // another skin shows: its part joins, the hidden one leaves
        otherSkin.SetActive(true);
        fish1.GetChild(0).SetActive(false);
        fish0.SetActive(false);
        host.Tick();
        Assert.Equal(24, bodies.Mesh.Vertices.Length);
        AssertNear(new Vector3(6.95f, -0.05f, -0.05f), World().Min);
        Assert.Equal(0, merged[1].Mesh!.TriangleCount);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

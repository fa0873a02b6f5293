/*
 * Checks ray queries by building small scenes on a headless host and comparing what a cast reports
 * with a known answer. Tests call Start from TestWorld, place nodes with Make, add colliders and
 * cast through PhysicsApi, an alias that avoids the clash with this namespace's own last part,
 * Physics. Expected values come from hand-worked geometry or, for the large mesh, from a pass over
 * its triangles with FrontHit. The host is not ticked between a change and a cast, so moves,
 * toggles and destruction must show in the very next query.
 */
using System.Numerics;
using SoleSalon.Engine;
using static Engine.Tests.Physics.TestWorld;
using PhysicsApi = SoleSalon.Engine.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The strings are the switch keys of the test below. Only "box" and "sphere" have their own
    /// case, so a new name would fall into the mesh branch.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "mesh", "mirrored mesh" };

    // each shape sits under a rotated, non-uniformly scaled parent; the expected hit is worked out by hand
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Rays_hit_each_shape_where_its_parents_put_it(string shape)
    {
        using var host = Start();
        Ray ray;
        Vector3 point, normal;
        Collider collider;
        switch (shape)
        {
            case "box":
            {
                // scale (2, 1, 1) then +90° about y: local x ∈ [0, 1] becomes world z ∈ [−2, 0]
                var parent = Make("parent", new Vector3(10, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 1, 1));
                var box = Make("box", parent: parent).AddComponent<BoxCollider>();
                box.Center = new Vector3(0.5f, 0, 0);
                collider = box;
                // The box spans x 9.5 to 10.5 in the world, since its local z turns onto x. The
                // off-centre ray therefore meets the z = −2 face after 8 units.
                ray = new Ray(new Vector3(10.2f, 0.3f, -10), Vector3.UnitZ);
                point = new Vector3(10.2f, 0.3f, -2);
                normal = -Vector3.UnitZ;
                break;
            }
            case "sphere":
            {
                // the largest scale axis sizes the sphere: radius 0.5 × 3; local (1, 0, 0) turns to world +y
                var parent = Make("parent", new Vector3(0, 5, 0), new Vector3(0, 0, 90), new Vector3(1, 3, 1));
                // The parent's x scale is 1, so the ball sits one unit above (0, 5, 0), at (0, 6,
                // 0). With radius 1.5 the ray meets it at z = −1.5, 8.5 units along.
                var sphere = Make("ball", new Vector3(1, 0, 0), parent: parent).AddComponent<SphereCollider>();
                collider = sphere;
                ray = new Ray(new Vector3(0, 6, -10), Vector3.UnitZ);
                point = new Vector3(0, 6, -1.5f);
                normal = -Vector3.UnitZ;
                break;
            }
            default:
            {
                // +90° about x turns local +z into −y and +y into +z: the unit cube becomes 1 × 4 × 1 along y
                bool mirrored = shape == "mirrored mesh";
                // The −1 scale reverses the triangles' winding in world space, yet the same outer
                // face must still count as the front one, with the same point and normal.
                var parent = Make("parent", Vector3.Zero, new Vector3(90, 0, 0), new Vector3(mirrored ? -1 : 1, 1, 4));
                var node = Make("cube", parent: parent);
                node.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
                // No mesh is handed to the collider; it has to take the one the renderer on its
                // node already holds, which the checks through mc.Mesh rely on.
                collider = node.AddComponent<MeshCollider>();
                ray = new Ray(new Vector3(0, 10, 0), -Vector3.UnitY);
                point = new Vector3(0, 2, 0);
                normal = Vector3.UnitY;
                break;
            }
        }

        Assert.True(PhysicsApi.Raycast(ray, out var hit, 100f, PhysicsApi.AllLayers));
        Assert.Same(collider, hit.Collider);
        Assert.Same(collider.Transform, hit.Transform);
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        Assert.Equal(Vector3.Distance(ray.Origin, point), hit.Distance, 4);
        if (collider is MeshCollider mc)
        {
            // the middle of a box face is the middle of its texture, on one of that face's two triangles
            Assert.InRange(hit.TriangleIndex, 0, mc.Mesh!.TriangleCount - 1);
            AssertNear(new Vector3(0.5f, 0.5f, 0), new Vector3(hit.TextureCoord, 0));
            var tri = mc.Mesh.Triangles;
            // Triangles holds three vertex indices per triangle, so index × 3 is its first corner.
            // That corner's normal can stand for the whole face because a cube's faces are flat.
            var faceNormal = mc.Mesh.Normals[tri[hit.TriangleIndex * 3]];
            AssertNear(Vector3.Normalize(collider.Transform.TransformDirection(faceNormal)), hit.Normal);
        }
        else Assert.Equal(-1, hit.TriangleIndex);
    }

    [Fact]
    public void The_nearest_enabled_active_collider_on_the_mask_within_the_length_is_hit()
    {
        using var host = Start();
        var boxes = new BoxCollider[3];
        for (int i = 0; i < 3; i++)
        {
            boxes[i] = Make("b" + i, new Vector3(0, 0, 2 * (i + 1))).AddComponent<BoxCollider>();
            // With a depth of 0.2 the near faces lie at z = 1.9, 3.9 and 5.9, which the lengths
            // used below are chosen around.
            boxes[i].Size = new Vector3(1, 1, 0.2f);
        }
        boxes[2].Node.Layer = 8;
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, 5)); // any length of direction
        BoxCollider? Hit(float length, int mask = PhysicsApi.AllLayers)
            => PhysicsApi.Raycast(ray, out var h, length, mask) ? (BoxCollider)h.Collider : null;

        Assert.Same(boxes[0], Hit(100));
        // Distance is in world units, not multiples of the direction: the vector of length 5 still
        // gives 1.9, not 0.38.
        Assert.Equal(1.9f, PhysicsApi.RaycastAll(ray, 100)[0].Distance, 4);
        Assert.Equal(new[] { boxes[0], boxes[1], boxes[2] }, PhysicsApi.RaycastAll(ray, 100).Select(h => h.Collider));
        Assert.Null(Hit(1.8f)); // too short
        Assert.Same(boxes[2], Hit(100, 1 << 8));
        Assert.Same(boxes[2], Hit(100, LayerMask.GetMask("GetRay")));

        boxes[0].Enabled = false;
        Assert.Same(boxes[1], Hit(100));
        boxes[1].Node.SetActive(false);
        Assert.Same(boxes[2], Hit(100));
        // Only the third box is left, and its near face at 5.9 is beyond this length.
        Assert.Null(Hit(5f));
        Assert.Null(Hit(100, LayerMask.GetMask("Disease")));

        boxes[0].Enabled = true;
        boxes[1].Node.SetActive(true);
        Assert.Same(boxes[0], Hit(100));
        Node.DestroyImmediate(boxes[0].Node);
        Assert.Same(boxes[1], Hit(100));
        // The count covers the whole physics world, so it also shows that the destroyed box was
        // removed and the two others were kept.
        Assert.Equal(2, PhysicsApi.ColliderCount);
    }

    // the tree starts building on a worker when the collider is given its mesh: whatever happens to the mesh
    // before the first ray, the ray sees the mesh as it is then
    [Theory]
    [InlineData("unchanged", 10f - 0.5f)]
    [InlineData("normals recalculated", 10f - 0.5f)]
    [InlineData("vertices moved in place", 10f - 1.5f)]
    [InlineData("vertices assigned anew", 10f - 1.5f)]
    [InlineData("given again after the move", 10f - 1.5f)]
    public void A_mesh_collider_built_ahead_sees_the_mesh_as_it_is_at_the_first_ray(string change, float distance)
    {
        using var host = Start();
        var mesh = MeshBuilder.Sphere(0.5f, 40, 26);
        var node = Make("ball");
        var collider = node.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        // Three times the radius of 0.5 puts the surface 1.5 from the centre, so a ray starting 10
        // away travels 8.5 instead of 9.5. The array is a new one; the mesh is untouched until a
        // case below applies it.
        var grown = mesh.Vertices.Select(v => v * 3f).ToArray();
        switch (change)
        {
            case "normals recalculated":
                mesh.RecalculateNormals();
                break;
            case "vertices moved in place":
                Array.Copy(grown, mesh.Vertices, grown.Length);
                // Writing into the array bypasses the Vertices setter, so this call is what
                // announces the change.
                mesh.MarkChanged();
                break;
            case "vertices assigned anew":
                mesh.Vertices = grown;
                break;
            case "given again after the move":
                mesh.Vertices = grown;
                collider.Mesh = mesh;
                break;
        }
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(PhysicsApi.Raycast(ray, out var hit, 100f, PhysicsApi.AllLayers));
        // Two decimals leave room for the flat facets, while stale geometry would be off by a
        // whole unit.
        Assert.Equal(distance, hit.Distance, 2);
    }

    // the triangle tree must find exactly what testing every triangle finds, on a mesh deep enough to split often
    [Fact]
    public void A_large_mesh_collider_agrees_with_testing_every_triangle()
    {
        using var host = Start();
        // Uneven scale above a rotated child shears the mesh, so the collider is tested under more
        // than a plain turn and stretch.
        var parent = Make("foot", new Vector3(-4.68f, 1.75f, 0.2f), new Vector3(10, 30, 5), new Vector3(0.3f, 0.2f, 0.4f));
        var node = Make("sole", new Vector3(0.1f, 0, 0), new Vector3(0, 0, 20), parent: parent);
        var mesh = MeshBuilder.Sphere(0.5f, 40, 26);
        Assert.Equal(2000, mesh.TriangleCount);
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        var collider = node.AddComponent<MeshCollider>();
        var m = node.Transform.LocalToWorld;
        // Transformed once up front, which holds because the node does not move during the loop.
        var world = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        // A fixed seed repeats the same rays on every run, so a failure can be reproduced.
        var rng = new Random(3);
        var centre = node.Transform.Position;
        int hits = 0, touches = 0;
        for (int i = 0; i < 300; i++)
        {
            var from = centre + RandomUnit(rng) * 1.5f;
            // The scales keep the surface roughly 0.1 to 0.2 from the centre, so the origin 1.5
            // out starts outside and this target, 0.08 out, lies inside.
            var to = centre + RandomUnit(rng) * 0.08f;
            var ray = new Ray(from, Vector3.Normalize(to - from));
            float expected = float.PositiveInfinity;
            int expectedTri = -1;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                Vector3 a = world[mesh.Triangles[t * 3]], b = world[mesh.Triangles[t * 3 + 1]], c = world[mesh.Triangles[t * 3 + 2]];
                // The strict comparison keeps the lower index when two triangles are equally far.
                if (FrontHit(ray, a, b, c, out float d) && d < expected) { expected = d; expectedTri = t; }
            }
            bool hit = PhysicsApi.Raycast(ray, out var h, 10f, PhysicsApi.AllLayers);
            Assert.Equal(expectedTri >= 0, hit);
            if (!hit) continue;
            hits++;
            Assert.Equal(expected, h.Distance, 4);
            Assert.Equal(expectedTri, h.TriangleIndex);

            // a small sphere near the surface touches it exactly when some triangle comes within its radius
            var probe = Make("probe", h.Point + RandomUnit(rng) * 0.02f).AddComponent<SphereCollider>();
            // The centre is 0.02 from the hit point, more than this radius: a probe pushed
            // straight off the surface misses, while one pushed along it touches. Both answers
            // therefore occur.
            probe.Radius = 0.015f;
            var c0 = probe.WorldCenter;
            bool near = Enumerable.Range(0, mesh.TriangleCount).Any(t =>
                Vector3.Distance(Overlap.ClosestOnTriangle(c0, world[mesh.Triangles[t * 3]], world[mesh.Triangles[t * 3 + 1]], world[mesh.Triangles[t * 3 + 2]]), c0) <= 0.015f);
            Assert.Equal(near, Overlap.Test(probe, collider));
            if (near) touches++;
            // The probe must go before the next ray, which could otherwise hit it instead of the
            // mesh.
            SoleSalon.Engine.Node.DestroyImmediate(probe.Node);
        }
        Assert.InRange(hits, 100, 300);
        // At least ten probes must touch and ten must not, or the overlap comparison would prove
        // little.
        Assert.InRange(touches, 10, hits - 10);
    }

    private static Vector3 RandomUnit(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            // Points outside the unit ball are drawn again, since normalising them would favour
            // the cube's corners. The lower bound keeps the length above 0.1, away from a division
            // by almost zero.
            if (v.LengthSquared() is > 0.01f and <= 1f) return Vector3.Normalize(v);
        }
    }

    // a plain world-space ray–triangle test; the front is clockwise, so (b − a) × (c − a) faces the viewer
    private static bool FrontHit(Ray ray, Vector3 a, Vector3 b, Vector3 c, out float distance)
    {
        distance = 0;
        var n = Vector3.Cross(b - a, c - a);
        float denom = Vector3.Dot(n, ray.Direction);
        // Zero or more means a back face, a parallel ray or a triangle without area, so the
        // division below never sees zero.
        if (denom >= 0) return false;
        // Solves for where the ray meets the triangle's plane. For a plane at z = 2 with n = (0,
        // 0, −1) and a ray from the origin along +z, this is −2 / −1 = 2. It is a world length
        // only for a unit direction, which the caller passes.
        distance = Vector3.Dot(n, a - ray.Origin) / denom;
        if (distance < 0) return false;
        var p = ray.GetPoint(distance);
        // The point is inside when it lies on the inner side of all three edges; zero counts, so a
        // point on an edge is a hit.
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0 && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0;
    }

    [Fact]
    public void Rays_from_inside_a_shape_or_at_a_back_face_miss_it()
    {
        using var host = Start();
        var sphere = Make("s").AddComponent<SphereCollider>();
        var inside = new Ray(Vector3.Zero, Vector3.UnitX);
        Assert.False(PhysicsApi.Raycast(inside, out _));
        // Each shape is switched off before the next is tried, so a miss speaks for the new shape
        // alone.
        sphere.Enabled = false;
        var box = Make("b").AddComponent<BoxCollider>();
        Assert.False(PhysicsApi.Raycast(inside, out _));
        box.Enabled = false;

        var node = Make("m");
        node.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Cube();
        node.AddComponent<MeshCollider>();
        Assert.False(PhysicsApi.Raycast(inside, out _));
        PhysicsApi.QueriesHitBackfaces = true;
        Assert.True(PhysicsApi.Raycast(inside, out var hit));
        // The same ray now meets the inner side of the cube's +x face, half a unit from the
        // centre.
        Assert.Equal(0.5f, hit.Distance, 4);
        AssertNear(-Vector3.UnitX, hit.Normal); // faces back towards the ray
    }

    [Fact]
    public void Layers_have_the_project_names_and_bad_casts_are_refused()
    {
        var table = new (string Name, int Layer)[] { ("Default", 0), ("Ignore Raycast", 2), ("UI", 5), ("GetRay", 8), ("Disease", 9), ("Showcase", 11) };
        foreach (var (name, layer) in table)
        {
            Assert.Equal(layer, LayerMask.NameToLayer(name));
            Assert.Equal(name, LayerMask.LayerToName(layer));
        }
        // Names are matched by case, and an unknown one gives −1 here, whereas GetMask throws.
        Assert.Equal(-1, LayerMask.NameToLayer("getray"));
        Assert.Equal("", LayerMask.LayerToName(31));
        // A mask has one bit per layer: 1 << 8 is 256 and 1 << 9 is 512.
        Assert.Equal(256 | 512, LayerMask.GetMask("GetRay", "Disease"));
        Assert.Equal(2048, LayerMask.GetMask("Showcase"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("GetRay", "Nope"));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.LayerToName(32));

        using var host = Start();
        Assert.Throws<ArgumentException>(() => PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, -1f));
    }

    /// <summary>
    /// Compares by the distance between the two vectors, so one tolerance covers all axes together;
    /// a NaN component fails, as the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}

/*
 * Checks the foot template that treatments are built on: its node paths and area kinds, its piece
 * counts, its meshes and its paint thresholds, and where the disease spots land on the sole. Most
 * tests only read the one shared Template; the last places a callus on a live foot through a
 * fixture of its own. The placement tests rest on SkinY, which finds the skin's height under a
 * point, and OnSkin, which sorts a patch's points by it. Heights are compared along y in the
 * foot's space, where a lower y is nearer the camera.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Core;
using SoleSalon.Tests.Treatment;

namespace SoleSalon.Tests.Content;

public class FootTemplateTests
{
    /// <summary>
    /// Shared by all the cases here, so a test that changes nodes must work on a foot from its own
    /// FootFixture instead.
    /// </summary>
    private static readonly Node Template = FootFixture.Template;

    /// <summary>
    /// A null kind is a claim too: the node must exist and carry no CountArea.
    /// </summary>
    public static TheoryData<string, DiseaseType?> Paths => new()
    {
        { "FootBack", null }, { "FootUp", null }, { "FootUp/BlueBackGround", null },
        { "茧", DiseaseType.FootCallus_NoPolish }, { "茧外部", DiseaseType.FootCallus_Polish }, { "茧内部", DiseaseType.FootCallus_Polish },
        { "鸡眼", DiseaseType.FootCorn }, { "鸡眼壳", DiseaseType.FootCallus_NoPolish },
        { "后跟", DiseaseType.FootCallus_NoPolish }, { "后跟内部", DiseaseType.FootCallus_NoPolish },
        { "真菌感染", DiseaseType.Fungus }, { "足部护理", DiseaseType.FootCare }, { "足膜", DiseaseType.FootCare },
        { "FinishEffect", null }, { "CureEffect", null },
        { "FootUp/指甲不齐", DiseaseType.NailChaos }, { "FootUp/灰指甲", DiseaseType.GrayNail },
        { "FootUp/打磨灰指甲", DiseaseType.FootCallus_NoPolish }, { "FootUp/甲沟炎", DiseaseType.NailInflammation },
        { "FootUp/甲沟炎/脚趾", null }, { "FootUp/健康指甲", DiseaseType.FootCallus_NoPolish }, { "FootUp/指甲油", null },
        { "FootUp/臭气", DiseaseType.Stink }, { "FootUp/纹身贴纸", DiseaseType.PaintTattoo }, { "FootUp/死皮", null },
        { "FootUp/鱼吃死皮", DiseaseType.DieSkin_Fish },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_path_is_there_with_its_area_kind(string path, DiseaseType? kind)
    {
        var node = Template.Find(path);
        Assert.NotNull(node);
        var area = node!.GetComponent<CountArea>();
        if (kind == null) Assert.Null(area);
        else Assert.Equal(kind, area!._DiseaseType);
    }

    [Fact]
    public void The_areas_hold_the_pieces_their_treatments_count()
    {
        Assert.Equal(23, Template.Find("FootUp/指甲不齐")!.Children.Count(c => c.GetComponent<MeshRenderer>() != null));
        Assert.Equal(5, Template.Find("FootUp/灰指甲")!.Children.Count);
        Assert.True(Template.Find("真菌感染")!.Children.Count >= 201);
        var toes = Template.Find("FootUp/甲沟炎/脚趾")!;
        // Toes are reached by index but their side areas by name, so the first three children must
        // be named "0", "1" and "2" in that order.
        for (int i = 0; i < 3; i++)
        {
            // the toe's nail hangs under a node of its own, so that the area above the nail is the inflammation
            // and not the toe's disinfection area beside it
            var toe = toes.GetChild(i);
            Assert.Equal(i.ToString(), toe.Name);
            Assert.NotNull(toe.GetChild(0).GetComponent<BoxCollider>());
            Assert.NotNull(toes.Find(i + "_Left")!.GetComponent<CountArea>());
        }
        var stink = Template.Find("FootUp/臭气")!;
        foreach (var name in new[] { "臭气", "香气" })
        {
            Assert.NotNull(stink.Find(name)!.GetComponent<ParticleSystem>());
            Assert.NotNull(stink.Find(name)!.GetChild(0).GetComponent<ParticleSystem>());
        }
        Assert.NotNull(Template.Find("FootUp/纹身贴纸/Plane")!.GetComponent<BendDeformer>());
        Assert.NotNull(Template.Find("FootUp/纹身贴纸/Tip"));
        Assert.NotNull(Template.Find("足膜")!.GetComponent<BendDeformer>());
        // The second child of FootBack is the sole's skin; the placement tests below fetch it by
        // this index, so reordering the children would make them measure against another node.
        Assert.NotNull(Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>());
        Assert.NotEmpty(Template.Find("FootUp/死皮")!.Children);
        Assert.All(Template.Find("FootUp/死皮")!.Children, c => Assert.NotNull(c.GetComponent<CountArea>()));
    }

    // a single NaN vertex makes the mesh's bounds NaN: the area then projects to no place on the screen, and a
    // player aiming at it points nowhere
    [Fact]
    public void Every_mesh_of_the_foot_has_finite_vertices_normals_and_bounds()
    {
        // Inactive nodes are included because an area hidden in the template can be shown later by
        // its treatment. The nail sets held by NailsBesideToe are added by hand, since a search of
        // the renderers sees only a mesh that is currently assigned.
        var meshes = Template.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Mesh != null).Select(r => (where: r.Node.Name, mesh: r.Mesh!))
            .Concat(Template.GetComponentsInChildren<MeshCollider>(includeInactive: true)
                .Where(c => c.Mesh != null).Select(c => (where: c.Node.Name, mesh: c.Mesh!)))
            .Concat(Template.GetComponentsInChildren<NailsBesideToe>(includeInactive: true)
                .SelectMany(b => b.Nails).Select(m => (where: "NailsBesideToe", mesh: m)))
            .ToList();
        Assert.NotEmpty(meshes);
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        // A renderer and a collider on one node can share a mesh, so Distinct keeps it from being
        // reported twice.
        var broken = meshes
            .Where(m => !m.mesh.Vertices.All(Finite) || !m.mesh.Normals.All(Finite) || !Finite(m.mesh.Bounds.Min) || !Finite(m.mesh.Bounds.Max))
            .Select(m => $"{m.where}/{m.mesh.Name}").Distinct().ToList();
        Assert.True(broken.Count == 0, "meshes with a point that is not finite: " + string.Join(", ", broken));
    }

    [Fact]
    public void Painted_areas_count_down_to_a_threshold_below_their_start()
    {
        var painted = Template.GetComponentsInChildren<CountArea>(includeInactive: true)
            .Where(a => a.GetComponent<PaintableMask>() != null && a._DiseaseType == DiseaseType.FootCallus_NoPolish).ToList();
        // Guards the loop below: a filter that matched little or nothing would otherwise let it
        // pass without checking much.
        Assert.True(painted.Count >= 10);
        foreach (var a in painted)
        {
            int start = a.GetComponent<PixelCounter>()!.TotalA;
            // The threshold must lie above zero and under a fifth of the starting count, with
            // integer division: a start of 1000 allows 1 to 199. At the start or above it, the
            // area would count as done before any work.
            Assert.True(a.CleanDoneValue > 0 && a.CleanDoneValue < start / 5, $"{a.Name}: {a.CleanDoneValue} of {start}");
            Assert.NotNull(a.GetComponent<MeshCollider>());
        }
        // the lotion starts unrubbed, so its set-up bar is the usual one, and can be reached
        var lotion = Template.Find("足部护理")!;
        Assert.Equal(0, lotion.GetComponent<PixelCounter>()!.TotalG);
        Assert.True(lotion.GetComponent<PaintableMask>()!.SurfaceTexelCount > 36000);
        Assert.Equal(0, Template.Find("足膜")!.GetComponent<CountArea>()!.CleanDoneValue);
    }

    // the sole's skin height under (x, z), by casting along y through its mesh
    private static float SkinY(Mesh mesh, float x, float z, out Vector3 normal)
    {
        // Vertices are used as stored, with no node transform, so x and z must be given in the
        // mesh's own space.
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float best = float.NaN;
        normal = default;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            // Twice the signed area of the triangle seen along y. Near zero the triangle stands
            // edge-on and has no single height at a point, so it is skipped before the divisions
            // below.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-12f) continue;
            // The weights of a, b and c at the point, which sum to 1. For corners (0,0), (1,0),
            // (0,1) in x and z, d is 1 and the point (0.25, 0.25) gets 0.5, 0.25 and 0.25.
            float w0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w2 = 1f - w0 - w1;
            // A negative weight means the point is outside. The small tolerance keeps a point on
            // an edge shared by two triangles from being missed by both through rounding.
            if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
            float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
            // the skin facing the camera is the lowest (most −y) layer
            if (float.IsNaN(best) || y < best) { best = y; normal = Vector3.Normalize(Vector3.Cross(b - a, c - a)); }
        }
        // Still NaN when no triangle covers the point, with the normal left at zero; callers must
        // test for that before using either.
        return best;
    }

    /// <summary>
    /// One case per table row, 19 in all: six callus, six fungus and seven corn spots. A row added
    /// to a table is only checked once its count here is raised.
    /// </summary>
    public static TheoryData<string, int> Rows()
    {
        var d = new TheoryData<string, int>();
        for (int i = 0; i < 6; i++) { d.Add("FootCallus", i); d.Add("Fungus", i); }
        for (int i = 0; i < 7; i++) d.Add("FootCorn", i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_spot_lies_on_the_sole_and_faces_the_camera(string table, int row)
    {
        var t = new DiseaseTransform();
        var pos = t.GetTrans(table + "_Pos", row);
        var rot = Euler.ToQuaternion(t.GetTrans(table + "_Rot", row));
        var skin = Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>()!.Mesh!;
        // A positive y - pos.Y puts the spot in front of the skin, a negative one inside it; the
        // range below allows 0.0015 and 0.0005.
        float y = SkinY(skin, pos.X, pos.Z, out var skinNormal);
        Assert.False(float.IsNaN(y), $"{table} row {row} lies off the sole");
        // on the skin: at most a hair inside it (the mesh is flat between its points), never floating
        Assert.InRange(y - pos.Y, -0.0005f, 0.0015f);
        // callus patches lie flat in their xz plane, corns and fungus point their z out of the sole
        var outward = table == "FootCallus" ? -Vector3.UnitY : Vector3.UnitZ;
        var root = Euler.ToQuaternion(FootBuilder.RootEuler);
        // The spot's own rotation comes first, then the foot's. The camera looks along +z, so
        // facing it means a z near -1; below -0.8 is within about 37 degrees.
        var world = Vector3.Transform(Vector3.Transform(outward, rot), root);
        Assert.True(world.Z < -0.8f, $"{table} row {row} faces {world}");
        // Only the size of z is tested, because the sign of a normal from a cross product depends
        // on the triangle's winding. Above 0.6 is a tilt of less than about 53 degrees.
        var skinWorld = Vector3.Transform(skinNormal, root);
        Assert.True(MathF.Abs(skinWorld.Z) > 0.6f, $"skin under {table} row {row} is steep: {skinWorld}");
    }

    // the patch as the placement lays it: whether each point is off the sole, behind the skin, or how far in front of it
    private static (int Off, int Behind, float Lift) OnSkin(Mesh skin, IEnumerable<Vector3> points)
    {
        // A point needs at least 0.0001 of clearance, so one level with the skin counts as behind.
        // Over skin at y = 0, -0.00005 is behind, while -0.0002 is in front with a lift of 0.0002.
        // The lift returned is the largest found.
        int behind = 0, off = 0;
        float lift = 0f;
        foreach (var p in points)
        {
            float y = SkinY(skin, p.X, p.Z, out _);
            if (float.IsNaN(y)) off++;
            else if (p.Y > y - 0.0001f) behind++;
            else lift = MathF.Max(lift, y - p.Y);
        }
        return (off, behind, lift);
    }

    [Theory]
    [InlineData("茧")]
    [InlineData("茧外部")]
    [InlineData("茧内部")]
    public void Callus_patches_lie_on_the_skin_in_front_of_it_at_every_spot(string name)
    {
        var t = new DiseaseTransform();
        var skin = Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>()!.Mesh!;
        var area = Template.Find(name)!;
        var conform = area.GetComponent<SoleConform>()!;
        // Collected over all six rows, so one failure reports every bad spot and not just the
        // first.
        var faults = new List<string>();
        for (int row = 0; row < 6; row++)
        {
            // the layered callus keeps its own size
            var scale = name == "茧" ? t.GetTrans("FootCallus_Sca", row) : area.Transform.LocalScale;
            var m = SoleConform.Placement(t.GetTrans("FootCallus_Pos", row), Euler.ToQuaternion(t.GetTrans("FootCallus_Rot", row)), scale);
            // Bends the flat patch to the skin for this placement. The result is still in the
            // patch's own space, so m has to be applied again before its points are measured.
            var placed = SoleConform.Conformed(conform.Flat!, conform.Segments, m, conform.Gap);
            var (off, behind, lift) = OnSkin(skin, placed.Vertices.Select(v => Vector3.Transform(v, m)));
            if (off > 0 || behind > 0) faults.Add($"row {row}: {behind} of {placed.Vertices.Length} patch points behind the skin, {off} off the sole");
            // raised: the middle stands clearly out of the skin, in proportion to the patch's size
            if (lift < 0.01f * scale.Y) faults.Add($"row {row}: the patch stands only {lift} out of the skin");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_placed_callus_takes_paint_where_it_is_drawn(int row)
    {
        // The row is fed in as the scripted random value, so the spot does not depend on chance.
        using var f = new FootFixture(new ScriptedRandom(row));
        f.GM.Day = 2;
        f.NewFoot(DiseaseType.FootCallus_NoPolish);
        f.Host.Run(1);
        var area = f.N("茧");
        var mask = area.GetComponent<PaintableMask>()!;
        var drawn = area.GetComponent<MeshRenderer>()!.Mesh!;
        // Paint hits are found on the collider and seen on the renderer; with two different
        // meshes, strokes would land beside the place aimed at.
        Assert.Same(drawn, area.GetComponent<MeshCollider>()!.Mesh);
        // every texel of the mask sits on the drawn patch, so on the skin and in front of it (in the foot's space)
        var m = SoleConform.Placement(area.Transform.LocalPosition, area.Transform.LocalRotation, area.Transform.LocalScale);
        var texels = new List<Vector3>();
        // Texels that no part of the surface maps to have no position and are left out.
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                if (mask.TryGetTexelPosition(x, y, out var p)) texels.Add(Vector3.Transform(p, m));
        var skin = Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>()!.Mesh!;
        var (off, behind, _) = OnSkin(skin, texels);
        // No texel may miss the sole, but one in 200 may dip behind the skin: of 10000, up to 50.
        Assert.True(off == 0 && behind <= texels.Count / 200, $"{off} texels off the sole, {behind} behind the skin, of {texels.Count}");
        // Bending the patch must not change its paint count, since the done threshold was set
        // against the template's count.
        Assert.Equal(FootFixture.Template.Find("茧")!.GetComponent<PixelCounter>()!.TotalA, area.GetComponent<PixelCounter>()!.TotalA);
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Treatment;

namespace SoleSalon.Tests.Content;

public class FootTemplateTests
{
    private static readonly Node Template = FootFixture.Template;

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
        for (int i = 0; i < 3; i++)
        {
            var toe = toes.GetChild(i);
            Assert.Equal(i + "_Left", toe.Name);
            Assert.NotNull(toe.GetChild(0).GetComponent<BoxCollider>());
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
        Assert.NotNull(Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>());
        Assert.NotEmpty(Template.Find("FootUp/死皮")!.Children);
        Assert.All(Template.Find("FootUp/死皮")!.Children, c => Assert.NotNull(c.GetComponent<CountArea>()));
    }

    [Fact]
    public void Painted_areas_count_down_to_a_threshold_below_their_start()
    {
        var painted = Template.GetComponentsInChildren<CountArea>(includeInactive: true)
            .Where(a => a.GetComponent<PaintableMask>() != null && a._DiseaseType == DiseaseType.FootCallus_NoPolish).ToList();
        Assert.True(painted.Count >= 10);
        foreach (var a in painted)
        {
            int start = a.GetComponent<PixelCounter>()!.TotalA;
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
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float best = float.NaN;
        normal = default;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-12f) continue;
            float w0 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float w1 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float w2 = 1f - w0 - w1;
            if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
            float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
            // the skin facing the camera is the lowest (most −y) layer
            if (float.IsNaN(best) || y < best) { best = y; normal = Vector3.Normalize(Vector3.Cross(b - a, c - a)); }
        }
        return best;
    }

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
        float y = SkinY(skin, pos.X, pos.Z, out var skinNormal);
        Assert.False(float.IsNaN(y), $"{table} row {row} lies off the sole");
        // on the skin: at most a hair inside it (the mesh is flat between its points), never floating
        Assert.InRange(y - pos.Y, -0.0005f, 0.0015f);
        // callus patches lie flat in their xz plane, corns and fungus point their z out of the sole
        var outward = table == "FootCallus" ? -Vector3.UnitY : Vector3.UnitZ;
        var root = Euler.ToQuaternion(FootBuilder.RootEuler);
        var world = Vector3.Transform(Vector3.Transform(outward, rot), root);
        Assert.True(world.Z < -0.8f, $"{table} row {row} faces {world}");
        var skinWorld = Vector3.Transform(skinNormal, root);
        Assert.True(MathF.Abs(skinWorld.Z) > 0.6f, $"skin under {table} row {row} is steep: {skinWorld}");
    }

    [Fact]
    public void Callus_patches_stay_in_front_of_the_skin_at_every_spot()
    {
        var t = new DiseaseTransform();
        var skin = Template.Find("FootBack")!.GetChild(1).GetComponent<MeshRenderer>()!.Mesh!;
        var patch = Template.Find("茧")!.GetComponent<MeshRenderer>()!.Mesh!;
        for (int row = 0; row < 6; row++)
        {
            var m = Matrix4x4.CreateScale(t.GetTrans("FootCallus_Sca", row))
                * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(t.GetTrans("FootCallus_Rot", row)))
                * Matrix4x4.CreateTranslation(t.GetTrans("FootCallus_Pos", row));
            int behind = 0;
            foreach (var v in patch.Vertices)
            {
                var p = Vector3.Transform(v, m);
                float y = SkinY(skin, p.X, p.Z, out _);
                if (float.IsNaN(y) || p.Y > y) behind++;
            }
            Assert.True(behind <= patch.Vertices.Length / 20, $"row {row}: {behind} of {patch.Vertices.Length} patch points behind the skin or off the sole");
        }
    }
}

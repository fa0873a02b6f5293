using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Core;
using SoleSalon.Tests.Treatment;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Content;

// how the foot meets the player's eye: the top side framed by the camera, the overgrown nails on the toe tips,
// the nails that stay while one toe is treated for its fold
public class FootLookTests
{
    private static readonly Node Template = FootFixture.Template;

    private static IEnumerable<Vector3> WorldPoints(Node node)
    {
        var m = node.Transform.LocalToWorld;
        return node.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, m));
    }

    // the salon's treatment spot with the top side's step back, as the player sees it in the portrait window
    private static Func<Vector3, Vector2> TopSideCamera()
    {
        var (pos, rot) = SalonBuilder.CameraSpots();
        var eye = pos[2] + new Vector3(0f, 0f, -0.2f);
        var turn = Quaternion.Inverse(Euler.ToQuaternion(rot[2]));
        float t = MathF.Tan(30f * Mathf.Deg2Rad);
        return p =>
        {
            var l = Vector3.Transform(p - eye, turn);
            // pixels from the top left of the 540 x 1080 picture
            return new Vector2((l.X / (l.Z * t * 0.5f) + 1f) * 270f, (1f - l.Y / (l.Z * t)) * 540f);
        };
    }

    [Fact]
    public void The_top_side_shows_the_toes_large_with_every_nail_in_the_held_tools_reach()
    {
        var screen = TopSideCamera();
        var up = Template.Find("FootUp")!;
        var world = WorldPoints(up.Find("健康指甲")!).Concat(up.Find("指甲不齐")!.Children.SelectMany(WorldPoints)).ToList();
        var nails = world.Select(screen).ToList();
        // below the mission list and tool bar at the top, and in from the sides
        Assert.All(nails, p => Assert.True(p.X > 20f && p.X < 520f && p.Y > 0.2f * 1080f && p.Y < 0.5f * 1080f, $"a nail is cut off or out of the way at {p}"));
        // the held tools are kept inside x −4.85 … −4.5, y 1.45 … 2.06: every nail lies where they can reach it
        Assert.All(world, p => Assert.True(p.X > -4.85f && p.X < -4.5f && p.Y > 1.45f && p.Y < 2.06f, $"a nail at {p} is out of the tools' reach"));
        // and so do the dead skin for the fish and the tattoo's place
        var middles = new[] { up.Find("死皮/死皮0")!, up.Find("纹身贴纸/Tip")! }.SelectMany(WorldPoints);
        Assert.All(middles, p => Assert.True(p.X > -4.85f && p.X < -4.5f && p.Y > 1.45f && p.Y < 2.06f, $"a patch at {p} is out of the tools' reach"));
        // the row of toes fills most of the picture's width
        Assert.InRange((nails.Max(p => p.X) - nails.Min(p => p.X)) / 540f, 0.5f, 0.9f);
        // and the instep runs on out of the picture: no end of the leg shows
        var skin = up.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        var m = up.Transform.LocalToWorld;
        Assert.Contains(skin, v => screen(Vector3.Transform(v, m)).Y > 1080f);
    }

    [Fact]
    public void Overgrown_nail_pieces_start_on_a_nail_and_grow_past_its_free_edge()
    {
        var up = Template.Find("FootUp")!;
        var nails = up.Find("健康指甲")!.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        var area = up.Find("指甲不齐")!;
        var pieces = area.Children;
        Assert.Equal(23, pieces.Count);
        var inTop = SoleConform.Placement(area.Transform.LocalPosition, area.Transform.LocalRotation, area.Transform.LocalScale);
        foreach (var piece in pieces)
        {
            // in the top model's space: the piece's points and the nail points across from them
            var pts = piece.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v + piece.Transform.LocalPosition, inTop)).ToList();
            float x0 = pts.Min(p => p.X), x1 = pts.Max(p => p.X);
            var under = nails.Where(v => v.X >= x0 && v.X <= x1).ToList();
            Assert.NotEmpty(under);
            float freeEdge = under.Min(v => v.Z);
            Assert.True(pts.Max(p => p.Z) > freeEdge, $"{piece.Name} does not reach back onto its nail");
            Assert.True(pts.Min(p => p.Z) < freeEdge - 0.003f, $"{piece.Name} does not grow past the nail");
            // lying on the nail, in front of it as the camera sees it
            var onNail = pts.Where(p => p.Z > freeEdge + 0.001f).ToList();
            Assert.NotEmpty(onNail);
            Assert.All(onNail, p => Assert.True(p.Y < under.Where(v => MathF.Abs(v.Z - p.Z) < 0.003f).DefaultIfEmpty(new Vector3(0, 1, 0)).Max(v => v.Y),
                $"{piece.Name} sinks under its nail at {p}"));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void While_a_toe_is_treated_for_its_fold_the_other_toes_keep_their_nails(int toe)
    {
        using var f = new FootFixture(new ScriptedRandom(toe));
        f.NewFoot(NailChaos, new List<DiseaseType> { NailInflammation });
        // past the turn to the top side
        f.Host.RunSeconds(0.6f);
        Assert.True(f.N("FootUp").ActiveSelf);
        Assert.False(f.N("FootUp/健康指甲").ActiveInHierarchy);
        var beside = f.N("FootUp/甲沟炎/NailsBesideToe");
        Assert.True(beside.ActiveInHierarchy);
        var shown = beside.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        // the inflamed nail is drawn in its own turned frame: its x span among the others' is taken in theirs
        var nail = f.N($"FootUp/甲沟炎/脚趾/{toe}/Nail");
        var xs = nail.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, nail.Transform.LocalRotation).X).ToList();
        float min = xs.Min(), max = xs.Max();
        Assert.DoesNotContain(shown, v => v.X > min && v.X < max);
        var all = f.N("FootUp/健康指甲").GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal(all.Triangles.Length * 4 / 5, beside.GetComponent<MeshRenderer>()!.Mesh!.Triangles.Length);
    }

    [Theory]
    // at rest it wobbles between 0.1 and 0.05: flat, or a corner lifting; the swipe takes it down to −0.12
    [InlineData(0.1f, 0f, 0.02f)]
    [InlineData(0.05f, 0.1f, 0.35f)]
    [InlineData(0f, 0.35f, 0.6f)]
    [InlineData(-0.06f, 0.6f, 0.9f)]
    [InlineData(-0.12f, 0.9f, 1f)]
    public void The_tattoo_paper_peels_over_the_whole_swipe(float offset, float least, float most)
    {
        var foot = Node.Instantiate(Template);
        var plane = foot.Find("FootUp/纹身贴纸/Plane")!;
        var bend = plane.GetComponent<BendDeformer>()!;
        Assert.Equal(0.05f, bend.Offset.X);
        bend.Offset.X = offset;
        bend.Rebuild();
        var flat = bend.OriginalMesh!.Vertices;
        var bent = bend.BentMesh!.Vertices;
        float lifted = flat.Where((v, i) => Vector3.Distance(v, bent[i]) > 1e-4f).Count() / (float)flat.Length;
        Assert.InRange(lifted, least, most);
        // it lifts off towards the viewer (−y), never into the foot
        Assert.All(bent, v => Assert.True(v.Y <= 1e-4f, $"the paper dips into the foot at {v}"));
        Node.DestroyImmediate(foot);
    }
}

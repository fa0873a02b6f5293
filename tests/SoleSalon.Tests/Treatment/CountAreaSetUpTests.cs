/*
 * Checks the state a CountArea holds straight after set-up, before a single frame is ticked: its
 * finishing bar, hidden children, piece counts, layer and tutorial circle size. Each test owns a
 * FootFixture, disposed at its end, and asks it for a foot with a given condition; the areas are
 * ready when NewFoot returns and are looked up by node path. The lotion test instead builds its
 * area by hand and calls Init itself, so it can choose the starting mask.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Treatment;

public class CountAreaSetUpTests
{
    // a lotion area on a 300 × 300 mask whose first `rubbed` texels already carry lotion
    private static CountArea Lotion(FootFixture f, int rubbed, int sceneValue)
    {
        var node = new Node("足部护理", f.Foot.Node);
        node.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(1f, 1f);
        var mask = node.AddComponent<PaintableMask>();
        mask.Width = mask.Height = 300;
        // Texels fill row by row, so 500 covers row 0 and the first 200 texels of row 1. Green
        // alone tells rubbed from bare; alpha is 1 in both.
        mask.InitialFill = uv =>
        {
            int x = (int)(uv.X * 300), y = (int)(uv.Y * 300);
            return y * 300 + x < rubbed ? new Color(1, 1, 1, 1) : new Color(1, 0, 1, 1);
        };
        node.AddComponent<PixelCounter>();
        node.AddComponent<MeshCollider>().Mesh = node.GetComponent<MeshRenderer>()!.Mesh;
        var area = node.AddComponent<CountArea>();
        area._DiseaseType = FootCare;
        area.CleanDoneValue = sceneValue;
        return area;
    }

    /// <summary>
    /// Above 80000 the bar becomes 97750, at zero it becomes 36000, and between them, 80000
    /// included, the scene value stays. 97750 exceeds the mask's 90000 texels, so set-up does not
    /// cap it.
    /// </summary>
    [Theory]
    [InlineData(80001, 55555, 97750)]
    [InlineData(80000, 55555, 55555)]
    [InlineData(0, 55555, 36000)]
    [InlineData(500, 55555, 55555)]
    public void The_lotion_bar_follows_what_is_already_rubbed_in(int rubbed, int sceneValue, int expected)
    {
        using var f = new FootFixture();
        f.NewFoot(FootCare);
        var area = Lotion(f, rubbed, sceneValue);
        area.Init();
        Assert.Equal(rubbed, area.Counter!.TotalG);
        Assert.Equal(expected, area.CleanDoneValue);
        Assert.True(area._Collider!.Enabled);
        Assert.Same(f.Foot, area._Foot);
    }

    [Fact]
    public void Fungus_set_up_hides_and_scatters_every_bubble_but_the_patch()
    {
        using var f = new FootFixture();
        var before = FootFixture.Template.Find("真菌感染")!.Children.Select(c => c.Transform.LocalPosition).ToArray();
        f.NewFoot(Fungus);
        var area = f.N("真菌感染").GetComponent<CountArea>()!;
        Assert.Equal(area.Node.Children.Count - 1, area.Bubbles.Length);
        Assert.Equal(LayerMask.NameToLayer("Disease"), area.Node.Layer);
        for (int i = 0; i < area.Bubbles.Length; i++)
        {
            var b = area.Bubbles[i];
            Assert.False(b.Node.ActiveSelf);
            Assert.InRange(b.LocalScale.X, 0.08f, 0.2f);
            // Bubble i lines up with child i of the template because the one child left out is the
            // last.
            var moved = b.LocalPosition - before[i];
            Assert.InRange(moved.X, -0.05f, 0.05f);
            Assert.InRange(moved.Y, -0.05f, 0.05f);
            Assert.InRange(moved.Z, -0.1f, 0.15f);
        }
        Assert.True(area.Node.Children[^1].ActiveSelf);
        Assert.Equal(before[^1], area.Node.Children[^1].Transform.LocalPosition);
    }

    [Fact]
    public void Nail_areas_count_their_pieces_and_painted_areas_catch_the_tool_ray()
    {
        using var f = new FootFixture();
        f.NewFoot(NailChaos, new List<DiseaseType> { DiseaseType.GrayNail, CrackedHeel });
        var chaos = f.N("FootUp/指甲不齐").GetComponent<CountArea>()!;
        Assert.Equal(23, chaos.NailPieceNumber);
        Assert.Equal(23, chaos.NailPieceMat.Length);
        Assert.Same(chaos.Node.GetChild(22).GetComponent<MeshRenderer>()!.Material, chaos.NailPieceMat[22]);
        Assert.Equal(5, f.N("FootUp/灰指甲").GetComponent<CountArea>()!.GrayNailNumber);
        var heel = f.N("后跟").GetComponent<CountArea>()!;
        Assert.True(heel.IsCtrling);
        Assert.Equal(LayerMask.NameToLayer("GetRay"), heel.Node.Layer);
        Assert.Equal(heel.Counter!.TotalA, heel.MaxCounterA);
        // Painting lowers the alpha total towards the bar, so an area starting at or below it
        // would count as clean at once.
        Assert.True(heel.MaxCounterA > heel.CleanDoneValue);
        Assert.Equal(1, heel.Step);
    }

    [Fact]
    public void The_tip_circle_has_no_size_outside_the_tutorial()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCallus_NoPolish);
        var area = f.N("茧").GetComponent<CountArea>()!;
        Assert.Equal(0f, area.GetCountAreaScale(null));
        // Set after NewFoot, so the flag has to be read on each call, not kept from set-up.
        f.GM.isTuto = true;
        var mesh = area.GetComponent<MeshRenderer>()!.Mesh!;
        var xs = mesh.Vertices.Select(v => Vector3.Transform(v, area.Transform.LocalToWorld).X).ToArray();
        Assert.Equal((xs.Max() - xs.Min()) * 6f, area.GetCountAreaScale(null), 5);
        // Without this, a mesh of no width would pass the check above as 0 = 0.
        Assert.True(area.GetCountAreaScale(null) > 0f);
    }
}

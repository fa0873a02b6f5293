using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Treatment;

namespace SoleSalon.Tests.Content;

// the soap foam is drawn as one mesh of its bubbles: what it holds follows the bubbles shown and hidden
public class FoamLookTests
{
    [Fact]
    public void Bubbles_swell_in_one_after_another_and_melt_away_when_rinsed()
    {
        using var f = new FootFixture();
        f.GM.Day = 3;
        f.NewFoot(DiseaseType.Fungus);
        f.Host.RunSeconds(0.6f);
        var area = f.N("真菌感染");
        var fungus = area.GetComponent<CountArea>()!;
        var foam = area.GetComponent<MergedChildMeshes>()!;
        var renderer = area.GetComponent<MeshRenderer>()!;
        int piece = foam.Piece!.Triangles.Length;
        int Drawn() => (renderer.Mesh?.Triangles.Length ?? 0) / piece;
        Assert.Equal(0, Drawn());

        fungus.AddBubbles();
        var shown = fungus.Bubbles.Where(b => b.Node.ActiveSelf).Select(b => b.Node.GetSiblingIndex()).ToList();
        Assert.NotEmpty(shown);
        // a moment later some have started to swell and some still wait for their turn
        f.Host.Run(4);
        Assert.InRange(Drawn(), 1, shown.Count - 1);
        f.Host.RunSeconds(1f);
        Assert.Equal(shown.Count, Drawn());
        Assert.All(shown, i => Assert.Equal(1f, foam.Size(i), 3));

        // the rinsed ones shrink away and leave the mesh
        foreach (var i in shown.Take(5)) area.GetChild(i).SetActive(false);
        f.Host.Run(2);
        Assert.InRange(foam.Size(shown[0]), 0.01f, 0.99f);
        Assert.Equal(shown.Count, Drawn());
        f.Host.RunSeconds(MergedChildMeshes.MeltTime + 0.1f);
        Assert.Equal(shown.Count - 5, Drawn());
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The view pass of a painted area: texels that the close-up cannot show (behind another part of the foot,
/// outside the picture) never hold its step back, and a texel that shows still does.
/// </summary>
public sealed class VisibleTexelsTests
{
    // what takes part of the area out of the close-up
    public enum Cut { BehindPartOfFoot, OutsidePicture, UnderToolAtRest }

    public static TheoryData<Cut> Cuts => new() { Cut.BehindPartOfFoot, Cut.OutsidePicture, Cut.UnderToolAtRest };

    // sets the foot's callus up, takes part of it out of view and runs the pass again
    private static (FootFixture F, CountArea Area, PaintableMask Mask, AreaVisibility Vis) Setup(Cut cut)
    {
        var f = new FootFixture();
        f.NewFoot(FootCallus_NoPolish);
        var area = f.N("茧").GetComponent<CountArea>()!;
        var mask = area.Counter!.Mask!;
        // the foot settles: its masks are built and live
        for (int i = 0; i < 3; i++) f.Host.Tick();
        var bounds = mask.WorldBounds;
        var cam = f.Cam.Transform.Position;
        switch (cut)
        {
            case Cut.BehindPartOfFoot:
                // a plate of the foot halfway between the camera and the area, over the area's left half
                var c = Vector3.Lerp(cam, bounds.Center, 0.5f);
                var plate = new Node("toe", f.Foot.Node);
                Vector3[] corners = [new(c.X - 1f, c.Y - 1f, c.Z), new(c.X, c.Y - 1f, c.Z), new(c.X, c.Y + 1f, c.Z), new(c.X - 1f, c.Y + 1f, c.Z)];
                var toLocal = plate.Transform.WorldToLocal;
                var mesh = new Mesh("toe")
                {
                    Vertices = corners.Select(v => Vector3.Transform(v, toLocal)).ToArray(),
                    Triangles = [0, 1, 2, 0, 2, 3],
                };
                plate.AddComponent<MeshRenderer>().Mesh = mesh;
                break;
            case Cut.UnderToolAtRest:
                // the step's knife, put away and lying elsewhere now: at its rest spot a plate of it covers
                // the area's left half
                var tool = new Node("Knife");
                tool.SetActive(false);
                tool.AddComponent<ToolCtrl>()._ToolType = ToolType.Knife;
                tool.Transform.Position = ToolCtrl.RestPosition + new Vector3(3f, 0f, 0f);
                var blade = new Node("blade", tool);
                var rest = ToolCtrl.RestPosition;
                blade.AddComponent<MeshRenderer>().Mesh = new Mesh("blade")
                {
                    Vertices = [new(bounds.Center.X - 1f - rest.X, -1f, 0f), new(bounds.Center.X - rest.X, -1f, 0f), new(bounds.Center.X - rest.X, 1f, 0f), new(bounds.Center.X - 1f - rest.X, 1f, 0f)],
                    Triangles = [0, 1, 2, 0, 2, 3],
                };
                f.GM.Tools = [tool];
                break;
            case Cut.OutsidePicture:
                // a lens that takes in only the middle half of the area's height
                float dist = MathF.Abs(bounds.Center.Z - cam.Z);
                f.Cam.FieldOfView = 2f * MathF.Atan(bounds.Size.Y * 0.25f / dist) * Mathf.Rad2Deg;
                break;
        }
        area.StartVisibilityPass();
        var vis = area.WaitForVisibility()!;
        return (f, area, mask, vis);
    }

    private static void SetAlpha(PixelCounter counter, IEnumerable<int> texels, byte alpha)
    {
        var mask = counter.Mask!;
        var px = mask.Texture.Pixels;
        foreach (int p in texels) px[p * 4 + 3] = alpha;
        mask.Texture.Apply();
        counter.Recount();
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Hidden_texels_never_hold_the_step_back(Cut cut)
    {
        var (f, area, mask, vis) = Setup(cut);
        using var _ = f;
        var counter = area.Counter!;
        Assert.NotNull(area.ShowingTexels);
        Assert.NotEmpty(vis.Showing);
        // more texels are hidden than the threshold lets stay: counted, they alone would hold the step back
        int hiddenDirty = vis.Hidden.Count(p => mask.Texture.Pixels[p * 4 + 3] > counter.ThresholdA);
        Assert.True(hiddenDirty > area.CleanDoneValue, $"{hiddenDirty} hidden texels for a threshold of {area.CleanDoneValue}; {vis.Showing.Count} shown, {vis.Hidden.Count} hidden; cam {f.Cam.Transform.Position} {f.Cam.Transform.EulerAngles} area {mask.WorldBounds}");
        Assert.All(vis.Showing, p => Assert.True(vis.Shows(p % vis.Width, p / vis.Width)));
        Assert.All(vis.Hidden, p => Assert.False(vis.Shows(p % vis.Width, p / vis.Width)));

        // every shown texel clean but a few more than the threshold: the step still waits
        var dirty = vis.Showing.Where(p => mask.Texture.Pixels[p * 4 + 3] > counter.ThresholdA).ToList();
        int keep = area.CleanDoneValue + 1;
        Assert.True(dirty.Count > keep);
        SetAlpha(counter, dirty.Skip(keep), 0);
        for (int i = 0; i < 5; i++) f.Host.Tick();
        Assert.False(area.CleanDone, $"A {counter.TotalA}");

        // the last shown texels cleaned: done, with every hidden texel still dirty
        SetAlpha(counter, dirty.Take(keep), 0);
        for (int i = 0; i < 5; i++) f.Host.Tick();
        Assert.True(area.CleanDone, $"A {counter.TotalA} max {area.MaxCounterA} dirty {dirty.Count} shown {vis.Showing.Count} hidden {vis.Hidden.Count} ds {counter.Downsample} {mask.Width}x{mask.Height} hidden dirty {hiddenDirty}, ctrl {area.IsCtrling}, shown {area.ShowingTexels != null}, frame {Time.FrameCount} ts {Time.TimeScale}");
        Assert.True(counter.TotalA > area.CleanDoneValue);

        // the bits left on the foot fade out over a short wipe, and then nothing of them is left
        var wipe = Node.FindByName("茧 (wipe)")?.GetComponent<StepWipe>();
        Assert.NotNull(wipe);
        Assert.InRange(wipe.Left, 0.01f, 0.99f);
        for (int i = 0; i < (int)(StepWipe.Seconds * 60) + 3; i++) f.Host.Tick();
        Assert.Null(Node.FindByName("茧 (wipe)"));
    }

    [Fact]
    public void The_lotion_counts_the_texels_it_cannot_show_as_covered()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCare);
        var area = f.N("足部护理").GetComponent<CountArea>()!;
        var counter = area.Counter!;
        var mask = counter.Mask!;
        for (int i = 0; i < 3; i++) f.Host.Tick();
        // a lens that takes in only the middle of the sole
        var bounds = mask.WorldBounds;
        f.Cam.FieldOfView = 2f * MathF.Atan(bounds.Size.Y * 0.2f / MathF.Abs(bounds.Center.Z - f.Cam.Transform.Position.Z)) * Mathf.Rad2Deg;
        area.StartVisibilityPass();
        var vis = area.WaitForVisibility()!;
        // counted alone, the shown texels fall short of the bar
        Assert.True(vis.Showing.Count < area.CleanDoneValue, $"{vis.Showing.Count} shown for a bar of {area.CleanDoneValue}");
        var px = mask.Texture.Pixels;
        foreach (int p in vis.Showing) px[p * 4 + 1] = 255;
        mask.Texture.Apply();
        counter.Recount();
        for (int i = 0; i < 5; i++) f.Host.Tick();
        Assert.True(area.CleanDone);
    }

    [Fact]
    public void The_open_close_up_shows_most_of_the_callus()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCallus_NoPolish);
        var area = f.N("茧").GetComponent<CountArea>()!;
        var vis = area.WaitForVisibility()!;
        // the plain close-up shows the callus it was made for
        Assert.True(vis.Showing.Count > vis.Hidden.Count, $"{vis.Showing.Count} shown, {vis.Hidden.Count} hidden");
    }
    // a texel on skin that the camera sees at a slant: seen edge-on, at the outline of a toe, it shows as a sliver
    // that no one can see or work, and counts as hidden (either face of the skin turned to the camera)
    [Theory]
    [InlineData(0f, true)]
    [InlineData(60f, true)]
    [InlineData(120f, true)]
    [InlineData(80f, false)]
    [InlineData(90f, false)]
    [InlineData(100f, false)]
    public void A_texel_seen_edge_on_counts_as_hidden(float slantDegrees, bool shows)
    {
        float a = slantDegrees * Mathf.Deg2Rad;
        // the camera at the origin looks along +z at the texel straight ahead; facing it, the skin's normal is −z
        var job = new AreaVisibility.Job
        {
            Width = 1,
            Height = 1,
            Texels = [0],
            Points = [new Vector3(0f, 0f, 1f)],
            Normals = [new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a))],
            Camera = new AreaVisibility.View(Vector3.Zero, Quaternion.Identity, 60f, 540, 1080, 0.01f),
        };
        Assert.Equal(shows, job.Run().Shows(0, 0));
    }
}

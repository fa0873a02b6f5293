using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The areas' per-frame check on the real foot: a paint sphere moved over an area, as a held tool moves, until
/// the area reports its step; the lotion's bars; the peeled films; the pause.
/// </summary>
public sealed class CoverageCountingTests
{
    private static int Reports => Log.Recent.Count(l => l.StartsWith("step done:"));

    // a paint sphere that paints each frame where the test puts it
    private static PaintSphere Sphere(PaintBrush brush)
    {
        var sphere = new Node("Paint Sphere").AddComponent<PaintSphere>();
        sphere.Brush = brush;
        return sphere;
    }

    // the world positions of a grid over the area's texels, in a back-and-forth order, and a radius that
    // closes the gaps between neighbouring rows
    private static (List<Vector3> Path, float Radius) Sweep(PaintableMask mask, int rows)
    {
        int step = Math.Max(1, mask.Height / rows);
        var m = mask.Transform.LocalToWorld;
        var path = new List<Vector3>();
        for (int y = step / 2, row = 0; y < mask.Height; y += step, row++)
        {
            var line = new List<Vector3>();
            for (int x = step / 2; x < mask.Width; x += step)
                if (mask.TryGetTexelPosition(x, y, out var local)) line.Add(Vector3.Transform(local, m));
            if (row % 2 == 1) line.Reverse();
            path.AddRange(line);
        }
        float spacing = 0f;
        for (int i = 1; i < path.Count; i++) spacing = MathF.Max(spacing, MathF.Min(Vector3.Distance(path[i], path[i - 1]), 0.02f));
        return (path, spacing * 0.9f);
    }

    // moves the sphere over every point of the path, one point per frame; stops when `until` holds
    private static void Paint(FootFixture f, PaintSphere sphere, List<Vector3> path, float radius, Func<bool>? until = null, int from = 0, int count = int.MaxValue)
    {
        sphere.Radius = radius;
        for (int i = from; i < path.Count && i - from < count; i++)
        {
            sphere.Transform.Position = path[i];
            f.Host.Tick();
            if (until?.Invoke() == true) return;
        }
    }

    private static CountArea AreaAt(FootFixture f, string path) => f.N(path).GetComponent<CountArea>()!;

    // the top side shows once the side change has run
    private static void ShowSide(FootFixture f) => Assert.True(f.Host.RunUntil(() => f.N("FootUp").ActiveSelf && f.Foot.Node.Find("FootUp")!.ActiveInHierarchy, 600));

    public static TheoryData<string, DiseaseType, DiseaseType?, (string Area, string Brush, string Report)[]> Conditions => new()
    {
        { "the callus is scraped off", FootCallus_NoPolish, null,
            [("茧", "scrape", "FootCallus_NoPolish Knife 0")] },
        { "the cracked heel is scraped, then its inner heel sanded", CrackedHeel, null,
            [("后跟", "scrape", "CrackedHeel Knife 1"), ("后跟内部", "sand", "CrackedHeel Knife 0")] },
        { "the shell over a corn is scraped off", FootCallusAndCorn, null,
            [("鸡眼壳", "scrape", "FootCallusAndCorn Knife 1")] },
        { "the layered callus is scraped, then its inner layer polished", FootCallus_Polish, null,
            [("茧外部", "scrape", "FootCallus_Polish Knife 1"), ("茧内部", "sand", "FootCallus_Polish Sharpener 0")] },
        { "the lotion is rubbed over the sole", FootCare, null,
            [("足部护理", "cream", "FootCare Cream 1")] },
        { "the nails are polished", NailChaos, PaintNailPolish,
            [("FootUp/健康指甲", "polish", "FootCallusAndCorn Knife 0")] },
        { "the fish nibble every dead-skin patch away", NailChaos, DieSkin_Fish,
            [("FootUp/死皮/死皮0", "nibble", "DieSkin_Fish Fish 0")] },
    };

    private static PaintBrush BrushNamed(string name) => name switch
    {
        "scrape" => FootBuilder.ScrapeBrush,
        "sand" => FootBuilder.SandBrush,
        "cream" => FootBuilder.CreamBrush,
        "polish" => FootBuilder.PolishBrush,
        _ => FootBuilder.NibbleBrush,
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_painted_area_reports_once_when_it_looks_clean(string description, DiseaseType main, DiseaseType? extraStep,
        (string Area, string Brush, string Report)[] areas)
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(main);
        if (extraStep is { } step)
        {
            // the extra care step follows the foot's own treatment
            foot.StepNumber = 0;
            foot.MoreStepInit(step);
            ShowSide(f);
        }
        f.Host.Run(2);
        int before = Reports;
        for (int k = 0; k < areas.Length; k++)
        {
            var (path, brush, report) = areas[k];
            var area = AreaAt(f, path);
            Assert.True(area.IsCtrling, $"{description}: {path} is not live");
            var mask = area.GetComponent<PaintableMask>()!;
            var (sweep, radius) = Sweep(mask, 24);
            var sphere = Sphere(BrushNamed(brush));
            var layers = areas.Skip(k + 1).Select(a => AreaAt(f, a.Area).Counter ?? AreaAt(f, a.Area).GetComponent<PixelCounter>()!).ToArray();
            var untouched = layers.Select(c => (c.TotalA, c.TotalG)).ToArray();

            // half way the area still shows and has not reported
            Paint(f, sphere, sweep, radius, count: sweep.Count / 2);
            Assert.True(area.Node.ActiveSelf && !area.CleanDone, $"{description}: {path} ended half way");
            Assert.Equal(before + k, Reports);

            for (int pass = 0; pass < 6 && !area.CleanDone; pass++) Paint(f, sphere, sweep, radius, () => area.CleanDone, from: pass == 0 ? sweep.Count / 2 : 0);
            Assert.True(area.CleanDone, $"{description}: {path} never ended");
            Assert.False(area.Node.ActiveSelf);
            // a layer that waits for its own step keeps its look while the one over it is worked
            Assert.Equal(untouched, layers.Select(c => (c.TotalA, c.TotalG)).ToArray());

            // more strokes over the finished area change nothing
            Paint(f, sphere, sweep, radius, count: 30);
            Assert.Equal(before + k + 1, Reports);
            Assert.Contains(Log.Recent, l => l.StartsWith("step done: " + report + ","));
            sphere.Node.SetActive(false);
        }
        // a condition with a step left that is not painted (the corn, the mask) goes on
        Assert.Equal(foot.StepNumber <= 0 ? 1 : 0, Log.Recent.Count(l => l.StartsWith("foot treated")));
    }

    [Fact]
    public void A_callus_scraped_away_leaves_little_to_see_and_stands_still_between_strokes()
    {
        using var f = new FootFixture();
        f.NewFoot(FootCallus_NoPolish);
        f.Host.Run(2);
        var area = AreaAt(f, "茧");
        var mask = area.GetComponent<PaintableMask>()!;
        var (sweep, radius) = Sweep(mask, 24);
        var sphere = Sphere(FootBuilder.ScrapeBrush);
        Paint(f, sphere, sweep, radius, count: sweep.Count / 3);
        Assert.InRange(area.LastCutedFillValue, 0.05f, 0.9f);

        // no stroke, no progress: no haptic; a stroke over skin already clean uploads nothing
        sphere.Node.SetActive(false);
        // the last paint is counted in the frame after it
        f.Host.Tick();
        Haptics.ClearRecord();
        int version = mask.Texture.Version;
        f.Host.Run(10);
        Assert.DoesNotContain(Haptics.Played, h => h.Kind == HapticKind.Transient);
        sphere.Node.SetActive(true);
        Paint(f, sphere, sweep, radius, count: 20);
        Assert.Equal(version, mask.Texture.Version);
        Assert.DoesNotContain(Haptics.Played, h => h.Kind == HapticKind.Transient);

        // what is left at the end is a few faint specks: the opacity left is under a tenth of the callus's
        long start = AlphaSum(FootFixture.Template.Find("茧")!.GetComponent<PaintableMask>()!);
        long left = 0;
        for (int pass = 0; pass < 6 && !area.CleanDone; pass++)
            Paint(f, sphere, sweep, radius, () => { left = AlphaSum(mask); return area.CleanDone; }, from: pass == 0 ? sweep.Count / 3 : 0);
        Assert.True(area.CleanDone);
        Assert.InRange(left, 1, start / 10);
    }

    private static long AlphaSum(PaintableMask mask)
    {
        long sum = 0;
        var px = mask.Texture.Pixels;
        for (int y = 0; y < mask.Height; y++)
            for (int x = 0; x < mask.Width; x++)
                if (mask.IsSurfaceTexel(x, y)) sum += px[(y * mask.Width + x) * 4 + 3];
        return sum;
    }

    [Fact]
    public void A_callus_and_fungus_foot_ends_after_exactly_three_reports()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(FootCallus_NoPolish, new List<DiseaseType> { Fungus });
        f.Host.Run(2);
        var callus = AreaAt(f, "茧");
        var fungus = AreaAt(f, "真菌感染");
        var (sweep, radius) = Sweep(callus.GetComponent<PaintableMask>()!, 24);
        var sphere = Sphere(FootBuilder.ScrapeBrush);
        for (int pass = 0; pass < 6 && !callus.CleanDone; pass++) Paint(f, sphere, sweep, radius, () => callus.CleanDone);
        f.Host.Run(30);
        // the fungus is live beside it but counts through its foam, not by paint
        Assert.True(fungus.IsCtrling);
        Assert.Equal(1, Reports);
        Assert.Equal(2, foot.StepNumber);

        // its soap and washing steps, as its foam reports them
        foot.FinishOneStep(Fungus, ToolType.Soap, 1);
        f.Host.Run(5);
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("foot treated"));
        foot.FinishOneStep(Fungus, ToolType.WashTool, 0);
        f.Host.Run(5);
        Assert.Equal(3, Reports);
        Assert.Single(Log.Recent, l => l.StartsWith("foot treated"));
    }

    [Fact]
    public void A_painted_area_already_clean_at_set_up_reports_in_its_first_frame()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(CrackedHeel);
        f.Host.Run(2);
        AreaAt(f, "后跟内部").GetComponent<PaintableMask>()!.Fill(new Color(1f, 1f, 1f, 0f));
        foot.FinishOneStep(CrackedHeel, ToolType.Knife, 1);
        Assert.Equal(1, Reports);
        f.Host.Tick();
        Assert.Equal(2, Reports);
        Assert.Contains(Log.Recent, l => l.StartsWith("step done: CrackedHeel Knife 0,"));
    }

    // a lotion on a plane of side × side texels, the first `rubbed` of them rubbed in before its set-up
    private static (CountArea Area, PaintableMask Mask) Lotion(FootFixture f, int side, int rubbed, int sceneValue)
    {
        var node = new Node("足部护理", f.Foot.Node);
        node.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Plane(1f, 1f);
        var mask = node.AddComponent<PaintableMask>();
        mask.Width = mask.Height = side;
        mask.InitialFill = Rubbed(side, rubbed);
        node.AddComponent<PixelCounter>();
        node.AddComponent<MeshCollider>().Mesh = node.GetComponent<MeshRenderer>()!.Mesh;
        var area = node.AddComponent<CountArea>();
        area._DiseaseType = FootCare;
        area.CleanDoneValue = sceneValue;
        return (area, mask);
    }

    private static Func<Vector2, Color> Rubbed(int side, int n) => uv =>
        (int)(uv.Y * side) * side + (int)(uv.X * side) < n ? new Color(1, 1, 1, 1) : new Color(1, 0, 1, 1);

    [Theory]
    [InlineData(320, 80001, 55555, 97750)]
    [InlineData(320, 80000, 85000, 85000)]
    [InlineData(320, 0, 55555, 36000)]
    // a bar above what the mask holds is met by covering all of it (90,000 texels here)
    [InlineData(300, 80001, 55555, 90000)]
    public void The_lotion_reports_when_its_cover_reaches_the_bar(int side, int rubbed, int sceneValue, int reachedAt)
    {
        using var f = new FootFixture();
        f.NewFoot(FootCallus_NoPolish);
        var (area, mask) = Lotion(f, side, rubbed, sceneValue);
        area.Init();
        f.Host.Tick();
        mask.Fill(Rubbed(side, reachedAt - 1));
        f.Host.Run(3);
        Assert.False(area.CleanDone);
        Assert.Equal(0, Reports);
        mask.Fill(Rubbed(side, reachedAt));
        f.Host.Run(3);
        Assert.True(area.CleanDone);
        Assert.Single(Log.Recent, l => l.StartsWith("step done: FootCare Cream 1,"));
    }

    // drags the pointer across the screen for some frames (pressed throughout)
    private static void Swipe(FootFixture f, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.SetPointer(new Vector2(200f, 500f + 6f * (i % 40)), true);
            f.Host.Tick();
        }
        Input.SetPointer(new Vector2(200f, 500f), false);
        f.Host.Tick();
    }

    [Fact]
    public void The_foot_mask_peels_only_with_no_tool_in_hand()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(FootCare);
        f.GM.Tools = [new Node("Cream")];
        f.GM.ToolTypes = [ToolType.Cream];
        f.Host.Run(2);
        foot.FinishOneStep(FootCare, ToolType.Cream, 1);
        var mask = AreaAt(f, "足膜");
        var bend = mask.FootCareBend!;
        Assert.Equal(ToolType.None, f.GM.CurToolType);

        // with a tool in hand it only wobbles between -0.18 and -0.1, swipes or not
        f.GM.ChangeTool(0);
        var seen = new List<float>();
        for (int i = 0; i < 5; i++) { Swipe(f, 20); seen.Add(bend.GizmoPosition.X); }
        for (int i = 0; i < 120; i++) { f.Host.Tick(); seen.Add(bend.GizmoPosition.X); }
        Assert.InRange(seen.Min(), -0.1801f, -0.17f);
        Assert.InRange(seen.Max(), -0.1f, -0.097f);
        Assert.False(mask.CleanDone);

        // bare-handed, a swipe pushes it up; once at -0.09 or above a tool in hand leaves it still
        f.GM.ChangeTool(-1);
        Swipe(f, 10);
        float x = bend.GizmoPosition.X;
        Assert.True(x >= -0.09f, $"gizmo at {x}");
        f.GM.ChangeTool(0);
        f.Host.Run(30);
        Assert.Equal(x, bend.GizmoPosition.X);

        f.GM.ChangeTool(-1);
        Swipe(f, 40);
        Assert.True(mask.CleanDone);
        Assert.False(mask.Node.ActiveSelf);
        Assert.Single(Log.Recent, l => l.StartsWith("step done: FootCare Cream 0,"));
        Assert.Single(Log.Recent, l => l.StartsWith("foot treated"));
    }

    [Fact]
    public void The_tattoo_paper_wobbles_until_dragged_off()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(NailChaos);
        foot.StepNumber = 0;
        foot.MoreStepInit(PaintTattoo);
        ShowSide(f);
        var tattoo = AreaAt(f, "FootUp/纹身贴纸");
        // the sticker goes on (its tool's contact): the paper then peels
        tattoo.CleanDone = true;
        tattoo.IsCtrling = false;
        foot.FinishOneStep(PaintTattoo, ToolType.Tattoo, 1);
        var bend = tattoo.TattooBend!;
        var seen = new List<float>();
        for (int i = 0; i < 120; i++) { f.Host.Tick(); seen.Add(bend.Offset.X); }
        Assert.InRange(seen.Min(), 0.048f, 0.0521f);
        Assert.InRange(seen.Max(), 0.0999f, 0.1021f);

        Swipe(f, 60);
        Assert.True(tattoo.CleanDone);
        Assert.Single(Log.Recent, l => l.StartsWith("step done: PaintTattoo Tattoo 0,"));
        Assert.Single(Log.Recent, l => l.StartsWith("foot treated"));
    }

    [Fact]
    public void While_paused_no_area_counts_wobbles_or_reports()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(FootCallus_NoPolish, new List<DiseaseType> { FootCare });
        f.GM.Tools = [new Node("Knife")];
        f.GM.ToolTypes = [ToolType.Knife];
        f.Host.Run(2);
        var callus = AreaAt(f, "茧");
        callus.GetComponent<PaintableMask>()!.Fill(new Color(1f, 1f, 1f, 0f));
        var lotion = AreaAt(f, "足部护理");
        lotion.GetComponent<PaintableMask>()!.Fill(Color.White);
        try
        {
            Time.TimeScale = 0f;
            f.Host.Run(20);
            Assert.Equal(0, Reports);
            Assert.False(callus.CleanDone || lotion.CleanDone);
            Assert.Equal(0f, callus.LastCutedFillValue);
            Assert.Equal(0f, lotion.LastCutedFillValue);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        f.Host.Tick();
        Assert.Equal(2, Reports);
        Assert.True(callus.CleanDone && lotion.CleanDone);

        // the mask that follows the lotion stands still while paused, tool in hand or not
        var mask = AreaAt(f, "足膜");
        f.GM.ChangeTool(0);
        float x = mask.FootCareBend!.GizmoPosition.X;
        try
        {
            Time.TimeScale = 0f;
            f.Host.Run(20);
            Assert.Equal(x, mask.FootCareBend.GizmoPosition.X);
            f.GM.ChangeTool(-1);
            Swipe(f, 40);
            Assert.Equal(x, mask.FootCareBend.GizmoPosition.X);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        Assert.Equal(foot.Disease, mask);
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Tutorial;

/// <summary>The first launch's practice feet in the real salon scene, on a headless host.</summary>
public class TutorialSceneTests
{
    private static readonly DiseaseType[] PracticeFeet =
    {
        DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.Fungus, DiseaseType.NailInflammation,
        DiseaseType.CrackedHeel, DiseaseType.GrayNail, DiseaseType.NailChaos, DiseaseType.FootCare,
    };

    private static SalonScene FirstLaunch(params (string, int)[] keys) =>
        new SalonScene(keys: new[] { ("IsTuto", 1) }.Concat(keys).ToArray()).Load();

    private static MissionToolItem[] ShownToolButtons(SalonScene s) =>
        s.GM.missionTool!.Items.Where(i => i.Node.ActiveInHierarchy).ToArray();

    private static string? TipShown(SalonScene s) =>
        s.N("GamePanel/TutoTips") is { ActiveInHierarchy: true } tips ? tips.GetComponent<Text>()!.Content : null;

    [Fact]
    public void The_eight_practice_feet_come_in_order_on_one_foot_and_the_last_button_opens_the_salon()
    {
        using var s = FirstLaunch();
        Assert.Equal(PracticeFeet, s.GM.TutoDiseaseType);
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.Equal(s.GM.CameraPos[2], s.Cam.Transform.Position);
        Assert.Null(s.GM.CtrlingPeople);
        var foot = s.GM._Foot;
        Assert.NotNull(foot);

        for (int i = 0; i < PracticeFeet.Length; i++)
        {
            s.Host.Run(60);
            Assert.Same(foot, s.GM._Foot);
            Assert.Equal(new[] { PracticeFeet[i] }, s.GM.CurListDiseaseType);
            Assert.True(s.N("GamePanel").ActiveSelf);
            Assert.False(s.N("GamePanel/BtnSwitch").ActiveSelf);
            Assert.False(s.N("GamePanel/TutoNext").ActiveSelf);
            // the tool bar offers only the condition's first tool
            var button = Assert.Single(ShownToolButtons(s));
            Assert.Equal(s.GM.GetToolTypes(PracticeFeet[i])![0], button.ToolType);

            // the foot's last step asks for the tutorial's finish
            s.GM.FinishTuto();
            bool last = i == PracticeFeet.Length - 1;
            Assert.True(s.N("GamePanel/TutoNext").ActiveSelf);
            Assert.Equal(last ? 7 : i + 1, ProgressStore.GetInt("TutoDisease", -1));
            Assert.Equal(last ? 0 : 1, ProgressStore.GetInt("IsTuto", -1));
            Assert.Equal(!last, s.GM.isTuto);
            Assert.Equal(last ? "开始营业" : CanvasBuilder.TutoNextText, s.TextAt("GamePanel/TutoNext/Text"));
            // with the game seconds since the foot came in
            Assert.Single(Log.Recent, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"^practice foot done: {i} {PracticeFeet[i]} in \d+\.\d s$"));
            s.Tap("GamePanel/TutoNext");
            // the one foot shows one side at every moment, also while the next foot turns it from the top to the sole
            if (!last) Assert.NotEqual(foot!.Node.Find("FootUp")!.ActiveSelf, foot.Node.Find("FootBack")!.ActiveSelf);
        }

        // regular play: the practice foot is gone and day 1's first customer waits in the consultation room
        Assert.True(foot!.IsDestroyed);
        Assert.Null(s.GM._Foot);
        Assert.False(s.N("GamePanel").ActiveSelf);
        Assert.False(s.N("GamePanel/ImageTuto").ActiveSelf);
        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.NotNull(s.GM.CtrlingPeople);
        Assert.Equal(s.GM.CameraPos[1], s.Cam.Transform.Position);
    }

    [Fact]
    public void The_practice_callus_shows_the_guide_hand_until_a_tool_is_picked_and_the_tool_gives_its_advice_while_held()
    {
        using var s = FirstLaunch();
        s.Host.Run(60);

        // the hand was called up in the frame it first came on: its first frame must not hide it
        var hand = s.N("GamePanel/ImageTuto");
        Assert.True(hand.ActiveInHierarchy);
        Assert.Equal("Tuto_UpDown", hand.GetComponent<ClipPlayer>()!.CurrentClipName);
        Assert.Null(TipShown(s));

        s.Tap(ShownToolButtons(s)[0].Node.GetComponent<RectTransform>()!.ScreenCenter);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(ToolType.Knife, s.GM.CurToolType);
        Assert.Equal("移动至目标区域后滑动", TipShown(s));

        s.GM.ChangeTool(-1);
        Assert.Null(TipShown(s));
    }

    [Theory]
    [InlineData(3, DiseaseType.NailInflammation)]
    [InlineData(7, DiseaseType.FootCare)]
    public void A_restart_resumes_at_the_stored_practice_foot_without_the_guide_hand(int stored, DiseaseType expected)
    {
        using var s = FirstLaunch(("TutoDisease", stored));
        s.Host.Run(60);
        Assert.Equal(new[] { expected }, s.GM.CurListDiseaseType);
        // shown with the game panel, the hand hides itself on its first frame when no foot calls it up
        Assert.False(s.N("GamePanel/ImageTuto").ActiveSelf);
    }

    [Theory]
    [InlineData(8, 7)]
    [InlineData(1000, 7)]
    [InlineData(-1, 0)]
    public void A_stored_practice_index_outside_the_eight_resumes_at_the_nearest_and_builds_no_foot_of_its_own(int stored, int playable)
    {
        using var s = FirstLaunch(("TutoDisease", stored));
        s.Host.Run(60);
        // at start-up the index comes back to a practice foot that exists: the first launch is not left empty
        Assert.Contains(Log.Recent, l => l.Contains($"'TutoDisease' held {stored}"));
        Assert.Equal(playable, ProgressStore.GetInt("TutoDisease", -99));
        Assert.Equal(new[] { PracticeFeet[playable] }, s.GM.CurListDiseaseType);

        // the practice foot itself is built only for an index of the eight
        ProgressStore.SetInt("TutoDisease", stored);
        int built = Log.Recent.Count(l => l.StartsWith("practice foot:"));
        s.GM.NextTuto();
        s.Host.Run(60);
        Assert.Equal(built, Log.Recent.Count(l => l.StartsWith("practice foot:")));
        Assert.Equal(PracticeFeet[playable], s.GM._Foot!._DiseaseType);
        Assert.Equal(stored, ProgressStore.GetInt("TutoDisease", -99));
    }

    [Theory]
    [InlineData(6, "FootUp/指甲不齐")]
    [InlineData(5, "FootUp/灰指甲")]
    public void The_nails_to_work_show_a_hint_ring_each_that_goes_with_its_last_part(int practiceFoot, string areaPath)
    {
        using var s = FirstLaunch(("TutoDisease", practiceFoot));
        s.Host.Run(120);
        var area = s.GM._Foot!.Node.Find(areaPath)!.GetComponent<CountArea>()!;
        var rings = (practiceFoot == 6 ? area.ChaosNailsTips : area.GrayNailsUpTips).Select(n => n.GetComponent<TutoHint>()!).ToArray();
        Assert.Equal(5, rings.Length);
        Assert.All(rings, r => Assert.True(r.Node.ActiveInHierarchy));
        // each ring stands over its own toe, in front of the nail as the camera sees it
        var cam = Camera.Main!;
        var xs = rings.Select(r => cam.WorldToScreenPoint(r.Transform.Position).X).ToArray();
        Assert.Equal(5, xs.Select(x => (int)(x / 20f)).Distinct().Count());

        // the big toe's work is done: its ring goes, the others stay
        foreach (var part in rings[0].HideWith) part.SetActive(false);
        s.Host.Tick();
        Assert.False(rings[0].Node.ActiveSelf);
        Assert.All(rings.Skip(1), r => Assert.True(r.Node.ActiveSelf));
    }

    [Theory]
    [InlineData(true, ToolType.NailClippers, "移动至目标区域")]
    [InlineData(false, ToolType.NailClippers, null)]
    [InlineData(true, ToolType.WashTool, "绿点对准后滑动")]
    [InlineData(true, ToolType.FootCorn_Knife, "白点对准后上下滑动")]
    [InlineData(false, ToolType.Knife, null)]
    public void A_tool_taken_up_gives_its_advice_only_in_the_tutorial(bool tutorial, ToolType tool, string? advice)
    {
        using var s = tutorial ? FirstLaunch() : new SalonScene().Load();
        s.Host.Run(60);
        s.GM.ChangeTool(s.GM.GetToolIndex(tool));
        Assert.Equal(tool, s.GM.CurToolType);
        Assert.Equal(advice, TipShown(s));
        s.GM.ChangeTool(-1);
        Assert.Null(TipShown(s));
    }

    [Theory]
    [InlineData(0, "Tuto_Circle")]
    [InlineData(1, "Tuto_UpDown")]
    [InlineData(2, "Tuto_RightLeft")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_guide_hand_plays_the_clip_of_its_number_and_keeps_upright_only_in_the_circle(int animType, string? clip)
    {
        using var s = new SalonScene().Load();
        s.N("GamePanel").SetActive(true);
        var tuto = TutoController.Instance!;
        tuto.ShowGuideAnim(animType);
        Assert.Null(tuto.animTuto!.anim!.CurrentClipName);
        s.Host.Run(40);

        var hand = s.N("GamePanel/ImageTuto");
        Assert.True(hand.ActiveInHierarchy);
        Assert.Equal(clip, tuto.animTuto.anim.CurrentClipName);
        Assert.Equal(clip == "Tuto_Circle", tuto.animTuto.shouldKeep);
        if (clip == "Tuto_Circle")
        {
            // the arm has turned; the picture it carries has not
            Assert.True(MathF.Abs(Quaternion.Dot(s.N("GamePanel/ImageTuto/Arm").Transform.Rotation, Quaternion.Identity)) < 0.999f);
            Assert.True(MathF.Abs(Quaternion.Dot(s.N("GamePanel/ImageTuto/Arm/Hand").Transform.Rotation, Quaternion.Identity)) > 0.9999f);
        }

        tuto.Hide();
        Assert.False(hand.ActiveSelf);
        Assert.False(tuto.animTuto.shouldKeep);
        Assert.Null(tuto.animTuto.anim.CurrentClipName);
    }

    // the steps before the one marked, reported as their areas report them
    private static void StepsBefore(Foot foot, string before)
    {
        switch (before)
        {
            case "cut and pulled":
                foot.FinishOneStepTuto(DiseaseType.NailInflammation, 2);
                foot.FinishOneStepTuto(DiseaseType.NailInflammation, 1);
                break;
            case "scraped":
                foot.FinishOneStepTuto(DiseaseType.CrackedHeel, 1);
                break;
            case "plates off":
                var plates = foot.Node.Find("FootUp/灰指甲")!.GetComponent<CountArea>()!;
                while (plates.GrayNailNumber > 0) plates.RemoveGrayNail();
                break;
        }
    }

    // where a practice foot's hint marks its work: the area of the step, after the steps before it
    public static TheoryData<int, string, string> Marked => new()
    {
        { 0, "茧", "" },
        { 3, "FootUp/甲沟炎", "" },
        { 3, "FootUp/甲沟炎/脚趾/{toe}_Left", "cut and pulled" },
        { 4, "后跟", "" },
        { 4, "后跟内部", "scraped" },
        { 5, "FootUp/打磨灰指甲", "plates off" },
    };

    [Theory, MemberData(nameof(Marked))]
    public void A_hint_sits_on_what_the_view_shows_of_the_work_it_points_at(int practiceFoot, string areaPath, string before)
    {
        using var s = FirstLaunch(("TutoDisease", practiceFoot));
        s.Host.RunSeconds(2f);
        var foot = s.GM._Foot!;
        StepsBefore(foot, before);
        s.Host.RunSeconds(1.6f);
        var area = foot.Node.Find(areaPath.Replace("{toe}", foot.ToeIndex.ToString()))!.GetComponent<CountArea>()!;
        var cam = Camera.Main!;
        Vector2 Screen(Vector3 world) { var p = cam.WorldToScreenPoint(world); return new Vector2(p.X, p.Y); }

        // the marks and how far each reaches: the hint circle of the game panel, or the rings over the nails to buff
        var circle = s.N("GamePanel/TipCircle");
        var marks = areaPath.EndsWith("打磨灰指甲")
            ? area.GrayNailsTips.Where(r => r.ActiveInHierarchy && r.GetComponentInChildren<MeshRenderer>()!.Enabled).Select(r => (At: Screen(r.Transform.Position), Reach: 12f)).ToList()
            : circle.ActiveInHierarchy ? new() { (circle.GetComponent<RectTransform>()!.ScreenCenter, circle.GetComponent<RectTransform>()!.ScreenRect.Width * 0.5f) } : new();
        Assert.NotEmpty(marks);

        // what the view shows of the work: the texels still there, or the inflamed nail itself before its pull
        List<Vector2> work;
        if (area.Counter != null)
        {
            Assert.NotNull(area.ShowingTexels);
            work = area.RemainingShownPoints().Select(Screen).ToList();
        }
        else
        {
            // the inflamed nail itself, before its cut and pull: the middle and the corners of its drawn box
            var nail = area.CtrlingNailInflammation!;
            var b = nail.Node.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Transformed(nail.LocalToWorld);
            work = new List<Vector2> { Screen(b.Center), Screen(b.Min), Screen(b.Max) };
        }
        Assert.NotEmpty(work);
        foreach (var (mark, reach) in marks)
        {
            // the mark's ring takes in some of the work
            float d = work.Min(w => Vector2.Distance(w, mark));
            Assert.True(d <= reach, $"mark at {mark} lies {d:0} px from the nearest of {work.Count} work points (its ring reaches {reach:0}): centre {work.Aggregate((a, b) => a + b) / work.Count}");
        }
    }

    [Theory]
    [InlineData(4, "FootBack/FootSkin")]
    [InlineData(3, "FootUp")]
    public void A_finished_practice_foot_bursts_over_the_whole_foot_before_the_next_button_comes(int practiceFoot, string skin)
    {
        using var s = FirstLaunch(("TutoDisease", practiceFoot));
        s.Host.RunSeconds(2.5f);
        var foot = s.GM._Foot!;
        var cam = Camera.Main!;
        var b = foot.Node.Find(skin)!.GetComponent<MeshRenderer>()!;
        var box = b.Mesh!.Bounds.Transformed(b.Transform.LocalToWorld);
        var corners = Enumerable.Range(0, 8).Select(c => cam.WorldToScreenPoint(new Vector3((c & 1) == 0 ? box.Min.X : box.Max.X, (c & 2) == 0 ? box.Min.Y : box.Max.Y, (c & 4) == 0 ? box.Min.Z : box.Max.Z))).ToList();
        // the part of the foot on screen
        float x0 = Math.Max(0f, corners.Min(c => c.X)), x1 = Math.Min(Screen.Width, corners.Max(c => c.X));
        float y0 = Math.Max(0f, corners.Min(c => c.Y)), y1 = Math.Min(Screen.Height, corners.Max(c => c.Y));

        foot.AllStepFinish();
        s.Host.RunSeconds(0.4f);
        var effect = foot.Node.Find("CureEffect")!;
        var particles = effect.GetComponentsInChildren<ParticleSystem>().SelectMany(p => p.DrawList.ToArray()).Select(v => cam.WorldToScreenPoint(v.Position)).ToList();
        Assert.True(particles.Count >= 200, $"{particles.Count} particles");
        // it reaches both sides of the foot as the view shows it
        Assert.True(particles.Min(p => p.X) <= x0 + 0.1f * (x1 - x0) && particles.Max(p => p.X) >= x1 - 0.1f * (x1 - x0), $"across {particles.Min(p => p.X):0}..{particles.Max(p => p.X):0}, foot {x0:0}..{x1:0}");
        // and up to the toes, over at least half of what the screen shows of the foot and the leg
        Assert.True(particles.Max(p => p.Y) >= y1 - 0.15f * (y1 - y0) && particles.Max(p => p.Y) - particles.Min(p => p.Y) >= 0.5f * (y1 - y0), $"up {particles.Min(p => p.Y):0}..{particles.Max(p => p.Y):0}, foot {y0:0}..{y1:0}");
        // and most of it lies over the foot
        int over = particles.Count(p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1);
        Assert.True(over >= particles.Count / 2, $"{over} of {particles.Count} over the foot");

        // the next button waits until the burst is over
        s.Host.RunSeconds(1.2f);
        Assert.False(s.N("GamePanel/TutoNext").ActiveSelf);
        s.Host.RunSeconds(0.5f);
        Assert.True(s.N("GamePanel/TutoNext").ActiveSelf);
    }
}

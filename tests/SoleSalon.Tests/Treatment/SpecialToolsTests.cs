using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>The tools that work without a caught part: the perfume's spray, the fish; and the fish's turn towards a point.</summary>
public sealed class SpecialToolsTests
{
    private static int Reports(string what) => ToolContactsTests.Reports(what);

    // the spray runs three seconds from the first press (60 perfume at 20 a second); a later press, at once or
    // near the end, neither restarts nor speeds it up
    [Theory]
    [InlineData(null)]
    [InlineData(0.1f)]
    [InlineData(1.5f)]
    [InlineData(2.8f)]
    public void Perfume_pressed_again_while_spraying_sprays_once(float? secondPressAfter)
    {
        using var s = new ToolContactsTests.Salon();
        var foot = s.NewFoot(DiseaseType.NailChaos);
        foot.MoreStepInit(DiseaseType.Stink);
        s.Host.RunSeconds(1f);
        var smell = foot.Node.Find("FootUp/臭气")!.GetComponent<CountArea>()!;
        Assert.Equal(FootBuilder.PerfumeNeeded, smell.CleanDoneValue);
        var perfume = s.TakeExtra(3);
        Assert.Equal(ToolType.Perfume, perfume._ToolType);
        var at = new Vector2(270f, 500f);

        s.Press(at);
        int start = Time.FrameCount;
        s.Lift();
        if (secondPressAfter is { } after)
        {
            s.Host.RunUntil(() => Time.FrameCount - start >= (int)(after * 60f), 600);
            s.Press(at);
            s.Lift();
        }
        s.Host.RunUntil(() => smell.CleanDone, 600);
        Assert.InRange(Time.FrameCount - start, 179, 181);
        Assert.Equal(FootBuilder.PerfumeNeeded, smell.PrefumeValue);
        // the smell is gone and the fragrance full
        Assert.Equal(new[] { 0f, 0f, 5f, 10f }, smell.PrefumeEffects.Select(e => e!.EmissionRate));
        s.Host.RunSeconds(1f);
        Assert.Equal(1, Reports("Stink Perfume 0"));
        Assert.True(smell.Node.ActiveSelf);
    }

    // the foot turned to its sole and back while the spray runs or the cut nail bends: the timed treatment stops
    // while its side is hidden and ends once it shows again, reporting once
    [Theory]
    [InlineData("the spray")]
    [InlineData("the bend")]
    public void A_timed_treatment_cut_short_by_turning_the_foot_ends_when_it_is_turned_back(string what)
    {
        using var s = new ToolContactsTests.Salon();
        var foot = s.NewFoot(DiseaseType.NailChaos);
        string report;
        Func<bool> done;
        if (what == "the spray")
        {
            foot.MoreStepInit(DiseaseType.Stink);
            s.Host.RunSeconds(1f);
            var smell = foot.Node.Find("FootUp/臭气")!.GetComponent<CountArea>()!;
            s.TakeExtra(3);
            s.Press(new Vector2(270f, 500f));
            s.Lift();
            report = "Stink Perfume 0";
            done = () => smell.CleanDone;
        }
        else
        {
            foot = s.NewFoot(DiseaseType.NailInflammation);
            var area = foot.Node.Find("FootUp/甲沟炎")!.GetComponent<CountArea>()!;
            var nail = area.CtrlingNailInflammation!.Node;
            var b = nail.GetComponent<Collider>()!.Bounds;
            s.Touch(s.Take(4), (b.Min + b.Max) / 2f);
            report = "NailInflammation Pliers 2";
            done = () => area.Step == 2;
        }
        s.Host.RunSeconds(0.5f);
        Assert.True(foot.IsUpOrBack());
        foot.ManualMaskAnim();
        s.Host.RunSeconds(4f);
        Assert.False(foot.IsUpOrBack());
        Assert.False(done(), $"{what} ended with its side hidden");
        foot.ManualMaskAnim();
        s.Host.RunUntil(done, 600);
        Assert.True(done(), $"{what} never ended");
        s.Host.RunSeconds(1f);
        Assert.Equal(1, Reports(report));
    }

    // the nails to clip glow up and down in steps of 10 between black and 250 grey, one step a frame; hidden, the
    // glow stops, and shown again it starts over from black
    [Fact]
    public void The_uneven_nails_flash_while_shown_and_start_over_when_shown_again()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(DiseaseType.NailChaos);
        var area = f.N("FootUp/指甲不齐");
        Material mat = area.GetComponent<CountArea>()!.NailPieceMat[7]!;
        int Grey() => (int)MathF.Round(mat.EmissionColor.R * 255f);
        // the glow starts when the nails show
        f.Host.RunUntil(() => Grey() > 0, 120);
        var seen = new List<int> { Grey() };
        for (int i = 0; i < 60; i++)
        {
            f.Host.Tick();
            seen.Add(Grey());
            Assert.Equal(seen[^1] / 255f, mat.EmissionColor.B, 4);
        }
        // one rise and fall takes 50 frames: each frame 10 more or 10 less, turning at 250 and at 0
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.Equal(10, Math.Abs(p.Second - p.First)));
        Assert.Equal(250, seen.Max());
        Assert.Equal(0, seen.Min());
        Assert.Equal(seen.Take(10), seen.Skip(50).Take(10));

        area.SetActive(false);
        int frozen = Grey();
        f.Host.Run(5);
        Assert.Equal(frozen, Grey());
        area.SetActive(true);
        var again = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Host.Tick();
            again.Add(Grey());
        }
        Assert.Equal(new[] { 20, 30, 40 }, again);
    }

    // the foot mask's gloss comes up by 0.6 a second from nothing and stops once it is 0.7
    [Fact]
    public void The_foot_mask_gloss_comes_up_to_07_and_stays()
    {
        using var f = new FootFixture();
        var foot = f.NewFoot(DiseaseType.FootCare);
        f.GM.Tools = [new Node("Cream")];
        f.GM.ToolTypes = [ToolType.Cream];
        foot.FinishOneStep(DiseaseType.FootCare, ToolType.Cream, 1);
        var mat = f.N("足膜").GetComponent<MeshRenderer>()!.Material!;
        Assert.True(mat.Glossiness < 0.011f, $"the mask starts at gloss {mat.Glossiness}");
        int start = Time.FrameCount;
        f.Host.RunUntil(() => mat.Glossiness >= 0.7f, 200);
        Assert.InRange(Time.FrameCount - start, 69, 71);
        float end = mat.Glossiness;
        Assert.InRange(end, 0.7f, 0.71f);
        f.Host.Run(30);
        Assert.Equal(end, mat.Glossiness);
    }

    // the school follows the finger to its follow points; released, without a patch to eat it swims freely again
    // as soon as it arrives (half a second), staying in its tank; with one, five fish dart at it, the fourth
    // eats it and the fifth lets the school swim freely
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fish_follow_the_finger_then_eat_a_set_patch_or_swim_freely(bool patchSet)
    {
        using var s = new ToolContactsTests.Salon();
        var foot = s.NewFoot(DiseaseType.NailChaos);
        foot.MoreStepInit(DiseaseType.DieSkin_Fish);
        s.Host.RunSeconds(1f);
        var fish = s.TakeExtra(0);
        Assert.Equal(ToolType.Fish, fish._ToolType);
        Assert.Equal(10, fish.Fishs.Length);
        Assert.True(fish.FishFreeMove);
        Node? patch = null;
        var eaten = foot.Node.Find("FootUp/鱼吃死皮")!.GetComponent<CountArea>()!;
        if (patchSet)
        {
            // one of two patches under the fish: eating it leaves the step (and the tool) going
            eaten.Init();
            eaten.CleanDoneValue = 2;
            patch = new Node("Patch", eaten.Node);
            fish._DieSkin = patch.Transform;
            fish.Disease = eaten;
        }

        s.Press(new Vector2(270f, 560f));
        s.Rub(20);
        Assert.False(fish.FishFreeMove);
        var centre = fish.Center!.Position;
        s.Lift();
        int released = Time.FrameCount;
        int free = -1, eatenAt = -1;
        for (int f = 0; f < 300 && free < 0; f++)
        {
            s.Host.Tick();
            if (eatenAt < 0 && patch is { ActiveSelf: false }) eatenAt = Time.FrameCount;
            if (fish.FishFreeMove) free = Time.FrameCount;
        }
        Assert.True(free > 0, "the fish never swam freely again");
        if (!patchSet)
        {
            Assert.InRange(free - released, 27, 31);
            Assert.Equal(0, Reports("DieSkin_Fish"));
        }
        else
        {
            // arrival 0.5 s, the turn 1 s, the fourth dart (0.6 s late) ends after 1.0 s, the fifth 0.2 s later
            Assert.InRange(eatenAt - released, 148, 152);
            Assert.InRange(free - eatenAt, 11, 13);
            Assert.Equal(1, eaten.CleanDoneValue);
            Assert.False(eaten.CleanDone);
        }
        // the darting fish came back to their places: every fish waits near the group's follow points
        Assert.All(fish.Fishs, f => Assert.True(Vector3.Distance(f.Position, centre) < 0.2f));

        // free, the fish swim about inside their tank
        var before = fish.Fishs.Select(f => f.LocalPosition).ToArray();
        s.Host.RunSeconds(2f);
        Assert.True(fish.Fishs.Select((f, i) => Vector3.Distance(f.LocalPosition, before[i])).Max() > 0.01f, "the fish do not swim");
        var tank = ToolCtrl.FishTank;
        Assert.All(fish.Fishs, f => Assert.True(f.LocalPosition.X >= tank.X - 0.01f && f.LocalPosition.X <= tank.Y + 0.01f
            && f.LocalPosition.Y >= tank.Z - 0.01f && f.LocalPosition.Y <= tank.W + 0.01f, $"{f.Node.Name} left its tank at {f.LocalPosition}"));
    }

    // the angles turn a fish, whatever its own turn, so that its head (its −up, the way it swims) points at the target
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(45f, 1f, 1f)]
    [InlineData(300f, -0.3f, 0.8f)]
    [InlineData(179f, -1f, -0.01f)]
    [InlineData(-90f, -1f, 0.001f)]
    public void LookTargetAngle_turns_a_fish_head_first_towards_the_target(float ownZ, float dx, float dy)
    {
        using var host = new HeadlessHost(540, 1080);
        var tool = new Node("Fish").AddComponent<ToolCtrl>();
        var fish = new Node("Fish0").Transform;
        fish.Position = new Vector3(0.2f, -0.1f, 0.05f);
        fish.EulerAngles = new Vector3(0f, 0f, ownZ);
        var target = fish.Position + new Vector3(dx, dy, 0.3f);

        var a = tool.LookTargetAngle(fish, target);
        Assert.Equal(0f, a.X);
        Assert.Equal(0f, a.Y);
        fish.EulerAngles = a;
        var head = -fish.Up;
        var want = Vector3.Normalize(new Vector3(dx, dy, 0f));
        Assert.True(Vector3.Distance(head, want) < 1e-4f, $"turned by {a.Z}° the fish heads {head}, not {want}");
    }

    private static bool Sounding(string name) => SoundManager._SoundManager.GetSoundState(name);

    // the finger holding a working tool slides off the window (the window system goes on reporting the pointer
    // outside it while the button is held, and the release there), or lifts while time stands still; either
    // way the tool lets go: not held, its loop and its work effect stopped, its hand painting off, inside its
    // box, and nothing alarming logged
    [Theory]
    [InlineData(2, DiseaseType.FootCallus_NoPolish, "electric_nail_polish_loop", false)]
    [InlineData(7, DiseaseType.Fungus, "spray_loop", false)]
    [InlineData(2, DiseaseType.FootCallus_NoPolish, "electric_nail_polish_loop", true)]
    public void A_held_tool_lets_go_when_the_finger_lifts_off_the_window_or_while_time_stands_still(int position, DiseaseType main, string loop, bool paused)
    {
        using var s = new ToolContactsTests.Salon();
        s.NewFoot(main);
        var tool = s.Take(position);
        int alarms = Log.Recent.Count(l => l.StartsWith("["));
        var box = tool.PosLimit;
        s.Press(s.ScreenOf(tool.Transform.Position));
        s.Rub(5);
        Assert.True(tool.IsCtrling);
        Assert.True(Sounding(loop), $"{loop} does not sound while the tool is held");
        var spheres = tool.Node.GetComponentsInChildren<PaintSphere>(includeInactive: true);

        if (paused)
        {
            // the platform stops time (an advert's pause); the finger lifts meanwhile, and time runs again
            s.GM.OnPauseGameMusic(true);
            s.Lift();
            s.Host.Tick();
            Assert.True(tool.IsCtrling, "the tool reacted to the release while time stood still");
            s.GM.OnPauseGameMusic(false);
            s.Host.Tick();
        }
        else
        {
            // off the left edge, round below the window and out past its right edge, lifted there
            s.Slide(new Vector2(-150f, 600f), 8);
            s.Slide(new Vector2(300f, -200f), 8);
            s.Slide(new Vector2(800f, 1400f), 8);
            s.Lift();
        }

        Assert.False(tool.IsCtrling);
        Assert.False(Sounding(loop), $"{loop} still sounds");
        Assert.True(tool.DieSkinFallEffect is not { IsPlaying: true }, "the work effect still plays");
        Assert.All(spheres, p => Assert.False(p.Enabled));
        var at = tool.Transform.Position;
        Assert.True(at.X >= box.X - 1e-4f && at.X <= box.Y + 1e-4f && at.Y >= box.W - 1e-4f && at.Y <= box.Z + 1e-4f, $"the tool was left at {at}");
        // the free pointer coming back moves nothing
        s.Host.Tick();
        Input.SetPointer(new Vector2(270f, 540f), false);
        s.Host.Run(3);
        Assert.Equal(at, tool.Transform.Position);
        Assert.Equal(alarms, Log.Recent.Count(l => l.StartsWith("[")));
    }
}

using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The parts a tool catches and pulls with the finger's movement: the corn dug out with the corn knife, the cut
/// inflamed nail pulled with the tweezers, the gray pieces peeled with the pliers.
/// </summary>
public sealed class CaughtPartsTests
{
    private static int Reports(string what) => ToolContactsTests.Reports(what);

    private static Vector3 CentreOf(Node n)
    {
        var b = n.GetComponent<Collider>()!.Bounds;
        return (b.Min + b.Max) / 2f;
    }

    // the corn on a foot whose callus is scraped, caught by the corn knife
    private static (ToolCtrl Tool, CountArea Area, Node Part) CatchCorn(ToolContactsTests.Salon s)
    {
        var foot = s.NewFoot(DiseaseType.FootCallusAndCorn);
        foot.FinishOneStep(DiseaseType.FootCallusAndCorn, ToolType.Knife, 1);
        var corn = foot.Node.Find("鸡眼")!;
        var knife = s.Take(10);
        s.Touch(knife, CentreOf(corn));
        return (knife, corn.GetComponent<CountArea>()!, corn);
    }

    // the inflamed nail cut with the scissors (bending for `bend` seconds; null: never cut), then caught by the tweezers
    private static (ToolCtrl Tool, CountArea Area, Node Part) CatchInflamedNail(ToolContactsTests.Salon s, float? bend, int? toe = null)
    {
        var foot = s.NewFoot(DiseaseType.NailInflammation);
        var area = foot.Node.Find("FootUp/甲沟炎")!.GetComponent<CountArea>()!;
        if (toe is { } t && t != foot.ToeIndex)
        {
            // the inflammation set up again on another toe
            area.CtrlingNailInflammation!.Node.Parent!.SetActive(false);
            foot.Node.Find("FootUp/甲沟炎/脚趾/" + foot.ToeIndex + "_Left")!.SetActive(false);
            foot.ToeIndex = t;
            area.Init();
        }
        var nail = area.CtrlingNailInflammation!.Node;
        if (bend is { } seconds)
        {
            var scissors = s.Take(4);
            s.Touch(scissors, CentreOf(nail));
            Assert.False(scissors._Collider!.Enabled, "the scissors did not cut");
            s.Host.RunSeconds(seconds);
        }
        var tweezers = s.Take(1);
        s.Touch(tweezers, CentreOf(nail));
        return (tweezers, area, nail);
    }

    public static TheoryData<string, string> Pulled => new()
    {
        { "the corn", "FootCallusAndCorn FootCorn_Knife 0" },
        { "the cut inflamed nail", "NailInflammation Tweezers 1" },
    };

    // single-precision sums of 0.02 stay just under 1 after 50 steps: the part comes out on the 51st moving frame
    [Theory]
    [MemberData(nameof(Pulled))]
    public void A_caught_part_comes_out_on_the_51st_moving_frame_and_resting_frames_do_not_count(string part, string report)
    {
        using var s = new ToolContactsTests.Salon();
        var (tool, area, node) = part == "the corn" ? CatchCorn(s) : CatchInflamedNail(s, 1.1f);
        Assert.True(tool.IsAdsorb, $"{part} was not caught");
        Assert.False(tool._Collider!.Enabled);

        s.Press(s.ScreenOf(node.Transform.Position));
        s.Rub(30, moving: false);
        Assert.Equal(0f, area.MoveOutValue);
        s.Rub(50);
        s.Rub(10, moving: false);
        Assert.True(area.MoveOutValue < 1f && !area.CleanDone, $"{part} is out after 50 moving frames");
        Assert.Equal(0, Reports(report));
        s.Rub(1);
        Assert.True(area.CleanDone);
        Assert.False(node.ActiveSelf);
        Assert.Equal(1, Reports(report));
        // more rubbing changes nothing
        s.Rub(5);
        s.Lift();
        Assert.Equal(1, Reports(report));
        Assert.False(tool.IsCtrling);
    }

    // the corn rises towards the camera as it comes out, and the rocking knife stays on it as the view shows it,
    // at the depth it caught the corn: in front of the skin, not sunk to the corn's depth
    [Fact]
    public void The_corn_knife_rocks_on_the_rising_corn()
    {
        using var s = new ToolContactsTests.Salon();
        var (knife, area, corn) = CatchCorn(s);
        float caughtAt = knife.Transform.Position.Z;
        var start = corn.Transform.Position;
        s.Press(s.ScreenOf(start));
        var angles = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            s.Rub(1);
            angles.Add(Mathf.DeltaAngle(0f, knife.Center!.LocalEulerAngles.Z));
            var p = corn.Transform.Position;
            Assert.True(Vector2.Distance(s.ScreenOf(knife.Transform.Position), s.ScreenOf(p)) < 0.5f, $"the knife left the corn at frame {i}");
            Assert.True(MathF.Abs(knife.Transform.Position.Z - MathF.Min(caughtAt, p.Z - 0.015f)) < 1e-5f, $"the knife left its depth at frame {i}");
        }
        // caught at 15°, it rocks by 5° a frame, turning once it has passed ±15°
        Assert.Equal(new[] { 10f, 5f, 0f, -5f, -10f, -15f, -20f, -15f, -10f, -5f, 0f, 5f }, angles.Select(a => MathF.Round(a, 3)));
        Assert.True(Vector3.Distance(start, corn.Transform.Position) > 0.005f, "the corn did not rise");
        Assert.True(corn.Transform.Position.Z < start.Z, "the corn sank into the foot");
    }

    // every pull the corn counts shows on it: it tilts out of the skin, its slanting root swinging up beside the
    // head, so that the deepest point of it comes nearer the viewer with each pull and its length on screen grows
    [Fact]
    public void The_corn_tilts_out_of_the_skin_with_every_pull()
    {
        using var s = new ToolContactsTests.Salon();
        var (_, area, corn) = CatchCorn(s);
        var mesh = corn.GetComponent<MeshRenderer>()!.Mesh!;
        (float Length, float Deepest) Shown()
        {
            var m = corn.Transform.LocalToWorld;
            var world = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
            var screen = world.Select(s.ScreenOf).ToArray();
            // its length on screen: the widest span between two of its points
            float length = screen.Max(a => screen.Max(b => Vector2.Distance(a, b)));
            return (length, world.Max(w => w.Z));
        }
        var first = Shown();
        var last = first;
        s.Press(s.ScreenOf(corn.Transform.Position));
        s.Rub(5, moving: false);
        Assert.Equal(first, Shown());
        for (int i = 0; i < 50; i++)
        {
            s.Rub(1);
            var now = Shown();
            Assert.True(now.Deepest < last.Deepest - 1e-4f && now.Length > last.Length - 0.1f, $"pull {i}: the corn shows {now}, before it showed {last}");
            last = now;
        }
        Assert.True(last.Length > 1.4f * first.Length, $"the corn grew on screen from {first.Length} to {last.Length} px");
        Assert.False(area.CleanDone);
        s.Lift();
    }

    // while the pliers hold a gray plate and the pointer is down, a pull sounds (a tool sound, which putting the tool
    // away stops) and the tutorial's line says how to pull it; a release or the plate coming off stops the sound,
    // and the line goes back to the pliers' own advice
    [Fact]
    public void A_held_plate_sounds_its_pull_and_the_line_says_how_to_pull_it()
    {
        using var s = new ToolContactsTests.Salon();
        s.GM.isTuto = true;
        var foot = s.NewFoot(DiseaseType.GrayNail);
        var area = foot.Node.Find("FootUp/灰指甲")!.GetComponent<CountArea>()!;
        var pieces = area.Node.Children.Select(c => c.GetComponent<GrayNail>()!).ToList();
        var pliers = s.Take(3);
        var sm = SoundManager._SoundManager;
        var line = TutoController.Instance!.txtTips!;
        Assert.Contains(ToolCtrl.PullSound, SoundBuilder.ToolSounds);
        Assert.True(sm.Node.Find(ToolCtrl.PullSound)!.Transform.GetSiblingIndex() >= SoundManager.ToolSoundStart, "the pull is not a tool sound");
        Assert.Equal(ToolCtrl.TutoTip(ToolType.Pliers), line.Content);

        // pressed on a plate, the pliers come under the pointer and take it
        var piece = pieces[0];
        s.Press(s.ScreenOf(CentreOf(piece.Node.Find("Collider")!)));
        s.Rub(2, moving: false);
        Assert.True(pliers.IsAdsorb, "the pliers pressed on the plate did not take it");
        Assert.Same(piece, pliers._GrayNail);
        Assert.True(sm.GetSoundState(ToolCtrl.PullSound), "no pull sounds while the plate is held");
        Assert.Equal(ToolCtrl.PullTip, line.Content);
        Assert.True(line.Node.ActiveInHierarchy);
        // let go and pressed again, the plate still held: the pull stops and sounds again
        s.Lift();
        Assert.False(sm.GetSoundState(ToolCtrl.PullSound));
        s.Press(s.ScreenOf(piece.Transform.Position));
        Assert.True(sm.GetSoundState(ToolCtrl.PullSound));
        // putting the tools' sounds away stops it
        sm.StopToolSound();
        Assert.False(sm.GetSoundState(ToolCtrl.PullSound));
        s.Lift();
        s.Press(s.ScreenOf(piece.Transform.Position));
        Assert.True(sm.GetSoundState(ToolCtrl.PullSound));
        // pulled off: silence, and the pliers' advice again
        s.Slide(s.ScreenOf(piece.Transform.Position) + new Vector2(0f, 2f * FootBuilder.GrayPeelDragPixels), 20);
        Assert.True(piece.CleanDone);
        Assert.False(sm.GetSoundState(ToolCtrl.PullSound));
        Assert.Equal(ToolCtrl.TutoTip(ToolType.Pliers), line.Content);
        s.Lift();
    }

    // pulling moves the inflamed nail only once its cut has bent it back (one second)
    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(1.1f, 0.4f)]
    public void The_inflamed_nail_moves_only_once_its_bend_is_done(float? bend, float pulled)
    {
        using var s = new ToolContactsTests.Salon();
        var (tweezers, area, nail) = CatchInflamedNail(s, bend);
        Assert.True(tweezers.IsAdsorb);
        s.Press(s.ScreenOf(nail.Transform.Position));
        s.Rub(20);
        Assert.Equal(pulled, area.MoveOutValue, 4);
        Assert.Equal(pulled > 0f ? 2 : 1, area.Step);
        if (pulled == 0f) Assert.Equal(Vector3.Zero, nail.Transform.LocalPosition);
        else Assert.True(nail.Transform.LocalPosition.Length() > 0f);
        Assert.Equal(0, Reports("NailInflammation Tweezers"));
    }

    // a gray piece peels with each moving frame of the pliers holding it and comes off after its pulls; the pliers
    // then let go (collider back, jaws opening) and catch the next one; the fifth piece ends the step. A piece whose
    // bend starts past the point where it comes off comes off at the first pull
    // the pull follows the distance dragged on screen, scaled with the screen's height, whatever the number
    // of moves it is made of (the frame rate and the mouse's event rate)
    [Theory]
    [InlineData(540, 1080, 1f)]
    [InlineData(540, 1080, 4f)]
    [InlineData(1080, 2160, 3f)]
    public void The_pliers_peel_a_gray_piece_off_after_the_same_drag_distance(int width, int height, float pixelsPerMove)
    {
        using var s = new ToolContactsTests.Salon(width, height);
        var foot = s.NewFoot(DiseaseType.GrayNail);
        var area = foot.Node.Find("FootUp/灰指甲")!.GetComponent<CountArea>()!;
        var piece = area.Node.Children.Select(c => c.GetComponent<GrayNail>()!).First();
        var pliers = s.Take(3);
        s.Touch(pliers, CentreOf(piece.Node.Find("Collider")!));
        Assert.True(pliers.IsAdsorb);
        var start = s.ScreenOf(piece.Transform.Position);
        s.Press(start);
        var bend = piece.GetComponent<BendDeformer>()!;
        float before = bend.GizmoPosition.X;
        float wanted = FootBuilder.GrayPeelDragPixels * height / 1080f;
        float dragged = 0f;
        var at = start;
        while (piece.Node.ActiveSelf && dragged < 3 * wanted)
        {
            at += new Vector2(0f, pixelsPerMove);
            dragged += pixelsPerMove;
            Input.SetPointer(at, true);
            s.Host.Tick();
            // it lifts from the first move on
            if (dragged == pixelsPerMove) Assert.True(bend.GizmoPosition.X < before, "the first move lifted nothing");
        }
        Assert.False(piece.Node.ActiveSelf);
        Assert.InRange(dragged, wanted - pixelsPerMove, wanted + pixelsPerMove);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-0.031f)]
    public void The_pliers_peel_each_gray_piece_off_and_let_go(float? gizmoStart)
    {
        using var s = new ToolContactsTests.Salon();
        var foot = s.NewFoot(DiseaseType.GrayNail);
        var area = foot.Node.Find("FootUp/灰指甲")!.GetComponent<CountArea>()!;
        var pieces = area.Node.Children.Select(c => c.GetComponent<GrayNail>()!).ToList();
        Assert.Equal(5, pieces.Count);
        var pliers = s.Take(3);
        for (int k = 0; k < pieces.Count; k++)
        {
            var piece = pieces[k];
            if (gizmoStart is { } g) piece.GetComponent<BendDeformer>()!.GizmoPosition.X = g;
            s.Touch(pliers, CentreOf(piece.Node.Find("Collider")!));
            Assert.True(pliers.IsAdsorb, $"piece {k} was not caught");
            Assert.Same(piece, pliers._GrayNail);
            float caughtAt = pliers.Transform.Position.Z;
            s.Press(s.ScreenOf(piece.Transform.Position));
            int pulls = 0;
            while (piece.Node.ActiveSelf && pulls < 200)
            {
                s.Rub(1);
                pulls++;
                if (piece.Node.ActiveSelf)
                {
                    // the pliers hold the piece's vertex, just in front of it
                    var held = piece.GetMeshBodyWorldPoint() - new Vector3(0f, 0f, 0.03f);
                    Assert.True(Vector3.Distance(held, pliers.Transform.Position) < 1e-5f, $"piece {k}: the pliers are not at its vertex");
                    if (pulls == (int)FootBuilder.GrayPeelDragPixels / 2)
                    {
                        // half peeled, it curls up off the nail towards the viewer, never into the toe
                        var (shown, flat) = WorldMesh(piece.Node);
                        var toViewer = -Camera.Main!.Transform.Forward;
                        var lifts = shown.Zip(flat, (a, b) => Vector3.Dot(a - b, toViewer)).ToList();
                        Assert.True(lifts.Max() > 0.005f && lifts.Min() > -1e-4f, $"piece {k} lifts {lifts.Max()} and sinks {lifts.Min()}");
                    }
                }
            }
            s.Lift();
            // each rub drags one pixel of a 1080-pixel-high screen: the piece comes off after the drag distance
            Assert.Equal(gizmoStart == null ? (int)FootBuilder.GrayPeelDragPixels : 1, pulls);
            Assert.True(piece.CleanDone);
            Assert.False(pliers.IsAdsorb);
            Assert.True(pliers._Collider!.Enabled);
            // they let go at the depth they caught at, not up in front of the foot where the curl took them; the last
            // piece ends the step, which puts them back at their rest spot
            if (k < 4) Assert.Equal(caughtAt, pliers.Transform.Position.Z, 5);
            else Assert.Equal(ToolCtrl.RestPosition, pliers.Transform.Position);
            Assert.Equal(4 - k, area.GrayNailNumber);
            Assert.Equal(k == 4 ? 1 : 0, Reports("GrayNail Pliers 1"));
        }
        Assert.False(area.Node.ActiveSelf);
        // the jaws open again after the last piece
        s.Host.RunSeconds(0.3f);
        Assert.Equal(-3f, Mathf.DeltaAngle(0f, pliers.Pliers_1!.LocalEulerAngles.Y), 2);
        Assert.Equal(3f, Mathf.DeltaAngle(0f, pliers.Pliers_2!.LocalEulerAngles.Y), 2);
    }

    // the shown (bent) mesh of a part in world space, and the same mesh lying flat
    private static (Vector3[] Shown, Vector3[] Flat) WorldMesh(Node part)
    {
        var m = part.Transform.LocalToWorld;
        var shown = part.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        var flat = part.GetComponent<BendDeformer>()!.OriginalMesh!.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        return (shown, flat);
    }

    // how far a point is from the surface of a part's shown mesh
    private static float DistanceToMesh(Node part, Vector3 p)
    {
        var mesh = part.GetComponent<MeshRenderer>()!.Mesh!;
        var m = part.Transform.LocalToWorld;
        var v = mesh.Vertices.Select(x => Vector3.Transform(x, m)).ToArray();
        var t = mesh.Triangles;
        float best = float.PositiveInfinity;
        for (int i = 0; i + 2 < t.Length; i += 3)
            best = MathF.Min(best, Vector3.Distance(p, Overlap.ClosestOnTriangle(p, v[t[i]], v[t[i + 1]], v[t[i + 2]])));
        return best;
    }

    // on every toe the cut bends the nail's free half up off the toe towards the viewer, and the tweezers' tips
    // (their node's origin) hold its free edge while it is pulled out along the toe
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_tweezers_tips_hold_the_bent_inflamed_nail_on_every_toe(int toe)
    {
        using var s = new ToolContactsTests.Salon();
        var (tweezers, area, nail) = CatchInflamedNail(s, 1.1f, toe);
        Assert.Same(nail, nail.Parent!.GetChild(0));
        Assert.Equal(toe.ToString(), nail.Parent!.Name);
        var (bent, flat) = WorldMesh(nail);
        var toViewer = -Camera.Main!.Transform.Forward;
        float lift = bent.Zip(flat, (b, f) => Vector3.Dot(b - f, toViewer)).Max();
        float sink = bent.Zip(flat, (b, f) => Vector3.Dot(b - f, toViewer)).Min();
        float length = flat.Max(v => v.Y) - flat.Min(v => v.Y);
        Assert.True(lift > 0.2f * length && sink > -1e-4f, $"toe {toe}: the cut nail lifts {lift} towards the viewer and sinks {sink}");
        // the free edge: the last 15% of the nail along its length (the nail's frame x)
        var local = nail.GetComponent<BendDeformer>()!.OriginalMesh!.Vertices;
        float tip = local.Max(v => v.X), back = local.Min(v => v.X);
        float edgeLift = Enumerable.Range(0, local.Length).Where(i => local[i].X >= tip - 0.15f * (tip - back))
            .Average(i => Vector3.Dot(bent[i] - flat[i], toViewer));

        var start = nail.Transform.Position;
        s.Press(s.ScreenOf(start));
        for (int i = 0; i < 50; i++)
        {
            s.Rub(1);
            var tips = tweezers.Transform.Position;
            float gap = DistanceToMesh(nail, tips);
            Assert.True(gap < 0.002f, $"toe {toe}, pull {i}: the tips are {gap} from the nail");
            // on the lifted part, not on the half still lying on the toe: above the whole nail as it lay by at
            // least half of what its free edge lifted (unevenly across the width, the half rolling out to the side)
            float offToe = Vector3.Dot(tips, toViewer) - WorldMesh(nail).Flat.Max(v => Vector3.Dot(v, toViewer));
            Assert.True(offToe > 0.5f * edgeLift, $"toe {toe}, pull {i}: the tips are {offToe} off the toe");
        }
        // pulled out along the toe towards its tip (up the screen) and off it
        var moved = nail.Transform.Position - start;
        Assert.True(moved.Y > 0.02f && Vector3.Dot(moved, toViewer) > 0.005f, $"toe {toe}: the nail moved {moved}");
        s.Rub(1);
        Assert.False(nail.ActiveSelf);
    }
}

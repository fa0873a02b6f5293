using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Treatment;

/// <summary>The held tools of the real salon, with the camera at the foot (spot 2), moved by the pointer.</summary>
public class ToolCtrlTests
{
    // the salon with the camera at the foot close-up and optionally a foot on the chair
    private sealed class HeldTool : IDisposable
    {
        public readonly SalonScene Salon;
        public GameManager GM => Salon.GM;
        public Camera Cam => Salon.Cam;

        public HeldTool(params (string Key, int Value)[] keys)
        {
            Salon = new SalonScene(540, 1080, keys).Load();
            Cam.Transform.Position = GM.CameraPos[2];
            Cam.Transform.EulerAngles = GM.CameraRot[2];
        }

        public Foot NewFoot(DiseaseType main)
        {
            var node = Node.Instantiate(GM.FootTemplate);
            node.Name = "Foot";
            var foot = node.GetComponent<Foot>()!;
            GM._Foot = foot;
            foot.Init(main, null, true);
            Salon.Host.RunSeconds(0.7f);
            return foot;
        }

        public ToolCtrl Take(int position)
        {
            GM.ChangeTool(position);
            Salon.Host.Tick();
            return GM.Tools[position].GetComponent<ToolCtrl>()!;
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var s = Cam.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        // a drag through screen points, one frame per point; the pointer is released after the last one
        public void Drag(params Vector2[] points)
        {
            Input.SetPointer(points[0], false);
            Salon.Host.Tick();
            foreach (var p in points)
            {
                Input.SetPointer(p, true);
                Salon.Host.Tick();
            }
            Input.SetPointer(points[^1], false);
            Salon.Host.Tick();
        }

        public void Dispose() => Salon.Dispose();
    }

    // the pointer's positions are perspective-mapped onto the surface behind the tool: a few pixels of slack
    private const float Slack = 8f;

    // what the pointer shows at a screen point: the part of the foot (or the backdrop behind it) that the tools work on
    private static Vector3 Under(HeldTool t, Vector2 at)
    {
        Assert.True(Physics.Raycast(t.Cam.ScreenPointToRay(at), out var h, ToolCtrl.RayLength, ToolCtrl.RayMask), $"nothing under {at}");
        return h.Point;
    }

    // A mouse pointer hides nothing: wherever the press is, on the tool or beside it, the held tool's working point
    // (its origin: the blade, the jaws, the nozzle, whose contacts and paint reach in along +z) comes over what the
    // pointer shows and follows it there, at the tool's own depth, drawn at the pointer. A release leaves it there;
    // the next press, elsewhere again, brings it to that pointer, with no offset kept from the last grab.
    [Theory]
    [InlineData(0)] // scraper
    [InlineData(1)] // tweezers
    [InlineData(2)] // grinder
    [InlineData(3)] // pliers
    [InlineData(4)] // scissors
    [InlineData(5)] // clippers
    [InlineData(6)] // soap
    [InlineData(7)] // rinser
    [InlineData(8)] // cream
    [InlineData(10)] // corn knife
    public void A_press_beside_the_tool_brings_its_working_point_under_the_pointer_and_a_release_leaves_it_there(int position)
    {
        using var t = new HeldTool();
        var tool = t.Take(position);
        var rest = tool.Transform.Position;
        Assert.Equal(ToolCtrl.RestPosition, rest);
        var at = t.ScreenOf(rest);

        void WorksUnder(Vector2 pointer, string when)
        {
            var under = Under(t, pointer);
            var p = tool.Transform.Position;
            Assert.True(MathF.Abs(p.X - under.X) < 1e-4f && MathF.Abs(p.Y - under.Y) < 1e-4f, $"{when}: the tool works at {p}, the pointer shows {under}");
            Assert.Equal(rest.Z, p.Z, 5);
            // the tool stands in front of what it works on (here the backdrop behind the foot, 7 cm deeper): the
            // view draws it a little further out from the screen's middle than the pointer, an eighth of the way at most
            float off = Vector2.Distance(pointer, new Vector2(270f, 540f));
            Assert.True(Vector2.Distance(t.ScreenOf(p), pointer) <= 1f + off / 8f, $"{when}: the tool is drawn at {t.ScreenOf(p)}, the pointer is at {pointer}");
        }

        // pressed 70 px left of the tool and 60 px above it, then moved on
        var press = at + new Vector2(-70f, 60f);
        t.Drag(press, press + new Vector2(20f, -10f), press + new Vector2(40f, -20f));
        var end = press + new Vector2(40f, -20f);
        WorksUnder(end, "after the first drag");
        Assert.False(tool.IsCtrling);

        // released, it stays where it was left
        var left = tool.Transform.Position;
        t.Salon.Host.RunSeconds(0.5f);
        Assert.Equal(left, tool.Transform.Position);

        // the next press, 50 px beside where it lies, brings it there at once: no offset is kept from the last grab
        var again = end + new Vector2(50f, 30f);
        Input.SetPointer(again, false);
        t.Salon.Host.Tick();
        Input.SetPointer(again, true);
        t.Salon.Host.Tick();
        WorksUnder(again, "on the next press");
        Input.SetPointer(again, false);
        t.Salon.Host.Tick();
    }

    // a released tool waits where it was left until another tool is picked or its step ends: then it is back at rest
    [Fact]
    public void A_left_tool_goes_back_to_rest_when_another_tool_is_picked_or_its_step_ends()
    {
        using var t = new HeldTool();
        var foot = t.NewFoot(DiseaseType.FootCallusAndCorn);
        t.Salon.Host.RunSeconds(1f);
        var knife = t.Take(0);
        var from = t.ScreenOf(knife.Transform.Position);
        t.Drag(from, from + new Vector2(40f, 60f));
        Assert.NotEqual(ToolCtrl.RestPosition, knife.Transform.Position);

        // another tool picked, then the knife again: it starts from its rest spot
        t.Take(2);
        Assert.False(knife.Node.ActiveSelf);
        t.Take(0);
        Assert.Equal(ToolCtrl.RestPosition, knife.Transform.Position);

        // the step ends while the knife is held and dragged: it lets go and goes back, and stays there while the
        // pointer goes on moving, until the next press
        var at = from + new Vector2(60f, 40f);
        Input.SetPointer(from, false);
        t.Salon.Host.Tick();
        Input.SetPointer(at, true);
        t.Salon.Host.Tick();
        Assert.True(knife.IsCtrling);
        Assert.NotEqual(ToolCtrl.RestPosition, knife.Transform.Position);
        foot.FinishOneStep(DiseaseType.FootCallusAndCorn, ToolType.Knife, 1);
        Assert.Equal(ToolCtrl.RestPosition, knife.Transform.Position);
        Assert.False(knife.IsCtrling);
        if (knife.Node.ActiveInHierarchy)
        {
            Input.SetPointer(at + new Vector2(30f, 30f), true);
            t.Salon.Host.Tick();
            Assert.Equal(ToolCtrl.RestPosition, knife.Transform.Position);
        }
        Input.SetPointer(at, false);
        t.Salon.Host.Tick();
    }

    public static TheoryData<string, Vector4?, float, float, float, float> Limits => new()
    {
        // box (null: the default), where the pointer is dragged (screen fractions), where the tool stops, the tilt's sign
        { "up and left past the box", null, -0.5f, 1.5f, -4.85f, 2.06f },
        { "down and right past the box", null, 1.5f, -0.5f, -4.5f, 1.45f },
        // smallest x above the largest: x is pinned to the largest (−4.85 here), y as usual
        { "a box turned inside out", new Vector4(-4.5f, -4.85f, 2.06f, 1.45f), 1.5f, 1.5f, -4.85f, 2.06f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_held_tool_stays_in_its_box_and_leans_with_its_height_on_the_screen(string why, Vector4? box, float fx, float fy, float x, float y)
    {
        using var t = new HeldTool();
        var file = t.Take(2);
        if (box is { } b) file.PosLimit = b;
        var from = t.ScreenOf(file.Transform.Position);
        var to = new Vector2(540f * fx, 1080f * fy);
        t.Drag(Enumerable.Range(0, 9).Select(i => Vector2.Lerp(from, to, i / 8f)).ToArray());

        var p = file.Transform.Position;
        Assert.True(MathF.Abs(p.X - x) < 1e-4f && MathF.Abs(p.Y - y) < 1e-4f, $"{why}: the tool stopped at {p}");
        // high on the screen it leans one way, low the other, never past 45°
        float lean = Mathf.DeltaAngle(0f, file.Center!.EulerAngles.Z);
        var screenY = t.ScreenOf(file.Center.Position).Y / 1080f;
        Assert.True(MathF.Abs(lean) <= 45.001f && MathF.Sign(lean) == MathF.Sign(screenY - 0.5f), $"{why}: leaning {lean}° at {screenY:0.00} of the height");
    }

    [Fact]
    public void Tilting_by_the_horizontal_position_leans_at_most_twenty_degrees()
    {
        using var t = new HeldTool();
        var soap = t.Take(6);
        soap.IsRotXOrY = false;
        var from = t.ScreenOf(soap.Transform.Position);
        t.Drag(from, from + new Vector2(200f, 0f), from + new Vector2(400f, 0f));
        float lean = Mathf.DeltaAngle(0f, soap.Center!.EulerAngles.Z);
        Assert.InRange(lean, 5f, 20.001f);
    }

    [Fact]
    public void A_pointer_that_is_not_a_point_on_the_screen_moves_nothing_and_throws_nothing()
    {
        using var t = new HeldTool();
        var knife = t.Take(0);
        var from = t.ScreenOf(knife.Transform.Position);
        t.Drag(from, from + new Vector2(30f, 40f));
        var left = knife.Transform.Position;
        // pressed and held at such a pointer, then moved on to a real point
        t.Drag(new Vector2(float.NaN, float.NaN), new Vector2(float.PositiveInfinity, 300f), new Vector2(200f, float.NaN));
        Assert.Equal(left, knife.Transform.Position);
        Assert.False(Log.Contains("a ray needs"), "the touch ray was cast from a pointer that is not a point");
        t.Drag(t.ScreenOf(left), t.ScreenOf(left) + new Vector2(20f, 0f));
        Assert.Equal(t.ScreenOf(left).X + 20f, t.ScreenOf(knife.Transform.Position).X, Slack);
    }

    [Fact]
    public void Pausing_puts_the_held_tool_back_and_a_paused_or_dialog_bound_pointer_moves_nothing()
    {
        using var t = new HeldTool();
        var knife = t.Take(0);
        var from = t.ScreenOf(knife.Transform.Position);
        t.Drag(from, from + new Vector2(60f, 80f));
        Assert.NotEqual(ToolCtrl.RestPosition, knife.Transform.Position);

        try
        {
            Time.TimeScale = 0f;
            t.Salon.Host.Tick();
            Assert.Equal(ToolCtrl.RestPosition, knife.Transform.Position);
            Assert.Equal(Vector3.Zero, knife.Center!.LocalEulerAngles);
            t.Drag(from, from + new Vector2(60f, 80f));
            Assert.Equal(ToolCtrl.RestPosition, knife.Transform.Position);
        }
        finally { Time.TimeScale = 1f; }
        t.Salon.Host.Tick();

        // the exit dialog holds the tool too, and a release under it leaves the tool held
        var exit = new Node("ExitPanel").AddComponent<ExitCtrls>();
        exit.SetVisible(false);
        Input.SetPointer(from, false);
        t.Salon.Host.Tick();
        Input.SetPointer(from, true);
        t.Salon.Host.Tick();
        Assert.True(knife.IsCtrling);
        // pressed, the tool came under the pointer; the dialog then holds it there
        var held = knife.Transform.Position;
        exit.SetVisible(true);
        Input.SetPointer(from + new Vector2(90f, 90f), true);
        t.Salon.Host.Tick();
        Input.SetPointer(from + new Vector2(90f, 90f), false);
        t.Salon.Host.Tick();
        Assert.Equal(held, knife.Transform.Position);
        Assert.True(knife.IsCtrling, "the release under the dialog reached the tool");
        exit.SetVisible(false);
    }

    // counts the draws made from the game's main random stream
    private sealed class CountingRandom(int seed) : IRandomSource
    {
        private readonly SeededRandom _inner = new(seed);
        public int Draws;
        public int Int(int min, int max) { Draws++; return _inner.Int(min, max); }
        public float Float(float min, float max) { Draws++; return _inner.Float(min, max); }
    }

    // the frame of a stroke in which the pointer first moves: the press comes first, where the pointer rests
    private const int FirstMove = 1;

    [Fact]
    public void The_knife_paints_from_its_first_stroke_down_onto_the_callus_and_keeps_painting_after()
    {
        using var t = new HeldTool();
        t.NewFoot(DiseaseType.FootCallus_NoPolish);
        // the session outlasts the foot's arrival, which puts every tool away once
        t.Salon.Host.RunSeconds(1f);
        var callus = Node.FindByName("Foot/茧")!;
        // the parts a tool works on carry the "Disease" tag
        callus.Tag = ToolCtrl.DiseaseTag;
        var counter = callus.GetComponent<PixelCounter>()!;
        int full = counter.TotalA;
        var knife = t.Take(0);
        var sphere = knife.Node.Find("Paint Sphere")!;
        // the knife laid on the callus, grabbed where it lies
        var c = callus.GetComponent<Collider>()!.Bounds.Center;
        knife.Transform.Position = new Vector3(c.X, c.Y, ToolCtrl.RestPosition.Z);
        var centre = t.ScreenOf(knife.Transform.Position);

        // grabbed on the callus and pushed up the screen: no painting yet
        t.Drag(Enumerable.Range(0, 6).Select(i => centre + new Vector2(0f, -30f + 12f * i)).ToArray());
        Assert.False(sphere.ActiveSelf);
        Assert.Equal(full, counter.TotalA);

        // pulled down across it: the paint starts and scrapes the callus, and a scrape sounds
        t.Drag(Enumerable.Range(0, 6).Select(i => centre + new Vector2(0f, 30f - 12f * i)).ToArray());
        Assert.True(sphere.ActiveSelf);
        Assert.Contains(Enumerable.Range(0, 12), i => SoundManager._SoundManager.GetSoundState("dry_skin_knike_" + i));
        int scraped = counter.TotalA;
        Assert.True(scraped < full, $"A total {scraped} of {full}");

        // later strokes up the screen go on painting; only the dust stops (strokes down sound again: see below).
        // The dust is stopped as the stroke up begins; the skin it then scrapes off starts it again, as any
        // scraping does
        var dust = knife.DieSkinFallEffect!;
        dust.Play();
        var up = Enumerable.Range(0, 6).Select(i => centre + new Vector2(8f, -30f + 12f * i)).ToArray();
        Input.SetPointer(up[0], false);
        t.Salon.Host.Tick();
        Input.SetPointer(up[0], true);
        t.Salon.Host.Tick();
        Assert.False(dust.IsPlaying);
        t.Drag(up);
        Assert.True(sphere.ActiveSelf);
        Assert.True(counter.TotalA < scraped, "the stroke up did not paint");

        // a new selection of the knife starts without painting
        t.GM.ChangeTool(-1);
        t.Take(0);
        Assert.False(sphere.ActiveSelf);
    }

    // the knife lies at its rest spot, off the callus; a press on the callus and a stroke down across it scrape it
    // where the pointer went, not where the knife was
    [Fact]
    public void A_press_on_the_callus_beside_the_resting_knife_and_a_stroke_down_scrape_under_the_pointer()
    {
        using var t = new HeldTool();
        t.NewFoot(DiseaseType.FootCallus_NoPolish);
        var callus = Node.FindByName("Foot/茧")!;
        callus.Tag = ToolCtrl.DiseaseTag;
        var counter = callus.GetComponent<PixelCounter>()!;
        int full = counter.TotalA;
        var knife = t.Take(0);
        var centre = t.ScreenOf(callus.GetComponent<Collider>()!.Bounds.Center);
        Assert.True(Vector2.Distance(centre, t.ScreenOf(knife.Transform.Position)) > 60f, "the knife rests on the callus");

        t.Drag(Enumerable.Range(0, 6).Select(i => centre + new Vector2(0f, 30f - 12f * i)).ToArray());
        Assert.True(counter.TotalA < full, "the stroke under the pointer scraped nothing");
    }

    [Fact]
    public void The_scraper_sounds_a_scrape_on_every_stroke_down_onto_the_skin_unless_its_last_one_still_sounds()
    {
        using var t = new HeldTool();
        t.NewFoot(DiseaseType.FootCallus_NoPolish);
        // the session outlasts the foot's arrival, which puts every tool away once
        t.Salon.Host.RunSeconds(1f);
        var callus = Node.FindByName("Foot/茧")!;
        // the parts a tool works on carry the "Disease" tag
        callus.Tag = ToolCtrl.DiseaseTag;
        var counter = callus.GetComponent<PixelCounter>()!;
        int full = counter.TotalA;
        // a callus that is never done, so that the whole session scrapes on it
        callus.GetComponent<CountArea>()!.CleanDoneValue = -1;
        var knife = t.Take(0);
        var sphere = knife.Node.Find("Paint Sphere")!;
        var sm = SoundManager._SoundManager;
        HeadlessHost host = t.Salon.Host;
        var scrapes = Enumerable.Range(0, 12).Select(i => "dry_skin_knike_" + i).ToArray();
        bool Sounding() => scrapes.Any(sm.GetSoundState);
        var main = new CountingRandom(3);
        GameRandom.Source = main;

        // a stroke, frame by frame (pressed where it begins, then moved), telling in which of its frames a
        // scrape started; none may start over another
        var started = new List<string>();
        Action<string, string, LogLevel> watch = (m, _, _) => { if (m.StartsWith("sound: dry_skin_knike_")) lock (started) started.Add(m); };
        List<int> Stroke(Vector2 from, Vector2 by)
        {
            var frames = new List<int>();
            Input.SetPointer(from, false);
            host.Tick();
            for (int i = 0; i < 6; i++)
            {
                bool before = Sounding();
                int had = started.Count;
                Input.SetPointer(from + by * (i / 5f), true);
                host.Tick();
                if (started.Count == had) continue;
                Assert.False(before, $"a scrape started over one still sounding: {started[^1]}");
                frames.Add(i);
            }
            Input.SetPointer(from + by, false);
            host.Tick();
            return frames;
        }
        void Wait(float seconds) { for (int i = 0; i < (int)(seconds * 60f); i++) host.Tick(); }

        Log.AddCallback(watch);
        try
        {
            // the knife laid on the callus before each stroke, grabbed where it lies
            var c = callus.GetComponent<Collider>()!.Bounds.Center;
            var onCallus = new Vector3(c.X, c.Y, ToolCtrl.RestPosition.Z);
            knife.Transform.Position = onCallus;
            var centre = t.ScreenOf(onCallus);

            // grabbed on the callus and pushed up the screen: no painting yet, no sound
            Assert.Empty(Stroke(centre + new Vector2(0f, -30f), new Vector2(0f, 60f)));
            Assert.False(sphere.ActiveSelf);
            Assert.Equal(full, counter.TotalA);

            // pulled down across it: the paint starts and scrapes the callus, and a scrape sounds at once
            Assert.Equal([FirstMove], Stroke(centre + new Vector2(0f, 30f), new Vector2(0f, -60f)));
            Assert.True(sphere.ActiveSelf);
            int scraped = counter.TotalA;
            Assert.True(scraped < full, $"A total {scraped} of {full}");

            // a later stroke up the screen sounds nothing
            Wait(0.5f);
            knife.Transform.Position = onCallus;
            Assert.Empty(Stroke(centre + new Vector2(8f, -30f), new Vector2(0f, 60f)));

            // every later stroke down that begins in silence sounds a scrape at once, not only the foot's first
            for (int k = 0; k < 4; k++)
            {
                Wait(0.5f);
                knife.Transform.Position = onCallus;
                Assert.Equal([FirstMove], Stroke(centre + new Vector2(-8f + 4f * k, 30f), new Vector2(0f, -60f)));
            }
            // a stroke down right after another, while its scrape still sounds, starts none until it has ended
            Assert.True(Sounding());
            knife.Transform.Position = onCallus;
            var during = Stroke(centre + new Vector2(4f, 30f), new Vector2(0f, -60f));
            Assert.DoesNotContain(FirstMove, during);
            // five strokes began in silence before it, each with its scrape
            Assert.Equal(5, started.Count - during.Count);
            // a stroke down over skin that is not being worked (no "Disease" tag) takes none and sounds nothing
            Wait(0.5f);
            callus.Tag = "Untagged";
            knife.Transform.Position = onCallus;
            Assert.Empty(Stroke(centre + new Vector2(0f, 30f), new Vector2(0f, -60f)));
            callus.Tag = ToolCtrl.DiseaseTag;
            knife.Transform.Position = onCallus;
            Assert.Equal([FirstMove], Stroke(centre + new Vector2(0f, 30f), new Vector2(0f, -60f)));
            // the scrapes are picked from a stream of their own: the game's main stream is not drawn from
            Assert.Equal(0, main.Draws);
        }
        finally { Log.RemoveCallback(watch); }
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    // no skin 5 or −1 exists: the tool shows skin 0 rather than nothing, and says so
    [InlineData(5, 0, true)]
    [InlineData(-1, 0, true)]
    public void A_tool_shows_the_skin_stored_under_its_key(int stored, int shown, bool logged)
    {
        using var t = new HeldTool(("Tool0SkinA", stored));
        var warnings = new List<string>();
        Action<string, string, LogLevel> watch = (m, _, level) => { if (level == LogLevel.Warning && m.Contains("Tool0SkinA")) lock (warnings) warnings.Add(m); };
        Log.AddCallback(watch);
        try
        {
            var knife = t.Take(0);
            var skins = new[] { knife.Skin_0, knife.Skin_1, knife.Skin_2 };
            for (int k = 0; k < 3; k++)
                Assert.All(skins[k], n => Assert.Equal(k == shown, n.ActiveSelf));
            Assert.Equal(logged, warnings.Count > 0);
        }
        finally { Log.RemoveCallback(watch); }
    }

    [Theory]
    [InlineData(2, "electric_nail_polish_loop")]
    [InlineData(7, "spray_loop")]
    public void A_tool_plays_its_loop_while_pressed_and_stops_it_on_release(int position, string sound)
    {
        using var t = new HeldTool();
        var tool = t.Take(position);
        var sm = SoundManager._SoundManager;
        var at = t.ScreenOf(tool.Transform.Position);
        Input.SetPointer(at, true);
        t.Salon.Host.Tick();
        Assert.True(sm.GetSoundState(sound));
        Input.SetPointer(at, false);
        t.Salon.Host.Tick();
        Assert.False(sm.GetSoundState(sound));
    }
}

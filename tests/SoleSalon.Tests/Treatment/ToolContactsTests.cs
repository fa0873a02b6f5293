using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The held tools' contacts on the real salon and foot: each touch moves the tool's trigger collider onto a part
/// and runs a frame, so the physics reports the contact as play does.
/// </summary>
public sealed class ToolContactsTests
{
    private static readonly Vector3 Away = new(-4.68f, 6f, 0.05f);

    internal sealed class Salon : IDisposable
    {
        public readonly SalonScene Scene;
        public GameManager GM => Scene.GM;
        public HeadlessHost Host => Scene.Host;

        public Salon(int width = 540, int height = 1080)
        {
            Scene = new SalonScene(width, height).Load();
            Camera.Main!.Transform.Position = GM.CameraPos[2];
            Camera.Main!.Transform.EulerAngles = GM.CameraRot[2];
        }

        public Foot NewFoot(DiseaseType main, List<DiseaseType>? extras = null)
        {
            var node = Node.Instantiate(GM.FootTemplate);
            node.Name = "Foot";
            var foot = node.GetComponent<Foot>()!;
            GM._Foot = foot;
            foot.Init(main, extras, true);
            // the tool bar puts every tool down once it shows (after the camera's flight)
            Host.RunSeconds(2f);
            return foot;
        }

        public ToolCtrl Take(int position)
        {
            GM.ChangeTool(position);
            Host.Tick();
            return GM.Tools[position].GetComponent<ToolCtrl>()!;
        }

        public ToolCtrl TakeExtra(int position)
        {
            GM.ChangeMoreStepTool(position);
            Host.Tick();
            return GM.MoreStepTool[position].GetComponent<ToolCtrl>()!;
        }

        // the tool leaves everything, then its collider's centre comes down on `world` in one frame
        public void Touch(ToolCtrl tool, Vector3 world)
        {
            var collider = tool.Node.Find("Collider")!.Transform;
            tool.Transform.Position = Away;
            Physics.BreakStrokes(tool.Node);
            Host.Tick();
            tool.Transform.Position += world - collider.Position;
            Physics.BreakStrokes(tool.Node);
            Host.Tick();
        }

        private Vector2 _pointer;
        private bool _nudged;

        // the finger goes down at a screen point (not moving in the press frame)
        public void Press(Vector2 at)
        {
            _pointer = at;
            _nudged = false;
            Input.SetPointer(at, false);
            Host.Tick();
            Input.SetPointer(at, true);
            Host.Tick();
        }

        public Vector2 ScreenOf(Vector3 world)
        {
            var p = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        // the held finger, for some frames: rubbing a pixel to and fro, or resting
        public void Rub(int frames, bool moving = true)
        {
            for (int i = 0; i < frames; i++)
            {
                if (moving) _nudged = !_nudged;
                Input.SetPointer(_pointer + new Vector2(_nudged ? 1f : 0f, 0f), true);
                Host.Tick();
            }
        }

        // the held finger slides to a screen point (inside the window or not) over some frames
        public void Slide(Vector2 to, int frames)
        {
            var from = _pointer;
            for (int i = 1; i <= frames; i++)
            {
                _pointer = Vector2.Lerp(from, to, i / (float)frames);
                Input.SetPointer(_pointer, true);
                Host.Tick();
            }
        }

        public void Lift()
        {
            Input.SetPointer(_pointer, false);
            Host.Tick();
        }

        public void Dispose() => Scene.Dispose();
    }

    internal static int Reports(string what) => Log.Recent.Count(l => l.StartsWith("step done: " + what));

    private static bool Sounding(string name) => SoundManager._SoundManager.GetSoundState(name);

    private static Vector3 CentreOf(Node n)
    {
        var c = n.GetComponent<Collider>()!;
        var b = c.Bounds;
        return (b.Min + b.Max) / 2f;
    }

    [Fact]
    public void The_swab_wipes_a_mouth_bubble_and_shows_one_more_sample_per_touch()
    {
        using var s = new Salon();
        var swab = s.Take(12);
        Assert.Equal(ToolType.Qtip, swab._ToolType);
        var mouth = new Node("MouthTest");
        mouth.AddComponent<Mouth>();
        var bubble = new Node("Bubble0", new Node("Sample", mouth)) { Tag = "Disease" };
        bubble.Transform.Position = new Vector3(-4.75f, 3.2f, -0.7f);
        bubble.AddComponent<BoxCollider>().Size = new Vector3(0.004f);
        var samples = swab.Node.Find("Sample")!.Children;
        Assert.All(samples, c => Assert.False(c.ActiveSelf));

        s.Touch(swab, bubble.Transform.Position);
        Assert.Equal(new[] { true, false, false }, samples.Select(c => c.ActiveSelf));
        s.Touch(swab, bubble.Transform.Position);
        Assert.Equal(new[] { true, true, false }, samples.Select(c => c.ActiveSelf));
    }

    // a jaw at rest reads back as (0, 0, 0) give or take a turn
    private static bool AtRest(Transform jaw) =>
        new[] { jaw.LocalEulerAngles.X, jaw.LocalEulerAngles.Y, jaw.LocalEulerAngles.Z }.All(a => MathF.Abs(Mathf.DeltaAngle(0f, a)) < 1e-3f);

    // the nails count their pieces down from 23: the 22nd clipped evens them, the 21st does not, and the 23rd is never needed
    [Theory]
    [InlineData(21, false)]
    [InlineData(22, true)]
    public void Each_clipper_touch_takes_its_piece_even_mid_snap_and_22_pieces_even_the_nails(int pieces, bool even)
    {
        using var s = new Salon();
        var foot = s.NewFoot(DiseaseType.NailChaos);
        var area = foot.Node.Find("FootUp/指甲不齐")!.GetComponent<CountArea>()!;
        var clippers = s.Take(5);
        // the clippers' box is wider than a piece: narrowed, each touch reaches the one piece it is aimed at
        var box = clippers.Node.Find("Collider")!.GetComponent<BoxCollider>()!;
        box.Size *= 0.3f;
        var jaw = clippers.NailClippers_Up!;
        int firstCut = 0;
        for (int i = 0; i < pieces; i++)
        {
            var piece = area.Node.GetChild(i);
            // the second touch comes while the first snap still turns the jaw
            if (i == 1) Assert.False(AtRest(jaw), "the jaw is not snapping at the second touch");
            s.Touch(clippers, CentreOf(piece));
            if (i == 0) firstCut = Time.FrameCount;
            Assert.False(piece.GetComponent<BoxCollider>()!.Enabled, $"piece {i} was not cut");
            Assert.Equal(23 - (i + 1), area.NailPieceNumber);
            if (i == 1)
            {
                // that touch did not start the snap again: the jaw is back 0.2 s after the first cut
                s.Host.RunUntil(() => AtRest(jaw), 30);
                Assert.InRange(Time.FrameCount - firstCut, 1, 13);
            }
        }
        Assert.Equal(even, area.CleanDone);
        Assert.Equal(!even, area.Node.ActiveSelf);
        Assert.Equal(even ? 1 : 0, Reports("NailChaos NailClippers 0"));
        // the clipped pieces fall away; the ones left stay to be cut
        s.Host.RunSeconds(1.1f);
        Assert.All(area.Node.Children.Take(pieces), p => Assert.False(p.ActiveSelf));
        Assert.All(area.Node.Children.Skip(pieces), p => Assert.True(p.ActiveSelf && p.GetComponent<BoxCollider>()!.Enabled));
    }

    [Fact]
    public void Soap_foams_silently_first_then_with_its_sound_and_the_rinse_waits_for_the_full_foam()
    {
        using var s = new Salon();
        var foot = s.NewFoot(DiseaseType.Fungus);
        var area = foot.Node.Find("真菌感染")!.GetComponent<CountArea>()!;
        var at = CentreOf(area.Node);
        int Active() => area.Bubbles.Count(b => b.Node.ActiveSelf);

        // before any foam the rinse finds nothing to wash
        var wash = s.Take(7);
        s.Touch(wash, at);
        s.Touch(wash, at);
        Assert.Equal(0, Active());

        var soap = s.Take(6);
        s.Touch(soap, at);
        Assert.Same(area, soap.Disease);
        Assert.False(Sounding("soap_loop"));
        int afterFirst = Active();
        Assert.InRange(afterFirst, 1, CountArea.BubblesForFoam - 1);

        // a rinse of half-built foam takes none of it
        wash = s.Take(7);
        wash.Disease = area;
        s.Touch(wash, at);
        Assert.Equal(afterFirst, Active());
        Assert.Equal(0, Reports("Fungus"));

        soap = s.Take(6);
        // put away, the soap forgot its area: the first touch is silent again, the next one sounds
        s.Touch(soap, at);
        Assert.False(Sounding("soap_loop"));
        s.Touch(soap, at);
        Assert.True(Sounding("soap_loop"), "a later soap contact is silent");
        for (int i = 0; i < 60 && !area.IsAddEnoughBubbles; i++) s.Touch(soap, at);
        Assert.True(area.IsAddEnoughBubbles);
        Assert.Equal(area.Bubbles.Length, Active());
        Assert.Equal(1, Reports("Fungus Soap 1"));
        Assert.False(area.Node.GetChild(area.Node.Children.Count - 1).ActiveSelf);

        // the rinse takes the bubbles it touches until the skin is clean; the area then reports no more
        wash = s.Take(7);
        for (int i = 0; i < 2000 && area.Node.ActiveSelf; i++)
        {
            var left = area.Bubbles.Where(b => b.Node.ActiveSelf).ToList();
            if (left.Count == 0) break;
            s.Touch(wash, CentreOf(left[i % left.Count].Node));
        }
        Assert.False(area.Node.ActiveSelf);
        Assert.True(area.Bubbles.Count(b => !b.Node.ActiveSelf) >= CountArea.BubblesForClean);
        Assert.Equal(1, Reports("Fungus WashTool 0"));
        Assert.Equal(2, Reports("Fungus"));
    }

    // the soap in hand until the area's foam is full, touching it at its centre
    private static void Foam(Salon s, CountArea area)
    {
        var soap = s.Take(6);
        for (int i = 0; i < 80 && !area.IsAddEnoughBubbles; i++) s.Touch(soap, CentreOf(area.Node));
        Assert.True(area.IsAddEnoughBubbles);
    }

    // the rinser over the bubbles still on, one after the other, until the area is clean or the touches run out
    private static void Rinse(Salon s, ToolCtrl wash, CountArea area)
    {
        for (int i = 0; i < 2000 && area.Node.ActiveSelf; i++)
        {
            var left = area.Bubbles.Where(b => b.Node.ActiveSelf).ToList();
            if (left.Count == 0) break;
            s.Touch(wash, CentreOf(left[i % left.Count].Node));
        }
    }

    [Fact]
    public void The_rinse_that_ends_the_foot_leaves_the_rinser_free_for_the_next_foots_foam()
    {
        using var s = new Salon();
        // the rinse is the foot's last step: the touch that washes it clean puts the rinser away while it lies on
        // more bubbles; put away, it holds no area
        var first = s.NewFoot(DiseaseType.Fungus);
        var old = first.Node.Find("真菌感染")!.GetComponent<CountArea>()!;
        Foam(s, old);
        var wash = s.Take(7);
        Rinse(s, wash, old);
        Assert.False(old.Node.ActiveSelf);
        Assert.Equal(1, Reports("Fungus WashTool 0"));
        Assert.Null(wash.Disease);

        // the last step was the rinse: the customer leaves with the rinser still in hand and the next foot comes
        Node.Destroy(first.Node);
        s.Host.Tick();
        var next = s.NewFoot(DiseaseType.Fungus, new List<DiseaseType> { DiseaseType.FootCallus_NoPolish });
        var area = next.Node.Find("真菌感染")!.GetComponent<CountArea>()!;
        Foam(s, area);
        wash = s.Take(7);
        Rinse(s, wash, area);
        Assert.False(area.Node.ActiveSelf);
        Assert.Equal(2, Reports("Fungus WashTool 0"));
    }

    [Fact]
    public void The_template_holds_enough_bubbles_to_foam_and_to_wash_clean()
    {
        var fungus = FootFixture.Template.Find("真菌感染")!;
        // the bubbles are all children but the patch under them
        Assert.True(fungus.Children.Count - 1 >= CountArea.BubblesForClean, $"{fungus.Children.Count} children");
        Assert.True(CountArea.BubblesForClean >= CountArea.BubblesForFoam);
        Assert.All(fungus.Children.Take(fungus.Children.Count - 1), b =>
        {
            Assert.True(b.CompareTag("Disease"));
            Assert.False(b.GetComponent<BoxCollider>()!.Enabled);
        });
    }

    // a fungus area holding this many bubbles (and the patch under them), soaped and rinsed far longer than play needs
    [Theory]
    [InlineData(149, false, false)]
    [InlineData(150, true, false)]
    [InlineData(199, true, false)]
    [InlineData(200, true, true)]
    public void Too_few_bubbles_never_complete_the_foam_or_the_rinse(int bubbles, bool foams, bool washes)
    {
        using var f = new FootFixture();
        var node = new Node("真菌感染");
        var area = node.AddComponent<CountArea>();
        area._DiseaseType = DiseaseType.Fungus;
        for (int i = 0; i < bubbles; i++) new Node("Bubble" + i, node).AddComponent<BoxCollider>();
        new Node("Patch", node);
        area.Init();
        Assert.Equal(bubbles, area.Bubbles.Length);

        for (int i = 0; i < 1000 && !area.IsAddEnoughBubbles; i++) area.AddBubbles();
        Assert.Equal(foams, area.IsAddEnoughBubbles);
        if (!foams) return;
        for (int i = 0; i < 5000 && node.ActiveSelf; i++) area.RemoveBubbles();
        Assert.Equal(washes, !node.ActiveSelf);
        Assert.Equal(!washes, area.IsCtrling);
    }

    // a tagged part whose area the tool expects is missing: alone, or under a parent that looks right without
    // being it (the tool's position, what the part hangs under)
    public static TheoryData<int, string> Strays => new()
    {
        { 1, "nothing" }, // tweezers
        { 3, "nothing" }, // pliers
        { 4, "nothing" }, // scissors
        { 5, "nothing" }, // clippers
        { 6, "nothing" }, // soap
        { 7, "nothing" }, // wash tool
        { 10, "nothing" }, // corn knife
        { 12, "nothing" }, // swab
        { 5, "uneven nails without their area" },
        { 1, "an inflammation that is not three levels up" },
        { 3, "a gray nail area without its piece" },
        { 4, "an inflammation with no inflamed nail set up" },
    };

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_contact_whose_area_is_missing_does_nothing(int position, string under)
    {
        using var s = new Salon();
        var tool = s.Take(position);
        var parent = under == "nothing" ? null : new Node(under == "uneven nails without their area" ? "指甲不齐" : "Area");
        CountArea? area = null;
        if (parent != null && !under.StartsWith("uneven"))
        {
            area = parent.AddComponent<CountArea>();
            area._DiseaseType = under.Contains("gray") ? DiseaseType.GrayNail : DiseaseType.NailInflammation;
        }
        var lone = new Node("Lone", parent) { Tag = "Disease" };
        lone.Transform.Position = new Vector3(-4.7f, 4f, 0.1f);
        var box = lone.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.01f);
        int warnings = Log.Recent.Count(l => l.StartsWith("["));

        s.Touch(tool, lone.Transform.Position);
        s.Host.RunSeconds(1.2f);

        Assert.False(tool.IsAdsorb);
        if (area == null) Assert.Null(tool.Disease);
        Assert.True(lone.ActiveSelf && box.Enabled, "the part was taken");
        Assert.Equal(new Vector3(-4.7f, 4f, 0.1f), lone.Transform.Position);
        Assert.True(tool.Node.Find("Collider")!.GetComponent<BoxCollider>()!.Enabled);
        if (tool.Node.Find("Sample") is { } sample) Assert.All(sample.Children, c => Assert.False(c.ActiveSelf));
        Assert.All(new[] { "tweezers", "black_nail_peel", "scissors", "clipper", "soap_loop" }, n => Assert.False(Sounding(n), n + " sounds"));
        Assert.Equal(warnings, Log.Recent.Count(l => l.StartsWith("[")));
    }
}

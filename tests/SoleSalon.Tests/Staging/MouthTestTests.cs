using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Staging;

public sealed class MouthTestTests
{
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // a hand's drag: press where the swab shows, run the pointer over every bubble still shown, let go
    private static void WipeOnce(SalonScene s, Mouth mouth)
    {
        var swab = s.GM.Tools[GameManager.SwabToolIndex];
        var at = Screen(swab.Transform.Position);
        Input.SetPointer(at, false);
        s.Host.Tick();
        Input.SetPointer(at, true);
        s.Host.Tick();
        foreach (var bubble in mouth.SampleBubbles.Where(b => b.ActiveSelf).ToList())
        {
            // the hand stops when the sample is taken
            if (!mouth.Node.Find("Sample")!.ActiveSelf) break;
            var to = Screen(bubble.Transform.Position);
            for (int k = 1; k <= 8; k++)
            {
                Input.SetPointer(Vector2.Lerp(at, to, k / 8f), true);
                s.Host.Tick();
            }
            at = to;
        }
        Input.SetPointer(at, false);
        s.Host.Tick();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_swab_wipes_the_sample_off_goes_into_its_bottle_and_play_returns_to_the_consultation_room(bool customerWaiting)
    {
        using var s = new SalonScene().Load();
        var swab = s.GM.Tools[GameManager.SwabToolIndex];
        Node? customer = null;
        if (customerWaiting)
        {
            // a customer stands in the consultation room, as between two customers of a day
            s.GM.Invoke("SetDayDate", 0f);
            s.GM.Invoke("CreatPeople", 0f);
            s.Host.Tick();
            customer = s.GM.CtrlingPeople!.Node;
            Assert.True(customer.ActiveSelf);
        }
        s.Tap(MouthBuilder.ButtonPath);
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.Null(s.GM.CurrentMouth);

        // the camera flies for 1 s; the mouth is set out and the swab handed over when it is there
        s.Host.RunSeconds(1.1f);
        Assert.Equal(s.GM.CameraPos[GameManager.MouthSpotIndex], s.Cam.Transform.Position);
        var mouth = s.GM.CurrentMouth ?? throw new Xunit.Sdk.XunitException("no mouth was set out");
        Assert.Equal("Mouth(Clone)", mouth.Node.Name);
        Assert.True(swab.ActiveSelf);
        Assert.Equal(ToolType.Qtip, swab.GetComponent<ToolCtrl>()!._ToolType);
        Assert.True(mouth.SampleBubbles.Length >= Mouth.BubblesToFinish);
        Assert.All(mouth.SampleBubbles, b => Assert.InRange(b.Transform.LocalScale.X, Mouth.BubbleScaleMin, Mouth.BubbleScaleMax));
        if (customer != null) Assert.False(customer.ActiveSelf);
        // a line of advice says what to drag where, and nothing says the sample is taken yet
        var advice = s.N(CanvasBuilder.MouthTestPanelName + "/Advice");
        var done = s.N(CanvasBuilder.MouthTestPanelName + "/Done");
        Assert.True(advice.ActiveInHierarchy);
        Assert.Equal(GameManager.MouthAdvice, s.TextAt(CanvasBuilder.MouthTestPanelName + "/Advice/Text"));
        Assert.False(done.ActiveInHierarchy);
        // the swab at rest, in front of the lips, touches no bubble
        s.Host.Run(2);
        Assert.All(mouth.SampleBubbles, b => Assert.True(b.ActiveSelf));
        // every bubble shows through the camera: the player can reach it
        Assert.All(mouth.SampleBubbles, b => Assert.NotNull(ScreenReading.Project(b.Transform.Position)));

        for (int pass = 0; pass < 4 && !Log.Contains("mouth sample taken"); pass++) WipeOnce(s, mouth);
        Assert.True(Log.Contains("mouth sample taken"), $"{mouth.HiddenBubbles()} of {mouth.SampleBubbles.Length} bubbles wiped");
        Assert.False(swab.ActiveSelf);
        Assert.True(s.GM.Qtip_Bottle.ActiveSelf);
        Assert.False(mouth.Node.Find("Sample")!.ActiveSelf);
        Assert.True(mouth.Node.Find("FinishEffect")!.GetComponent<ParticleSystem>()!.IsPlaying);

        // the swab goes into the bottle and the cap closes (4 s), then the camera flies back (1 s)
        var cap = s.GM.Qtip_Bottle.Find("Bottle/Up")!.Transform;
        s.Host.RunSeconds(2f);
        Assert.Equal(new Vector3(-0.1f, 0.05f, 0f), cap.LocalPosition); // lifted and slid aside
        s.Host.RunSeconds(2.2f);
        var qtip = s.GM.Qtip_Bottle.Find("Qtip")!.Transform;
        Assert.Equal(GameManager.QtipInBottle, qtip.LocalPosition);
        Assert.Equal(0.3f, qtip.LocalScale.X, 4);
        Assert.Equal(Vector3.Zero, s.GM.Qtip_Bottle.Find("Bottle/Up")!.Transform.LocalPosition);
        // the closing beat: with the bottle closed the card says the sample is taken, still at the mouth table
        Assert.False(advice.ActiveInHierarchy);
        Assert.True(done.ActiveInHierarchy);
        Assert.Equal(GameManager.MouthSampleTaken, s.TextAt(CanvasBuilder.MouthTestPanelName + "/Done/Text"));
        s.Host.RunSeconds(GameManager.MouthTestLinger - 0.5f);
        Assert.True(done.ActiveInHierarchy);
        Assert.Equal(s.GM.CameraPos[GameManager.MouthSpotIndex], s.Cam.Transform.Position);
        s.Host.RunSeconds(0.5f + 1.1f);
        Assert.False(s.N(CanvasBuilder.MouthTestPanelName).ActiveSelf);
        Assert.True(Log.Contains("mouth test: back in the consultation room"));
        Assert.Equal(s.GM.CameraPos[1], s.Cam.Transform.Position);
        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.True(s.N("StartPanel/StartButton").ActiveSelf);
        Assert.True(s.N(MouthBuilder.ButtonPath).ActiveSelf);
        Assert.Null(s.GM.CurrentMouth);
        Assert.False(s.GM.Qtip_Bottle.ActiveSelf);
        Assert.False(s.GM.IsMouthTestRunning);
        if (customer != null)
        {
            Assert.True(customer.ActiveSelf);
            Assert.Same(customer, s.GM.CtrlingPeople!.Node);
            return;
        }

        // a second test starts afresh: every bubble shown, a clean swab
        s.Tap(MouthBuilder.ButtonPath);
        s.Host.RunSeconds(1.1f);
        Assert.All(s.GM.CurrentMouth!.SampleBubbles, b => Assert.True(b.ActiveInHierarchy));
        Assert.All(swab.Find("Sample")!.Children, dot => Assert.False(dot.ActiveSelf));
        for (int pass = 0; pass < 4 && s.GM.IsMouthTestRunning && s.GM.CurrentMouth!.Node.Find("Sample")!.ActiveSelf; pass++) WipeOnce(s, s.GM.CurrentMouth!);
        s.Host.RunSeconds(4.2f + GameManager.MouthTestLinger + 1.1f);
        Assert.Equal(2, Log.Recent.Count(l => l == "mouth test: back in the consultation room"));

        // the day goes on from here as from the start panel
        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot after the mouth test");
    }

    [Fact]
    public void The_built_in_player_takes_the_test_once_and_then_treats_the_days_first_foot()
    {
        using var s = new SalonScene().Load();
        var player = new AutoPlayer();
        int frames = 0;
        for (; frames < 90 * 60 && !player.Finished; frames++)
        {
            player.BeforeFrame();
            s.Host.Tick();
        }
        Assert.True(player.Failure == null, player.Failure);
        var lines = Log.Recent.ToList();
        int taken = lines.FindIndex(l => l.StartsWith("mouth sample taken"));
        int back = lines.IndexOf("mouth test: back in the consultation room");
        int treated = lines.IndexOf("foot treated: mission 1");
        Assert.True(taken >= 0 && back > taken && treated > back, string.Join(" / ", lines.Where(l => l.Contains("mouth") || l.Contains("treated"))));
        Assert.Single(lines, l => l == "autoplay: taps the mouth-test button");
    }

    // a controller with the three skin materials and a mouth of `bubbles` bubbles, as the template lays it out
    private sealed class MouthFixture : IDisposable
    {
        public readonly HeadlessHost Host = new(540, 1080);
        public readonly GameManager GM;
        public readonly Mouth Mouth;

        public MouthFixture(int bubbles, int peopleColor = 0)
        {
            GM = new Node("GameManager").AddComponent<GameManager>();
            GM.People_White = new Material("White", Color.White);
            GM.People_Yellow = new Material("Yellow", Color.Yellow);
            GM.People_Black = new Material("Black", Color.Black);
            GM.PeopleColor = peopleColor;
            // no scene is loaded: the controller is not woken, so it is made the single instance here
            GameManager._GameManager = GM;
            var root = new Node("Mouth");
            Mouth = root.AddComponent<Mouth>();
            var model = new Node("Model", root);
            foreach (var name in new[] { "Face", "Lips" })
                new Node(name, model).AddComponent<MeshRenderer>().SharedMaterial = new Material("Start", Color.Red);
            var sample = new Node("Sample", root);
            for (int i = 0; i < bubbles; i++) new Node("Bubble" + i, sample);
            new Node("FinishEffect", root).AddComponent<ParticleSystem>().Looping = false;
            Mouth.Init();
        }

        public bool Finished => Log.Contains("mouth sample taken");

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0, "White")]
    [InlineData(1, "Yellow")]
    [InlineData(2, "Black")]
    [InlineData(3, "Start")]
    [InlineData(-1, "Start")]
    public void The_mouth_takes_the_customers_skin_tone_and_its_bubbles_a_size_each(int peopleColor, string material)
    {
        using var f = new MouthFixture(28, peopleColor);
        Assert.All(f.Mouth.Node.Find("Model")!.Children, part => Assert.Equal(material, part.GetComponent<MeshRenderer>()!.SharedMaterial!.Name));
        Assert.Equal(f.Mouth.Node.Find("Sample")!.Children, f.Mouth.SampleBubbles);
        Assert.All(f.Mouth.SampleBubbles, b =>
        {
            var sc = b.Transform.LocalScale;
            Assert.InRange(sc.X, Mouth.BubbleScaleMin, Mouth.BubbleScaleMax);
            Assert.True(sc.X == sc.Y && sc.Y == sc.Z, $"bubble scale {sc} is not uniform");
        });
        Assert.True(f.Mouth.SampleBubbles.Select(b => b.Transform.LocalScale.X).Distinct().Count() > 1, "every bubble got the same size");
    }

    // touches in order (bubble indices; -1 a node that is no bubble), and the touch that takes the sample (-1: none)
    [Theory]
    [InlineData(28, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24 }, 23)]
    [InlineData(28, new[] { 0, 0, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, -1, 23 }, 26)]
    [InlineData(23, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, -1 }, -1)]
    public void The_24th_wiped_bubble_takes_the_sample_and_a_bubble_touched_twice_counts_once(int bubbles, int[] touches, int takenAt)
    {
        using var f = new MouthFixture(bubbles);
        var stranger = new Node("Tooth");
        for (int t = 0; t < touches.Length; t++)
        {
            f.Mouth.RemoveBubbles(touches[t] < 0 ? stranger : f.Mouth.SampleBubbles[touches[t]]);
            Assert.True(f.Finished == (takenAt >= 0 && t >= takenAt), $"touch {t}: taken {f.Finished}, {f.Mouth.HiddenBubbles()} hidden");
        }
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(takenAt >= 0, !f.Mouth.Node.Find("Sample")!.ActiveSelf);
        Assert.Equal(takenAt >= 0, f.Mouth.Node.Find("FinishEffect")!.GetComponent<ParticleSystem>()!.IsPlaying);
        // the closing animation starts once, however many touches come after the sample is taken
        Assert.Equal(takenAt >= 0 ? 1 : 0, Log.Recent.Count(l => l.StartsWith("mouth sample taken")));
    }
}

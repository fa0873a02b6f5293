/*
 * Tests the camera flights of GameManager and the panels and flags that change with them. The
 * constructor builds a bare canvas, a camera at the origin and six spots, so no salon scene is
 * needed. Each test starts a flight, runs simulated frames at 60 per second and compares the
 * camera with a spot. Flights only progress while the host runs, so panel changes asserted before
 * a run belong to the call itself.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Staging;

public sealed class CameraMoveTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, so the nodes made there belong to this host.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 1080);
    private readonly GameManager _gm;
    private readonly Transform _cam;

    // a controller with the panels the moves switch, a main camera at the origin and six distinct spots
    public CameraMoveTests()
    {
        var camNode = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = camNode.AddComponent<Camera>();
        _cam = camNode.Transform;
        var root = new Node("Canvas");
        foreach (var path in new[] { "StartPanel/VIPPanel", "ShowcasePanel/BackToFinishButton", "ShowcasePanel/BackToStartButton", "ShowcasePanel/LeftButton", "ShowcasePanel/RightButton" })
        {
            var parent = root;
            // Find reuses a node that an earlier path made, so the four ShowcasePanel paths share
            // one panel: the first creates it and the others only add a button.
            foreach (var name in path.Split('/')) parent = parent.Find(name) ?? new Node(name, parent);
        }
        root.Find("ShowcasePanel")!.SetActive(false);
        _gm = root.AddComponent<GameManager>();
        _gm._Cam = cam;
        // Spot 2, for example, is at (2, 2, -2) with angles (10, 40, 0). No spot is the origin, so
        // a position of zero proves that the camera has not moved.
        _gm.CameraPos = Enumerable.Range(0, 6).Select(i => new Vector3(i, 1f + i * 0.5f, -i)).ToArray();
        _gm.CameraRot = Enumerable.Range(0, 6).Select(i => new Vector3(5f * i, 20f * i, 0f)).ToArray();
    }

    public void Dispose() => _host.Dispose();

    private void AssertAtSpot(int i)
    {
        Assert.Equal(_gm.CameraPos[i], _cam.Position);
        AssertAngles(_gm.CameraRot[i], _cam.EulerAngles);
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        // Compares by the difference around the circle, so 350 and -10 degrees count as equal.
        for (int k = 0; k < 3; k++)
            Assert.True(MathF.Abs(Mathf.DeltaAngle(expected[k], actual[k])) < 0.01f, $"angles {actual}, expected {expected}");
    }

    [Theory]
    [InlineData(1, 1f, 0f)]
    [InlineData(2, 1f, 3f)]
    [InlineData(5, 0.5f, 1f)]
    public void A_move_arrives_after_its_delay_and_duration_and_not_before(int spot, float duration, float delay)
    {
        _gm.CameraMove(spot, duration, delay, false, false);
        int delayFrames = (int)MathF.Round(delay * 60f), frames = (int)MathF.Round((duration + delay) * 60f);
        if (delayFrames > 0)
        {
            _host.Run(delayFrames - 1);
            Assert.Equal(Vector3.Zero, _cam.Position); // still waiting for its delay
        }
        // Stops one frame short of arrival. For spot 2 the delay is 180 frames and the whole move
        // 240: 179 have run, 240 - 1 - 179 = 60 more reach frame 239, and the tick below lands on
        // 240. Without a delay, 59 frames run here.
        _host.Run(frames - 1 - Math.Max(0, delayFrames - 1));
        Assert.NotEqual(_gm.CameraPos[spot], _cam.Position);
        _host.Tick();
        AssertAtSpot(spot);
        Assert.True(_gm.CameraIsAt(spot));
    }

    [Fact]
    public void A_move_of_no_time_lands_at_once()
    {
        _gm.CameraMove(1, 0f, 0f, false, false);
        // Checked before any frame has run, so the move must finish inside the call; the tick
        // afterwards must not shift it.
        AssertAtSpot(1);
        _host.Tick();
        AssertAtSpot(1);
    }

    [Fact]
    public void Moves_do_not_cancel_each_other()
    {
        // the first customer's flights: to the room now, to the foot after 3 s
        _gm.CameraMove(1, 1f, 0f, false, false);
        _gm.CameraMove(2, 1f, 3f, false, false);
        _host.RunSeconds(1f);
        AssertAtSpot(1);
        // At 3 s the second flight has only used up its delay, so the camera still rests at spot
        // 1; it needs one more second to land.
        _host.RunSeconds(2f);
        AssertAtSpot(1);
        _host.RunSeconds(1f);
        AssertAtSpot(2);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    [InlineData(-170f, 170f)]
    public void The_rotation_turns_the_shortest_way(float fromYaw, float toYaw)
    {
        _cam.EulerAngles = new Vector3(0f, fromYaw, 0f);
        _gm.CameraRot[3] = new Vector3(0f, toYaw, 0f);
        _gm.CameraMove(3, 1f, 0f, false, false);
        // Records the largest turn away from the start. Each case is 20 degrees apart the short
        // way, for example 350 to 10 through 0; the long way round would swing far beyond that.
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            _host.Tick();
            widest = MathF.Max(widest, MathF.Abs(Mathf.DeltaAngle(fromYaw, _cam.EulerAngles.Y)));
        }
        Assert.InRange(widest, 19.9f, 20.1f);
        AssertAngles(new Vector3(0f, toYaw, 0f), _cam.EulerAngles);
    }

    /// <summary>
    /// Spot 1 heeds only bornPeople, and spot 2 only bornFoot, and that only while no foot is
    /// shown. The other spots give None even with both flags set.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, false, CameraArrival.CreatPeople)]
    [InlineData(1, false, true, false, CameraArrival.None)]
    [InlineData(2, false, true, false, CameraArrival.ShowFoot)]
    [InlineData(2, false, true, true, CameraArrival.None)]
    [InlineData(2, true, false, false, CameraArrival.None)]
    [InlineData(0, true, true, false, CameraArrival.None)]
    [InlineData(5, true, true, false, CameraArrival.None)]
    public void Arrival_creates_a_customer_only_at_the_room_and_a_foot_only_once_at_the_chair(
        int spot, bool bornPeople, bool bornFoot, bool footShown, CameraArrival expected)
        => Assert.Equal(expected, GameManager.ArrivalAt(spot, bornPeople, bornFoot, footShown));

    [Fact]
    public void A_move_to_a_spot_the_scene_lacks_is_logged_and_leaves_the_camera()
    {
        // The six spots have indices 0 to 5, so 6 is the first one past the end. The run below
        // outlasts the one second move, so a late jump would show as well.
        _gm.CameraMove(6, 1f, 0f, false, false);
        _host.RunSeconds(1.5f);
        Assert.Equal(Vector3.Zero, _cam.Position);
        Assert.True(Log.Contains("camera spot 6 is not set"));
    }

    [Fact]
    public void The_first_customer_of_a_day_draws_the_day_and_flies_to_the_room_then_to_the_foot()
    {
        ProgressStore.DeleteAll();
        _gm.Day = 2;
        _gm.NeedToCurePeopleNumber = 2;
        _gm.IsStand = true;
        _gm.StartButtonFunction_Camera0();
        Assert.False(_gm.Node.Find("StartPanel")!.ActiveSelf);
        Assert.False(_gm.IsStand);
        Assert.NotEmpty(_gm.NeedToCurePeople_DiseaseType);
        _host.RunSeconds(1f);
        AssertAtSpot(1);
        // The flight to the foot waits 3 s and takes 1 s, so it lands 4 s after the start, which
        // is 1 s plus these 3.
        _host.RunSeconds(3f);
        AssertAtSpot(2);
    }

    [Fact]
    public void The_waiting_customer_start_hides_the_panels_and_flies_to_the_foot_after_two_seconds()
    {
        _gm.IsStand = false;
        _gm.StartButtonFunction_Camera1();
        Assert.False(_gm.Node.Find("StartPanel")!.ActiveSelf);
        Assert.False(_gm.Node.Find("StartPanel/VIPPanel")!.ActiveSelf);
        Assert.True(_gm.IsStand);
        // The flight waits 2 s and takes 1 s, so at 2.5 s it is halfway through and at 3 s it
        // lands.
        _host.RunSeconds(2.5f);
        Assert.False(_gm.CameraIsAt(2));
        _host.RunSeconds(0.5f);
        AssertAtSpot(2);
    }

    [Fact]
    public void The_showcase_visit_opens_its_panel_after_the_flight_and_returns_to_where_the_camera_stood()
    {
        // A move of no time places the camera at spot 0, which gives the visit a known position to
        // store and return to.
        _gm.CameraMove(0, 0f, 0f, false, false);
        _gm.CameraMoveToShowcase();
        Assert.False(_gm.Node.Find("StartPanel")!.ActiveSelf);
        Assert.Equal(_gm.CameraPos[0], _gm.BeforeShowcasePos);
        // After 54 of the 60 frames the panel must still be hidden; it opens on arrival, not on
        // the click.
        _host.RunSeconds(0.9f);
        Assert.False(_gm.Node.Find("ShowcasePanel")!.ActiveSelf);
        _host.RunSeconds(0.1f);
        AssertAtSpot(3);
        var panel = _gm.Node.Find("ShowcasePanel")!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(new[] { false, true, false, true },
            new[] { "BackToFinishButton", "BackToStartButton", "LeftButton", "RightButton" }.Select(b => panel.Find(b)!.ActiveSelf));

        _gm.CameraMoveToStart();
        Assert.False(panel.ActiveSelf);
        _host.RunSeconds(1f);
        AssertAtSpot(0);
    }

    [Fact]
    public void After_a_gift_the_showcase_returns_to_the_consultation_room_and_clears_the_gift()
    {
        // The visit starts from spot 3, so a plain return would end there; arriving at spot 1
        // shows that the gift overrides the stored position.
        _gm.CameraMove(3, 0f, 0f, false, false);
        _gm.CameraMoveToShowcase();
        _host.RunSeconds(1f);
        _gm.IsOpenedGift = true;
        _gm.CameraMoveToStart();
        _host.RunSeconds(1f);
        AssertAtSpot(1);
        Assert.False(_gm.IsOpenedGift);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_way_back_after_an_unlock_flies_to_the_room_and_clears_a_gift(bool gift)
    {
        _gm.IsOpenedGift = gift;
        _gm.IsUnlockNewSkin_NoGift = true;
        _gm.Node.Find("ShowcasePanel")!.SetActive(true);
        _gm.CameraMoveToFinish();
        Assert.False(_gm.Node.Find("ShowcasePanel")!.ActiveSelf);
        Assert.False(_gm.IsOpenedGift);
        // With a gift the flag is cleared along with IsOpenedGift; without one it stays true after
        // the way back.
        Assert.Equal(!gift, _gm.IsUnlockNewSkin_NoGift);
        _host.RunSeconds(1f);
        AssertAtSpot(1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_showcase_side_buttons_show_one_at_a_time(bool showLeft)
    {
        _gm.ShowcaseRightLeftShow(showLeft);
        // The argument does not name the button shown: true shows RightButton and hides
        // LeftButton, false does the reverse.
        Assert.Equal(showLeft, _gm.Node.Find("ShowcasePanel/RightButton")!.ActiveSelf);
        Assert.Equal(!showLeft, _gm.Node.Find("ShowcasePanel/LeftButton")!.ActiveSelf);
    }

    [Fact]
    public void The_return_from_the_fit_up_shows_the_start_panel()
    {
        // The panel is active when built, so it is hidden first; otherwise the check would pass
        // without the call doing anything.
        _gm.Node.Find("StartPanel")!.SetActive(false);
        _gm.CameraMoveToConsultationRoom();
        Assert.True(_gm.Node.Find("StartPanel")!.ActiveSelf);
    }
}

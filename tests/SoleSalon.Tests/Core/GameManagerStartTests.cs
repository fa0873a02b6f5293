/*
 * Loads the salon with chosen stored keys and screen sizes, then checks what GameManager shows and
 * how it reacts. The first tests compare the start panel, decor, prices and photo size with the
 * stored progress. The later ones advance the host by ticks to follow pausing, dragging and the
 * first customer, because input and time scale take effect only when a frame runs. Each scene is
 * disposed at the end of its test. Drag and Yaw serve the view test by feeding pointer input and
 * reading back a signed angle.
 */
using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Core;

public class GameManagerStartTests
{
    /// <summary>
    /// Reads each child's own flag rather than its state in the hierarchy, so an inactive parent
    /// does not empty the result.
    /// </summary>
    private static int[] Active(Node parent) =>
        Enumerable.Range(0, parent.Children.Count).Where(i => parent.GetChild(i).ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_data_folder_opens_day_one_with_two_empty_slots_no_money_and_the_level_one_decor()
    {
        using var s = new SalonScene().Load();

        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.Equal("第1天", s.TextAt("StartPanel/DayInfo/DayText"));
        Assert.Equal("1", s.TextAt("StartPanel/DayInfo/NowDay/Text"));
        Assert.Equal("2", s.TextAt("StartPanel/DayInfo/NextDay/Text"));
        Assert.Equal("0", s.TextAt("StartPanel/MoneyBG/Text"));
        var grid = s.N("StartPanel/DayInfo/Grid");
        Assert.Equal(new[] { 0, 1 }, Active(grid));
        // Child 0 of a slot is its tick, which shows only for a cured customer.
        Assert.All(grid.Children, slot => Assert.False(slot.GetChild(0).ActiveSelf));
        Assert.False(s.N("StartPanel/VIPPanel").ActiveSelf);
        Assert.True(s.N("GamePanel/MissionTools").ActiveSelf);
        // day 1 of 1 → pay (r + 0.1) × 150 for r in [1, 1.8]
        Assert.InRange(s.GM.Gains, 165, 285);

        var living = Node.FindByName("Room")!.Find("LivingRoom")!;
        Assert.Equal(Enumerable.Range(0, 6), Active(living.GetChild(0)));
        Assert.Equal(Enumerable.Range(0, 5), Active(living.GetChild(1)));
        Assert.Equal(Enumerable.Range(0, 3), Active(living.GetChild(2)));
        // the chair of the level-one station is the one the foot will read
        Assert.Equal(5, s.GM.ChairIndex);

        Assert.Equal(s.GM.CameraPos[0], s.Cam.Transform.Position);
        Assert.True(s.N("SetPanel/VibrationButton/On").ActiveSelf && !s.N("SetPanel/VibrationButton/Off").ActiveSelf);
        Assert.True(s.N("SetPanel/MusicButton/On").ActiveSelf && !s.N("SetPanel/MusicButton/Off").ActiveSelf);
    }

    /// <summary>
    /// Columns are day, customers needed, customers cured, cash, and the levels of decor slots 0 to
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 3, 1234, 3, 8, 2)]
    [InlineData(2, 3, 0, 40, 1, 1, 4)]
    public void A_resumed_day_shows_its_slots_ticks_cash_and_stored_levels(int day, int need, int cured, int money, int level0, int level1, int level2)
    {
        using var s = new SalonScene(keys: new[]
        {
            ("Day", day), ("NeedToCurePeopleNumber", need), ("CuredPeopleNumber", cured), ("Money", money),
            ("FitUpLevel0", level0), ("FitUpLevel1", level1), ("FitUpLevel2", level2),
        }).Load();

        Assert.Equal("第" + day + "天", s.TextAt("StartPanel/DayInfo/DayText"));
        Assert.Equal((day + 1).ToString(), s.TextAt("StartPanel/DayInfo/NextDay/Text"));
        Assert.Equal(money.ToString(), s.TextAt("StartPanel/MoneyBG/Text"));
        var grid = s.N("StartPanel/DayInfo/Grid");
        Assert.Equal(Enumerable.Range(0, need), Active(grid));
        // Checks all five slots, so a tick on a slot beyond the cured count would fail too.
        Assert.Equal(Enumerable.Range(0, cured), Enumerable.Range(0, 5).Where(i => grid.GetChild(i).GetChild(0).ActiveSelf));
        Assert.True(s.N("StartPanel/ToolButton").ActiveSelf && s.N("StartPanel/FitUpButton").ActiveSelf);

        var living = Node.FindByName("Room")!.Find("LivingRoom")!;
        // A level shifts the window of visible pieces by one: levels 3, 8 and 2 show pieces 2 to
        // 7, 7 to 11 and 1 to 3.
        Assert.Equal(Enumerable.Range(level0 - 1, 6), Active(living.GetChild(0)));
        Assert.Equal(Enumerable.Range(level1 - 1, 5), Active(living.GetChild(1)));
        Assert.Equal(Enumerable.Range(level2 - 1, 3), Active(living.GetChild(2)));
        // Pins the price rule to a literal, 1200 at level 3, because the next assertion takes its
        // expected text from the same method.
        Assert.Equal(3 * 400, GameManager.FitUpPrice(0, 3));
        Assert.Equal("$" + GameManager.FitUpPrice(0, level0), s.TextAt("FitUpPanel/0/Price/Text"));
    }

    /// <summary>
    /// The ratio is an integer quotient, so exactly 1080 / 540 = 2 already takes the smaller photo.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 300f, 420f)]
    [InlineData(1080, 2340, 222f, 444f)]
    [InlineData(540, 1080, 222f, 444f)]
    public void The_before_photo_shrinks_on_screens_twice_as_tall_as_wide(int width, int height, float w, float h)
    {
        using var s = new SalonScene(width, height).Load();
        Assert.Equal(new Vector2(w, h), s.N("FinishPanel/Before/Mask/BeforeFoot").GetComponent<RectTransform>()!.Size);
    }

    /// <summary>
    /// The day adds a tenth per day to r before the product with 150: (1.5 + 0.2) × 150 = 255 on
    /// day 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, false, 165)]
    [InlineData(1.8f, 1, false, 285)]
    [InlineData(1f, 5, true, 956)]    // 956.25: the VIP factor applies before rounding
    [InlineData(1.5f, 2, false, 255)]
    public void Pay_rounds_the_single_precision_product(float r, int day, bool vip, int pay)
        => Assert.Equal(pay, vip ? GameManager.VipPay(r, day) : GameManager.OrdinaryPay(r, day));

    [Fact]
    public void Pause_follows_a_time_scale_of_exactly_zero_or_one_and_the_platform_event()
    {
        using var s = new SalonScene().Load();
        (float scale, bool paused)[] steps = { (0f, true), (0.5f, true), (1f, false), (0.5f, false), (0f, true), (1f, false) };
        foreach (var (scale, paused) in steps)
        {
            // The scale is only noticed on the next tick, so the flag is read after one.
            Time.TimeScale = scale;
            s.Host.Tick();
            Assert.Equal(paused, s.GM.IsGamePause);
        }

        // losing focus raises the publisher's pause-music event: time stops, and the next tick pauses
        s.Host.SetFocused(false);
        s.Host.Tick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(s.GM.IsGamePause);
        s.Host.SetFocused(true);
        s.Host.Tick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.GM.IsGamePause);
    }

    // drags the pointer across the empty middle of the start view by dx pixels, 100 pixels a frame (2°: the
    // rule reads a yaw past 300° as negative, so a drag of over 10° in one frame near −50° would wrap)
    private static void Drag(SalonScene s, float dx)
    {
        var at = new Vector2(270f, 560f);
        // One frame with the pointer up at the start point, then one with it down, so the press
        // itself carries no movement into the drag.
        Input.SetPointer(at, false);
        s.Host.Tick();
        Input.SetPointer(at, true);
        s.Host.Tick();
        // Rounds up so that no frame moves more than 100 pixels: −400 takes 4 frames and −6000
        // takes 60.
        int steps = (int)MathF.Ceiling(MathF.Abs(dx) / 100f);
        for (int i = 1; i <= steps; i++)
        {
            // Each position is computed from the start point rather than added up, so the last
            // step lands exactly on dx.
            Input.SetPointer(at + new Vector2(dx * i / steps, 0f), true);
            s.Host.Tick();
        }
        Input.SetPointer(at + new Vector2(dx, 0f), false);
        s.Host.Tick();
    }

    private static float Yaw(SalonScene s)
    {
        // Folds the angle into the signed half turn, so 319° reads as −41° and can be compared
        // with the ±50° limits.
        float y = s.Cam.Transform.EulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Fact]
    public void Dragging_turns_the_start_view_and_is_held_at_fifty_degrees_only_at_spot_zero()
    {
        using var s = new SalonScene().Load();
        float start = Yaw(s);
        Assert.Equal(-41f, start, 2);

        Drag(s, -400f); // 0.02 per pixel: a drag to the left turns right by 8°
        Assert.Equal(start + 8f, Yaw(s), 2);
        // Worth 120° to the right, far more than the 83° left from −33°, so only the limit can
        // stop it at 50. The next drag overshoots the other side in the same way.
        Drag(s, -6000f);
        Assert.Equal(50f, Yaw(s), 2);
        Drag(s, 8000f);
        Assert.Equal(-50f, Yaw(s), 2);

        // anywhere else (here a hair beside spot 0) the drag does nothing
        s.Cam.Transform.Position = s.GM.CameraPos[0] + new Vector3(0.001f, 0f, 0f);
        // At spot 0 this drag would have turned the view to −42°, so an unchanged −50° shows that
        // the position check blocked it.
        Drag(s, -400f);
        Assert.Equal(-50f, Yaw(s), 2);
    }

    [Fact]
    public void The_first_game_after_the_tutorial_waits_in_the_consultation_room_with_its_first_customer()
    {
        using var s = new SalonScene().Load();
        s.GM.GameInit(true);

        Assert.Equal(s.GM.CameraPos[1], s.Cam.Transform.Position);
        Assert.True(s.GM.IsStand);
        Assert.False(s.N("StartPanel/ToolButton").ActiveSelf);
        Assert.False(s.N("StartPanel/FitUpButton").ActiveSelf);
        Assert.NotNull(s.GM.CtrlingPeople);
        Assert.Single(s.GM.NeedToCurePeople_PeopleIndex);
        // The day's two diseases are already drawn although only one customer has been picked so
        // far.
        Assert.Equal(2, s.GM.NeedToCurePeople_DiseaseType.Count);

        // the start button now only lays the waiting customer down: no second customer walks in
        s.Tap("StartPanel/StartButton");
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.Single(s.GM.NeedToCurePeople_PeopleIndex);
        // The foot is built only after the customer has had time to lie down, so the host must run
        // on before the people are counted.
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
        Assert.Single(Node.FindObjectsOfType<PeopleCtrl>());
    }

    [Fact]
    public void Quitting_clears_the_day_finish_flag()
    {
        using var s = new SalonScene(keys: ("DayFinish", 1)).Load();
        s.Host.Quit();
        // The fallback of −1 tells a stored 0 from a deleted key.
        Assert.Equal(0, ProgressStore.GetInt("DayFinish", -1));
    }
}

/*
 * Checks the static GameManager rules with plain numbers and a small hand-built node tree, so no
 * salon scene is loaded. The theories pass inputs straight to a rule and compare its return value.
 * The decor facts build a room with LivingRoom, let ShowDecor change its flags, and read the
 * result back through ActivePieces.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

public class FrameRulesTests
{
    /// <summary>
    /// Width and height divide as integers, so the quotient must reach 2: 2160 / 1080 = 2 is tall,
    /// while 1079 / 540 truncates to 1 and is not.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 2160, true)]
    [InlineData(540, 1079, false)]
    [InlineData(1920, 1080, false)]
    public void Tall_screen_is_height_div_width_above_one(int width, int height, bool tall)
        => Assert.Equal(tall, GameManager.IsTallScreen(width, height));

    /// <summary>
    /// Levels count from 1 and both ends are inclusive. The range starts at level − 1 and spans 6,
    /// 5 or 3 pieces for slots 0, 1 and 2, so slot 0 at level 3 gives 2 to 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 5)]
    [InlineData(1, 1, 0, 4)]
    [InlineData(2, 1, 0, 2)]
    [InlineData(0, 3, 2, 7)]
    [InlineData(1, 4, 3, 7)]
    [InlineData(2, 2, 1, 3)]
    public void Decor_range_per_slot_and_level(int slot, int level, int first, int last)
        => Assert.Equal((first, last), GameManager.DecorRange(slot, level));

    private static Node LivingRoom()
    {
        // Each slot is named by the child count before it is added, giving "0", "1" and "2".
        // Pieces start inactive, so an active one was switched on by the test.
        var room = new Node("LivingRoom");
        foreach (int pieces in new[] { 18, 30, 12 })
        {
            var slot = new Node(room.Children.Count.ToString(), room);
            for (int i = 0; i < pieces; i++) new Node("piece" + i, slot).SetActive(false);
        }
        return room;
    }

    private static int[] ActivePieces(Node slot) =>
        Enumerable.Range(0, slot.Children.Count).Where(i => slot.GetChild(i).ActiveSelf).ToArray();

    [Fact]
    public void Decor_at_level_one_shows_the_first_pieces_of_each_slot()
    {
        var room = LivingRoom();
        for (int s = 0; s < 3; s++) GameManager.ShowDecor(room, s, 1);
        Assert.Equal(Enumerable.Range(0, 6), ActivePieces(room.GetChild(0)));
        Assert.Equal(Enumerable.Range(0, 5), ActivePieces(room.GetChild(1)));
        Assert.Equal(Enumerable.Range(0, 3), ActivePieces(room.GetChild(2)));
    }

    [Fact]
    public void Decor_deactivates_nothing_and_skips_missing_pieces()
    {
        var room = LivingRoom();
        // Piece 0 lies outside the range for level 11, so finding it still active proves that
        // ShowDecor only switches pieces on.
        room.GetChild(2).GetChild(0).SetActive(true);
        GameManager.ShowDecor(room, 2, 11); // pieces 10–12 of 12: the last one is missing
        Assert.Equal(new[] { 0, 10, 11 }, ActivePieces(room.GetChild(2)));
        Assert.True(Log.Contains("decor piece 12 missing"));
    }

    [Theory]
    [InlineData(355f, true, 0f, 0f, -5f)]      // 355° is read as −5°
    [InlineData(10f, true, -1000f, 0f, 30f)]   // dragging left turns right by 0.02 per pixel
    [InlineData(40f, true, -1000f, 0f, 50f)]   // held at 50
    [InlineData(310f, true, 0f, 0f, -50f)]     // −50 stays at −50
    [InlineData(300f, true, 0f, 0f, 50f)]      // exactly 300 is not unwrapped and clamps high
    [InlineData(0f, true, 100f, 0.5f, -2f)]    // a moving touch ignores the tilt
    [InlineData(0f, false, 100f, 0.5f, 0.5f)]  // without one the tilt adds, the touch is ignored
    [InlineData(359f, false, 0f, 0f, -1f)]
    public void Look_around_yaw(float yaw, bool moved, float dx, float accel, float expected)
        => Assert.Equal(expected, GameManager.LookAroundYaw(yaw, moved, dx, accel), 4);

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(-1, 1)]
    public void Settings_toggle(int value, int next) => Assert.Equal(next, GameManager.ToggleSetting(value));

    /// <summary>
    /// Null means "keep the current state". A change comes only from scale 0 while running or scale
    /// 1 while paused.
    /// </summary>
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0f, true, null)]
    [InlineData(1f, true, false)]
    [InlineData(1f, false, null)]
    [InlineData(0.5f, false, null)]
    [InlineData(0.5f, true, null)]
    [InlineData(2f, true, null)]
    public void Pause_detection(float timeScale, bool paused, bool? change)
        => Assert.Equal(change, GameManager.PauseChange(timeScale, paused));
}

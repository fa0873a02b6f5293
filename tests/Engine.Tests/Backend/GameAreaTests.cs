/*
 * Checks how a game area is fitted into a window, how bands fill the rest, and how window pixels
 * become screen points and GL rectangles. One table of windows drives two theories: the first
 * compares the fitted rectangle with fixed numbers, the second counts hits per pixel for the area
 * plus its bands. Window rectangles count rows from the top while screen points and GL rectangles
 * count from the bottom, so the conversion tests hinge on that flip.
 */
using System.Numerics;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

public class GameAreaTests
{
    /// <summary>
    /// In the phone row 1000 × 1080 / 2340 is about 461.5, rounded to 462, and the 538 pixels left
    /// over put 269 on either side. In the odd row 501 are left over, so 250 go left and 251 right.
    /// </summary>
    public static TheoryData<string, int, int, float, GameArea> FitCases => new()
    {
        { "the default window is all game", 540, 1080, 0.5f, new GameArea(0, 0, 540, 1080) },
        { "a wider window gets bars left and right", 1200, 1000, 0.5f, new GameArea(350, 0, 500, 1000) },
        { "a taller window gets bars above and below", 540, 1400, 0.5f, new GameArea(0, 160, 540, 1080) },
        { "an odd leftover puts the extra pixel on the far side", 1001, 1000, 0.5f, new GameArea(250, 0, 500, 1000) },
        { "a phone aspect keeps its own shape", 1000, 1000, 1080f / 2340f, new GameArea(269, 0, 462, 1000) },
        { "a degenerate window still gets a pixel", 0, 0, 0.5f, new GameArea(0, 0, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void Fit_is_the_largest_centred_rectangle_of_the_aspect(string description, int w, int h, float aspect, GameArea expected)
    {
        Assert.True(expected == GameArea.Fit(w, h, aspect), description);
    }

    [Theory]
    [MemberData(nameof(FitCases))]
    public void The_bands_and_the_area_cover_the_window_once(string description, int w, int h, float aspect, GameArea _)
    {
        // the host passes the window's size of at least one pixel
        int ww = Math.Max(1, w), wh = Math.Max(1, h);
        var area = GameArea.Fit(w, h, aspect);
        var hits = new int[ww * wh];
        foreach (var (x, y, bw, bh) in area.Bands(ww, wh).Append((area.X, area.Y, area.Width, area.Height)))
        {
            // Checked before counting, because a rectangle running past the right edge would index
            // into the next row and be counted there.
            Assert.True(x >= 0 && y >= 0 && x + bw <= ww && y + bh <= wh, $"{description}: ({x}, {y}, {bw}, {bh}) leaves the window");
            for (int py = y; py < y + bh; py++)
                for (int px = x; px < x + bw; px++) hits[py * ww + px]++;
        }
        Assert.True(hits.All(n => n == 1), $"{description}: {hits.Count(n => n == 0)} pixels uncovered, {hits.Count(n => n > 1)} covered twice");
    }

    [Theory]
    [InlineData(540, 1080, 0.5f)]
    [InlineData(1080, 2340, 1080f / 2340f)]
    [InlineData(1200, 600, 0.5f)] // a landscape first window still plays portrait, at the default screen's aspect
    public void The_game_aspect_comes_from_a_portrait_first_window(int w, int h, float expected)
    {
        Assert.Equal(expected, GameArea.AspectOf(w, h), 5);
    }

    [Fact]
    public void Fit_refuses_an_aspect_that_is_not_a_positive_number()
    {
        // NaN fails every ordered comparison, so a plain test for zero or less would let it
        // through, and infinity would pass that test as well.
        foreach (var bad in new[] { 0f, -1f, float.NaN, float.PositiveInfinity })
            Assert.Throws<ArgumentOutOfRangeException>(() => GameArea.Fit(100, 100, bad));
    }

    [Fact]
    public void Window_pixels_become_bottom_left_screen_points_of_the_area()
    {
        var area = new GameArea(350, 0, 500, 1000);
        // the area's top-left corner is the screen's top-left; its bottom-left is the origin
        Assert.Equal(new Vector2(0, 1000), area.WindowToScreen(new Vector2(350, 0), 500, 1000));
        Assert.Equal(new Vector2(0, 0), area.WindowToScreen(new Vector2(350, 1000), 500, 1000));
        Assert.Equal(new Vector2(100, 700), area.WindowToScreen(new Vector2(450, 300), 500, 1000));
        // a bar lies outside the screen
        Assert.True(area.WindowToScreen(new Vector2(10, 500), 500, 1000).X < 0);
        // a screen of another size scales the point
        var scaled = area.WindowToScreen(new Vector2(450, 300), 1080, 2160);
        // Both axes scale by 2.16 (1080 / 500 and 2160 / 1000), so (100, 700) becomes (216, 1512).
        Assert.Equal(216f, scaled.X, 3);
        Assert.Equal(1512f, scaled.Y, 3);
    }

    [Fact]
    public void The_gl_rectangle_counts_rows_from_the_bottom()
    {
        var area = new GameArea(0, 160, 540, 1080);
        // Equal bands give 1400 − 160 − 1080 = 160 again, the same with or without the flip; the
        // next case tells them apart with 1400 − 280 − 1080 = 40.
        Assert.Equal((0, 160, 540, 1080), area.ToGl(1400));
        Assert.Equal((0, 40, 540, 1080), new GameArea(0, 280, 540, 1080).ToGl(1400));
    }
}

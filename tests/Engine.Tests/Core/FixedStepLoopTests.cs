using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class FixedStepLoopTests
{
    // one second of drawn frames at a steady rate, the first frame coming at once as the window opens
    private static List<int> Second(FixedStepLoop loop, double fps, int frames)
    {
        var steps = new List<int> { loop.StepsFor(0) };
        for (int i = 1; i < frames; i++) steps.Add(loop.StepsFor(1.0 / fps));
        return steps;
    }

    [Theory]
    [InlineData(20, 3, 3)]
    [InlineData(30, 2, 2)]
    [InlineData(60, 1, 1)]
    [InlineData(144, 0, 1)]
    [InlineData(15, 4, 4)]
    public void Steady_frame_rates_play_sixty_steps_a_second(double fps, int fewest, int most)
    {
        using var host = new HeadlessHost();
        var loop = new FixedStepLoop();
        int frames = (int)fps * 10;
        var steps = Second(loop, fps, frames);
        Assert.Equal(1, steps[0]);
        Assert.All(steps.Skip(1), n => Assert.InRange(n, fewest, most));
        // as many seconds of play as of frames, give or take the step in hand
        int expected = 1 + (int)Math.Round((frames - 1) / fps * 60);
        Assert.InRange(steps.Sum(), expected - 1, expected + 1);
        Assert.Equal(0, loop.SlowEpisodes);
        Assert.False(Log.Contains("frame pacing"));
    }

    [Fact]
    public void Below_fifteen_frames_a_second_the_rest_is_dropped_and_each_slow_episode_is_logged_once()
    {
        using var host = new HeadlessHost();
        var loop = new FixedStepLoop();
        loop.StepsFor(0);
        // 20 frames at 5 a second: 4 steps each, 8 steps' worth dropped per frame
        for (int i = 0; i < 20; i++) Assert.Equal(4, loop.StepsFor(0.2));
        Assert.Equal(0, loop.SlowEpisodes);
        Assert.Equal(1, loop.StepsFor(1 / 60.0));
        Assert.Equal(1, loop.SlowEpisodes);
        Assert.InRange(loop.DroppedSeconds, 20 * (0.2 - 4 / 60.0) - 1e-6, 20 * (0.2 - 4 / 60.0) + 1e-6);
        // a single stall later is an episode of its own
        Assert.Equal(4, loop.StepsFor(3.0));
        loop.EndSlowEpisode();
        Assert.Equal(2, loop.SlowEpisodes);
        var lines = Log.Recent.Where(l => l.Contains("frame pacing")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains("20 drawn frames fell behind real time; 2.67 s of play dropped", lines[0]);
        Assert.Contains("1 drawn frame fell behind real time", lines[1]);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void A_clock_that_reads_nonsense_adds_no_time(double elapsed)
    {
        var loop = new FixedStepLoop();
        Assert.Equal(1, loop.StepsFor(0));
        Assert.Equal(0, loop.StepsFor(elapsed));
        Assert.Equal(1, loop.StepsFor(1 / 60.0));
    }
}

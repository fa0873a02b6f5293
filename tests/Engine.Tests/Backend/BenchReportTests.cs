/*
 * Checks the arithmetic and JSON output of the benchmark report. BenchReport.From reduces a list
 * of frame samples to percentiles, a maximum, averages and optional medians for the parts of a
 * frame; ReplayFigures.From compares engine times with replay times and is joined to a report with
 * a with-expression. ToJson then writes the figures under fixed names. Percentiles are by nearest
 * rank, so a result is one of the measured values and not an average of two, and the expected
 * numbers can be compared exactly.
 */
using System.Text.Json;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

public class BenchReportTests
{
    [Fact]
    public void Percentiles_are_nearest_rank_over_the_frame_times()
    {
        // 1 … 100 ms: the median is the 50th value, p95 the 95th, p99 the 99th
        var samples = Enumerable.Range(1, 100).Reverse().Select(i => new FrameSample(i, i % 2 == 0 ? 10 : 20, 1000 * i)).ToList();
        // The samples come in descending order, so From has to sort them itself. Draws alternate
        // between 10 and 20 and average 15; triangles average 1000 × 50.5.
        var r = BenchReport.From(samples);
        Assert.Equal(100, r.Frames);
        Assert.Equal(50, r.MedianMs);
        Assert.Equal(95, r.P95Ms);
        Assert.Equal(99, r.P99Ms);
        Assert.Equal(100, r.MaxMs);
        Assert.Equal(15, r.AverageDraws);
        Assert.Equal(50500, r.AverageTriangles);
    }

    [Fact]
    public void A_single_slow_frame_shows_in_the_top_percentile_and_the_maximum_only()
    {
        var samples = Enumerable.Repeat(new FrameSample(4, 30, 20000), 199).Append(new FrameSample(40, 30, 20000)).ToList();
        var r = BenchReport.From(samples);
        Assert.Equal(4, r.MedianMs);
        Assert.Equal(4, r.P95Ms);
        // Of 200 frames, p99 is the 198th in order, which is still 4 ms. The slow frame is the
        // 200th and shows up in the maximum alone.
        Assert.Equal(4, r.P99Ms);
        Assert.Equal(40, r.MaxMs);
    }

    [Fact]
    public void No_frames_give_zeros_and_the_json_names_every_figure()
    {
        // An empty list has no rank to pick from, so it has to be handled before any percentile is
        // taken or average divided.
        Assert.Equal(0, BenchReport.From(Array.Empty<FrameSample>()).Frames);
        var json = BenchReport.From(new[] { new FrameSample(2.5, 3, 4) }).ToJson();
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // These names are what readers of the JSON look up, so renaming one breaks them even if
        // the C# property stays the same.
        foreach (var name in new[] { "frames", "medianMs", "p95Ms", "p99Ms", "maxMs", "avgDraws", "avgTriangles" })
            Assert.True(root.TryGetProperty(name, out _), name);
        // With a single frame, each percentile is that frame's time.
        Assert.Equal(2.5, root.GetProperty("p99Ms").GetDouble());
    }

    [Fact]
    public void Each_part_of_a_frame_has_its_own_median_and_frames_without_parts_leave_them_out()
    {
        // the parts are medians of their own: the slow frame's present does not pull the present median up
        var samples = new[]
        {
            new FrameSample(5, 1, 1, UpdateMs: 1, SceneMs: 2, CanvasMs: 0.5, PresentMs: 1.5),
            new FrameSample(6, 1, 1, UpdateMs: 3, SceneMs: 1, CanvasMs: 0.5, PresentMs: 1.5),
            new FrameSample(30, 1, 1, UpdateMs: 2, SceneMs: 3, CanvasMs: 0.5, PresentMs: 24.5),
        };
        var phases = BenchReport.From(samples).Phases;
        // Sorted, update is 1, 2, 3 and scene 1, 2, 3, so both medians are 2, though from
        // different frames. Present is 1.5, 1.5, 24.5 and stays at 1.5.
        Assert.Equal(new FramePhases(2, 2, 0.5, 1.5), phases);
        using var doc = JsonDocument.Parse(BenchReport.From(samples).ToJson());
        Assert.Equal(1.5, doc.RootElement.GetProperty("phasesMedianMs").GetProperty("present").GetDouble());

        using var headless = JsonDocument.Parse(BenchReport.From(new[] { new FrameSample(2, 0, 0) }).ToJson());
        // A sample without parts leaves the key out altogether; zeros would read as parts that
        // took no time.
        Assert.False(headless.RootElement.TryGetProperty("phasesMedianMs", out _));
    }

    /// <summary>
    /// Nearest rank matters for an even count: 4, 4.5, 5, 30 gives the second value, 4.5, and not
    /// the midpoint 4.75. The ratio 6 / 4.5 is then rounded to three decimals, 1.333, which is why
    /// it can be compared exactly.
    /// </summary>
    [Theory]
    // engine times of the recorded frames, replay times: the ratio is of the two medians, each over its own frames
    [InlineData(new[] { 5.0, 6.0, 7.0 }, new[] { 4.0, 5.0, 30.0, 4.5 }, 6.0, 4.5, 1.333)]
    [InlineData(new[] { 4.0 }, new[] { 4.0, 4.0 }, 4.0, 4.0, 1.0)]
    // a replay slower than the engine gives a ratio under 1 rather than being clamped
    [InlineData(new[] { 3.0, 3.0 }, new[] { 6.0 }, 3.0, 6.0, 0.5)]
    public void The_replay_ratio_is_the_engine_median_over_the_replay_median(double[] engine, double[] replay, double engineMedian, double replayMedian, double ratio)
    {
        var r = ReplayFigures.From(engine, replay)!;
        // Frames counts the replay's frames and not the engine's; the first case has 4 against 3.
        Assert.Equal(replay.Length, r.Frames);
        Assert.Equal(engineMedian, r.EngineMedianMs);
        Assert.Equal(replayMedian, r.MedianMs);
        Assert.Equal(ratio, r.EngineOverReplay);
    }

    [Fact]
    public void The_replay_figures_join_the_json_only_when_there_was_a_replay()
    {
        var samples = new[] { new FrameSample(6, 3, 4, UpdateMs: 1, SceneMs: 2, CanvasMs: 1, PresentMs: 2) };
        // There is no result, rather than a zero or an infinite ratio, when either list is empty
        // or the replay median, which is the divisor, is 0.
        Assert.Null(ReplayFigures.From(Array.Empty<double>(), new[] { 4.0 }));
        Assert.Null(ReplayFigures.From(new[] { 4.0 }, Array.Empty<double>()));
        Assert.Null(ReplayFigures.From(new[] { 4.0 }, new[] { 0.0 }));

        using var without = JsonDocument.Parse(BenchReport.From(samples).ToJson());
        Assert.False(without.RootElement.TryGetProperty("engineOverReplay", out _));

        var report = BenchReport.From(samples) with { Replay = ReplayFigures.From(new[] { 6.0 }, new[] { 4.0, 5.0 }) };
        using var with = JsonDocument.Parse(report.ToJson());
        var root = with.RootElement;
        Assert.Equal(2, root.GetProperty("replayFrames").GetInt32());
        // Two values show the ranks: the median takes the first, 4, and p95 rounds up to the
        // second, 5. The ratio is 6 / 4 = 1.5.
        Assert.Equal(4, root.GetProperty("replayMedianMs").GetDouble());
        Assert.Equal(5, root.GetProperty("replayP95Ms").GetDouble());
        Assert.Equal(6, root.GetProperty("replayEngineMedianMs").GetDouble());
        Assert.Equal(1.5, root.GetProperty("engineOverReplay").GetDouble());
        // The figures are written flat beside the others, so the nested object must not appear
        // under its own name as well.
        Assert.False(root.TryGetProperty("replay", out _));
    }
}

using System.Text.Json;
using System.Text.Json.Serialization;

namespace SoleSalon.Engine.Raylib;

/// <summary>Frame-time figures of a run: percentiles in milliseconds and the average draw and triangle counts.</summary>
public sealed record BenchReport(
    [property: JsonPropertyName("frames")] int Frames,
    [property: JsonPropertyName("medianMs")] double MedianMs,
    [property: JsonPropertyName("p95Ms")] double P95Ms,
    [property: JsonPropertyName("p99Ms")] double P99Ms,
    [property: JsonPropertyName("maxMs")] double MaxMs,
    [property: JsonPropertyName("avgDraws")] double AverageDraws,
    [property: JsonPropertyName("avgTriangles")] double AverageTriangles,
    [property: JsonPropertyName("phasesMedianMs")] FramePhases? Phases = null)
{
    /// <summary>
    /// The same figures for each stage the frames were labelled with (<see cref="FrameSample.Stage"/>), by
    /// label; null when no frame has one.
    /// </summary>
    [JsonPropertyName("stages")] public IReadOnlyDictionary<string, BenchReport>? Stages { get; init; }

    /// <summary>The bare replay of the run's last frames, when there was one.</summary>
    [JsonIgnore] public ReplayFigures? Replay { get; init; }

    /// <summary>Frames drawn by the bare replay.</summary>
    [JsonPropertyName("replayFrames")] public int? ReplayFrameCount => Replay?.Frames;
    /// <summary>The bare replay's median frame, in milliseconds.</summary>
    [JsonPropertyName("replayMedianMs")] public double? ReplayMedianMs => Replay?.MedianMs;
    /// <summary>The bare replay's 95th percentile frame, in milliseconds.</summary>
    [JsonPropertyName("replayP95Ms")] public double? ReplayP95Ms => Replay?.P95Ms;
    /// <summary>The engine's median over the frames that were replayed, in milliseconds.</summary>
    [JsonPropertyName("replayEngineMedianMs")] public double? ReplayEngineMedianMs => Replay?.EngineMedianMs;
    /// <summary>The engine's median frame over the bare replay's, for the same frames.</summary>
    [JsonPropertyName("engineOverReplay")] public double? EngineOverReplay => Replay?.EngineOverReplay;

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The figures of recorded frames (all zero for none).</summary>
    public static BenchReport From(IReadOnlyList<FrameSample> samples)
    {
        if (samples.Count == 0) return new BenchReport(0, 0, 0, 0, 0, 0, 0);
        var ms = new double[samples.Count];
        double draws = 0, tris = 0;
        for (int i = 0; i < samples.Count; i++)
        {
            ms[i] = samples[i].Milliseconds;
            draws += samples[i].Draws;
            tris += samples[i].Triangles;
        }
        Array.Sort(ms);
        FramePhases? phases = null;
        if (samples.Any(s => s.UpdateMs + s.SceneMs + s.CanvasMs + s.PresentMs > 0))
            phases = new FramePhases(Median(samples, s => s.UpdateMs), Median(samples, s => s.SceneMs),
                Median(samples, s => s.CanvasMs), Median(samples, s => s.PresentMs));
        var report = new BenchReport(samples.Count, Round(Percentile(ms, 0.5)), Round(Percentile(ms, 0.95)), Round(Percentile(ms, 0.99)),
            Round(ms[^1]), Round(draws / samples.Count), Round(tris / samples.Count), phases);
        if (!samples.Any(s => s.Stage != null)) return report;
        var stages = new SortedDictionary<string, BenchReport>(StringComparer.Ordinal);
        foreach (var group in samples.Where(s => s.Stage != null).GroupBy(s => s.Stage!))
            stages[group.Key] = From(group.Select(s => s with { Stage = null }).ToList());
        return report with { Stages = stages };
    }

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.ToArray();
        Array.Sort(v);
        return Percentile(v, 0.5);
    }

    private static double Median(IReadOnlyList<FrameSample> samples, Func<FrameSample, double> pick)
    {
        var v = samples.Select(pick).ToArray();
        Array.Sort(v);
        return Round(Percentile(v, 0.5));
    }

    /// <summary>The nearest-rank percentile of sorted values: the smallest value with at least p of them at or below it.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) throw new ArgumentException("no values", nameof(sorted));
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>One line of JSON.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <inheritdoc />
    public override string ToString() => ToJson();

    internal static double Round(double v) => Math.Round(v, 3);
}

/// <summary>
/// The recorded frames drawn again through raylib alone: the replay's median and 95th percentile, the
/// engine's median over the same frames, and the one over the other (what the engine's own work adds).
/// </summary>
public sealed record ReplayFigures(int Frames, double MedianMs, double P95Ms, double EngineMedianMs, double EngineOverReplay)
{
    /// <summary>
    /// The figures of the engine's times of the recorded frames and the replay's frame times (null when
    /// either is empty or the replay took no time).
    /// </summary>
    public static ReplayFigures? From(IReadOnlyList<double> engineMs, IReadOnlyList<double> replayMs)
    {
        if (engineMs.Count == 0 || replayMs.Count == 0) return null;
        var sorted = replayMs.ToArray();
        Array.Sort(sorted);
        double median = BenchReport.Percentile(sorted, 0.5), engine = BenchReport.Median(engineMs);
        if (!(median > 0)) return null;
        return new ReplayFigures(replayMs.Count, BenchReport.Round(median), BenchReport.Round(BenchReport.Percentile(sorted, 0.95)),
            BenchReport.Round(engine), BenchReport.Round(engine / median));
    }
}

/// <summary>
/// One frame's busy time and what it drew; the window also records where the time went: the game's update, the
/// scene's draw calls, the canvas's, and the present (where a software rasteriser does most of its pixel work).
/// A frame may carry the name of the stage of play it belongs to, for figures of that stage alone.
/// </summary>
public readonly record struct FrameSample(double Milliseconds, int Draws, int Triangles,
    double UpdateMs = 0, double SceneMs = 0, double CanvasMs = 0, double PresentMs = 0, string? Stage = null, int Steps = 1);

/// <summary>The median of each part of a frame, in milliseconds.</summary>
public sealed record FramePhases(
    [property: JsonPropertyName("update")] double Update,
    [property: JsonPropertyName("scene")] double Scene,
    [property: JsonPropertyName("canvas")] double Canvas,
    [property: JsonPropertyName("present")] double Present);

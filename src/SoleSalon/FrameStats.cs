using System.Globalization;
using System.Text;

namespace SoleSalon;

/// <summary>Frame-time figures for --bench: nearest-rank percentiles of the measured frames.</summary>
internal static class FrameStats
{
    /// <summary>One JSON object: mode, frames, median, p95, p99, max (ms) and any extra integer fields.</summary>
    public static string ToJson(string mode, IReadOnlyList<double> frameMs, IEnumerable<KeyValuePair<string, long>>? extra = null)
    {
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        var sb = new StringBuilder();
        sb.Append("{\"mode\":\"").Append(mode).Append("\",\"frames\":").Append(sorted.Length);
        Field(sb, "median_ms", Percentile(sorted, 50));
        Field(sb, "p95_ms", Percentile(sorted, 95));
        Field(sb, "p99_ms", Percentile(sorted, 99));
        Field(sb, "max_ms", sorted.Length == 0 ? 0 : sorted[^1]);
        if (extra != null)
            foreach (var kv in extra) sb.Append(",\"").Append(kv.Key).Append("\":").Append(kv.Value.ToString(CultureInfo.InvariantCulture));
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>The nearest-rank percentile of sorted values (0 when empty).</summary>
    public static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static void Field(StringBuilder sb, string name, double ms)
        => sb.Append(",\"").Append(name).Append("\":").Append(Math.Round(ms, 3).ToString("0.###", CultureInfo.InvariantCulture));
}

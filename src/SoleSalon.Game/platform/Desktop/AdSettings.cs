using System.Globalization;
using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// Settings of the desktop ad service, read from the environment by each host when it first asks:
/// SOLESALON_AD_READY (1 or 0, default 1: videos are ready), SOLESALON_AD_NOT_READY (placements that are never
/// ready, comma-separated), SOLESALON_AD_VIDEO_SECONDS (length of a rewarded video, 0.1–120, default 5),
/// SOLESALON_AD_INTERSTITIALS (1 or 0, default 1: interstitials show) and SOLESALON_AD_INTERSTITIAL_SECONDS
/// (how long an interstitial stays unless closed, 0.1–120, default 3). Tests may change <see cref="Current"/>.
/// </summary>
public sealed class AdSettings
{
    private sealed class Box { public AdSettings Value = FromEnvironment(); }
    private static readonly HostLocal<Box> _current = new(() => new Box());

    /// <summary>The settings in force in the running host.</summary>
    public static AdSettings Current { get => _current.Value.Value; set => _current.Value.Value = value; }

    /// <summary>Whether videos are ready at all.</summary>
    public bool VideosReady { get; set; } = true;
    /// <summary>Placements whose video is never ready.</summary>
    public HashSet<string> NotReady { get; } = new(StringComparer.Ordinal);
    /// <summary>Length of a rewarded video in seconds.</summary>
    public float VideoSeconds { get; set; } = 5f;
    /// <summary>Whether interstitials show.</summary>
    public bool Interstitials { get; set; } = true;
    /// <summary>How long an interstitial stays unless closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>Height of the banner strip in canvas units.</summary>
    public int BannerHeight { get; set; } = 150;

    /// <summary>The settings given by the environment (bad values are logged and replaced by the defaults).</summary>
    public static AdSettings FromEnvironment()
    {
        var s = new AdSettings();
        s.VideosReady = Flag("SOLESALON_AD_READY", s.VideosReady);
        s.Interstitials = Flag("SOLESALON_AD_INTERSTITIALS", s.Interstitials);
        s.VideoSeconds = Seconds("SOLESALON_AD_VIDEO_SECONDS", s.VideoSeconds);
        s.InterstitialSeconds = Seconds("SOLESALON_AD_INTERSTITIAL_SECONDS", s.InterstitialSeconds);
        var list = Environment.GetEnvironmentVariable("SOLESALON_AD_NOT_READY");
        if (!string.IsNullOrWhiteSpace(list))
            foreach (var p in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) s.NotReady.Add(p);
        return s;
    }

    private static bool Flag(string name, bool fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(v)) return fallback;
        if (v is "1" or "true") return true;
        if (v is "0" or "false") return false;
        Log.Warning($"{name}={v} is not 1 or 0; using {(fallback ? 1 : 0)}");
        return fallback;
    }

    private static float Seconds(string name, float fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(v)) return fallback;
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f is >= 0.1f and <= 120f) return f;
        Log.Warning($"{name}={v} is not a number of seconds from 0.1 to 120; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }
}

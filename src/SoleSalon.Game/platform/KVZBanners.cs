using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// Banner status events: the banner's height in canvas units whenever it shows (above 0) or hides (0). The
/// listeners and the height belong to the host that runs (one run of the game).
/// </summary>
public static class KVZBanners
{
    private sealed class State
    {
        public Action<int>? Changed;
        public int Height;
    }

    private static readonly HostLocal<State> _s = new(() => new State());

    /// <summary>Raised with the banner's height, 0 or less when no banner shows.</summary>
    public static event Action<int>? OnStatusChangeEvent
    {
        add => _s.Value.Changed += value;
        remove => _s.Value.Changed -= value;
    }

    /// <summary>The height last reported.</summary>
    public static int Height => _s.Peek()?.Height ?? 0;

    /// <summary>Reports the banner's height (the ad implementation calls this).</summary>
    public static void ReportStatus(int height)
    {
        var s = _s.Value;
        s.Height = height;
        s.Changed?.Invoke(height);
    }
}

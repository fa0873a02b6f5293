using SoleSalon.Engine;

namespace Vexa;

/// <summary>Banner status events: the banner's height in canvas units whenever it shows (above 0) or hides (0).</summary>
public static class KVZBanners
{
    static KVZBanners()
    {
        // listeners belong to one run of the game
        EngineModules.OnReset(() => { OnStatusChangeEvent = null; Height = 0; });
    }

    /// <summary>Raised with the banner's height, 0 or less when no banner shows.</summary>
    public static event Action<int>? OnStatusChangeEvent;

    /// <summary>The height last reported.</summary>
    public static int Height { get; private set; }

    /// <summary>Reports the banner's height (the ad implementation calls this).</summary>
    public static void ReportStatus(int height)
    {
        Height = height;
        OnStatusChangeEvent?.Invoke(height);
    }
}

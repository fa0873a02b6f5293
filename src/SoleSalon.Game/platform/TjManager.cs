using Vexa.Extend;

namespace Vexa;

/// <summary>The statistics service: video events and level starts and finishes, handed to the platform implementation (tag "Tj").</summary>
[SceneSingletonPath("Services/TjManager")]
public sealed class TjManager : SceneSingleton<TjManager, ITjService>
{
    /// <summary>A named event with a text value (the video events).</summary>
    public void TJCustomEvent(string eventName, string value) => mInterface?.TJCustomEvent(eventName, value);

    /// <summary>A customer's foot is shown; <paramref name="level"/> is the customer number.</summary>
    public void StartLevel(string level) => mInterface?.StartLevel(level);

    /// <summary>A customer is finished.</summary>
    public void FinishLevel(string level, string extra) => mInterface?.FinishLevel(level, extra);
}

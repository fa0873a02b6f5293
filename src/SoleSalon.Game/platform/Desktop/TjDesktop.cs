namespace Vexa;

/// <summary>Desktop statistics: every call becomes a line of the analytics file (service "TjManager").</summary>
public sealed class TjDesktop : ITjService
{
    /// <summary>The service name in the analytics lines.</summary>
    public const string ServiceName = "TjManager";

    /// <inheritdoc />
    public void TJCustomEvent(string eventName, string value) =>
        AnalyticsLog.Append(ServiceName, eventName, new KeyValuePair<string, object?>[] { new("value", value) });

    /// <inheritdoc />
    public void StartLevel(string level) =>
        AnalyticsLog.Append(ServiceName, nameof(StartLevel), new KeyValuePair<string, object?>[] { new("level", level) });

    /// <inheritdoc />
    public void FinishLevel(string level, string extra) =>
        AnalyticsLog.Append(ServiceName, nameof(FinishLevel), new KeyValuePair<string, object?>[] { new("level", level), new("extra", extra) });
}

namespace Vexa;

/// <summary>The publisher's analytics: mission starts and completions and custom events, recorded in the analytics file.</summary>
public static class KVZAnalyticsService
{
    /// <summary>The service name in the analytics lines.</summary>
    public const string ServiceName = "KVZAnalyticsService";

    /// <summary>A customer's foot is shown (a mission starts).</summary>
    public static void MissionStarted(int missionID, string missionType, string missionStartedType, int day_level, string tools)
    {
        AnalyticsLog.Append(ServiceName, nameof(MissionStarted), new KeyValuePair<string, object?>[]
        {
            new(nameof(missionID), missionID), new(nameof(missionType), missionType), new(nameof(missionStartedType), missionStartedType),
            new(nameof(day_level), day_level), new(nameof(tools), tools),
        });
    }

    /// <summary>A customer is finished (a mission completes) with the money balance after it.</summary>
    public static void MissionCompleted(int missionID, string missionType, string missionStartedType, int day_level, string tools, int coinsBalance)
    {
        AnalyticsLog.Append(ServiceName, nameof(MissionCompleted), new KeyValuePair<string, object?>[]
        {
            new(nameof(missionID), missionID), new(nameof(missionType), missionType), new(nameof(missionStartedType), missionStartedType),
            new(nameof(day_level), day_level), new(nameof(tools), tools), new(nameof(coinsBalance), coinsBalance),
        });
    }

    /// <summary>A custom event ("rvImpression", "rvWatched", "ingameTransaction") with integer or text parameters.</summary>
    public static void LogCustomEvent(string eventName, IDictionary<string, object> eventParams)
    {
        AnalyticsLog.Append(ServiceName, eventName, eventParams?.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)));
    }
}

using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The desktop crash reporter: started with an application identifier, it writes unhandled exceptions to
/// the engine log (and so to log.txt) and lets the game register log callbacks.
/// </summary>
public static class CrashReporter
{
    /// <summary>The reporter's name, as it appears in the log lines of its callback.</summary>
    public const string Name = "CrashReporter";

    private static readonly List<Action<string, string, LogLevel>> _callbacks = new();
    private static bool _handlerOn;

    static CrashReporter()
    {
        // a new host starts without the previous run's callbacks
        EngineModules.OnReset(() =>
        {
            foreach (var cb in _callbacks) Log.RemoveCallback(cb);
            _callbacks.Clear();
            AppId = null;
        });
    }

    /// <summary>The application identifier given at start (null before).</summary>
    public static string? AppId { get; private set; }

    /// <summary>Starts the reporter for an application.</summary>
    public static void Start(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) { Log.Warning($"{Name}: started without an application identifier"); appId = "unknown"; }
        AppId = appId;
        Log.Info($"{Name} started for {appId}");
    }

    /// <summary>Writes exceptions that nothing caught to the log before the process ends.</summary>
    public static void EnableExceptionHandler()
    {
        if (_handlerOn) return;
        _handlerOn = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Log.Exception(ex);
            else Log.Error($"{Name}: unhandled {e.ExceptionObject}");
        };
    }

    /// <summary>Registers a callback for every log line: message, stack trace and level.</summary>
    public static void RegisterLogCallback(Action<string, string, LogLevel> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_callbacks.Contains(callback)) return;
        _callbacks.Add(callback);
        Log.AddCallback(callback);
    }
}

using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The desktop crash reporter: started with an application identifier, it writes unhandled exceptions to
/// the engine log (and so to log.txt) and lets the game register log callbacks. Its identifier, its
/// callbacks and whether it reports crashes belong to the host that started it (one run of the game).
/// </summary>
public static class CrashReporter
{
    /// <summary>The reporter's name, as it appears in the log lines of its callback.</summary>
    public const string Name = "CrashReporter";

    private sealed class State
    {
        public readonly List<Action<string, string, LogLevel>> Callbacks = new();
        public string? AppId;
        public bool HandlerOn;
    }

    private static readonly HostLocal<State> _s = new(() => new State());

    // The process has one unhandled-exception event, so one handler serves every host: it writes to the log of
    // each live host that asked for it (a crash ends them all). Guarded by its own lock.
    private static readonly List<EngineContext> _reporting = new();
    private static bool _handlerInstalled;

    /// <summary>The application identifier given at start (null before).</summary>
    public static string? AppId => _s.Peek()?.AppId;

    /// <summary>Starts the reporter for an application.</summary>
    public static void Start(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId)) { Log.Warning($"{Name}: started without an application identifier"); appId = "unknown"; }
        _s.Value.AppId = appId;
        Log.Info($"{Name} started for {appId}");
    }

    /// <summary>Writes exceptions that nothing caught to the host's log before the process ends.</summary>
    public static void EnableExceptionHandler()
    {
        var s = _s.Value;
        if (s.HandlerOn) return;
        s.HandlerOn = true;
        lock (_reporting)
        {
            _reporting.RemoveAll(c => c.IsDisposed);
            _reporting.Add(EngineContext.Current);
            if (_handlerInstalled) return;
            _handlerInstalled = true;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            EngineContext[] hosts;
            lock (_reporting) hosts = _reporting.Where(c => !c.IsDisposed).ToArray();
            foreach (var host in hosts)
                using (host.Enter())
                {
                    if (e.ExceptionObject is Exception ex) Log.Exception(ex);
                    else Log.Error($"{Name}: unhandled {e.ExceptionObject}");
                }
        };
    }

    /// <summary>Registers a callback for every log line of the host: message, stack trace and level.</summary>
    public static void RegisterLogCallback(Action<string, string, LogLevel> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var callbacks = _s.Value.Callbacks;
        if (callbacks.Contains(callback)) return;
        callbacks.Add(callback);
        Log.AddCallback(callback);
    }
}

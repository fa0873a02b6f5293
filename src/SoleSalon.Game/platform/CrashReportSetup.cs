using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// Starts the crash reporter when it is created: keeps its node across scene loads, starts the reporter
/// with <see cref="AppId"/>, enables its exception handler and echoes error and exception lines in green
/// with their stack trace.
/// </summary>
public sealed class CrashReportSetup : Component
{
    /// <summary>The application identifier the reporter starts with.</summary>
    public string AppId = "solesalon-desktop";

    /// <inheritdoc />
    protected override void Awake()
    {
        if (Node.Parent == null) SceneManager.DontDestroyOnLoad(Node);
        CrashReporter.Start(AppId);
        CrashReporter.EnableExceptionHandler();
        CrashReporter.RegisterLogCallback(HandleLog);
    }

    /// <summary>The log callback: error and exception lines are echoed with their stack trace; other lines are ignored.</summary>
    public void HandleLog(string message, string stackTrace, LogLevel type)
    {
        // the echo is an info line, so it does not come back here
        if (type is LogLevel.Error or LogLevel.Exception)
            Log.Info("<color=green>" + CrashReporter.Name + " " + message + "\n" + stackTrace + "</color>");
    }
}

namespace SoleSalon.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Plain information.</summary>
    Info,
    /// <summary>Something unusual; play goes on.</summary>
    Warning,
    /// <summary>Something failed; play goes on.</summary>
    Error,
    /// <summary>An exception was caught.</summary>
    Exception,
}

/// <summary>
/// The engine log: lines go to the console (unless muted), to an optional file and to every registered
/// callback (the crash reporter registers one).
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static FileStream? _stream;
    private static StreamWriter? _file;
    private static string _filePath = "";
    private static readonly List<Action<string, string, LogLevel>> _callbacks = new();
    private static readonly List<string> _recent = new();

    /// <summary>Whether lines are also written to standard error (the console).</summary>
    public static bool ToConsole { get; set; } = true;
    /// <summary>How many recent lines <see cref="Recent"/> keeps.</summary>
    public static int RecentCapacity { get; set; } = 4096;

    /// <summary>Registers a callback (message, stack trace, level).</summary>
    public static void AddCallback(Action<string, string, LogLevel> callback) { lock (_gate) _callbacks.Add(callback); }
    /// <summary>Removes a callback.</summary>
    public static void RemoveCallback(Action<string, string, LogLevel> callback) { lock (_gate) _callbacks.Remove(callback); }

    /// <summary>The most recent lines, oldest first (tests read them).</summary>
    public static IReadOnlyList<string> Recent { get { lock (_gate) return _recent.ToArray(); } }

    /// <summary>
    /// Also writes every line to this file (appending); null stops it. The file is shared for reading only,
    /// never for writing: one that cannot be opened, or that another writer holds, is reported in one line
    /// on standard error and the log goes on without a file.
    /// </summary>
    public static void SetFile(string? path)
    {
        lock (_gate)
        {
            CloseFile();
            if (path == null) return;
            try
            {
                // no buffer in the stream: the writer's is the only one, so a failed write leaves nothing to flush on close
                _stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                _file = new StreamWriter(_stream) { AutoFlush = true };
                _filePath = path;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                CloseFile();
                ToStandardError($"log file {path} cannot be opened ({e.Message}); the log goes on without a file");
            }
        }
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null", "");
    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null", "");
    /// <summary>Writes an error line.</summary>
    public static void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null", "");
    /// <summary>Writes a caught exception with its stack trace.</summary>
    public static void Exception(Exception e) => Write(LogLevel.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    private static void Write(LogLevel level, string message, string stack)
    {
        Action<string, string, LogLevel>[] callbacks;
        lock (_gate)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
            string line = prefix + message;
            _recent.Add(line);
            if (_recent.Count > RecentCapacity) _recent.RemoveRange(0, _recent.Count - RecentCapacity);
            if (ToConsole) ToStandardError(line);
            if (_file != null) WriteToFile(stack.Length > 0 ? line + Environment.NewLine + stack : line);
            callbacks = _callbacks.ToArray();
        }
        foreach (var cb in callbacks)
        {
            try { cb(message, stack, level); }
            catch (System.Exception e) { ToStandardError($"log callback failed: {e.Message}"); }
        }
    }

    // a file that fails once (full disk, lost folder, closed handle) is dropped: the game never stops for its log
    private static void WriteToFile(string text)
    {
        try
        {
            _file!.WriteLine(text);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            var path = _filePath;
            CloseFile();
            ToStandardError(ToConsole
                ? $"log file {path} cannot be written ({e.Message}); log lines go to the console only from now on"
                : $"log file {path} cannot be written ({e.Message}); log lines are no longer written to a file");
        }
    }

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    // a writer that failed fails again while it flushes on closing: that is ignored, and the file is closed all the same
    private static void CloseFile()
    {
        var writer = _file;
        var stream = _stream;
        _file = null;
        _stream = null;
        _filePath = "";
        if (writer == null && stream == null) return;
        try { writer?.Dispose(); }
        catch (Exception e) when (IsFileFault(e)) { }
        try { stream?.Dispose(); }
        catch (Exception e) when (IsFileFault(e)) { }
    }

    // a console that cannot be written (closed pipe, detached terminal) loses the line and nothing more
    private static void ToStandardError(string line)
    {
        try { Console.Error.WriteLine(line); }
        catch (Exception) { }
    }

    /// <summary>True when a recent line contains the text.</summary>
    public static bool Contains(string text)
    {
        lock (_gate) foreach (var l in _recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    internal static void Reset()
    {
        lock (_gate) { _recent.Clear(); _callbacks.Clear(); }
    }

    /// <summary>Closes the log file.</summary>
    public static void Close() => SetFile(null);
}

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
/// callback (the crash reporter registers one). Each host has a log of its own (its file, callbacks, recent
/// lines and console switch), closed with the host; code that runs without a host logs to the console.
/// </summary>
public static class Log
{
    private sealed class State : IDisposable
    {
        public readonly object Gate = new();
        public FileStream? Stream;
        public StreamWriter? File;
        public string FilePath = "";
        public readonly List<Action<string, string, LogLevel>> Callbacks = new();
        public readonly List<string> Recent = new();
        public bool ToConsole = true;
        public int RecentCapacity = 4096;

        // the host is going: its file is closed; a line logged after this reaches the console and the recent list only
        public void Dispose()
        {
            lock (Gate) CloseFile(this);
        }
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>Whether lines are also written to standard error (the console).</summary>
    public static bool ToConsole { get => S.ToConsole; set => S.ToConsole = value; }
    /// <summary>How many recent lines <see cref="Recent"/> keeps.</summary>
    public static int RecentCapacity { get => S.RecentCapacity; set => S.RecentCapacity = value; }

    /// <summary>Registers a callback (message, stack trace, level).</summary>
    public static void AddCallback(Action<string, string, LogLevel> callback) { var s = S; lock (s.Gate) s.Callbacks.Add(callback); }
    /// <summary>Removes a callback.</summary>
    public static void RemoveCallback(Action<string, string, LogLevel> callback) { var s = S; lock (s.Gate) s.Callbacks.Remove(callback); }

    /// <summary>The most recent lines, oldest first (tests read them).</summary>
    public static IReadOnlyList<string> Recent { get { var s = S; lock (s.Gate) return s.Recent.ToArray(); } }

    /// <summary>
    /// Also writes every line to this file (appending); null stops it. The file is shared for reading only,
    /// never for writing: one that cannot be opened, or that another writer holds, is reported in one line
    /// on standard error and the log goes on without a file.
    /// </summary>
    public static void SetFile(string? path)
    {
        var s = S;
        lock (s.Gate)
        {
            CloseFile(s);
            if (path == null) return;
            try
            {
                // no buffer in the stream: the writer's is the only one, so a failed write leaves nothing to flush on close
                s.Stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                s.File = new StreamWriter(s.Stream) { AutoFlush = true };
                s.FilePath = path;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                CloseFile(s);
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
        var s = S;
        Action<string, string, LogLevel>[] callbacks;
        lock (s.Gate)
        {
            string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", LogLevel.Exception => "[exception] ", _ => "" };
            string line = prefix + message;
            s.Recent.Add(line);
            if (s.Recent.Count > s.RecentCapacity) s.Recent.RemoveRange(0, s.Recent.Count - s.RecentCapacity);
            if (s.ToConsole) ToStandardError(line);
            if (s.File != null) WriteToFile(s, stack.Length > 0 ? line + Environment.NewLine + stack : line);
            callbacks = s.Callbacks.ToArray();
        }
        foreach (var cb in callbacks)
        {
            try { cb(message, stack, level); }
            catch (System.Exception e) { ToStandardError($"log callback failed: {e.Message}"); }
        }
    }

    // a file that fails once (full disk, lost folder, closed handle) is dropped: the game never stops for its log
    private static void WriteToFile(State s, string text)
    {
        try
        {
            s.File!.WriteLine(text);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            var path = s.FilePath;
            CloseFile(s);
            ToStandardError(s.ToConsole
                ? $"log file {path} cannot be written ({e.Message}); log lines go to the console only from now on"
                : $"log file {path} cannot be written ({e.Message}); log lines are no longer written to a file");
        }
    }

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    // a writer that failed fails again while it flushes on closing: that is ignored, and the file is closed all the same
    private static void CloseFile(State s)
    {
        var writer = s.File;
        var stream = s.Stream;
        s.File = null;
        s.Stream = null;
        s.FilePath = "";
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
        var s = S;
        lock (s.Gate) foreach (var l in s.Recent) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Closes the log file.</summary>
    public static void Close() => SetFile(null);
}

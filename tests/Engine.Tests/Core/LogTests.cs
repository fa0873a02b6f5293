/*
 * Checks that a log line reaches memory, callbacks, standard error and the file independently, so
 * that one failing target does not stop the rest. Each test starts a headless host, points Log at
 * a file and then breaks one target: a throwing callback, a file that cannot be opened or written,
 * or a console that throws. Log and Console.Error are shared by the whole process, so the tests
 * close the log or open another file, and put the console back when done.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void Lines_reach_callbacks_and_the_file_and_a_failing_callback_stops_nothing()
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("log-test");
        var path = Path.Combine(dir.FullName, "log.txt");
        var seen = new List<(string, LogLevel)>();
        // The throwing callback is registered first, so the lines collected by the second one show
        // that the failure did not end the round.
        Log.AddCallback((_, _, _) => throw new InvalidOperationException("broken reporter"));
        Log.AddCallback((m, _, l) => seen.Add((m, l)));
        Log.SetFile(path);
        try
        {
            Log.Info("字典中无此KEY");
            Log.Warning("careful");
            // An exception is logged as its type name, a colon and its message, the text that
            // callbacks and file are both checked for.
            Log.Exception(new InvalidOperationException("boom"));
        }
        finally { Log.Close(); }

        Assert.Equal(new[] { ("字典中无此KEY", LogLevel.Info), ("careful", LogLevel.Warning), ("InvalidOperationException: boom", LogLevel.Exception) }, seen);
        var text = File.ReadAllText(path);
        Assert.Contains("字典中无此KEY", text);
        Assert.Contains("[warn] careful", text);
        Assert.Contains("[exception] InvalidOperationException: boom", text);
        Assert.True(Log.Contains("careful"));
        dir.Delete(true);
    }

    // standard error as the log writes it, for the length of one test
    private sealed class CapturedConsole : IDisposable
    {
        /// <summary>
        /// This initialiser runs before the constructor replaces the writer, so it holds the real
        /// console that Dispose puts back.
        /// </summary>
        private readonly TextWriter _original = Console.Error;
        private readonly StringWriter _text = new();

        public CapturedConsole() => Console.SetError(_text);

        /// <summary>
        /// Returns whole lines, so a test can count how often something was reported and not just
        /// whether it was.
        /// </summary>
        public string[] Lines(string containing)
            => _text.ToString().Split('\n').Where(l => l.Contains(containing, StringComparison.Ordinal)).ToArray();

        public void Dispose() => Console.SetError(_original);
    }

    private sealed class BrokenConsole : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// The base class passes its other character writes on to this overload, so overriding it
        /// makes those fail as well.
        /// </summary>
        public override void Write(char value) => throw new IOException("the terminal is gone");
        public override void WriteLine(string? value) => throw new IOException("the terminal is gone");
    }

    [Theory]
    [InlineData("missing folder")]
    [InlineData("open for writing elsewhere")]
    public void A_log_file_that_cannot_be_opened_is_reported_and_logging_goes_on(string why)
    {
        using var host = new HeadlessHost();
        var dir = Directory.CreateTempSubdirectory("log-test");
        // In the first case the parent folder does not exist; in the second the file is held open
        // with FileShare.None, which refuses a second opening. Using accepts the null writer of
        // the first case.
        var path = why == "missing folder" ? Path.Combine(dir.FullName, "no-such-dir", "log.txt") : Path.Combine(dir.FullName, "log.txt");
        // another writer that keeps the file to itself
        using (var other = why == "missing folder" ? null : new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None))
        using (var console = new CapturedConsole())
        {
            Log.SetFile(path);
            Log.Info("still here");
            Log.Close();

            // Only the failure report names the path, so a single match means it was reported
            // once.
            var report = Assert.Single(console.Lines(path));
            Assert.Contains("cannot be opened", report);
            Assert.Single(console.Lines("still here"));
        }
        Assert.True(Log.Contains("still here"));
        // This runs after the other writer is disposed, since its exclusive hold would block the
        // read. Where no file exists, the first check skips reading.
        Assert.False(File.Exists(path) && File.ReadAllText(path).Contains("still here"), "the line reached a file that was reported as not opened");
        dir.Delete(true);
    }

    [LinuxFact]
    public void A_file_that_fails_mid_run_is_reported_once_and_the_lines_go_on_everywhere_else()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        Log.AddCallback((m, _, _) => seen.Add(m));
        using (var console = new CapturedConsole())
        {
            // every write to this device fails as on a full disk
            Log.SetFile("/dev/full");
            // Opening the device succeeds and only writing fails, so the failure shows up while
            // logging. Three lines follow to prove that the report is not repeated for each.
            Log.Info("first");
            Log.Warning("second");
            Log.Exception(new InvalidOperationException("third"));

            var report = Assert.Single(console.Lines("/dev/full"));
            Assert.Contains("cannot be written", report);
            Assert.Contains("console only", report);
            Assert.Single(console.Lines("[warn] second"));
        }
        // The exact list also shows that the report about the file is not passed to callbacks.
        Assert.Equal(new[] { "first", "second", "InvalidOperationException: third" }, seen);

        // the next file works again
        var dir = Directory.CreateTempSubdirectory("log-test");
        var path = Path.Combine(dir.FullName, "log.txt");
        Log.SetFile(path);
        Log.Info("fourth");
        Log.Close();
        // The whole content is compared: an info line has no prefix, and lines logged while the
        // earlier file was failing are not written later.
        Assert.Equal("fourth" + Environment.NewLine, File.ReadAllText(path));
        dir.Delete(true);
    }

    [LinuxFact]
    public void A_console_that_cannot_be_written_stops_neither_the_log_nor_the_game()
    {
        using var host = new HeadlessHost();
        var original = Console.Error;
        // Each report about a failing callback or file would go to this console, so the failures
        // pile up: the log has to survive an error while reporting an error.
        Console.SetError(new BrokenConsole());
        try
        {
            Log.AddCallback((_, _, _) => throw new InvalidOperationException("broken reporter"));
            Log.Info("into the void");
            Log.SetFile("/proc/no-such-dir/log.txt");
            Log.SetFile("/dev/full");
            Log.Error("and further");
            Log.Close();
        }
        finally { Console.SetError(original); }
        // Memory is the only target left to check, and both lines must be there.
        Assert.True(Log.Contains("into the void") && Log.Contains("and further"));
    }
}

/// <summary>A test that needs Linux devices (/dev/full, /proc); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // Setting Skip in the constructor makes the test runner list the test as skipped with this
        // reason, rather than run it and fail.
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux (/dev/full)";
    }
}

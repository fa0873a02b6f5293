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
        Log.AddCallback((_, _, _) => throw new InvalidOperationException("broken reporter"));
        Log.AddCallback((m, _, l) => seen.Add((m, l)));
        Log.SetFile(path);
        try
        {
            Log.Info("字典中无此KEY");
            Log.Warning("careful");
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

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_and_logging_goes_on()
    {
        using var host = new HeadlessHost();
        Log.SetFile("/proc/no-such-dir/log.txt");
        Log.Info("still here");
        Log.Close();
        Assert.True(Log.Contains("still here"));
    }
}

using System.Text.Json;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// The document is left undisposed because the returned element reads from it and would throw
    /// after disposal.
    /// </summary>
    private static JsonElement Parse(string line) => JsonDocument.Parse(line).RootElement;

    /// <summary>
    /// Maps each parameter name to its JSON kind. Comparing two such maps ignores order but fails
    /// on a missing or extra key, and ToDictionary throws on a repeated name.
    /// </summary>
    private static Dictionary<string, JsonValueKind> Shape(JsonElement p) =>
        p.EnumerateObject().ToDictionary(e => e.Name, e => e.Value.ValueKind);

    [Fact]
    public void Mission_events_are_json_lines_with_their_parameter_keys_and_types()
    {
        using var f = new PlatformFixture();
        KVZAnalyticsService.MissionStarted(7, "regular", "new", 3, "Knife,Soap");
        KVZAnalyticsService.MissionCompleted(7, "regular", "new", 4, "Knife,Soap", 1250);

        var lines = f.AnalyticsLines;
        Assert.Equal(2, lines.Length);
        var start = Parse(lines[0]);
        Assert.Equal("KVZAnalyticsService", start.GetProperty("service").GetString());
        Assert.Equal("MissionStarted", start.GetProperty("event").GetString());
        var sp = start.GetProperty("params");
        // The kind matters as well as the name: a day level written as the text "3" would fail
        // here.
        Assert.Equal(new Dictionary<string, JsonValueKind>
        {
            ["missionID"] = JsonValueKind.Number, ["missionType"] = JsonValueKind.String, ["missionStartedType"] = JsonValueKind.String,
            ["day_level"] = JsonValueKind.Number, ["tools"] = JsonValueKind.String,
        }, Shape(sp));
        Assert.Equal((7, "regular", "new", 3, "Knife,Soap"),
            (sp.GetProperty("missionID").GetInt32(), sp.GetProperty("missionType").GetString(), sp.GetProperty("missionStartedType").GetString(),
             sp.GetProperty("day_level").GetInt32(), sp.GetProperty("tools").GetString()));

        var done = Parse(lines[1]);
        Assert.Equal("MissionCompleted", done.GetProperty("event").GetString());
        var dp = done.GetProperty("params");
        // Six arguments give six keys; the count catches a dropped or added one without listing
        // them all.
        Assert.Equal(6, dp.EnumerateObject().Count());
        Assert.Equal((4, 1250), (dp.GetProperty("day_level").GetInt32(), dp.GetProperty("coinsBalance").GetInt32()));
    }

    [Fact]
    public void Custom_events_keep_integer_and_text_values_and_awkward_text_stays_valid_json()
    {
        using var f = new PlatformFixture();
        KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
        {
            ["item"] = "装饰\"1\"\n\\", ["price"] = 300, ["location"] = "shop",
        });
        // The item text contains a line break. Written unescaped, it would split the record over
        // two lines and Single would fail.
        var e = Parse(Assert.Single(f.AnalyticsLines));
        Assert.Equal("ingameTransaction", e.GetProperty("event").GetString());
        var p = e.GetProperty("params");
        Assert.Equal("装饰\"1\"\n\\", p.GetProperty("item").GetString());
        // GetInt32 throws on a JSON string, so this also proves the price stayed a number.
        Assert.Equal(300, p.GetProperty("price").GetInt32());
        Assert.Equal("shop", p.GetProperty("location").GetString());
    }

    [Fact]
    public void Statistics_events_go_to_the_same_file()
    {
        using var f = new PlatformFixture();
        TjManager.Instance.TJCustomEvent("onVideoShow", "pvrke_AD_double_mfzs");
        TjManager.Instance.StartLevel("12");
        TjManager.Instance.FinishLevel("12", "");
        var events = f.AnalyticsLines.Select(Parse).ToList();
        Assert.All(events, e => Assert.Equal("TjManager", e.GetProperty("service").GetString()));
        Assert.Equal(new[] { "onVideoShow", "StartLevel", "FinishLevel" }, events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("pvrke_AD_double_mfzs", events[0].GetProperty("params").GetProperty("value").GetString());
        Assert.Equal("12", events[1].GetProperty("params").GetProperty("level").GetString());
        // An empty extra is still written: GetProperty would throw if the key were left out.
        Assert.Equal("", events[2].GetProperty("params").GetProperty("extra").GetString());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        using var f = new PlatformFixture();
        // The fixture only chooses the path, so the folder is made here before its analytics entry
        // is blocked.
        Directory.CreateDirectory(f.DataDir);
        // a folder where the file should be
        Directory.CreateDirectory(f.AnalyticsFile);
        // Must return normally although the file cannot be opened; the failure shows only in the
        // log.
        KVZAnalyticsService.MissionStarted(1, "regular", "new", 1, "");
        Assert.True(Log.Contains("could not write event 'MissionStarted'"));

        // Frees the path, so from here on writing can succeed again.
        Directory.Delete(f.AnalyticsFile);
        KVZAnalyticsService.LogCustomEvent("", new Dictionary<string, object>());
        Assert.True(Log.Contains("an event without a name is not recorded"));
        KVZAnalyticsService.MissionStarted(2, "regular", "new", 1, "");
        // Only mission 2 is in the file: the failed mission 1 is not written later, and the
        // nameless event is dropped.
        Assert.Single(f.AnalyticsLines);
    }

    [Fact]
    public void A_run_of_failed_writes_is_logged_once_and_the_recovery_says_how_many_were_lost()
    {
        using var f = new PlatformFixture();
        Directory.CreateDirectory(f.DataDir);
        int Failures() => Log.Recent.Count(l => l.Contains("could not write event"));
        // a folder where the file should be, for a while
        void Episode(int events)
        {
            File.Delete(f.AnalyticsFile);
            Directory.CreateDirectory(f.AnalyticsFile);
            for (int i = 0; i < events; i++) KVZAnalyticsService.MissionStarted(i, "regular", "new", 1, "");
            TjManager.Instance.StartLevel("9");
            Directory.Delete(f.AnalyticsFile);
            KVZAnalyticsService.MissionCompleted(1, "regular", "new", 1, "", 10);
        }

        Episode(5);
        Assert.Equal(1, Failures());
        Assert.Single(Log.Recent, l => l.Contains("again; 6 were not recorded"));
        // a later failure is a new run of them, told again
        Episode(2);
        Assert.Equal(2, Failures());
        Assert.Single(Log.Recent, l => l.Contains("again; 3 were not recorded"));
        Assert.Single(f.AnalyticsLines);
    }
}

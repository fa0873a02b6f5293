using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Cli;

/// <summary>The stage names a benchmark gives the frames of a day played by the built-in player.</summary>
public class BenchStagesTests
{
    [Fact]
    public void A_day_runs_through_arrival_treatment_finish_unlock_and_showcase_in_order()
    {
        using var s = new SalonScene().Load();
        var player = new AutoPlayer { TakesMouthTest = false };
        var stages = new List<string>();
        var atLine = new Dictionary<string, string>();
        var heard = new List<string>();
        void Heard(string message, string stack, LogLevel level) => heard.Add(message);
        Log.AddCallback(Heard);
        try
        {
            for (int f = 0; f < 120 * 60 && !player.Finished; f++)
            {
                heard.Clear();
                player.BeforeFrame();
                s.Host.Tick();
                string stage = SoleSalon.BenchStages.Of();
                if (stages.Count == 0 || stages[^1] != stage) stages.Add(stage);
                foreach (var line in heard) atLine.TryAdd(line, stage);
            }
        }
        finally { Log.RemoveCallback(Heard); }
        Assert.True(player.Finished && player.Failure == null, player.Failure ?? "the day did not end");

        // each customer: walks in, is treated, pays on the finish panel; the day's close opens the unlock panel
        // and the showcase it leads to
        string[] expected = ["arrival", "treatment", "finish", "arrival", "treatment", "finish", "unlock", "showcase"];
        int at = 0;
        foreach (var stage in stages) if (at < expected.Length && stage == expected[at]) at++;
        Assert.True(at == expected.Length, "stages: " + string.Join(" ", stages));
        Assert.DoesNotContain("foam", stages);
        Assert.DoesNotContain("fish", stages);

        // the frames that open a panel carry its stage; the cure sparkle leaves the treatment
        Assert.Equal("finish", atLine.First(kv => kv.Key.StartsWith("finish: mission 1")).Value);
        Assert.Equal("arrival", atLine.First(kv => kv.Key.StartsWith("next customer:")).Value);
        Assert.Equal("unlock", atLine.First(kv => kv.Key.StartsWith("unlock panel: tool 1")).Value);
        Assert.Equal("salon", atLine.First(kv => kv.Key.StartsWith("foot treated: mission 2")).Value);
    }

    [Fact]
    public void The_extra_care_offer_in_the_middle_of_a_treatment_is_no_arrival()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2), ("NeedToCurePeopleNumber", 1), ("PeopleNumber", 2) }).Load();
        var player = new AutoPlayer { TakesMouthTest = false };
        bool offered = false;
        void Heard(string message, string stack, LogLevel level) => offered |= message.StartsWith("autoplay: takes the extra care offer");
        Log.AddCallback(Heard);
        string stage = "";
        try
        {
            // asked every frame, as the benchmark asks
            for (int f = 0; f < 120 * 60 && !player.Finished && !offered; f++)
            {
                player.BeforeFrame();
                s.Host.Tick();
                stage = SoleSalon.BenchStages.Of();
            }
        }
        finally { Log.RemoveCallback(Heard); }
        Assert.True(offered, "no extra care offer came: " + player.Failure);
        Assert.Equal("salon", stage);
    }
}

using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Economy;

/// <summary>A whole day played by the built-in player through the input layer on the real salon.</summary>
public class DayPlayTests
{
    [Fact]
    public void The_built_in_player_treats_both_customers_of_day_one_and_the_day_ends()
    {
        using var s = new SalonScene().Load();
        PlayTheDay(s);

        var log = Log.Recent.Where(l => l.StartsWith("foot treated:") || l.StartsWith("autoplay: taps the done") || l.StartsWith("next customer")
            || l.StartsWith("day ended") || l.StartsWith("autoplay: the day is over")).ToArray();
        Assert.Equal(new[]
        {
            "foot treated: mission 1", "autoplay: taps the done button", "next customer: 1 of 2 finished today",
            "foot treated: mission 2", "autoplay: taps the done button", "day ended: day 2 is next", "autoplay: the day is over (第2天 is next)",
        }, log);
        Assert.Equal(2, ProgressStore.GetInt("Day", 0));
        Assert.Equal(3, ProgressStore.GetInt("NeedToCurePeopleNumber", 0));
        Assert.Equal(0, ProgressStore.GetInt("CuredPeopleNumber", -1));
        Assert.Equal(2, ProgressStore.GetInt("PeopleNumber", 0));
        Assert.Equal(1, ProgressStore.GetInt("UnlockToolIndex", 0));
        // two plain pays of day 1, each 165 … 285, and the tip jar of the closed day paying them out again; the
        // fill, counted up twice, starts again with the day's unlock
        int pays = Log.Recent.Where(l => l.StartsWith("finish: mission ")).Sum(l => int.Parse(l.Split(" pays ")[1]));
        Assert.InRange(pays, 330, 570);
        Assert.Contains("autoplay: takes the tip jar", Log.Recent);
        Assert.Equal(2 * pays, ProgressStore.GetInt("Money", 0));
        Assert.False(ProgressStore.HasKey("TodayMoney"));
        Assert.Contains("unlock panel: tool 1", Log.Recent);
        Assert.Equal(0, ProgressStore.GetInt("UnlockToolFill", -1));
        Assert.True(s.N("StartPanel").ActiveSelf);
        Assert.Equal("第2天", s.TextAt("StartPanel/DayInfo/DayText"));
        // each close takes the customer's foot out of the chair, and only that: the showcase tank keeps its stand
        Assert.DoesNotContain(SceneManager.LoadedScenes.SelectMany(scene => scene.Roots), r => !r.IsDestroyed && r.Name.StartsWith("Foot"));
        Assert.NotNull(Node.FindByName("ShowcaseManager/Extras/FishTank/Stand"));
    }
    [Fact]
    public void A_fill_that_reaches_100_on_the_last_customer_of_a_day_opens_its_unlock_over_the_closed_day()
    {
        // the day close of day 9 unlocks nothing by itself; the full bar queues the unlock, and the new day's start
        // panel and tip jar wait until the showcase is left
        using var s = new SalonScene(keys: new[] { ("IsTuto", 0), ("Day", 9), ("UnlockToolIndex", 7), ("UnlockToolFill", 90),
            ("NeedToCurePeopleNumber", 5), ("CuredPeopleNumber", 4) }).Load();
        PlayTheDay(s);
        var order = Log.Recent.Where(l => l.StartsWith("day ended") || l.StartsWith("unlock panel") || l.StartsWith("autoplay: claims")
            || l.StartsWith("autoplay: leaves the showcase") || l.StartsWith("autoplay: takes the tip jar")).ToArray();
        Assert.Equal(new[]
        {
            "day ended: day 10 is next", "unlock panel: tool 7", "autoplay: claims the unlock", "autoplay: leaves the showcase after the unlock",
            "autoplay: takes the tip jar",
        }, order);
        Assert.Equal(10, ProgressStore.GetInt("Day", 0));
        Assert.Equal(7, ProgressStore.GetInt("UnlockToolIndex", 0));
        Assert.Equal(0, ProgressStore.GetInt("UnlockToolFill", -1));
        Assert.True(s.N("StartPanel").ActiveSelf);
    }

    // the built-in player plays on until the day is over (two minutes of play at the most)
    private static void PlayTheDay(SalonScene s)
    {
        var player = new AutoPlayer { TakesMouthTest = false };
        for (int f = 0; f < 120 * 60 && !player.Finished; f++)
        {
            player.BeforeFrame();
            s.Host.Tick();
        }
        Assert.True(player.Finished && player.Failure == null, player.Failure ?? "the day did not end within two minutes");
    }
}

/*
 * Plays one step at a cap, closes the salon, then opens it again on the same data folder to see
 * whether start-up changes anything. Each test seeds a scene with values at or just under
 * ProgressLimits, runs the day's end or the pay, and takes a snapshot with Held while that scene
 * is still open. AssertTheNextLaunchKeeps then loads a second scene without seeding and compares.
 * The first scene has to be disposed before the second one loads.
 */
using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Economy;

/// <summary>Play at the store's limits writes nothing that the next launch would have to bring back.</summary>
public sealed class PlayAtTheLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so only the two launches of one case share
    /// this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-limits-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string[] Progress = { "Day", "PeopleNumber", "UnlockToolIndex", "Money", "TodayMoney", "NeedToCurePeopleNumber", "CuredPeopleNumber" };

    /// <summary>
    /// A missing key reads as 0 in both snapshots.
    /// </summary>
    private static Dictionary<string, int> Held() => Progress.ToDictionary(k => k, k => ProgressStore.GetInt(k, 0));

    // a launch on what play left: no value is brought back, so nothing of what was played is lost
    private void AssertTheNextLaunchKeeps(Dictionary<string, int> held)
    {
        using var again = new SalonScene(_dir).Load();
        Assert.DoesNotContain(Log.Recent, l => l.StartsWith("[warn]") && l.Contains("progress key"));
        Assert.Equal(held, Held());
    }

    /// <summary>
    /// The first row stays put at each cap; the second moves to day 4 and 21 customers while the
    /// tool stays 8.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int> DayEnds => new()
    {
        // day, customers counted and newest tool before the day's last customer leaves; then what is stored
        { "the last day", ProgressLimits.MaxDay, ProgressLimits.MaxPeopleNumber, 8, ProgressLimits.MaxDay, ProgressLimits.MaxPeopleNumber, 8 },
        { "every tool owned before day 8", 3, 20, 8, 4, 21, 8 },
    };

    [Theory]
    [MemberData(nameof(DayEnds))]
    public void A_day_that_ends_at_a_limit_stays_within_it(string description, int day, int people, int unlock, int day2, int people2, int unlock2)
    {
        Dictionary<string, int> held;
        // With 4 of 5 customers cured, one more cure ends the day.
        using (var s = new SalonScene(_dir, keys: new[] { ("Day", day), ("NeedToCurePeopleNumber", 5), ("CuredPeopleNumber", 4), ("PeopleNumber", people), ("UnlockToolIndex", unlock) }).Load())
        {
            s.GM.CureOnePeople();
            held = Held();
        }
        Assert.True((day2, people2, unlock2) == (held["Day"], held["PeopleNumber"], held["UnlockToolIndex"]),
            $"{description}: day {held["Day"]}, {held["PeopleNumber"]} customers, tool {held["UnlockToolIndex"]}");
        AssertTheNextLaunchKeeps(held);
    }

    [Fact]
    public void A_pay_on_top_of_nearly_full_cash_fills_it_to_the_limit_and_no_further()
    {
        Dictionary<string, int> held;
        using (var s = new SalonScene(_dir, keys: new[] { ("Money", ProgressLimits.MaxMoney - 100), ("TodayMoney", ProgressLimits.MaxMoney - 50), ("PeopleNumber", 5) }).Load())
        {
            s.GM.Invoke("UpdateStartPanelUI", 0f);
            s.Host.Tick();
            s.N("StartPanel").SetActive(false);
            // Cash starts 100 below the cap, so a smaller pay would never reach it and the test
            // would prove nothing.
            Assert.True(s.GM.Gains > 100);
            s.GM.Invoke("Finish", 0f);
            s.Host.Tick();
            held = Held();
            Assert.Equal(ProgressLimits.MaxMoney, s.GM.Money);
        }
        Assert.Equal((ProgressLimits.MaxMoney, ProgressLimits.MaxMoney), (held["Money"], held["TodayMoney"]));
        AssertTheNextLaunchKeeps(held);
    }
}

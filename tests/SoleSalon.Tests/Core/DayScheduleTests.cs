/*
 * Checks how GameManager fills a day's queue: the model and condition each customer gets, and the
 * random ranges they are drawn from. A test puts a ScriptedRandom into GameRandom.Source, builds
 * the day, then compares the queues and the recorded ranges. The random source and the progress
 * store are reached through statics, so the constructor clears the store before each test, and
 * Dispose puts the source back and clears the store again.
 */
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Core;

public class DayScheduleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the source as
    /// it was before a test replaced it.
    /// </summary>
    private readonly IRandomSource _saved = GameRandom.Source;

    public DayScheduleTests() => ProgressStore.DeleteAll();

    public void Dispose()
    {
        GameRandom.Source = _saved;
        ProgressStore.DeleteAll();
    }

    /// <summary>
    /// Installs the source and hands it back, so that a test can read its Ranges afterwards.
    /// </summary>
    private static ScriptedRandom Script(ScriptedRandom r) { GameRandom.Source = r; return r; }

    /// <summary>
    /// Model ranges with both ends included: a VIP is model 0 or 1, an ordinary customer 2 to 30.
    /// </summary>
    private static readonly (int, int) Vip = (0, 1), Ordinary = (2, 30);

    /// <summary>
    /// The day, then its conditions in queue order; the array's length also serves as the day's
    /// customer count.
    /// </summary>
    public static TheoryData<int, DiseaseType[]> FixedDays => new()
    {
        { 0, new[] { FootCare, FootCare } },
        { 1, new[] { FootCallus_NoPolish, FootCallus_NoPolish } },
        { 2, new[] { FootCallusAndCorn, FootCallusAndCorn, FootCallus_NoPolish } },
        { 3, new[] { Fungus, FootCallus_NoPolish, FootCallusAndCorn, Fungus } },
        { 4, new[] { NailInflammation, Fungus, NailInflammation, FootCallusAndCorn, NailInflammation } },
        { 5, new[] { CrackedHeel, FootCallusAndCorn, CrackedHeel, FootCallus_NoPolish, Fungus } },
        { 6, new[] { DiseaseType.GrayNail, Fungus, FootCallusAndCorn, DiseaseType.GrayNail, CrackedHeel } },
        { 7, new[] { NailChaos, Fungus, FootCallusAndCorn, DiseaseType.GrayNail, CrackedHeel } },
        { 8, new[] { FootCare, NailChaos, FootCallusAndCorn, FootCare, NailInflammation } },
    };

    [Theory, MemberData(nameof(FixedDays))]
    public void Fixed_days_queue_their_conditions_and_draw_only_models(int day, DiseaseType[] expected)
    {
        // Lenient draws return the low end of their range, as the model values do not matter here.
        var r = Script(ScriptedRandom.Lenient());
        var (models, diseases) = GameManager.BuildDay(day, 0, 0, expected.Length, -1, -1, -1);
        Assert.Equal(expected, diseases);
        Assert.Equal(expected.Length, models.Count);
        // One draw per customer is used up by the models, so an equal count shows that no
        // condition was drawn.
        Assert.Equal(expected.Length, r.Ranges.Count);
    }

    [Fact]
    public void A_resumed_day_drops_the_customers_already_finished()
    {
        // day 6 (missions 17–21) after a restart with two customers done: models are drawn for all five
        // (mission 18 a VIP), then the first two are dropped
        Script(new ScriptedRandom(11, 1, 13, 14, 15));
        // The day starts after mission 18 − 2 = 16, so the second customer is mission 18 and the
        // scripted 1 fits only the VIP range. The values 11 and 1 are drawn and then dropped with
        // their customers.
        var (models, diseases) = GameManager.BuildDay(6, 18, 2, 5, -1, -1, -1);
        Assert.Equal(new[] { FootCallusAndCorn, DiseaseType.GrayNail, CrackedHeel }, diseases);
        Assert.Equal(new[] { 13, 14, 15 }, models);
    }

    /// <summary>
    /// Stored count, customers cured, customers in the day, expected ranges. The customer at index
    /// i has mission count − cured + i + 1: with 7 stored and 2 cured, index 2 is 7 − 2 + 2 + 1 =
    /// 8, a VIP.
    /// </summary>
    public static TheoryData<int, int, int, (int, int)[]> ModelDraws => new()
    {
        // fresh day 1: missions 1, 2
        { 0, 0, 2, new[] { Ordinary, Ordinary } },
        // day 3 without restarts: missions 6–9, the third (8) is a VIP
        { 5, 0, 4, new[] { Ordinary, Ordinary, Vip, Ordinary } },
        // day 4: missions 10–14, the fourth (13) is a VIP
        { 9, 0, 5, new[] { Ordinary, Ordinary, Ordinary, Vip, Ordinary } },
        // a day's first customer is never a VIP, even on mission 8 or 13
        { 7, 0, 3, new[] { Ordinary, Ordinary, Ordinary } },
        { 12, 0, 2, new[] { Ordinary, Ordinary } },
        // resumed day 3 (two done, stored count 7): mission numbers still run from the day's start
        { 7, 2, 4, new[] { Ordinary, Ordinary, Vip, Ordinary } },
        // missions 16–20: 18 is a VIP
        { 15, 0, 5, new[] { Ordinary, Ordinary, Vip, Ordinary, Ordinary } },
    };

    [Theory, MemberData(nameof(ModelDraws))]
    public void Vip_models_go_to_missions_8_13_18_but_never_first(int peopleNumber, int cured, int count, (int, int)[] ranges)
    {
        var r = Script(ScriptedRandom.Lenient());
        GameManager.BuildDay(3, peopleNumber, cured, count, -1, -1, -1);
        // Models are drawn before conditions, so the first count ranges are the model draws, and
        // later ones are left out.
        Assert.Equal(ranges, r.Ranges.Take(count));
    }

    [Fact]
    public void Later_days_draw_each_condition_from_the_pool_less_the_history()
    {
        // history removes FootCallus_NoPolish and Fungus (and −1 nothing): pool 3, 4, 5, 6, 8, 9
        var models = new[] { 2, 2, 2 };
        // Three model draws come first, then the pool indexes 0, 5 and 3, which pick conditions 3,
        // 9 and 6. Missions 44 to 46 hold no VIP, so model 2 is in range.
        var r = Script(new ScriptedRandom(models.Concat(new[] { 0, 5, 3 }).ToArray()));
        var (_, diseases) = GameManager.BuildDay(9, 43, 0, 3, 0, 7, -1);
        Assert.Equal(new[] { FootCallusAndCorn, FootCare, DiseaseType.GrayNail }, diseases);
        // The range stays (0, 5) for all three draws: a drawn condition is not taken out of the
        // pool, so a day may repeat one.
        Assert.Equal(new[] { (0, 5), (0, 5), (0, 5) }, r.Ranges.Skip(3));
    }

    [Fact]
    public void Drawing_a_day_reads_the_mission_count_and_history_from_the_store()
    {
        // stored count 11 makes the second customer mission 13, a VIP; the history keeps 0, 3 and 4 out
        ProgressStore.SetInt("PeopleNumber", 11);
        ProgressStore.SetInt("HistoryDiseaseType_1", 0);
        ProgressStore.SetInt("HistoryDiseaseType_2", 3);
        ProgressStore.SetInt("HistoryDiseaseType_3", 4);
        // Models 30 and 1 for missions 12 and 13, then indexes 0 and 4 into the pool left by the
        // history, 5 6 7 8 9, giving conditions 5 and 9.
        var r = Script(new ScriptedRandom(30, 1, 0, 4));
        var gm = new GameManager { Day = 10, NeedToCurePeopleNumber = 2 };
        gm.NeedToCurePeople_PeopleIndex.Add(99); // leftovers never double a day
        gm.SetDayDate();
        Assert.Equal(new[] { 30, 1 }, gm.NeedToCurePeople_PeopleIndex);
        Assert.Equal(new[] { NailChaos, FootCare }, gm.NeedToCurePeople_DiseaseType);
        Assert.Equal(new[] { Ordinary, Vip, (0, 4), (0, 4) }, r.Ranges);
    }

    [Fact]
    public void A_doubled_history_value_removes_one_entry_only()
    {
        // The first 8 takes out NailInflammation, the second finds nothing and must not remove a
        // neighbour, and 0 takes out FootCallus_NoPolish. The rest keep their pool order, on which
        // the scripted indexes above depend.
        Assert.Equal(new[] { FootCallusAndCorn, CrackedHeel, NailChaos, DiseaseType.GrayNail, Fungus, FootCare },
            GameManager.PoolWithoutHistory(8, 8, 0));
    }

    /// <summary>
    /// Missions 2 and 3 pin where the first condition comes in, 34 and 35 where the last does. The
    /// lists are compared in order, and FootCare stands last although day 0 already uses it.
    /// </summary>
    public static TheoryData<int, DiseaseType[]> Introduced => new()
    {
        { 2, new DiseaseType[0] },
        { 3, new[] { FootCallus_NoPolish } },
        { 5, new[] { FootCallus_NoPolish } },
        { 12, new[] { FootCallus_NoPolish, FootCallusAndCorn, Fungus } },
        { 34, new[] { FootCallus_NoPolish, FootCallusAndCorn, Fungus, NailInflammation, CrackedHeel, DiseaseType.GrayNail, NailChaos } },
        { 35, new[] { FootCallus_NoPolish, FootCallusAndCorn, Fungus, NailInflammation, CrackedHeel, DiseaseType.GrayNail, NailChaos, FootCare } },
    };

    [Theory, MemberData(nameof(Introduced))]
    public void Introduced_conditions_grow_with_the_mission_number(int m, DiseaseType[] expected)
        => Assert.Equal(expected, GameManager.IntroducedDiseases(m));
}

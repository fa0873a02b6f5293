using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Core;

public class FootConditionsTests : IDisposable
{
    private readonly IRandomSource _saved = GameRandom.Source;

    public FootConditionsTests() => ProgressStore.DeleteAll();

    public void Dispose()
    {
        GameRandom.Source = _saved;
        ProgressStore.DeleteAll();
    }

    private static ScriptedRandom Script(params int[] values)
    {
        var r = new ScriptedRandom(values);
        GameRandom.Source = r;
        return r;
    }

    public static TheoryData<int, int, int, DiseaseType[], (int, int)[]> IntroducedExtras => new()
    {
        // day 2: only the callus has been introduced, taken without a draw
        { 2, 3, -1, new[] { FootCallus_NoPolish }, new (int, int)[0] },
        { 2, 5, -1, new[] { FootCallus_NoPolish }, new (int, int)[0] },
        // day 4, mission 12: callus, corn, fungus introduced; the newest, fungus, cannot come up
        { 4, 12, 0, new[] { FootCallus_NoPolish }, new[] { (0, 1) } },
        { 4, 12, 1, new[] { FootCallusAndCorn }, new[] { (0, 1) } },
        // day 8, mission 36: all eight introduced, foot care (the newest) left out
        { 8, 36, 6, new[] { NailChaos }, new[] { (0, 6) } },
        // days 0 and 1 bring no extras
        { 1, 2, -1, new DiseaseType[0], new (int, int)[0] },
        { 0, 1, -1, new DiseaseType[0], new (int, int)[0] },
    };

    [Theory, MemberData(nameof(IntroducedExtras))]
    public void Days_2_to_8_add_one_introduced_condition_never_the_newest(int day, int m, int draw, DiseaseType[] extras, (int, int)[] ranges)
    {
        var r = Script(draw < 0 ? Array.Empty<int>() : new[] { draw });
        Assert.Equal(extras, GameManager.DrawExtras(day, m, FootCallusAndCorn, false, -1, -1, -1));
        Assert.Equal(ranges, r.Ranges);
    }

    public static TheoryData<DiseaseType, int[], int[], DiseaseType[], (int, int)[]> LateExtras => new()
    {
        // an inflamed nail fold takes nothing else
        { NailInflammation, new[] { -1, -1, -1 }, new int[0], new DiseaseType[0], new (int, int)[0] },
        // a gray nail (weight 2) takes only the clipping, and that brings the weight to 3: nothing follows
        { DiseaseType.GrayNail, new[] { -1, -1, -1 }, new[] { 0 }, new[] { NailChaos }, new[] { (0, 0) } },
        // callus (1): pool 3 4 5 6 7 8 9; the inflamed fold (3) reaches 4 and ends the draws
        { FootCallus_NoPolish, new[] { -1, -1, -1 }, new[] { 5 }, new[] { NailInflammation }, new[] { (0, 6) } },
        // callus + corn is 3: only the clipping may follow
        { FootCallus_NoPolish, new[] { -1, -1, -1 }, new[] { 0, 0 }, new[] { FootCallusAndCorn, NailChaos }, new[] { (0, 6), (0, 0) } },
        // callus + clipping is 2: the second extra comes from the nail conditions left, 6 and 8
        { FootCallus_NoPolish, new[] { -1, -1, -1 }, new[] { 2, 1 }, new[] { NailChaos, NailInflammation }, new[] { (0, 6), (0, 1) } },
        // cracked heel (2) leaves out the inflamed fold: pool 0 3 5 6 7 9; + callus is 3, then the clipping
        { CrackedHeel, new[] { -1, -1, -1 }, new[] { 0, 0 }, new[] { FootCallus_NoPolish, NailChaos }, new[] { (0, 5), (0, 0) } },
        // fungus + clipping is 3 (callus and clipping left), but after a nail condition no skin one joins
        { Fungus, new[] { -1, -1, -1 }, new[] { 3 }, new[] { NailChaos }, new[] { (0, 5) } },
        // clipping (1) keeps only nail conditions: 6 and 8; + gray nail is 3: nothing follows
        { NailChaos, new[] { -1, -1, -1 }, new[] { 0 }, new[] { DiseaseType.GrayNail }, new[] { (0, 1) } },
        // foot care (2): 5 and 6 left; + gray nail is 4
        { FootCare, new[] { -1, -1, -1 }, new[] { 1 }, new[] { DiseaseType.GrayNail }, new[] { (0, 1) } },
        // corn (2) + foot care is 4
        { FootCallusAndCorn, new[] { -1, -1, -1 }, new[] { 5 }, new[] { FootCare }, new[] { (0, 5) } },
        // the history keeps clipping and gray nail out: pool 3 4 7 8 9
        { FootCallus_NoPolish, new[] { 5, 6, -1 }, new[] { 3 }, new[] { NailInflammation }, new[] { (0, 4) } },
    };

    [Theory, MemberData(nameof(LateExtras))]
    public void Day_9_on_adds_up_to_two_extras_by_weight(DiseaseType main, int[] history, int[] draws, DiseaseType[] extras, (int, int)[] ranges)
    {
        var r = Script(draws);
        Assert.Equal(extras, GameManager.DrawExtras(9, 50, main, false, history[0], history[1], history[2]));
        Assert.Equal(ranges, r.Ranges);
    }

    [Fact]
    public void Day_9_on_draws_nothing_once_the_store_says_next_one_disease()
    {
        var r = Script();
        Assert.Empty(GameManager.DrawExtras(12, 60, FootCallus_NoPolish, true, -1, -1, -1));
        Assert.Empty(r.Ranges);
    }

    [Fact]
    public void Extra_care_is_offered_to_every_third_mission_unless_extras_only()
    {
        ProgressStore.SetInt("PeopleNumber", 8);
        var gm = new GameManager();
        Assert.Equal(9, gm.BeginShowFoot());
        Assert.True(gm.showFoot);
        Assert.True(gm.IsMoreStep);

        ProgressStore.SetInt("PeopleNumber", 9);
        gm = new GameManager();
        Assert.Equal(10, gm.BeginShowFoot());
        Assert.False(gm.IsMoreStep);

        ProgressStore.SetInt("PeopleNumber", 8);
        gm = new GameManager { OnlyMoreStep = true };
        gm.BeginShowFoot();
        Assert.True(gm.showFoot);
        Assert.False(gm.IsMoreStep);
    }

    [Fact]
    public void Day_2_third_customer_keeps_the_callus_twice_in_analytics_but_not_on_the_foot()
    {
        // a fresh day 2: PeopleNumber 2 after day 1, customers with missions 3, 4, 5
        ProgressStore.SetInt("PeopleNumber", 4);
        var r = Script(2, 3, 4); // ordinary models; no condition draws on day 2
        var gm = new GameManager { Day = 2, NeedToCurePeopleNumber = 3, CuredPeopleNumber = 2 };
        gm.SetDayDate();
        Assert.Equal(new[] { 4 }, gm.NeedToCurePeople_PeopleIndex);
        Assert.Equal(new[] { FootCallus_NoPolish }, gm.NeedToCurePeople_DiseaseType);

        var foot = gm.ChooseFootConditions(gm.BeginShowFoot());
        Assert.Equal(FootCallus_NoPolish, foot.Main);
        Assert.Empty(foot.Extras);
        Assert.Equal("Scraper;Scraper;", gm.Analytics_ToolNames);
        Assert.Single(gm.NeedToCurePeople_DiseaseType); // the foot's builder consumes the head
        Assert.True(r.Exhausted);
        Assert.Equal(3, r.Ranges.Count);
    }

    [Fact]
    public void Analytics_text_runs_main_then_extras_and_reads_the_history_from_the_store()
    {
        // day 9, the history keeping the corn out: callus + clipping, then gray nail
        ProgressStore.SetInt("HistoryDiseaseType_2", 3);
        var r = Script(1, 0);
        var gm = new GameManager { Day = 9 };
        gm.NeedToCurePeople_DiseaseType.Add(FootCallus_NoPolish);
        var foot = gm.ChooseFootConditions(51);
        Assert.Equal(new[] { NailChaos, DiseaseType.GrayNail }, foot.Extras);
        Assert.Equal("Scraper;Toenail_Clippers;Pedicure_Pliers;Sharpener;", gm.Analytics_ToolNames);
        // pool 4 5 6 7 8 9 (callus is the main one), then the nail conditions 6 and 8
        Assert.Equal(new[] { (0, 5), (0, 1) }, r.Ranges);
    }

    [Fact]
    public void No_queued_condition_is_logged_and_the_customer_gets_the_first_days_callus()
    {
        // day 3, mission 7: the introduced list is callus and corn, so the extra is the callus (index 0)
        var r = Script(0);
        var gm = new GameManager { Day = 3 };
        var foot = gm.ChooseFootConditions(7);
        Assert.True(Log.Contains("no main condition queued for mission 7"));
        Assert.Equal(FootCallus_NoPolish, foot.Main);
        Assert.Empty(foot.Extras);
        Assert.Equal("Scraper;Scraper;", gm.Analytics_ToolNames);
        // queued at the head, where the foot's builder consumes it
        Assert.Equal(new[] { FootCallus_NoPolish }, gm.NeedToCurePeople_DiseaseType);
        Assert.True(r.Exhausted);
    }
}

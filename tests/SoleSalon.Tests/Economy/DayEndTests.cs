using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Economy;

/// <summary>Closing a customer on the real salon: the store after the day's last customer or a middle one, and what follows.</summary>
public class DayEndTests
{
    public record Close(
        string Case, int Day, int Need, int Cured, int People, int UnlockIndex, bool MidDay, int PlayedMoreStep,
        int Day2, int Need2, int Cured2, int UnlockIndex2, int MoreStepIndex2, bool UnlockQueued, bool GiftQueued, bool Refresh);

    public static TheoryData<Close> Closes => new()
    {
        new("end of day 1", Day: 1, Need: 2, Cured: 1, People: 1, UnlockIndex: 0, MidDay: false, PlayedMoreStep: -1,
            Day2: 2, Need2: 3, Cured2: 0, UnlockIndex2: 1, MoreStepIndex2: 0, UnlockQueued: true, GiftQueued: false, Refresh: false),
        new("end of day 8", Day: 8, Need: 5, Cured: 4, People: 30, UnlockIndex: 7, MidDay: false, PlayedMoreStep: -1,
            Day2: 9, Need2: 5, Cured2: 0, UnlockIndex2: 7, MoreStepIndex2: 0, UnlockQueued: false, GiftQueued: false, Refresh: true),
        // the 12th customer of the game, not the day's last: the gift box follows; the extra step played on tattoo turns to nail polish
        new("12th customer", Day: 4, Need: 5, Cured: 1, People: 11, UnlockIndex: 3, MidDay: true, PlayedMoreStep: 2,
            Day2: 4, Need2: 5, Cured2: 2, UnlockIndex2: 3, MoreStepIndex2: 1, UnlockQueued: false, GiftQueued: true, Refresh: false),
        new("7th customer", Day: 3, Need: 4, Cured: 0, People: 6, UnlockIndex: 2, MidDay: true, PlayedMoreStep: -1,
            Day2: 3, Need2: 4, Cured2: 1, UnlockIndex2: 2, MoreStepIndex2: 0, UnlockQueued: false, GiftQueued: false, Refresh: true),
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void Closing_a_customer_counts_it_and_ends_the_day_after_the_last(Close c)
    {
        using var s = new SalonScene(keys: new[]
        {
            ("Day", c.Day), ("NeedToCurePeopleNumber", c.Need), ("CuredPeopleNumber", c.Cured), ("PeopleNumber", c.People),
            ("UnlockToolIndex", c.UnlockIndex),
        }).Load();
        // in the middle of a day more customers are queued; at its end the queue is empty
        if (c.MidDay) s.GM.SetDayDate();
        if (c.PlayedMoreStep >= 0)
        {
            s.GM.MoreStepIndex = c.PlayedMoreStep;
            s.GM.IsPlayedMoreStep = true;
        }
        s.GM.CureOnePeople();

        var expected = new Dictionary<string, int>
        {
            ["Day"] = c.Day2, ["NeedToCurePeopleNumber"] = c.Need2, ["CuredPeopleNumber"] = c.Cured2, ["PeopleNumber"] = c.People + 1,
            ["UnlockToolIndex"] = c.UnlockIndex2, ["MoreStepIndex"] = c.MoreStepIndex2, ["DayFinish"] = c.MidDay ? 0 : 1,
        };
        Assert.Equal(expected, expected.Keys.ToDictionary(k => k, k => ProgressStore.GetInt(k, 0)));
        Assert.Equal(c.Day2, s.GM.Day);
        Assert.Equal(c.UnlockQueued, s.GM.UnlockNewToolHandle != null);
        Assert.Equal(c.GiftQueued, s.GM.GiftPanelHandler != null);
        Assert.Equal(c.Refresh, s.GM.IsInvoking("UpdateStartPanelUI"));
        Assert.False(s.GM.IsPlayedMoreStep);
        // the next customer walks in, or the day's end leaves the salon empty
        Assert.Equal(c.MidDay, s.GM.CtrlingPeople != null);
        Assert.Null(s.GM._Foot);

        // the mission is reported with the day already advanced at a day's end
        var completed = Assert.Single(File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl")), l => l.Contains("MissionCompleted"));
        Assert.Contains($"\"missionID\":{c.People + 1}", completed);
        Assert.Contains($"\"day_level\":{c.Day2}", completed);
        Assert.Contains(File.ReadAllLines(Path.Combine(s.DataDir, "analytics.jsonl")), l => l.Contains("FinishLevel") && l.Contains($"\"level\":\"{c.People + 1}\""));

        // the start button now starts a new day or the waiting customer
        s.Host.RunSeconds(0.2f);
        s.N("StartPanel").SetActive(true);
        s.Host.RunSeconds(1.2f);
        s.Tap("StartPanel/StartButton");
        Assert.False(s.N("StartPanel").ActiveSelf);
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "the start button brought no foot");
    }
}

/*
 * Pins the stored key names and first-launch values behind GameProgress, so that renaming a key or
 * changing a default breaks a test instead of a player's progress. Properties are checked against
 * ProgressStore with literal keys, in both directions. The store is shared static state, so it is
 * emptied before and after each test.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

public class ProgressDefaultsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case, so this runs before each row and Dispose after
    /// it.
    /// </summary>
    public ProgressDefaultsTests() => ProgressStore.DeleteAll();
    public void Dispose() => ProgressStore.DeleteAll();

    // each read with its literal key and the default a first launch sees
    public static TheoryData<string, int, Func<int>> Reads => new()
    {
        { "Day", 1, () => GameProgress.Day },
        { "NeedToCurePeopleNumber", 2, () => GameProgress.NeedToCurePeopleNumber },
        { "CuredPeopleNumber", 0, () => GameProgress.CuredPeopleNumber },
        { "PeopleNumber", 0, () => GameProgress.PeopleNumber },
        { "Money", 0, () => GameProgress.Money },
        { "TodayMoney", 0, () => GameProgress.TodayMoney },
        { "UnlockToolIndex", 0, () => GameProgress.UnlockToolIndex },
        { "UnlockToolFill", 0, () => GameProgress.UnlockToolFill },
        { "FitUpLevel0", 1, () => GameProgress.GetFitUpLevel(0) },
        { "FitUpLevel1", 1, () => GameProgress.GetFitUpLevel(1) },
        { "FitUpLevel2", 1, () => GameProgress.GetFitUpLevel(2) },
        { "MoreStepIndex", 0, () => GameProgress.MoreStepIndex },
        { "IsTuto", 1, () => GameProgress.IsTuto },
        { "TutoDisease", 0, () => GameProgress.TutoDisease },
        { "DayFinish", 0, () => GameProgress.DayFinish },
        { "DayFinishShowFitUp", 0, () => GameProgress.DayFinishShowFitUp },
        { "Vibration", 1, () => GameProgress.Vibration },
        { "Music", 1, () => GameProgress.Music },
        { "HistoryDiseaseType_1", -1, () => GameProgress.GetHistoryDiseaseType(1) },
        { "HistoryDiseaseType_2", -1, () => GameProgress.GetHistoryDiseaseType(2) },
        { "HistoryDiseaseType_3", -1, () => GameProgress.GetHistoryDiseaseType(3) },
    };

    /// <summary>
    /// Order matters: the default can only be seen while the key is missing.
    /// </summary>
    [Theory, MemberData(nameof(Reads))]
    public void A_first_launch_reads_the_defaults_and_later_reads_the_key(string key, int first, Func<int> read)
    {
        Assert.Equal(first, read());
        // 7 differs from every default in the table, so a getter bound to another key would still
        // return its default and fail.
        ProgressStore.SetInt(key, 7);
        Assert.Equal(7, read());
    }

    [Fact]
    public void First_launch_has_haptics_and_sound_on_and_no_next_one_disease()
    {
        Assert.True(GameProgress.IsVibrationOn);
        Assert.True(GameProgress.IsMusicOn);
        Assert.False(GameProgress.HasNextOneDisease);
        ProgressStore.SetString("NextOneDisease", "");
        // Storing the key is what flips this flag; no particular disease has to be written.
        Assert.True(GameProgress.HasNextOneDisease);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Switches_other_than_one_count_as_off(int value)
    {
        GameProgress.Vibration = value;
        GameProgress.Music = value;
        Assert.False(GameProgress.IsVibrationOn);
        Assert.False(GameProgress.IsMusicOn);
        // Toggling from either 0 or 2 gives 1, so an odd stored value recovers with one press.
        GameProgress.Music = GameManager.ToggleSetting(GameProgress.Music);
        Assert.True(GameProgress.IsMusicOn);
    }

    [Fact]
    public void Writers_use_the_literal_and_composed_keys()
    {
        GameProgress.SetFitUpLevel(2, 3);
        GameProgress.Day = 4;
        GameProgress.TodayMoney = 90;
        // Literal keys are read here because going through GameProgress again would hide a
        // misspelt key used by both getter and setter.
        Assert.Equal(3, ProgressStore.GetInt("FitUpLevel2"));
        Assert.Equal(4, ProgressStore.GetInt("Day"));
        GameProgress.DeleteTodayMoney();
        // The key must be gone, not set to 0, for the default to apply again.
        Assert.False(ProgressStore.HasKey("TodayMoney"));
    }
}

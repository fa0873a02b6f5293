using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The player's persisted progress, key by key, with the default each read supplies: what a first launch
/// sees (day 1, two customers, no money, tutorial on, haptics and sound on, fit-up levels 1).
/// </summary>
public static class GameProgress
{
    /// <summary>The current day, counted from 1.</summary>
    public static int Day { get => ProgressStore.GetInt("Day", 1); set => ProgressStore.SetInt("Day", value); }

    /// <summary>Customers of the current day.</summary>
    public static int NeedToCurePeopleNumber
    {
        get => ProgressStore.GetInt("NeedToCurePeopleNumber", 2);
        set => ProgressStore.SetInt("NeedToCurePeopleNumber", value);
    }

    /// <summary>Customers of the current day already finished; lets a day resume after a restart.</summary>
    public static int CuredPeopleNumber
    {
        get => ProgressStore.GetInt("CuredPeopleNumber", 0);
        set => ProgressStore.SetInt("CuredPeopleNumber", value);
    }

    /// <summary>Customers finished since the first launch; a customer's mission number is this plus 1.</summary>
    public static int PeopleNumber { get => ProgressStore.GetInt("PeopleNumber", 0); set => ProgressStore.SetInt("PeopleNumber", value); }

    /// <summary>The player's cash.</summary>
    public static int Money { get => ProgressStore.GetInt("Money", 0); set => ProgressStore.SetInt("Money", value); }

    /// <summary>Money earned since the tip jar was last emptied.</summary>
    public static int TodayMoney { get => ProgressStore.GetInt("TodayMoney", 0); set => ProgressStore.SetInt("TodayMoney", value); }

    /// <summary>Empties the tip jar's count.</summary>
    public static void DeleteTodayMoney() => ProgressStore.DeleteKey("TodayMoney");

    /// <summary>Showcase index of the newest unlocked tool.</summary>
    public static int UnlockToolIndex { get => ProgressStore.GetInt("UnlockToolIndex", 0); set => ProgressStore.SetInt("UnlockToolIndex", value); }

    /// <summary>The unlock fill percentage, kept whenever the fill changes so that a restart goes on from it.</summary>
    public static int UnlockToolFill { get => ProgressStore.GetInt("UnlockToolFill", 0); set => ProgressStore.SetInt("UnlockToolFill", value); }

    /// <summary>The upgrade level of fit-up slot 0, 1 or 2.</summary>
    public static int GetFitUpLevel(int slot) => ProgressStore.GetInt("FitUpLevel" + slot, 1);

    /// <summary>Stores the upgrade level of fit-up slot 0, 1 or 2.</summary>
    public static void SetFitUpLevel(int slot, int level) => ProgressStore.SetInt("FitUpLevel" + slot, level);

    /// <summary>The extra care step offered next: 0 fish, 1 polish, 2 tattoo, 3 perfume.</summary>
    public static int MoreStepIndex { get => ProgressStore.GetInt("MoreStepIndex", 0); set => ProgressStore.SetInt("MoreStepIndex", value); }

    /// <summary>1 while the first-launch tutorial is still to be played.</summary>
    public static int IsTuto { get => ProgressStore.GetInt("IsTuto", 1); set => ProgressStore.SetInt("IsTuto", value); }

    /// <summary>Index of the next practice foot of the tutorial.</summary>
    public static int TutoDisease { get => ProgressStore.GetInt("TutoDisease", 0); set => ProgressStore.SetInt("TutoDisease", value); }

    /// <summary>1 when a day has just ended (read by the start panel).</summary>
    public static int DayFinish { get => ProgressStore.GetInt("DayFinish", 0); set => ProgressStore.SetInt("DayFinish", value); }

    /// <summary>1 while an upgrade waits to be bought.</summary>
    public static int DayFinishShowFitUp
    {
        get => ProgressStore.GetInt("DayFinishShowFitUp", 0);
        set => ProgressStore.SetInt("DayFinishShowFitUp", value);
    }

    /// <summary>Haptics switch: 1 on, anything else off.</summary>
    public static int Vibration { get => ProgressStore.GetInt("Vibration", 1); set => ProgressStore.SetInt("Vibration", value); }

    /// <summary>Sound switch: 1 on, anything else off.</summary>
    public static int Music { get => ProgressStore.GetInt("Music", 1); set => ProgressStore.SetInt("Music", value); }

    /// <summary>True when haptics are on.</summary>
    public static bool IsVibrationOn => Vibration == 1;

    /// <summary>True when sound is on.</summary>
    public static bool IsMusicOn => Music == 1;

    /// <summary>When present, no extra conditions are drawn after day 8.</summary>
    public static bool HasNextOneDisease => ProgressStore.HasKey("NextOneDisease");

    /// <summary>History condition 1, 2 or 3, kept out of the random draws; −1 keeps nothing out.</summary>
    public static int GetHistoryDiseaseType(int index) => ProgressStore.GetInt("HistoryDiseaseType_" + index, -1);

    // the keys whose value is a text; every other key the game reads holds an integer
    private static readonly HashSet<string> TextKeys = new(StringComparer.Ordinal) { "LockedSkinName" };

    // every key the game reads as an integer, with the default its reads supply
    private static readonly Dictionary<string, int> IntegerKeys = new(StringComparer.Ordinal)
    {
        ["Day"] = 1, ["NeedToCurePeopleNumber"] = 2, ["CuredPeopleNumber"] = 0, ["PeopleNumber"] = 0, ["Money"] = 0,
        ["TodayMoney"] = 0, ["UnlockToolIndex"] = 0, ["UnlockToolFill"] = 0, ["MoreStepIndex"] = 0, ["IsTuto"] = 1,
        ["TutoDisease"] = 0, ["DayFinish"] = 0, ["DayFinishShowFitUp"] = 0, ["Vibration"] = 1, ["Music"] = 1,
        ["FitUpLevel0"] = 1, ["FitUpLevel1"] = 1, ["FitUpLevel2"] = 1,
        ["HistoryDiseaseType_1"] = -1, ["HistoryDiseaseType_2"] = -1, ["HistoryDiseaseType_3"] = -1,
    };

    /// <summary>The default the game's reads of the integer key <paramref name="key"/> supply (0 for a skin key).</summary>
    public static int DefaultOf(string key) => IntegerKeys.TryGetValue(key, out int value) ? value : 0;

    /// <summary>
    /// The type the game reads <paramref name="key"/> as; null for a key it reads by presence only
    /// ("NextOneDisease") or does not know.
    /// </summary>
    public static StoreValueKind? KindOf(string key)
    {
        if (TextKeys.Contains(key)) return StoreValueKind.String;
        if (IntegerKeys.ContainsKey(key)) return StoreValueKind.Int;
        // "Tool" + one digit + "SkinA" or "SkinB": the chosen skin of a showcase tool
        if (key.Length == 10 && key.StartsWith("Tool", StringComparison.Ordinal) && char.IsAsciiDigit(key[4])
            && (key.EndsWith("SkinA", StringComparison.Ordinal) || key.EndsWith("SkinB", StringComparison.Ordinal)))
            return StoreValueKind.Int;
        return null;
    }
}

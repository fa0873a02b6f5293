using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// What the game can play of the stored progress. A hand-edited or damaged value outside it (a negative
/// day, more customers cured than the day has, a day or money that would overflow when advanced, an index
/// past its table) would soft-lock a day or show a wrapped number; at start-up such a value is brought back
/// to the nearest playable one, with one warning naming the key, and play goes on.
/// </summary>
public static class ProgressLimits
{
    /// <summary>The last day that can still be advanced (far beyond any real play).</summary>
    public const int MaxDay = 999_999;
    /// <summary>The most cash the counter holds, leaving room for any pay on top.</summary>
    public const int MaxMoney = 999_999_999;
    /// <summary>The most customers counted since the first launch.</summary>
    public const int MaxPeopleNumber = 99_999_999;
    /// <summary>The customers of a day: the schedule gives two to five.</summary>
    public const int MinCustomers = 2, MaxCustomers = 5;
    /// <summary>The newest unlocked tool: the showcase's slots 0 to 7, and 8 once every tool is owned (unlocks then present skins).</summary>
    public const int MaxUnlockToolIndex = 8;
    /// <summary>The last extra care step (0 fish, 1 polish, 2 tattoo, 3 perfume).</summary>
    public const int MaxMoreStepIndex = 3;
    /// <summary>The last practice foot of the tutorial.</summary>
    public const int MaxTutoDisease = GameManager.TutoFootCount - 1;

    /// <summary>Brings every stored value that the game cannot play back into range, in one grouped write.</summary>
    public static void MakePlayable()
    {
        ProgressStore.WriteGroup(() =>
        {
            Clamp("Day", 1, 1, MaxDay);
            Clamp("NeedToCurePeopleNumber", 2, MinCustomers, MaxCustomers);
            // a day whose customers are all cured would have nobody left to come in
            Clamp("CuredPeopleNumber", 0, 0, GameProgress.NeedToCurePeopleNumber - 1);
            Clamp("PeopleNumber", 0, 0, MaxPeopleNumber);
            Clamp("Money", 0, int.MinValue, MaxMoney);
            Clamp("TodayMoney", 0, 0, MaxMoney);
            Clamp("UnlockToolIndex", 0, 0, MaxUnlockToolIndex);
            Clamp("UnlockToolFill", 0, 0, 100);
            Clamp("MoreStepIndex", 0, 0, MaxMoreStepIndex);
            // a practice foot past the last would leave a first launch on an empty screen with no way on
            Clamp("TutoDisease", 0, 0, MaxTutoDisease);
            for (int slot = 0; slot < GameManager.FitUpMaxLevel.Length; slot++)
                Clamp("FitUpLevel" + slot, 1, 1, GameManager.FitUpMaxLevel[slot]);
        });
    }

    private static void Clamp(string key, int defaultValue, int min, int max)
    {
        if (!ProgressStore.HasKey(key)) return;
        int value = ProgressStore.GetInt(key, defaultValue);
        int playable = Math.Clamp(value, min, max);
        if (playable == value) return;
        Log.Warning($"progress key '{key}' held {value}, which the game cannot play; it is now {playable}");
        ProgressStore.SetInt(key, playable);
    }
}

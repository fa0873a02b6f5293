using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// What the game can play of the stored progress. A hand-edited or damaged value outside it (a negative
/// day, more customers cured than the day has, a day or money that would overflow when advanced, an index
/// past its table, a text where a number belongs) would soft-lock a day or show a wrapped number; at start-up
/// such a value is brought back to the nearest playable one, with one warning naming the key, and play goes
/// on. The locked skin list keeps only skins of the showcase: its first entry becomes a store key when it is
/// unlocked. Play itself never writes past these limits (<see cref="Advance"/>), so that a player at a limit
/// keeps what was played.
/// </summary>
public static class ProgressLimits
{
    /// <summary>The last day (far beyond any real play): a day that ends on it is played again.</summary>
    public const int MaxDay = 999_999;
    /// <summary>The most cash the counter holds (and the tip jar): pay on top of it is not added past it.</summary>
    public const int MaxMoney = 999_999_999;
    /// <summary>The most customers counted since the first launch: the count stays there.</summary>
    public const int MaxPeopleNumber = 99_999_999;
    /// <summary>The customers of a day: the schedule gives two to five.</summary>
    public const int MinCustomers = 2, MaxCustomers = 5;
    /// <summary>The newest unlocked tool: the showcase's slots 0 to 7, and 8 once every tool is owned (unlocks then present skins).</summary>
    public const int MaxUnlockToolIndex = 8;
    /// <summary>The last extra care step (0 fish, 1 polish, 2 tattoo, 3 perfume).</summary>
    public const int MaxMoreStepIndex = 3;
    /// <summary>The last practice foot of the tutorial.</summary>
    public const int MaxTutoDisease = GameManager.TutoFootCount - 1;

    /// <summary>
    /// <paramref name="value"/> plus <paramref name="amount"/>, held at <paramref name="max"/> (and at the
    /// integers' own range): what play writes for a count, a day or the cash that grows.
    /// </summary>
    public static int Advance(int value, int amount, int max) => (int)Math.Clamp((long)value + amount, int.MinValue, max);

    /// <summary>Brings every stored value that the game cannot play back into range, in one grouped write.</summary>
    public static void MakePlayable()
    {
        ProgressStore.WriteGroup(() =>
        {
            // first the texts: the ranges below read the numbers that replace them
            ReplaceTexts();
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
            MakeLockedSkinsPlayable();
        });
    }

    /// <summary>
    /// Drops from the stored "LockedSkinName" every entry that is not a lockable skin of the showcase, and every
    /// repeat of one, with one warning; the skins kept stay in their order. Unlocking an entry stores its variant
    /// under the entry minus its last character, so "IsTuto1" would switch the tutorial back on and "ab" could
    /// not be unlocked at all. Empty pieces (the bar after the last name) are no entries: a list with nothing
    /// else wrong is left as stored. The showcase runs this before it reads the list, and start-up again for a
    /// scene without one; a second run finds nothing to drop.
    /// </summary>
    public static void MakeLockedSkinsPlayable()
    {
        const string key = "LockedSkinName";
        if (!ProgressStore.HasKey(key)) return;
        var kept = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var dropped = new List<string>();
        foreach (var piece in ProgressStore.GetString(key).Split('|'))
        {
            if (piece.Length == 0) continue;
            if (!ShowcaseManager.IsLockableSkin(piece)) dropped.Add(Quote(piece));
            else if (seen.Add(piece)) kept.Add(piece);
            else dropped.Add(Quote(piece) + " again");
        }
        if (dropped.Count == 0) return;
        string playable = ShowcaseManager.JoinLocked(kept);
        const int listed = 8;
        string names = string.Join(", ", dropped.Take(listed)) + (dropped.Count > listed ? $" and {dropped.Count - listed} more" : "");
        Log.Warning($"progress key '{key}' held entries that are no locked skin of the showcase ({names}); they are " +
                    $"dropped, and the list now holds {kept.Count} of its {ShowcaseManager.InitialLockedSkins.Length} skins");
        ProgressStore.SetString(key, playable);
    }

    // an entry as the warning shows it: on one line and of bounded length, whatever the store held
    private static string Quote(string entry)
    {
        const int longest = 40;
        var text = new System.Text.StringBuilder("\"");
        foreach (char c in entry.Length > longest ? entry[..longest] : entry)
            text.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        if (entry.Length > longest) text.Append('…');
        return text.Append('"').ToString();
    }

    // A text under a key that the game reads as a number reads as the key's default: the store is made to say
    // so, with one warning, as for a number out of range.
    private static void ReplaceTexts()
    {
        foreach (var entry in ProgressStore.AllEntries())
        {
            if (entry.Kind != StoreValueKind.String || GameProgress.KindOf(entry.Key) != StoreValueKind.Int) continue;
            int playable = GameProgress.DefaultOf(entry.Key);
            Log.Warning($"progress key '{entry.Key}' held the text {Quote(entry.StringValue ?? "")} where the game reads a whole number; it is now {playable}");
            ProgressStore.SetInt(entry.Key, playable);
        }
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

using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>
/// A hand-edited or damaged locked skin list: what start-up keeps of it, and the gift box and the unlock panel
/// that take skins from it afterwards.
/// </summary>
public class LockedSkinListTests
{
    private static readonly string Full = string.Concat(ShowcaseManager.InitialLockedSkins.Select(n => n + "|"));

    public record Stored(string Case, string Value, string After, bool Warned);

    public static TheoryData<Stored> Lists => new()
    {
        new("no skin name", "ab|", After: "", Warned: true),
        // unlocking it would store 1 under "IsTuto" and start the tutorial again
        new("another key's name", "IsTuto1|", After: "", Warned: true),
        new("empty pieces", "|Tool0SkinA1||Tool1SkinA2|", After: "|Tool0SkinA1||Tool1SkinA2|", Warned: false),
        new("no bar after the last", "Tool0SkinA1|Tool1SkinA2", After: "Tool0SkinA1|Tool1SkinA2", Warned: false),
        new("repeats", "Tool0SkinA1|Tool0SkinA1|Tool1SkinA1|Tool0SkinA1|", After: "Tool0SkinA1|Tool1SkinA1|", Warned: true),
        // a variant that does not exist, the always-owned variant, the wrong case, a slot past the shelf, a
        // line break, and a name that would overwrite the day
        new("good and bad mixed", "Tool2SkinB1|ab|Tool3SkinB2|Tool0SkinA0|IsTuto1|tool4skina1|Tool9SkinA1|Tool5\nSkinA1|Day5|Tool7SkinA2|",
            After: "Tool2SkinB1|Tool7SkinA2|", Warned: true),
        new("the whole list", Full, After: Full, Warned: false),
        new("every skin owned", "", After: "", Warned: false),
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Start_up_keeps_only_the_showcase_skins_and_the_gift_box_and_the_unlock_panel_take_them_in_order(Stored c)
    {
        using var s = new SalonScene(keys: new[] { ("Day", 9), ("UnlockToolIndex", 8), ("PeopleNumber", 30) });
        ProgressStore.SetString("LockedSkinName", c.Value);
        var before = ProgressStore.AllEntries().ToDictionary(e => e.Key);
        s.Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        var showcase = ShowcaseManager._ShowcaseManager!;

        Assert.Equal(c.After, ProgressStore.GetString("LockedSkinName"));
        var locked = ShowcaseManager.SplitLocked(c.After);
        Assert.Equal(locked, showcase.LockedSkinName);
        var warnings = Log.Recent.Where(l => l.StartsWith("[warn]") && l.Contains("'LockedSkinName'")).ToArray();
        Assert.Equal(c.Warned ? 1 : 0, warnings.Length);
        if (c.Warned) Assert.DoesNotContain('\n', warnings[0]);

        // the gift box opens onto the first skin, the unlock panel presents the second
        if (locked.Count > 0)
        {
            s.GM.SetGiftPanel();
            s.Host.RunSeconds(3.5f);
            s.Tap("GiftPanel/GetButton");
            Assert.True(s.Host.RunUntil(() => s.N("ShowcasePanel/BackToFinishButton").ActiveInHierarchy, 600), "the gift box did not lead on to the showcase");
            Assert.False(s.N("GiftPanel").ActiveSelf);
            Assert.Equal(locked[0][^1] - '0', ProgressStore.GetInt(locked[0][..^1], 0));
        }
        s.GM.SetUnlockNewToolPanel();
        Assert.Equal(locked.Count > 1, s.N("UnlockNewToolPanel").ActiveSelf);
        if (locked.Count > 1)
        {
            s.Host.RunSeconds(1f);
            s.Tap("UnlockNewToolPanel/ClaimButton");
            s.Host.RunSeconds(3f);
            Assert.Equal(locked[1][^1] - '0', ProgressStore.GetInt(locked[1][..^1], 0));
        }
        var left = locked.Skip(2).ToArray();
        Assert.Equal(left, showcase.LockedSkinName);
        Assert.Equal(string.Concat(left.Select(n => n + "|")), ProgressStore.GetString("LockedSkinName"));
        Assert.Equal(left.Length > 0, GameManager.ShowcaseHasLockedSkins());

        // a dropped entry never became a key: the keys its name would have written are as they were
        var after = ProgressStore.AllEntries().ToDictionary(e => e.Key);
        foreach (var entry in c.Value.Split('|').Where(p => p.Length > 1 && !locked.Contains(p)))
        {
            string key = entry[..^1];
            bool kept = before.TryGetValue(key, out var was) ? after.TryGetValue(key, out var now) && was == now : !after.ContainsKey(key);
            Assert.True(kept, $"the entry \"{entry}\" wrote the key \"{key}\"");
        }
        Assert.Equal(0, ProgressStore.GetInt("IsTuto", -1));
    }
}

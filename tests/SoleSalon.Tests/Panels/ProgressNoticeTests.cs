/*
 * Starts the real salon scene on a deliberately spoiled store or a full disk, and checks both what
 * the game plays with and what the player is told. The two theories put one bad value into the
 * store before Load, then read it back through ProgressStore and start a day. The other two tests
 * follow the notices: the start panel's message about a store moved aside, and the banner for
 * failed saves. ProgressStore and Log are static, so a test reads them directly while its scene is
 * open.
 */
using SoleSalon.Engine;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Panels;

/// <summary>What the player is told about the store, and stored values the game cannot play.</summary>
public sealed class ProgressNoticeTests
{
    // a hand-edited value, and what the game plays instead
    public static TheoryData<string, int, int> UnplayableValues => new()
    {
        { "Day", int.MaxValue, 999_999 },
        { "Day", -3, 1 },
        { "NeedToCurePeopleNumber", -1, 2 },
        { "NeedToCurePeopleNumber", 40, 5 },
        { "CuredPeopleNumber", 99, 1 },
        { "CuredPeopleNumber", -4, 0 },
        { "PeopleNumber", -5, 0 },
        { "Money", int.MaxValue, 999_999_999 },
        { "UnlockToolIndex", 40, 8 },
        { "UnlockToolIndex", -1, 0 },
        { "UnlockToolFill", 250, 100 },
        { "FitUpLevel0", 99, 13 },
        { "FitUpLevel1", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(UnplayableValues))]
    public void A_value_the_game_cannot_play_is_brought_back_with_one_warning_and_the_day_plays(string key, int stored, int playable)
    {
        using var s = new SalonScene(keys: (key, stored)).Load();

        // Read back from the store after the first frame, so a stored Day of -3 must now come out
        // as 1 for later readers too.
        Assert.Equal(playable, ProgressStore.GetInt(key));
        Assert.Single(Log.Recent, l => l.StartsWith("[warn]") && l.Contains($"'{key}'"));
        // A minus sign would betray a negative Day or Money, or one pushed past int.MaxValue that
        // wrapped round.
        Assert.DoesNotContain("-", s.TextAt("StartPanel/DayInfo/DayText"));
        Assert.DoesNotContain("-", s.TextAt("StartPanel/MoneyBG/Text"));

        s.Tap("StartPanel/StartButton");
        Assert.NotNull(s.GM.CtrlingPeople);
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
    }

    // a text under a key the game reads as a number, and the number it reads instead
    public static TheoryData<string, string, int> TextsUnderNumbers => new()
    {
        { "Day", "seven", 1 },
        { "Money", "lots", 0 },
        { "Vibration", "off", 1 },
        { "FitUpLevel2", "", 1 },
        { "Tool3SkinA", "gold\nleaf", 0 },
        { "HistoryDiseaseType_2", "corn", -1 },
    };

    [Theory]
    [MemberData(nameof(TextsUnderNumbers))]
    public void A_text_under_a_whole_number_key_is_replaced_with_one_warning_and_the_day_plays(string key, string text, int playable)
    {
        using var s = new SalonScene();
        // The scene's keys take whole numbers only, so the text goes in by hand: after the
        // constructor has opened the store, before Load reads it.
        ProgressStore.SetString(key, text);
        s.Load();

        Assert.Equal(StoreValueKind.Int, ProgressStore.AllEntries().Single(e => e.Key == key).Kind);
        // The fallback 12345 is no row's expected number, so a key that was dropped or is still
        // unreadable can't pass as repaired.
        Assert.Equal(playable, ProgressStore.GetInt(key, 12345));
        // on one line, whatever the text held
        Assert.Single(Log.Recent, l => l.StartsWith("[warn]") && l.Contains($"'{key}'") && l.Contains("text") && !l.Contains('\n'));

        s.Tap("StartPanel/StartButton");
        Assert.True(s.Host.RunUntil(() => s.GM._Foot != null, 600), "no foot was built");
    }

    [Fact]
    public void After_a_damaged_store_was_moved_aside_the_start_panel_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("solesalon-reset-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ProgressStore.FileName), "not a store at all, but the player's file");
            string aside;
            // The inner block closes the first scene, and the store with it, before the second
            // opens the same folder; the path is kept outside to check the file afterwards.
            using (var s = new SalonScene(dir).Load())
            {
                aside = ProgressStore.MovedAsidePath!;
                Assert.NotNull(aside);
                Assert.True(s.N("StartPanel/StoreReset").ActiveInHierarchy);
                Assert.Equal(aside, s.TextAt("StartPanel/StoreReset/Path"));
                s.Tap("StartPanel/StoreReset/OkButton");
                Assert.False(s.N("StartPanel/StoreReset").ActiveSelf);
            }
            using (var again = new SalonScene(dir).Load())
                Assert.False(again.N("StartPanel/StoreReset").ActiveSelf);
            Assert.True(File.Exists(aside));
        }
        finally
        {
            // SalonScene leaves a folder it was handed in place, so the test removes it.
            Directory.Delete(dir, true);
        }
    }

    [DiskFact]
    public void The_banner_shows_when_saving_starts_failing_and_again_only_after_a_save_succeeded()
    {
        // Declared before the scene, so it is disposed after it: the store closes while its folder
        // still exists.
        using var disk = new ScratchDisk(1024);
        using var s = new SalonScene(disk.Folder).Load();
        var banner = Node.FindByName("NoticeCanvas")!.Find("SaveFailed")!;
        s.Tap("StartPanel/SetButton");
        void Toggle() => s.Tap("SetPanel/VibrationButton");
        Assert.False(banner.ActiveSelf);

        disk.Fill();
        Toggle();
        Assert.True(banner.ActiveSelf, "no banner after the first failed save");
        // The banner has to go by itself first, or the next failed save could not be told from the
        // first one.
        s.Host.RunSeconds(6.5f);
        Assert.False(banner.ActiveSelf);

        Toggle(); // failing still: the player was told already
        Assert.False(banner.ActiveSelf);

        // One successful save between two failures is what lets the banner show again.
        disk.Free();
        Toggle();
        disk.Fill();
        Toggle();
        Assert.True(banner.ActiveSelf, "no banner when saving failed again after a success");
    }
}

/*
 * Drives ProgressStore into failures and compares three things: what it keeps in memory, what it
 * reports, and what the file really holds. The file is mostly judged by Read, which opens it over
 * a separate SQLite connection, so the store's own view is not taken on trust. Store state is
 * reached statically and outlives a test, which is why the constructor and Dispose both close and
 * empty it. Tests marked DiskFact put the store on a ScratchDisk that can be filled or hold a
 * read-only file.
 */
using Microsoft.Data.Sqlite;
using SoleSalon.Engine;
using SoleSalon.Tests.Support;

namespace Engine.Tests.Store;

/// <summary>The store under faults: grouped writes cut short, a full disk, a read-only file, foreign and newer files.</summary>
public sealed class ProgressStoreFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-fault-").FullName;

    public ProgressStoreFaultTests()
    {
        // Close has to come first: with the file closed DeleteAll empties memory only, while with
        // a file open it would delete that file's entries too.
        ProgressStore.Close();
        ProgressStore.DeleteAll();
    }

    public void Dispose()
    {
        // The file must be closed before its folder is deleted, or an open handle could make the
        // delete fail.
        ProgressStore.Close();
        ProgressStore.DeleteAll();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, ProgressStore.FileName);

    // what a crash at this moment leaves: the file and its journal as they are on disk
    private static string Snapshot(string from, string name)
    {
        var to = Path.Combine(from, name);
        Directory.CreateDirectory(to);
        // The pattern takes the journal files along with the store, since committed writes may
        // still be in the journal alone. The search does not go into subfolders, so earlier
        // snapshots kept under the same folder are not copied again.
        foreach (var f in Directory.GetFiles(from, ProgressStore.FileName + "*"))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        return to;
    }

    private static Dictionary<string, object> Read(string folder)
    {
        // Without pooling, disposing the connection really closes the file, so it can be moved,
        // compared or deleted afterwards.
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, ProgressStore.FileName), Pooling = false }.ToString());
        db.Open();
        using var check = db.CreateCommand();
        // SQLite answers with the single row "ok" for a sound file, so each read also proves that
        // a snapshot can be recovered from its journal.
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", check.ExecuteScalar());
        using var cmd = db.CreateCommand();
        // An integer entry comes back from int_value as a long, hence the 3L and 100L in the
        // tests. A text entry has no int_value and falls through to text_value.
        cmd.CommandText = "SELECT key, coalesce(int_value, text_value) FROM entries";
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<string, object>();
        while (r.Read()) map[r.GetString(0)] = r.GetValue(1);
        return map;
    }

    [Fact]
    public void A_group_is_on_disk_whole_or_not_at_all_whenever_the_process_dies()
    {
        ProgressStore.Open(_dir);
        // These two values are the state before the group. Each snapshot taken inside it must
        // still show exactly them.
        ProgressStore.SetInt("Day", 3);
        ProgressStore.SetInt("CuredPeopleNumber", 2);

        var during = new List<string>();
        ProgressStore.WriteGroup(() =>
        {
            ProgressStore.SetInt("DayFinish", 1);
            during.Add(Snapshot(_dir, "after-1"));
            ProgressStore.SetInt("Day", 4);
            during.Add(Snapshot(_dir, "after-2"));
            ProgressStore.SetInt("NeedToCurePeopleNumber", 5);
            ProgressStore.SetInt("CuredPeopleNumber", 0);
            ProgressStore.WriteGroup(() => ProgressStore.SetString("LockedSkinName", "Tool1SkinA1|")); // joins the outer group
            // Taken after the inner group has returned but before the outer one ends.
            // LockedSkinName missing from this copy shows that the end of an inner group commits
            // nothing by itself.
            during.Add(Snapshot(_dir, "after-5"));
        });
        var after = Snapshot(_dir, "after-commit");

        foreach (var crash in during)
        {
            var held = Read(crash);
            Assert.Equal(3L, held["Day"]);
            Assert.Equal(2L, held["CuredPeopleNumber"]);
            Assert.False(held.ContainsKey("DayFinish"), crash);
            Assert.False(held.ContainsKey("LockedSkinName"), crash);
        }
        var done = Read(after);
        // CuredPeopleNumber goes from 2 to 0 in the group, and the zero must be stored as a value
        // rather than drop the key.
        Assert.Equal(new object[] { 1L, 4L, 5L, 0L, "Tool1SkinA1|" },
            new[] { "DayFinish", "Day", "NeedToCurePeopleNumber", "CuredPeopleNumber", "LockedSkinName" }.Select(k => done[k]));
        Assert.Null(ProgressStore.FirstWriteError);
    }

    [Fact]
    public void A_group_that_throws_keeps_nothing_in_memory_or_on_file()
    {
        ProgressStore.Open(_dir);
        ProgressStore.SetInt("Money", 100);
        // The group changes a held key, adds a new one and deletes the first, then throws. All
        // three steps have to be undone, so Money goes 100, 150, deleted and back to 100, and the
        // exception still reaches the caller.
        Assert.Throws<InvalidOperationException>(() => ProgressStore.WriteGroup(() =>
        {
            ProgressStore.SetInt("Money", 150);
            ProgressStore.SetInt("TodayMoney", 50);
            ProgressStore.DeleteKey("Money");
            throw new InvalidOperationException("half way");
        }));
        Assert.Equal(100, ProgressStore.GetInt("Money"));
        Assert.False(ProgressStore.HasKey("TodayMoney"));
        Assert.Equal(new Dictionary<string, object> { ["Money"] = 100L }, Read(_dir));

        // the store goes on working, in and out of groups
        ProgressStore.WriteGroup(() => ProgressStore.SetInt("Money", 160));
        ProgressStore.SetInt("TodayMoney", 60);
        Assert.Equal(new Dictionary<string, object> { ["Money"] = 160L, ["TodayMoney"] = 60L }, Read(_dir));
    }

    // files that hold our table's column names but cannot serve as the store; each is moved aside
    public static TheoryData<string, string> LookalikeTables => new()
    {
        { "no key on the table", "CREATE TABLE entries (key TEXT, kind INTEGER, int_value INTEGER, text_value TEXT); INSERT INTO entries VALUES ('Day', 0, 3, NULL)" },
        { "the key on the wrong column", "CREATE TABLE entries (key TEXT NOT NULL, kind INTEGER NOT NULL PRIMARY KEY, int_value INTEGER, text_value TEXT)" },
        { "wrong column types", "CREATE TABLE entries (key BLOB PRIMARY KEY NOT NULL, kind TEXT NOT NULL, int_value REAL, text_value BLOB)" },
        { "a NULL key", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT); INSERT INTO entries VALUES (NULL, 0, 3, NULL)" },
    };

    [Theory]
    [MemberData(nameof(LookalikeTables))]
    public void A_lookalike_table_is_moved_aside_not_a_crash(string description, string sql)
    {
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // The file carries the store's own application id and version 1, below the version 2
            // refused as newer in another test. That leaves the table itself as the reason for
            // Open to reject the file.
            cmd.CommandText = $"PRAGMA application_id = {EngineConfig.Current.StoreId}; PRAGMA user_version = 1; {sql}";
            cmd.ExecuteNonQuery();
        }
        // Read before Open, so that the file moved aside can be compared byte for byte with what
        // was there.
        var original = File.ReadAllBytes(DbPath);

        ProgressStore.Open(_dir);

        var aside = ProgressStore.MovedAsidePath;
        Assert.True(aside != null, description);
        Assert.Equal(original, File.ReadAllBytes(aside));
        ProgressStore.SetInt("Day", 2);
        // Day alone with 2 shows a fresh table: nothing was carried over from the rejected file,
        // whose first variant holds Day as 3.
        Assert.Equal(new Dictionary<string, object> { ["Day"] = 2L }, Read(_dir));
    }

    [Fact]
    public void A_store_of_a_newer_version_is_refused_and_left_untouched()
    {
        ProgressStore.Open(_dir);
        ProgressStore.SetInt("Day", 9);
        ProgressStore.Close();
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            // A genuine store is raised to version 2 and given one more column, as a later version
            // might leave it.
            cmd.CommandText = "PRAGMA user_version = 2; ALTER TABLE entries ADD COLUMN changed_at INTEGER";
            cmd.ExecuteNonQuery();
        }
        // Names and bytes of the whole folder are kept, so the checks below catch a changed store,
        // a copy moved aside and a leftover journal alike.
        var files = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);

        var e = Assert.Throws<NewerProgressStoreException>(() => ProgressStore.Open(_dir));

        Assert.Contains("newer version", e.Message);
        Assert.Contains(DbPath, e.Message);
        Assert.False(ProgressStore.IsOpen);
        Assert.Equal(files.Keys.Order(), Directory.GetFiles(_dir).Order());
        foreach (var (f, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(f));
    }

    [Fact]
    public void A_journal_left_without_its_store_is_logged_and_discarded()
    {
        // Only the journal is written; there is no store file beside it. Open has to start an
        // empty store and log a warning, without moving anything aside.
        File.WriteAllBytes(DbPath + "-wal", new byte[] { 0x37, 0x7f, 0x06, 0x82, 1, 2, 3, 4 });
        ProgressStore.Open(_dir);
        Assert.Contains(Log.Recent, l => l.StartsWith("[warn]") && l.Contains(DbPath + "-wal") && l.Contains("discarded"));
        ProgressStore.SetInt("Day", 2);
        Assert.Equal(new Dictionary<string, object> { ["Day"] = 2L }, Read(_dir));
        Assert.Null(ProgressStore.MovedAsidePath);
    }

    [DiskFact]
    public void A_full_disk_fails_writes_visibly_and_the_same_value_is_saved_once_there_is_room()
    {
        using var disk = new ScratchDisk(768);
        ProgressStore.Open(disk.Folder);
        // Saved while there is still room, so it is the one entry the file must keep through the
        // failures.
        ProgressStore.SetInt("Day", 2);
        var messages = new List<string>();
        ProgressStore.WriteFailed += messages.Add;
        try
        {
            disk.Fill();
            var big = new string('x', 40_000);
            ProgressStore.SetString("Note", big);
            // Money is small, but it shares a group with a text that does not fit, so neither may
            // reach the file.
            ProgressStore.WriteGroup(() => { ProgressStore.SetInt("Money", 70); ProgressStore.SetString("Note2", big); });

            // memory holds the values for the session; the file holds what it held; the failure is counted once
            Assert.Equal(big, ProgressStore.GetString("Note"));
            Assert.Equal(70, ProgressStore.GetInt("Money"));
            // One message comes from the single write and one from the group. Both fall in the
            // same run of failures, so they count as one episode.
            Assert.Equal(2, messages.Count);
            Assert.Equal(1, ProgressStore.FailureEpisodes);
            Assert.Equal(messages[0], ProgressStore.FirstWriteError);
            Assert.Contains("'Note'", messages[0]);
            Assert.Equal(["Day"], ProgressStore.FileEntries().Select(e => e.Key));

            // with room again, writing the very same value reaches the file
            disk.Free();
            // Memory already holds this very value. If the store skipped writes by comparing with
            // memory alone, the text would never be saved.
            ProgressStore.SetString("Note", big);
            ProgressStore.SetInt("Money", 70);
            // Note2 is missing because its group failed and it was not written again; a later
            // success does not replay earlier failures.
            Assert.Equal(["Day", "Money", "Note"], ProgressStore.FileEntries().Select(e => e.Key));
            Assert.Equal(1, ProgressStore.FailureEpisodes);

            // a failure after a success starts a new episode
            disk.Fill();
            ProgressStore.SetString("Note3", big);
            Assert.Equal(2, ProgressStore.FailureEpisodes);
        }
        finally
        {
            // This builds a new delegate, but delegates with the same target and method compare
            // equal, so it removes the one added above. The event is static and would otherwise
            // hold on to the list.
            ProgressStore.WriteFailed -= messages.Add;
            // The store must let go of its file before the scratch disk is disposed at the end of
            // the method.
            ProgressStore.Close();
        }
    }

    [DiskFact]
    public void A_read_only_store_opens_with_its_values_and_refuses_writes_visibly()
    {
        using var disk = new ScratchDisk(1024);
        ProgressStore.Open(disk.Folder);
        ProgressStore.SetInt("Money", 5);
        ProgressStore.Close();
        // With the file closed this empties memory only, so the 5 read after reopening can only
        // come from the file.
        ProgressStore.DeleteAll();
        disk.MakeReadOnly(Path.Combine(disk.Folder, ProgressStore.FileName));

        ProgressStore.Open(disk.Folder);
        Assert.Equal(5, ProgressStore.GetInt("Money"));
        ProgressStore.SetInt("Money", 9);

        // The refused write still counts for the session: memory gives 9 while the file keeps 5.
        Assert.Equal(9, ProgressStore.GetInt("Money"));
        Assert.Equal(1, ProgressStore.FailureEpisodes);
        Assert.Equal(5, Assert.Single(ProgressStore.FileEntries()).IntValue);
        ProgressStore.Close();
    }

    [Fact]
    public void A_data_folder_is_locked_to_one_holder_until_it_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out bool inUse))
        {
            Assert.NotNull(first);
            Assert.False(inUse);
            // A second attempt fails even within the same process. Null together with inUse set
            // tells that the folder is held by someone.
            Assert.Null(DataFolderLock.TryAcquire(_dir, out inUse));
            Assert.True(inUse);
        }
        // Leaving the block above disposed the first lock, and that alone must make the folder
        // available again.
        using var again = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
    }
}

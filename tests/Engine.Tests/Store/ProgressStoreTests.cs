/*
 * Checks the normal contract of ProgressStore: typed values under text keys, held in memory and,
 * once a folder is opened, written through to a SQLite file there. Most tests write, drop the
 * memory, reopen the file and read again, which Restart does in one step. Others put a damaged,
 * foreign, empty or unusable file in place before Open and check what becomes of it. The store is
 * reached statically but belongs to the current host, so tests without a host share one and must
 * close and empty it before and after. The last test runs two hosts at once to show that their
 * stores stay apart.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using SoleSalon.Engine;

namespace Engine.Tests.Store;

public sealed class ProgressStoreTests : IDisposable
{
    private readonly string _dir;

    public ProgressStoreTests()
    {
        // Close before DeleteAll, so that only memory is emptied and no file left open by another
        // test loses its entries.
        ProgressStore.Close();
        ProgressStore.DeleteAll();
        // A folder name unique to each test instance keeps parallel or repeated runs from meeting
        // in the same file.
        _dir = Path.Combine(Path.GetTempPath(), "solesalon-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // The file is closed before the folder is deleted, since an open handle could make the
        // delete fail.
        ProgressStore.Close();
        ProgressStore.DeleteAll();
        Directory.Delete(_dir, recursive: true);
    }

    private string DbPath => Path.Combine(_dir, ProgressStore.FileName);

    /// <summary>Closes and reopens the file with an emptied memory, as a new launch would.</summary>
    private void Restart()
    {
        // The order matters: were DeleteAll called before Close, it would wipe the file as well
        // and there would be nothing to reload.
        ProgressStore.Close();
        ProgressStore.DeleteAll(); // memory only: the file is closed
        ProgressStore.Open(_dir);
    }

    // after the steps each key must hold exactly the value given (an int, a string, or null for missing),
    // in memory, on file, and again after a restart
    public static TheoryData<string, Action, (string Key, object? Value)[]> OperationCases => new()
    {
        { "missing keys give the read's default", () => { }, new[] { ("Day", (object?)null) } },
        { "an integer reads back", () => ProgressStore.SetInt("Day", 3), new[] { ("Day", (object?)3) } },
        { "a text reads back", () => ProgressStore.SetString("LockedSkinName", "Tool0SkinB1|Tool1SkinA2|"),
            new[] { ("LockedSkinName", (object?)"Tool0SkinB1|Tool1SkinA2|") } },
        { "the extremes of 32 bits", () => { ProgressStore.SetInt("min", int.MinValue); ProgressStore.SetInt("max", int.MaxValue); },
            new[] { ("min", (object?)int.MinValue), ("max", (object?)int.MaxValue) } },
        { "an empty text is a value, not a missing key", () => ProgressStore.SetString("empty", ""), new[] { ("empty", (object?)"") } },
        { "a text replaces an integer", () => { ProgressStore.SetInt("k", 5); ProgressStore.SetString("k", "five"); }, new[] { ("k", (object?)"five") } },
        { "an integer replaces a text", () => { ProgressStore.SetString("k", "five"); ProgressStore.SetInt("k", 5); }, new[] { ("k", (object?)5) } },
        { "delete removes either type; deleting a missing key is harmless", () =>
            {
                // One integer and one text are there to be deleted, and a third key shows that a
                // delete touches only the key it names.
                ProgressStore.SetInt("TodayMoney", 120); ProgressStore.SetString("s", "x"); ProgressStore.SetInt("keep", 1);
                ProgressStore.DeleteKey("TodayMoney"); ProgressStore.DeleteKey("s"); ProgressStore.DeleteKey("never");
            },
            new[] { ("TodayMoney", (object?)null), ("s", (object?)null), ("keep", (object?)1), ("never", (object?)null) } },
        { "delete then set again", () => { ProgressStore.SetInt("k", 1); ProgressStore.DeleteKey("k"); ProgressStore.SetInt("k", 2); }, new[] { ("k", (object?)2) } },
        { "the same value written twice", () => { ProgressStore.SetInt("k", 4); ProgressStore.SetInt("k", 4); }, new[] { ("k", (object?)4) } },
    };

    /// <summary>
    /// Runs each case twice, first in memory alone and then with a file open. The file run is
    /// checked once more after a restart, so a value that is right in memory but wrong on file is
    /// caught.
    /// </summary>
    [Theory]
    [MemberData(nameof(OperationCases))]
    public void Operations_InMemory_OnFile_AndAfterRestart(string description, Action steps, (string Key, object? Value)[] expected)
    {
        foreach (bool onFile in new[] { false, true })
        {
            // Closing and emptying clears memory. The second DeleteAll runs after Open and so also
            // clears whatever the file brought in, which gives both passes an empty start.
            ProgressStore.Close();
            ProgressStore.DeleteAll();
            if (onFile) ProgressStore.Open(_dir);
            ProgressStore.DeleteAll();
            steps();
            Check(onFile ? "file" : "memory");
            if (onFile) { Restart(); Check("after restart"); }
        }

        // Asks for each key with both typed reads, so the type is checked along with the value.
        // For a k that holds 5, GetInt must give 5 and GetString its default; for a missing key
        // both give their defaults. No case stores -777, so it can only come from the default.
        void Check(string where)
        {
            foreach (var (key, value) in expected)
            {
                var ctx = $"{description} [{where}] '{key}'";
                Assert.True((value != null) == ProgressStore.HasKey(key), ctx + ": HasKey");
                // a read of a missing key, or of one held with the other type, gives that read's default
                Assert.True((value is int i ? i : -777) == ProgressStore.GetInt(key, -777), ctx + ": GetInt");
                Assert.True((value as string ?? "default") == ProgressStore.GetString(key, "default"), ctx + ": GetString");
            }
        }
    }

    [Fact]
    public void WritesAreOnDiskWithoutClose()
    {
        ProgressStore.Open(_dir);
        ProgressStore.SetInt("Money", 250);
        ProgressStore.SetString("LockedSkinName", "Tool2SkinB0|");
        // Written and then deleted, so that the crash copy has to carry the deletion and not just
        // the writes.
        ProgressStore.SetInt("gone", 1);
        ProgressStore.DeleteKey("gone");

        // a crash leaves the file and its journal as they are: copy both while the store is still open
        var crashDir = Path.Combine(_dir, "crash");
        // The copy lies inside the test folder and goes with it at the end. The file search below
        // does not enter subfolders.
        Directory.CreateDirectory(crashDir);
        foreach (var f in Directory.GetFiles(_dir, ProgressStore.FileName + "*"))
            File.Copy(f, Path.Combine(crashDir, Path.GetFileName(f)));
        // Recent writes may be in the journal and not yet in the main file, so a copy without it
        // would prove little.
        Assert.True(File.Exists(Path.Combine(crashDir, ProgressStore.FileName + "-wal")), "WAL journal expected");

        // Memory is emptied so that the values read below can only come from the crash copy.
        ProgressStore.Close();
        ProgressStore.DeleteAll();
        ProgressStore.Open(crashDir);
        Assert.Equal(250, ProgressStore.GetInt("Money", 0));
        Assert.Equal("Tool2SkinB0|", ProgressStore.GetString("LockedSkinName", ""));
        Assert.False(ProgressStore.HasKey("gone"));
    }

    /// <summary>
    /// Runs the SQL on the file at the path, creating it if it is missing. Pooling is off so that
    /// the handle is gone before the store opens or moves the file.
    /// </summary>
    private static void WriteForeignSqlite(string path, string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Each name must have a case in the switch of the test below. A name without one leaves no
    /// file on disk, and reading the original bytes then fails.
    /// </summary>
    public static TheoryData<string> DamagedKinds => new() { "garbage", "text", "empty with a journal", "truncated", "foreign schema", "our id, table dropped" };

    [Theory]
    [MemberData(nameof(DamagedKinds))]
    public void DamagedFile_IsMovedAside_AndAFreshStoreStarts(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                var rnd = new Random(7);
                var bytes = new byte[8192];
                rnd.NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                // A journal beside the bad file must be moved along with it; its three bytes are
                // looked for again under the new name.
                File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
                break;
            case "text":
                File.WriteAllText(DbPath, "Day=3\nMoney=120\n");
                break;
            case "empty with a journal":
                File.WriteAllBytes(DbPath, Array.Empty<byte>());
                // The journal makes the difference: an empty file alone is taken as a fresh store,
                // as a later test shows, but an empty file with a journal counts as damage.
                File.WriteAllBytes(DbPath + "-wal", new byte[] { 1, 2, 3 });
                break;
            case "truncated":
                ProgressStore.Open(_dir);
                // 400 texts of a little over 200 characters make more than 80,000 characters, so
                // the file spans many pages and cutting it in half loses real content.
                for (int i = 0; i < 400; i++) ProgressStore.SetString("key" + i, new string('x', 200) + i);
                ProgressStore.Close();
                ProgressStore.DeleteAll();
                var full = File.ReadAllBytes(DbPath);
                // The first half keeps the SQLite header, so the file still looks like a database
                // at its start and the damage lies further in.
                File.WriteAllBytes(DbPath, full[..(full.Length / 2)]);
                break;
            case "foreign schema":
                WriteForeignSqlite(DbPath, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('a', 1)");
                break;
            case "our id, table dropped":
                ProgressStore.Open(_dir);
                ProgressStore.SetInt("Day", 4);
                ProgressStore.Close();
                ProgressStore.DeleteAll();
                // The file was made by the store itself and keeps its id, so only the missing
                // table gives it away.
                WriteForeignSqlite(DbPath, "DROP TABLE entries; CREATE TABLE other (x)");
                break;
        }
        var original = File.ReadAllBytes(DbPath);

        ProgressStore.Open(_dir);

        // The moved journal files match the pattern too. They are filtered out so that exactly one
        // main file is expected.
        var aside = Directory.GetFiles(_dir, ProgressStore.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        var moved = Assert.Single(aside);
        // The suffix is eight digits, a dash and six digits, and the end anchor allows nothing
        // after them.
        Assert.Matches(@"progress\.db\.damaged-\d{8}-\d{6}$", moved);
        Assert.Equal(original, File.ReadAllBytes(moved));
        if (kind is "garbage" or "empty with a journal") Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(moved + "-wal"));
        // The new path begins with the old one, so searching for the old path alone would match it
        // as well. The closing quote makes sure that the log names the old path in its own right.
        Assert.Contains(Log.Recent, l => l.StartsWith("[error]") && l.Contains(DbPath + "'") && l.Contains(moved));

        // the fresh store is empty, works and survives a restart
        Assert.Empty(ProgressStore.AllEntries());
        ProgressStore.SetInt("Day", 2);
        Restart();
        Assert.Equal(2, ProgressStore.GetInt("Day", 1));
        // Still a single moved file after the restart: the fresh store was accepted and not moved
        // aside in turn.
        Assert.Single(Directory.GetFiles(_dir, ProgressStore.FileName + ".damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void EmptyFile_IsAFreshStore_NotDamage()
    {
        // SQLite treats a file of zero bytes as a new database, so nothing is lost by using it as
        // it is.
        File.WriteAllBytes(DbPath, Array.Empty<byte>());
        ProgressStore.Open(_dir);
        ProgressStore.SetInt("Day", 5);
        Restart();
        Assert.Equal(5, ProgressStore.GetInt("Day", 1));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void MissingOrUnusableFolder_IsAClearError_AndNothingIsTouched()
    {
        var missing = Path.Combine(_dir, "nope");
        var e1 = Assert.Throws<ProgressStoreException>(() => ProgressStore.Open(missing));
        Assert.Contains(missing, e1.Message);
        Assert.Contains("does not exist", e1.Message);

        // the store path taken by a folder: cannot be created, and the folder is left alone
        Directory.CreateDirectory(DbPath);
        // A file inside the folder shows whether Open removed or replaced what stood at the
        // store's path.
        File.WriteAllText(Path.Combine(DbPath, "mine.txt"), "keep");
        var e2 = Assert.Throws<ProgressStoreException>(() => ProgressStore.Open(_dir));
        Assert.Contains(DbPath, e2.Message);
        Assert.Equal("keep", File.ReadAllText(Path.Combine(DbPath, "mine.txt")));

        // the store keeps working in memory
        Assert.False(ProgressStore.IsOpen);
        // Two failed opens must leave the store usable: writes go to memory and can be read back
        // without a file.
        ProgressStore.SetInt("Day", 2);
        Assert.Equal(2, ProgressStore.GetInt("Day", 1));
    }

    [Fact]
    public void KeysAndTextsWithQuotesAndChinese_RoundTrip_AndDumpInOrder()
    {
        // Keys and texts that would break or change a statement if they were pasted into SQL,
        // together with Chinese, emoji and an empty key.
        var texts = new Dictionary<string, string>
        {
            ["it's"] = "a 'quoted' value",
            ["\"double\""] = "\"",
            ["'; DROP TABLE entries; --"] = "'); DELETE FROM entries; --",
            ["开始营业"] = "健康指甲|香气|",
            ["emoji 🦶"] = "🦶🏽",
            [""] = "empty key",
        };
        ProgressStore.Open(_dir);
        foreach (var (k, v) in texts) ProgressStore.SetString(k, v);
        ProgressStore.SetInt("今日收入", 88);
        Restart();

        foreach (var (k, v) in texts) Assert.Equal(v, ProgressStore.GetString(k, "missing"));
        Assert.Equal(88, ProgressStore.GetInt("今日收入", 0));

        var keys = ProgressStore.AllEntries().Select(e => e.Key).ToList();
        // Ordinal order compares UTF-16 code units, independent of culture. Here it gives the
        // empty key, the one starting with a double quote, the one starting with a single quote,
        // "emoji", "it's", then 今 (U+4ECA) before 开 (U+5F00).
        var sorted = texts.Keys.Append("今日收入").OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.Equal(sorted, keys);

        using var doc = JsonDocument.Parse(ProgressStore.ToJson());
        // Properties are enumerated in the order of the JSON text, so the comparison below checks
        // the order of the dump as well as its names.
        var props = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(sorted, props.Select(p => p.Name).ToList());
        Assert.Equal(88, doc.RootElement.GetProperty("今日收入").GetInt32());
        Assert.Equal("健康指甲|香气|", doc.RootElement.GetProperty("开始营业").GetString());
        Assert.Contains("开始营业", ProgressStore.ToJson()); // readable, not escaped
    }

    // two hosts, each on a data folder of its own, alive at once: taking turns on one thread, or side by side
    // on two; neither sees the other's keys, and each file holds its own host's values once both have ended
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoHosts_KeepStoresOfTheirOwn(bool sideBySide)
    {
        ProgressStore.SetInt("Day", 99); // written without a host: neither host sees it
        var dirs = new[] { Path.Combine(_dir, "a"), Path.Combine(_dir, "b") };
        foreach (var d in dirs) Directory.CreateDirectory(d);
        var blank = new bool[2];
        var seen = new (bool Open, bool OthersKey, int Day, string? File)[2];
        var hosts = new HeadlessHost[2];
        using var bothWritten = new Barrier(sideBySide ? 2 : 1);

        // Making a host also makes it current on this thread, so the static store calls that
        // follow reach its store. Blank is tested twice: before Open, where the 99 written earlier
        // must not show, and after it, where the new file must bring nothing in.
        void Write(int i)
        {
            hosts[i] = new HeadlessHost();
            blank[i] = !ProgressStore.IsOpen && ProgressStore.AllEntries().Count == 0;
            ProgressStore.Open(dirs[i]);
            blank[i] &= ProgressStore.AllEntries().Count == 0;
            // many writes, so that two hosts writing at once interleave
            for (int n = 0; n < 50; n++) ProgressStore.SetInt("Day", i * 100 + n);
            ProgressStore.SetString("only" + i, "mine");
        }
        void Look(int i)
        {
            // Makes host i current until the end of the method. In the one-thread run host 1 was
            // made last, so host 0 could not be read without this.
            using var _ = hosts[i].Enter();
            // 1 - i is the index of the other host, so host 0 looks for "only1" and host 1 for
            // "only0".
            seen[i] = (ProgressStore.IsOpen, ProgressStore.HasKey("only" + (1 - i)), ProgressStore.GetInt("Day"), ProgressStore.FilePath);
        }

        if (sideBySide)
        {
            // An exception that escapes a thread would end the whole test process, so it is kept
            // here and asserted on after the joins. A failing thread also leaves the barrier, or
            // the other one would wait for it forever.
            var errors = new Exception?[2];
            var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
            {
                try
                {
                    Write(i);
                    // The first meeting lets neither host look before both have written. The
                    // second keeps both alive until both have looked.
                    bothWritten.SignalAndWait();
                    Look(i);
                    bothWritten.SignalAndWait();
                    hosts[i].Dispose();
                }
                catch (Exception e) { errors[i] = e; bothWritten.RemoveParticipant(); }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.All(errors, e => Assert.Null(e));
        }
        else
        {
            // Both hosts write before either is looked at, so anything host 1 wrote into host 0's
            // store would show.
            Write(0);
            Write(1);
            Look(0);
            Look(1);
            hosts[0].Dispose();
            hosts[1].Dispose();
        }

        for (int i = 0; i < 2; i++)
        {
            Assert.True(blank[i], $"host {i} started with a blank store");
            Assert.True(seen[i].Open, $"host {i}'s file is open");
            Assert.False(seen[i].OthersKey, $"host {i} sees the other host's key");
            // The last of the 50 writes has n at 49, so Day ends as 49 for host 0 and 149 for host
            // 1.
            Assert.Equal(i * 100 + 49, seen[i].Day);
            Assert.Equal(Path.Combine(dirs[i], ProgressStore.FileName), seen[i].File);
            // the host's end closed its file (no journal left to apply) and the file holds the host's values only
            var journal = new FileInfo(Path.Combine(dirs[i], ProgressStore.FileName + "-wal"));
            // A journal that is gone or has no bytes means its content has reached the main file.
            Assert.True(!journal.Exists || journal.Length == 0, $"host {i}'s journal was checkpointed at its end");
            var onFile = ReadFile(Path.Combine(dirs[i], ProgressStore.FileName));
            Assert.Equal(new Dictionary<string, object> { ["Day"] = (long)(i * 100 + 49), ["only" + i] = "mine" }, onFile);
        }
    }

    /// <summary>
    /// Opens the file read-only, so the check itself cannot change it. Integers come back as long,
    /// which is why the expected Day is cast.
    /// </summary>
    private static Dictionary<string, object> ReadFile(string path)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, coalesce(int_value, text_value) FROM entries";
        using var r = cmd.ExecuteReader();
        var map = new Dictionary<string, object>();
        while (r.Read()) map[r.GetString(0)] = r.GetValue(1);
        return map;
    }
}

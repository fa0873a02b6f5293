using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace SoleSalon.Engine;

/// <summary>The type of a value held in the progress store.</summary>
public enum StoreValueKind
{
    /// <summary>A 32-bit signed integer.</summary>
    Int,
    /// <summary>A text.</summary>
    String,
}

/// <summary>One key of the progress store with its typed value.</summary>
public readonly record struct StoreEntry(string Key, StoreValueKind Kind, int IntValue, string? StringValue)
{
    /// <summary>The value boxed as an int or a string.</summary>
    public object Value => Kind == StoreValueKind.Int ? IntValue : StringValue!;
}

/// <summary>The progress store could not be opened or written (a missing or unwritable folder, a full disk).</summary>
public class ProgressStoreException : Exception
{
    /// <summary>Creates the exception with a message that names the path.</summary>
    public ProgressStoreException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>The store file was written by a newer version of the game: it is left exactly as it is.</summary>
public sealed class NewerProgressStoreException(string message) : ProgressStoreException(message);

/// <summary>
/// The persistent key-value store of the player's progress: text keys mapping to one value each, a 32-bit
/// integer or a text. Reads come from memory; every write is committed to SQLite at once (WAL journal,
/// full sync), so nothing is lost when the process dies, and <see cref="WriteGroup"/> commits several
/// writes that belong together as one transaction.
/// A write that fails (a full disk, a read-only file) keeps its value in memory for the session, is logged,
/// raises <see cref="WriteFailed"/> and is retried by the next write of that key, even of the same value.
/// Before <see cref="Open"/> (and after <see cref="Close"/>) the store lives in memory only, which is what
/// headless tests of game rules use. Each host keeps a store of its own, memory and file: two hosts in one
/// process never see each other's keys, a new host starts with an empty memory-only store, and the end of a
/// host closes its file. A file that cannot be read as a store is moved aside under a dated name and a fresh store
/// starts, so nothing of the player's is ever deleted; a file of a newer version is never touched.
/// </summary>
public static class ProgressStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    /// <summary>The store format this version reads and writes.</summary>
    public const int SchemaVersion = 1;

    // marks the file as ours (the game's EngineConfig.StoreId): another application's database is moved
    // aside, never reused
    private static long ApplicationId => EngineConfig.Current.StoreId;

    // the entries table as created: name, declared type, not null, position in the primary key
    private static readonly (string Name, string Type, bool NotNull, int Pk)[] Columns =
    {
        ("key", "TEXT", true, 1), ("kind", "INTEGER", true, 0), ("int_value", "INTEGER", false, 0), ("text_value", "TEXT", false, 0),
    };

    private readonly record struct Entry(StoreValueKind Kind, int Int, string? Text);

    // one host's store: its entries, its open file and the group being written; it goes with the host, whose
    // end closes the file. Every member is used under the state's lock (writes may come from worker tasks).
    private sealed class State : IDisposable
    {
        public readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
        // keys whose last write did not reach the file: the next write goes to the file even when memory agrees
        public readonly HashSet<string> Unsaved = new(StringComparer.Ordinal);
        public SqliteConnection? Db;
        public SqliteCommand? Upsert;
        public SqliteCommand? Delete;

        // an open group: its transaction, whether one of its statements failed, and memory before its first change
        public SqliteTransaction? Tx;
        public bool GroupFailed;
        public string? GroupError;
        public readonly List<string> GroupKeys = new();
        public Dictionary<string, Entry?>? GroupUndo;
        public bool LastWriteFailed;

        public string? FilePath;
        public string? MovedAsidePath;
        public string? FirstWriteError;
        public int FailureEpisodes;
        public Action<string>? WriteFailed;

        public void Dispose()
        {
            lock (this) CloseLocked(this);
        }
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The open store file, or null while the store is memory-only.</summary>
    public static string? FilePath { get { var s = S; lock (s) return s.FilePath; } }

    /// <summary>True while a store file is open.</summary>
    public static bool IsOpen { get { var s = S; lock (s) return s.Db != null; } }

    /// <summary>Where the last <see cref="Open"/> moved a damaged file; null when it found none.</summary>
    public static string? MovedAsidePath { get { var s = S; lock (s) return s.MovedAsidePath; } }

    /// <summary>The first failed write since the store was opened (kept after <see cref="Close"/>); null while every write succeeded.</summary>
    public static string? FirstWriteError { get { var s = S; lock (s) return s.FirstWriteError; } }

    /// <summary>
    /// How many times saving started failing since the store was opened: the first failed write counts, and
    /// so does the first failure after a write that succeeded. The notice that progress cannot be saved shows
    /// whenever this grows.
    /// </summary>
    public static int FailureEpisodes => Volatile.Read(ref S.FailureEpisodes); // read every frame: no lock, a whole int is read at once

    /// <summary>Raised after every write that did not reach the file, with the logged message (on the writing thread).</summary>
    public static event Action<string>? WriteFailed
    {
        add { var s = S; lock (s) s.WriteFailed += value; }
        remove { var s = S; lock (s) s.WriteFailed -= value; }
    }

    /// <summary>
    /// Opens (or creates) <c>progress.db</c> in <paramref name="folder"/> and replaces the in-memory entries
    /// with the file's. A damaged or foreign file is moved aside (logged with both paths, kept in
    /// <see cref="MovedAsidePath"/>) and a fresh store starts. Throws <see cref="NewerProgressStoreException"/>
    /// for a file of a newer version (left untouched) and <see cref="ProgressStoreException"/> when the folder
    /// is missing or the file cannot be created or written.
    /// </summary>
    public static void Open(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (folder.Trim().Length == 0) throw new ArgumentException("the progress store folder is empty", nameof(folder));
        var dir = Path.GetFullPath(folder);
        if (!Directory.Exists(dir))
            throw new ProgressStoreException($"progress store folder '{dir}' does not exist");
        var path = Path.Combine(dir, FileName);
        if (Directory.Exists(path))
            throw new ProgressStoreException($"progress store '{path}' is a folder, not a file");

        var s = S;
        lock (s)
        {
            CloseLocked(s);
            s.MovedAsidePath = null;
            s.FirstWriteError = null;
            s.FailureEpisodes = 0;
            s.LastWriteFailed = false;
            s.Unsaved.Clear();
            DiscardOrphanJournal(path);
            Opened opened;
            try
            {
                opened = OpenFile(path);
            }
            catch (DamagedStoreException damage)
            {
                var aside = MoveAside(path);
                Log.Error($"progress store '{path}' cannot be read as a store ({damage.Message}); moved it aside to '{aside}' and started a fresh store");
                try { opened = OpenFile(path); }
                catch (DamagedStoreException again)
                {
                    throw new ProgressStoreException($"progress store '{path}' cannot be created afresh: {again.Message}", again);
                }
                s.MovedAsidePath = aside;
            }
            (s.Db, s.Upsert, s.Delete) = (opened.Db, opened.Upsert, opened.Delete);
            s.FilePath = path;
            s.Entries.Clear();
            foreach (var pair in opened.Entries) s.Entries[pair.Key] = pair.Value;
        }
    }

    /// <summary>Closes the file (checkpointing its journal); the entries stay readable in memory.</summary>
    public static void Close()
    {
        var s = S;
        lock (s) CloseLocked(s);
    }

    // ---- the six operations ----

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds a text.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = S;
        lock (s)
            return s.Entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Int ? e.Int : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/> (replacing a text held there), committed at once.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, new Entry(StoreValueKind.Int, value, null));
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = S;
        lock (s)
            return s.Entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/> (replacing an integer held there), committed at once.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(StoreValueKind.String, 0, value));
    }

    /// <summary>True when <paramref name="key"/> holds a value of either type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = S;
        lock (s) return s.Entries.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is missing.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = S;
        lock (s)
        {
            bool had = s.Entries.TryGetValue(key, out var old);
            if (!had && !s.Unsaved.Contains(key)) return;
            Remember(s, key, had ? old : null);
            s.Entries.Remove(key);
            if (s.Delete == null) return;
            Run(s, s.Delete, key, cmd => cmd.Parameters["$key"].Value = key);
        }
    }

    // ---- grouped writes ----

    /// <summary>
    /// Runs <paramref name="writes"/> (any mix of the writes above, in the order given) as one transaction:
    /// after a crash the file holds all of them or none. A group inside a group joins the outer one. When
    /// the commit fails the values hold in memory for the session, as a single failed write would; when
    /// <paramref name="writes"/> throws, nothing of the group is kept, in memory or on file.
    /// </summary>
    public static void WriteGroup(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        var s = S;
        lock (s)
        {
            if (s.GroupUndo != null)
            {
                writes();
                return;
            }
            s.GroupUndo = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            s.GroupKeys.Clear();
            s.GroupFailed = false;
            s.GroupError = null;
            try
            {
                if (s.Db != null)
                {
                    try { s.Tx = s.Db.BeginTransaction(); }
                    catch (Exception e) when (IsWriteFault(e)) { FailGroup(s, "(group)", e); }
                }
                try
                {
                    writes();
                }
                catch
                {
                    RollBack(s);
                    foreach (var (key, before) in s.GroupUndo)
                    {
                        if (before is { } b) s.Entries[key] = b;
                        else s.Entries.Remove(key);
                    }
                    throw;
                }
                if (s.Tx != null && !s.GroupFailed)
                {
                    try { s.Tx.Commit(); }
                    catch (Exception e) when (IsWriteFault(e)) { FailGroup(s, "(group)", e); }
                }
                if (s.GroupFailed) RollBack(s);
                else if (s.Tx != null)
                {
                    foreach (var key in s.GroupKeys) s.Unsaved.Remove(key);
                    s.LastWriteFailed = false;
                }
            }
            finally
            {
                s.Tx?.Dispose();
                s.Tx = null;
                s.GroupUndo = null;
            }
            if (s.GroupFailed)
            {
                foreach (var key in s.GroupKeys) s.Unsaved.Add(key);
                ReportFailure(s, $"progress store '{s.FilePath}': saving {string.Join(", ", s.GroupKeys.Select(k => $"'{k}'"))} together failed ({s.GroupError}); the changes hold for this session only");
            }
        }
    }

    // ---- tools ----

    /// <summary>Removes every key (tests and a full reset).</summary>
    public static void DeleteAll()
    {
        var s = S;
        lock (s)
        {
            foreach (var (k, e) in s.Entries) Remember(s, k, e);
            s.Entries.Clear();
            if (s.Db == null) return;
            using var cmd = s.Db.CreateCommand();
            cmd.CommandText = "DELETE FROM entries";
            Run(s, cmd, "(all keys)", _ => { });
        }
    }

    /// <summary>Every entry held in memory, ordered by key (ordinal), for dumps and tests.</summary>
    public static IReadOnlyList<StoreEntry> AllEntries()
    {
        var s = S;
        lock (s)
        {
            var list = new List<StoreEntry>(s.Entries.Count);
            foreach (var (k, e) in s.Entries) list.Add(new StoreEntry(k, e.Kind, e.Int, e.Text));
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>
    /// Every entry the open file holds, read back from the file (a write that failed is not there), ordered
    /// by key; the memory's entries while no file is open. Throws <see cref="ProgressStoreException"/> when
    /// the file cannot be read.
    /// </summary>
    public static IReadOnlyList<StoreEntry> FileEntries()
    {
        var s = S;
        lock (s)
        {
            if (s.Db == null) return AllEntries();
            var path = s.FilePath!;
            Dictionary<string, Entry> held;
            try
            {
                held = Load(s.Db, path);
            }
            catch (Exception first) when (first is SqliteException or InvalidOperationException or DamagedStoreException)
            {
                // the open connection may be what broke; a fresh reader sees what the disk holds
                try
                {
                    using var reader = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                    reader.Open();
                    held = Load(reader, path);
                }
                catch (Exception e) when (e is SqliteException or InvalidOperationException or DamagedStoreException)
                {
                    throw new ProgressStoreException($"progress store '{path}' cannot be read back: {e.Message}", e);
                }
            }
            var list = held.Select(p => new StoreEntry(p.Key, p.Value.Kind, p.Value.Int, p.Value.Text)).ToList();
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>Every entry held in memory as one JSON object (integers as numbers, texts as strings), keys in ordinal order.</summary>
    public static string ToJson() => ToJson(AllEntries());

    /// <summary>Entries as one JSON object (integers as numbers, texts as strings), in the order given.</summary>
    public static string ToJson(IReadOnlyList<StoreEntry> entries)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var e in entries)
            {
                if (e.Kind == StoreValueKind.Int) w.WriteNumber(e.Key, e.IntValue);
                else w.WriteString(e.Key, e.StringValue);
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    // ---- internals ----

    private sealed class DamagedStoreException(string message) : Exception(message);

    private readonly record struct Opened(SqliteConnection Db, SqliteCommand Upsert, SqliteCommand Delete, Dictionary<string, Entry> Entries);

    private static void Set(string key, Entry value)
    {
        var s = S;
        lock (s)
        {
            bool had = s.Entries.TryGetValue(key, out var old);
            // a value the file already holds is not written again
            if (had && old == value && !s.Unsaved.Contains(key)) return;
            Remember(s, key, had ? old : null);
            s.Entries[key] = value;
            if (s.Upsert == null) return;
            Run(s, s.Upsert, key, cmd =>
            {
                cmd.Parameters["$key"].Value = key;
                cmd.Parameters["$kind"].Value = value.Kind == StoreValueKind.Int ? 0 : 1;
                cmd.Parameters["$int"].Value = value.Kind == StoreValueKind.Int ? value.Int : DBNull.Value;
                cmd.Parameters["$text"].Value = (object?)value.Text ?? DBNull.Value;
            });
        }
    }

    // inside a group, the memory a key had before the group first changed it
    private static void Remember(State s, string key, Entry? before)
    {
        if (s.GroupUndo == null) return;
        if (s.GroupUndo.TryAdd(key, before)) s.GroupKeys.Add(key);
    }

    private static void Run(State s, SqliteCommand cmd, string key, Action<SqliteCommand> bind)
    {
        if (s.GroupUndo != null)
        {
            // the rest of a failed group is not tried: it is rolled back as a whole
            if (s.GroupFailed || s.Tx == null) return;
            try
            {
                bind(cmd);
                cmd.Transaction = s.Tx;
                cmd.ExecuteNonQuery();
            }
            catch (Exception e) when (IsWriteFault(e)) { FailGroup(s, key, e); }
            finally { cmd.Transaction = null; }
            return;
        }
        try
        {
            bind(cmd);
            cmd.ExecuteNonQuery();
            s.Unsaved.Remove(key);
            s.LastWriteFailed = false;
        }
        catch (Exception e) when (IsWriteFault(e))
        {
            s.Unsaved.Add(key);
            // the game goes on with the value in memory; the log says plainly that it was not saved
            ReportFailure(s, $"progress store '{s.FilePath}': writing '{key}' failed ({e.Message}); the change holds for this session only");
        }
    }

    private static bool IsWriteFault(Exception e) => e is SqliteException or InvalidOperationException or IOException;

    private static void FailGroup(State s, string key, Exception e)
    {
        s.GroupFailed = true;
        s.GroupError ??= $"{key}: {e.Message}";
    }

    private static void RollBack(State s)
    {
        if (s.Tx == null) return;
        try { s.Tx.Rollback(); }
        catch (Exception e) when (IsWriteFault(e))
        {
            // SQLite rolls back by itself when a statement of the transaction failed hard
            Log.Warning($"progress store '{s.FilePath}': rolling back a group failed ({e.Message})");
        }
    }

    private static void ReportFailure(State s, string message)
    {
        s.FirstWriteError ??= message;
        if (!s.LastWriteFailed) s.FailureEpisodes++;
        s.LastWriteFailed = true;
        Log.Error(message);
        try { s.WriteFailed?.Invoke(message); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void CloseLocked(State s)
    {
        if (s.Db == null) return;
        try
        {
            using var cmd = s.Db.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warning($"progress store '{s.FilePath}': journal checkpoint at close failed ({e.Message}); the journal is applied at the next open");
        }
        s.Upsert?.Dispose();
        s.Delete?.Dispose();
        s.Db.Dispose();
        s.Upsert = s.Delete = null;
        s.Db = null;
        s.FilePath = null;
    }

    // a journal whose database is gone cannot be applied to anything, and replayed into a new store it
    // would damage it
    private static void DiscardOrphanJournal(string path)
    {
        if (File.Exists(path)) return;
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            var journal = path + suffix;
            if (!File.Exists(journal)) continue;
            Log.Warning($"progress store '{path}' is missing but its journal '{journal}' ({new FileInfo(journal).Length} bytes) was left behind; the journal is discarded");
            try { File.Delete(journal); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ProgressStoreException($"progress store '{path}': the leftover journal '{journal}' cannot be removed: {e.Message}", e);
            }
        }
    }

    private static Opened OpenFile(string path)
    {
        CheckHeader(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // no pooling: a closed store must release the file so that it can be moved aside
            Pooling = false,
        }.ToString();
        var db = new SqliteConnection(cs);
        SqliteCommand? upsert = null, delete = null;
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 2000");
            if (IsBlank(db))
            {
                // the schema is made in one exclusive transaction that looks again first: two processes
                // starting on a fresh folder at once can neither both create it nor see it half made
                Exec(db, "BEGIN EXCLUSIVE");
                if (IsBlank(db)) CreateSchema(db);
                Exec(db, "COMMIT");
            }
            long appId = (long)Scalar(db, "PRAGMA application_id")!;
            if (appId != ApplicationId) throw new DamagedStoreException("it is not a progress store: another application's database or an unknown format");
            CheckSchema(db, path);

            var check = Scalar(db, "PRAGMA quick_check") as string;
            if (check != "ok") throw new DamagedStoreException($"integrity check failed: {check}");

            var mode = Scalar(db, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"progress store '{path}': write-ahead journal unavailable, using '{mode}'");
            Exec(db, "PRAGMA synchronous = FULL");

            upsert = db.CreateCommand();
            upsert.CommandText =
                "INSERT INTO entries (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
            upsert.Parameters.Add("$key", SqliteType.Text);
            upsert.Parameters.Add("$kind", SqliteType.Integer);
            upsert.Parameters.Add("$int", SqliteType.Integer);
            upsert.Parameters.Add("$text", SqliteType.Text);
            upsert.Prepare();
            delete = db.CreateCommand();
            delete.CommandText = "DELETE FROM entries WHERE key = $key";
            delete.Parameters.Add("$key", SqliteType.Text);
            delete.Prepare();
            return new Opened(db, upsert, delete, Load(db, path));
        }
        catch (Exception e)
        {
            upsert?.Dispose();
            delete?.Dispose();
            db.Dispose();
            switch (e)
            {
                case DamagedStoreException or ProgressStoreException: throw;
                // corrupt pages, a file that is no database, a short read of a truncated file, a table that our
                // statements cannot run on, a value of an unexpected type
                case SqliteException s when IsDamage(s): throw new DamagedStoreException(s.Message);
                case SqliteException s: throw new ProgressStoreException($"progress store '{path}' cannot be opened for writing: {s.Message}", s);
                case InvalidCastException or FormatException or OverflowException or InvalidOperationException:
                    throw new DamagedStoreException(e.Message);
                default: throw;
            }
        }
    }

    private static readonly byte[] SqliteMagic = Encoding.ASCII.GetBytes("SQLite format 3\0");

    // SQLite itself may delete a journal that it finds beside an empty or unreadable file; such a file is
    // recognised here first so that the journal is moved aside with it
    private static void CheckHeader(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return;
        if (info.Length == 0)
        {
            var wal = new FileInfo(path + "-wal");
            if (wal.Exists && wal.Length > 0) throw new DamagedStoreException("the file is empty but its journal is not");
            return;
        }
        var head = new byte[100];
        int n;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressStoreException($"progress store '{path}' cannot be read: {e.Message}", e);
        }
        if (n < head.Length || !head.AsSpan(0, SqliteMagic.Length).SequenceEqual(SqliteMagic))
            throw new DamagedStoreException("it is not an SQLite database");
    }

    // corrupt pages, a file that is no database, a short read of a truncated file, a schema our statements
    // cannot run on (SQLITE_ERROR while preparing them, SQLITE_CONSTRAINT, SQLITE_MISMATCH)
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 19 or 20 or 26 || e.SqliteExtendedErrorCode == 522;

    private static bool IsBlank(SqliteConnection db) =>
        (long)Scalar(db, "PRAGMA application_id")! == 0 && (long)Scalar(db, "SELECT count(*) FROM sqlite_schema")! == 0;

    private static void CreateSchema(SqliteConnection db)
    {
        Exec(db,
            "CREATE TABLE IF NOT EXISTS entries (" +
            " key TEXT PRIMARY KEY NOT NULL," +
            " kind INTEGER NOT NULL," +
            " int_value INTEGER," +
            " text_value TEXT," +
            " CHECK ((kind = 0 AND typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 AND text_value IS NULL)" +
            "     OR (kind = 1 AND int_value IS NULL AND typeof(text_value) = 'text'))" +
            ") WITHOUT ROWID");
        Exec(db, $"PRAGMA application_id = {ApplicationId}");
        Exec(db, $"PRAGMA user_version = {SchemaVersion}");
    }

    private static void CheckSchema(SqliteConnection db, string path)
    {
        long version = (long)Scalar(db, "PRAGMA user_version")!;
        if (version > SchemaVersion)
            throw new NewerProgressStoreException(
                $"progress store '{path}' was written by a newer version of {EngineConfig.Current.Title} (store version {version}, this game reads version {SchemaVersion}); it is left as it is: update the game, or choose another folder with {EngineConfig.Current.DataFolderOption}");
        var found = new List<(string Name, string Type, bool NotNull, int Pk)>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info('entries') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) found.Add((r.GetString(0), r.GetString(1), r.GetInt64(2) != 0, (int)r.GetInt64(3)));
        }
        if (found.Count == 0) throw new DamagedStoreException("its table of entries is missing");
        if (!found.SequenceEqual(Columns))
            throw new DamagedStoreException($"unexpected columns ({string.Join(", ", found.Select(c => $"{c.Name} {c.Type}{(c.NotNull ? " NOT NULL" : "")}{(c.Pk > 0 ? " KEY" : "")}"))})");
        if (version != SchemaVersion) throw new DamagedStoreException($"unknown store version {version}");
    }

    private static Dictionary<string, Entry> Load(SqliteConnection db, string path)
    {
        var map = new Dictionary<string, Entry>(StringComparer.Ordinal);
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, int_value, text_value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0)) throw new DamagedStoreException("an entry has no key");
            var key = r.GetString(0);
            long kind = r.IsDBNull(1) ? -1 : r.GetInt64(1);
            if (kind == 0 && !r.IsDBNull(2) && r.GetFieldType(2) == typeof(long) && r.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
                map[key] = new Entry(StoreValueKind.Int, (int)r.GetInt64(2), null);
            else if (kind == 1 && !r.IsDBNull(3))
                map[key] = new Entry(StoreValueKind.String, 0, r.GetString(3));
            else
                // only a hand-edited file gets here; the row stays in the file untouched
                Log.Warning($"progress store '{path}': key '{key}' holds an unreadable value and is ignored");
        }
        return map;
    }

    private static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            // the journal belongs to the damaged file: replayed into a fresh store it would corrupt it
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressStoreException($"progress store '{path}' is damaged and cannot be moved aside to '{aside}': {e.Message}", e);
        }
        return aside;
    }

    private static void Exec(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

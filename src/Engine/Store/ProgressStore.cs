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
public sealed class ProgressStoreException : Exception
{
    /// <summary>Creates the exception with a message that names the path.</summary>
    public ProgressStoreException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The persistent key-value store of the player's progress: text keys mapping to one value each, a 32-bit
/// integer or a text. Reads come from memory; every write is committed to SQLite at once (WAL journal,
/// full sync), so nothing is lost when the process dies.
/// Before <see cref="Open"/> (and after <see cref="Close"/>) the store lives in memory only, which is what
/// headless tests of game rules use; a host start empties such a memory-only store, while an open store is
/// left as it is. A file that cannot be read as a store is moved aside under a dated name and a fresh store
/// starts, so nothing of the player's is ever deleted.
/// </summary>
public static class ProgressStore
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    // marks the file as ours: another application's database is moved aside, never reused
    private const long ApplicationId = 0x536F6C53; // "SolS"
    private const int SchemaVersion = 1;
    private static readonly string[] Columns = { "key", "kind", "int_value", "text_value" };

    private readonly record struct Entry(StoreValueKind Kind, int Int, string? Text);

    private static readonly object _gate = new();
    private static readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private static SqliteConnection? _db;
    private static SqliteCommand? _upsert;
    private static SqliteCommand? _delete;

    static ProgressStore()
    {
        EngineModules.OnReset(ResetForHost);
    }

    /// <summary>The open store file, or null while the store is memory-only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>True while a store file is open.</summary>
    public static bool IsOpen { get { lock (_gate) return _db != null; } }

    /// <summary>
    /// Opens (or creates) <c>progress.db</c> in <paramref name="folder"/> and replaces the in-memory entries
    /// with the file's. A damaged or foreign file is moved aside (logged with both paths) and a fresh store
    /// starts. Throws <see cref="ProgressStoreException"/> when the folder is missing or the file cannot be
    /// created or written.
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

        lock (_gate)
        {
            CloseLocked();
            Dictionary<string, Entry> loaded;
            SqliteConnection db;
            try
            {
                (db, loaded) = OpenFile(path);
            }
            catch (DamagedStoreException damage)
            {
                var aside = MoveAside(path);
                Log.Error($"progress store '{path}' cannot be read as a store ({damage.Message}); moved it aside to '{aside}' and started a fresh store");
                try { (db, loaded) = OpenFile(path); }
                catch (DamagedStoreException again)
                {
                    throw new ProgressStoreException($"progress store '{path}' cannot be created afresh: {again.Message}", again);
                }
            }
            _db = db;
            FilePath = path;
            _upsert = db.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO entries (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
            _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsert.Parameters.Add("$kind", SqliteType.Integer);
            _upsert.Parameters.Add("$int", SqliteType.Integer);
            _upsert.Parameters.Add("$text", SqliteType.Text);
            _upsert.Prepare();
            _delete = db.CreateCommand();
            _delete.CommandText = "DELETE FROM entries WHERE key = $key";
            _delete.Parameters.Add("$key", SqliteType.Text);
            _delete.Prepare();
            _entries.Clear();
            foreach (var pair in loaded) _entries[pair.Key] = pair.Value;
        }
    }

    /// <summary>Closes the file (checkpointing its journal); the entries stay readable in memory.</summary>
    public static void Close()
    {
        lock (_gate) CloseLocked();
    }

    // ---- the six operations ----

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds a text.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Int ? e.Int : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/> (replacing a text held there), committed at once.</summary>
    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Int && e.Int == value) return;
            _entries[key] = new Entry(StoreValueKind.Int, value, null);
            Persist(key, StoreValueKind.Int, value, null);
        }
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when the key is missing or holds an integer.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.String ? e.Text! : defaultValue;
    }

    /// <summary>Stores a text under <paramref name="key"/> (replacing an integer held there), committed at once.</summary>
    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.String && e.Text == value) return;
            _entries[key] = new Entry(StoreValueKind.String, 0, value);
            Persist(key, StoreValueKind.String, 0, value);
        }
    }

    /// <summary>True when <paramref name="key"/> holds a value of either type.</summary>
    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _entries.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is missing.</summary>
    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_entries.Remove(key) || _delete == null) return;
            Run(_delete, key, cmd => cmd.Parameters["$key"].Value = key);
        }
    }

    // ---- tools ----

    /// <summary>Removes every key (tests and a full reset).</summary>
    public static void DeleteAll()
    {
        lock (_gate)
        {
            _entries.Clear();
            if (_db == null) return;
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "DELETE FROM entries";
            Run(cmd, "(all keys)", _ => { });
        }
    }

    /// <summary>Every entry, ordered by key (ordinal), for dumps and tests.</summary>
    public static IReadOnlyList<StoreEntry> AllEntries()
    {
        lock (_gate)
        {
            var list = new List<StoreEntry>(_entries.Count);
            foreach (var (k, e) in _entries) list.Add(new StoreEntry(k, e.Kind, e.Int, e.Text));
            list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>Every entry as one JSON object (integers as numbers, texts as strings), keys in ordinal order.</summary>
    public static string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var e in AllEntries())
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

    private static void ResetForHost()
    {
        lock (_gate)
        {
            if (_db == null) _entries.Clear();
        }
    }

    private static void Persist(string key, StoreValueKind kind, int value, string? text)
    {
        if (_upsert == null) return;
        Run(_upsert, key, cmd =>
        {
            cmd.Parameters["$key"].Value = key;
            cmd.Parameters["$kind"].Value = kind == StoreValueKind.Int ? 0 : 1;
            cmd.Parameters["$int"].Value = kind == StoreValueKind.Int ? value : DBNull.Value;
            cmd.Parameters["$text"].Value = (object?)text ?? DBNull.Value;
        });
    }

    private static void Run(SqliteCommand cmd, string key, Action<SqliteCommand> bind)
    {
        try
        {
            bind(cmd);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // the game goes on with the value in memory; the log says plainly that it was not saved
            Log.Error($"progress store '{FilePath}': writing '{key}' failed ({e.Message}); the change holds for this session only");
        }
    }

    private static void CloseLocked()
    {
        if (_db == null) return;
        try
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Warning($"progress store '{FilePath}': journal checkpoint at close failed ({e.Message}); the journal is applied at the next open");
        }
        _upsert?.Dispose();
        _delete?.Dispose();
        _db.Dispose();
        _upsert = _delete = null;
        _db = null;
        FilePath = null;
    }

    private static (SqliteConnection, Dictionary<string, Entry>) OpenFile(string path)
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
        try
        {
            db.Open();
            Exec(db, "PRAGMA busy_timeout = 2000");
            long appId = (long)Scalar(db, "PRAGMA application_id")!;
            long objects = (long)Scalar(db, "SELECT count(*) FROM sqlite_schema")!;
            if (appId == 0 && objects == 0) CreateSchema(db);
            else if (appId != ApplicationId) throw new DamagedStoreException("it is not a progress store: another application's database or an unknown format");
            else CheckSchema(db);

            var check = Scalar(db, "PRAGMA quick_check") as string;
            if (check != "ok") throw new DamagedStoreException($"integrity check failed: {check}");

            var mode = Scalar(db, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"progress store '{path}': write-ahead journal unavailable, using '{mode}'");
            Exec(db, "PRAGMA synchronous = FULL");
            return (db, Load(db, path));
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            db.Dispose();
            throw new DamagedStoreException(e.Message);
        }
        catch (SqliteException e)
        {
            db.Dispose();
            throw new ProgressStoreException($"progress store '{path}' cannot be opened for writing: {e.Message}", e);
        }
        catch
        {
            db.Dispose();
            throw;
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

    // corrupt pages, a file that is no database, a short read of a truncated file
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26 || e.SqliteExtendedErrorCode == 522;

    private static void CreateSchema(SqliteConnection db)
    {
        using var tx = db.BeginTransaction();
        Exec(db,
            "CREATE TABLE entries (" +
            " key TEXT PRIMARY KEY NOT NULL," +
            " kind INTEGER NOT NULL," +
            " int_value INTEGER," +
            " text_value TEXT," +
            " CHECK ((kind = 0 AND typeof(int_value) = 'integer' AND int_value BETWEEN -2147483648 AND 2147483647 AND text_value IS NULL)" +
            "     OR (kind = 1 AND int_value IS NULL AND typeof(text_value) = 'text'))" +
            ") WITHOUT ROWID", tx);
        Exec(db, $"PRAGMA application_id = {ApplicationId}", tx);
        Exec(db, $"PRAGMA user_version = {SchemaVersion}", tx);
        tx.Commit();
    }

    private static void CheckSchema(SqliteConnection db)
    {
        var found = new List<string>();
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
            using var r = cmd.ExecuteReader();
            while (r.Read()) found.Add(r.GetString(0));
        }
        if (!found.SequenceEqual(Columns))
            throw new DamagedStoreException(found.Count == 0 ? "its table of entries is missing" : $"unexpected columns ({string.Join(", ", found)})");
        long version = (long)Scalar(db, "PRAGMA user_version")!;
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
            var key = r.GetString(0);
            long kind = r.GetInt64(1);
            if (kind == 0 && !r.IsDBNull(2) && r.GetInt64(2) is >= int.MinValue and <= int.MaxValue)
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

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }
}

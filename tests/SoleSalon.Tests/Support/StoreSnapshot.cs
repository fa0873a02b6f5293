using Microsoft.Data.Sqlite;

namespace SoleSalon.Tests.Support;

/// <summary>
/// A store file as the next program to open it sees it, without touching it: the file and its write-ahead log
/// are copied to a folder of their own and the copy is opened there. A game killed in the middle of opening
/// its store can leave a log that must be recovered first, which a read-only connection to the original cannot
/// do ("attempt to write a readonly database"); the copy is recovered as the next launch recovers the file.
/// </summary>
public sealed class StoreSnapshot : IDisposable
{
    private readonly string _dir;

    /// <summary>The open connection to the copy.</summary>
    public SqliteConnection Connection { get; }

    public StoreSnapshot(string file)
    {
        _dir = Directory.CreateTempSubdirectory("solesalon-store-copy-").FullName;
        var copy = Path.Combine(_dir, Path.GetFileName(file));
        File.Copy(file, copy);
        // the shared-memory index is left behind: the copy rebuilds it from the log
        if (File.Exists(file + "-wal")) File.Copy(file + "-wal", copy + "-wal");
        Connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
        try
        {
            Connection.Open();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Connection.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

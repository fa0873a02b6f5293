namespace SoleSalon.Engine;

/// <summary>
/// Keeps a data folder to one running game: an exclusive operating-system lock on a file in the folder,
/// held for the life of the process. The system releases it when the process ends in any way, a kill
/// included, so a crashed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name inside the data folder (<see cref="EngineConfig.LockFileName"/>).</summary>
    public static string FileName => EngineConfig.Current.LockFileName;

    // what the runtime reports when another process holds the lock: ERROR_SHARING_VIOLATION on Windows,
    // the errno of flock on Unix (EWOULDBLOCK: 11 on Linux, 35 on macOS)
    private static readonly int[] HeldElsewhere = { unchecked((int)0x80070020), 11, 35 };

    private FileStream? _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The locked folder.</summary>
    public string Folder { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (an existing folder) without waiting. Returns null with
    /// <paramref name="inUse"/> true when another process holds it; throws <see cref="ProgressStoreException"/>
    /// when the lock file cannot be made at all (an unwritable folder).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool inUse)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var dir = Path.GetFullPath(folder);
        var path = Path.Combine(dir, FileName);
        inUse = false;
        try
        {
            // on Unix the runtime backs FileShare.None with flock(LOCK_EX | LOCK_NB)
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(dir, file);
        }
        catch (IOException e) when (HeldElsewhere.Contains(e.HResult))
        {
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProgressStoreException($"the data folder '{dir}' cannot be locked for this game ({path}: {e.Message})", e);
        }
    }

    /// <summary>Releases the lock (the file stays: removing it could race with a copy starting now).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

using System.Runtime.InteropServices;

namespace SoleSalon;

/// <summary>
/// The native libraries the build output ships under runtimes/RID/native: the store's SQLite and the window's
/// raylib. One that is missing would otherwise end the run with the loader's stack trace at its first call.
/// </summary>
internal static class NativeLibraries
{
    /// <summary>The SQLite build the store opens its file with.</summary>
    public const string Sqlite = "e_sqlite3";
    /// <summary>The window, its drawing and its sound.</summary>
    public const string Raylib = Raylib_cs.Raylib.NativeLibName;

    /// <summary>
    /// Loads <paramref name="name"/> as the runtime would for the game's first call into it; when it cannot,
    /// <paramref name="error"/> is one line naming the file to restore.
    /// </summary>
    public static bool TryCheck(string name, out string error)
    {
        error = "";
        // the same search as the first call makes: the folders the build's deps.json names, then the system's
        if (NativeLibrary.TryLoad(name, typeof(NativeLibraries).Assembly, null, out _)) return true;
        string file = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeId(), "native", FileName(name));
        error = File.Exists(file)
            ? $"the native library {file} cannot be loaded (damaged, or built for another system); restore it from the game's build output"
            : $"the native library {file} is missing; restore it from the game's build output";
        return false;
    }

    // the file a library name stands for on this system: libNAME.so, libNAME.dylib or NAME.dll
    private static string FileName(string name)
        => OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? "lib" + name + ".dylib" : "lib" + name + ".so";

    // the folder the packages put this system's natives in (linux-x64, osx-arm64, win-x86, …)
    private static string RuntimeId()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        return os + "-" + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
    }
}

using System.Runtime.InteropServices;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Gives the C heap's free pages back to the system. The GL driver keeps textures and buffers in that heap, and
/// glibc holds on to what they leave when freed; without this the process's resident memory keeps what the
/// busiest moment needed. Does nothing where the C library has no such call.
/// </summary>
internal static class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Returns the free pages; false where that cannot be done.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}

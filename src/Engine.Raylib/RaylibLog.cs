using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages to the engine log (standard error and log.txt) instead of standard output,
/// which carries only what the game prints (the --dump-store and --bench JSON).
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;

    /// <summary>Installs the callback once, before the window opens.</summary>
    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        string text;
        try
        {
            // raylib hands over a printf format and its va_list; let libc expand it
            const int size = 1024;
            byte* buf = stackalloc byte[size];
            int n = VsnPrintf(buf, size, format, args);
            text = n > 0 ? Marshal.PtrToStringUTF8((nint)buf, Math.Min(n, size - 1)) : Marshal.PtrToStringUTF8((nint)format) ?? "";
        }
        catch (Exception)
        {
            text = Marshal.PtrToStringUTF8((nint)format) ?? "";
        }
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
        else Log.Warning("raylib: " + text);
    }
}

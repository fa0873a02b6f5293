using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Sends raylib's own messages to the engine log (standard error and log.txt) instead of standard output,
/// which carries only what the game prints (the --dump-store and --bench JSON). raylib takes one callback for
/// the process, so it is installed once; a message goes to the log of the host whose code is running, and one
/// from raylib's own threads (its audio thread) to the log of the host that opened the window last.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool _installed;
    private static volatile EngineContext? _window;

    /// <summary>Installs the callback once, before the window opens; the running host's log takes raylib's other threads' messages.</summary>
    public static void Install()
    {
        _window = EngineContext.Current;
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
        if (EngineContext.CurrentOrNull == null && _window is { IsDisposed: false } window)
        {
            using var _ = window.Enter();
            Write(level, text);
        }
        else Write(level, text);
    }

    private static void Write(int level, string text)
    {
        if (level >= (int)TraceLogLevel.Error) Log.Error("raylib: " + text);
        else Log.Warning("raylib: " + text);
    }
}

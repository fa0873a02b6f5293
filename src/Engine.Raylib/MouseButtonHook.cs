using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Hears the window's mouse-button events as they arrive, ahead of raylib, and records the left button's
/// changes in a <see cref="ButtonQueue"/>; raylib's own handler is then called as before. The GLFW call that
/// sets the handler is found by <see cref="HiddenGlfw"/>; where it cannot be found the hook stays off and the
/// polled button state is used alone. The window is one per process, and so is the hook: its state is static. GLFW calls the
/// handler from its event poll on the window's thread, inside the host's frame; it touches no engine state.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int LeftButton = 0;

    private static ButtonQueue? _queue;
    private static nint _window, _previous, _setCallback;

    /// <summary>True while the hook is installed.</summary>
    public static bool Installed => _queue != null;

    /// <summary>Installs the hook on raylib's window (after it opened), feeding <paramref name="queue"/>; false when it cannot.</summary>
    public static bool Install(ButtonQueue queue)
    {
        if (_queue != null) return true;
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (_setCallback == 0) _setCallback = HiddenGlfw.Find("glfwSetMouseButtonCallback");
        if (_setCallback == 0) return false;
        _queue = queue;
        _window = window;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)_setCallback;
        _previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        return true;
    }

    /// <summary>Gives the window its previous handler back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_queue == null) return;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)_setCallback;
        set(_window, _previous);
        _queue = null;
        _window = _previous = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // GLFW's actions: 0 release, 1 press
        if (button == LeftButton) _queue?.Record(action != 0);
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }
}

/// <summary>
/// GLFW's functions inside raylib's library: raylib carries GLFW but does not export it, so they are found in
/// the library's own symbol table (Linux only).
/// </summary>
internal static class HiddenGlfw
{
    /// <summary>The address of GLFW's function <paramref name="name"/> inside raylib's library; 0 where it cannot be found.</summary>
    public static nint Find(string name)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return 0;
            if (!NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var anchor)) return 0;
            var path = MappedFile(anchor);
            if (path == null) return 0;
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", name);
            if (symbols is not [var anchorValue, var target] || anchorValue == 0 || target == 0) return 0;
            // the library is loaded as one piece: every symbol sits at its file value plus the same offset
            return anchor - (nint)anchorValue + (nint)target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
        {
            Log.Info($"input: raylib's symbol table could not be read ({e.Message}); quick clicks and key taps may be missed");
            return 0;
        }
    }

    // the file that holds the given address of this process
    private static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber);
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function symbols, local ones included, from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2, FunctionType = 2;

    /// <summary>The values of the named function symbols, in order (0 for one that is missing); null when the file has no symbol table.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var elf = File.ReadAllBytes(path);
        var s = elf.AsSpan();
        if (s.Length < 64 || !s[..4].SequenceEqual("\u007fELF"u8) || s[4] != 2 || s[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file");
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        for (int i = 0; i < shnum; i++)
        {
            var sh = s.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            int offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            int entsize = Math.Max(24, checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..])));
            var strSh = s.Slice(checked((int)(shoff + (long)link * shentsize)), 64);
            var strings = s.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..])));
            var values = new ulong[names.Length];
            for (int sym = offset; sym + 24 <= offset + size; sym += entsize)
            {
                if ((s[sym + 4] & 0xF) != FunctionType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[sym..]);
                var rest = strings[nameAt..];
                var name = rest[..Math.Max(0, rest.IndexOf((byte)0))];
                for (int k = 0; k < wanted.Length; k++)
                    if (values[k] == 0 && name.SequenceEqual(wanted[k])) values[k] = BinaryPrimitives.ReadUInt64LittleEndian(s[(sym + 8)..]);
            }
            return values;
        }
        return null;
    }
}

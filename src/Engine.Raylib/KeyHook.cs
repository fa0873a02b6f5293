using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Hears the window's key events as they arrive, ahead of raylib, and records each press and release in every
/// <see cref="KeyQueue"/> that holds the key; raylib's own handler is then called as before, so its polled key
/// state and its text input go on working. Found and installed as <see cref="MouseButtonHook"/> is; where GLFW's
/// call cannot be found the hook stays off and the polled key state is used alone. One window per process: the
/// state is static, and GLFW calls the handler from its event poll on the window's thread.
/// </summary>
internal static unsafe class KeyHook
{
    // GLFW's actions: 0 release, 1 press, 2 repeat
    private const int Release = 0, Press = 1;

    private static KeyQueue[]? _queues;
    private static nint _window, _previous, _setCallback;

    /// <summary>True while the hook is installed.</summary>
    public static bool Installed => _queues != null;

    /// <summary>Installs the hook on raylib's window (after it opened), feeding <paramref name="queues"/>; false when it cannot.</summary>
    public static bool Install(params KeyQueue[] queues)
    {
        if (_queues != null) return true;
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0) return false;
        if (_setCallback == 0) _setCallback = HiddenGlfw.Find("glfwSetKeyCallback");
        if (_setCallback == 0) return false;
        _queues = queues;
        _window = window;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)_setCallback;
        _previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        return true;
    }

    /// <summary>Gives the window its previous handler back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_queues == null) return;
        var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)_setCallback;
        set(_window, _previous);
        _queues = null;
        _window = _previous = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        // raylib's key codes are GLFW's; a repeat changes nothing
        if (_queues is { } queues && action is Press or Release)
            foreach (var q in queues) q.Record(key, action == Press);
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_previous)(window, key, scancode, action, mods);
    }
}

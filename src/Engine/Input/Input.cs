using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Phase of a touch, as phones report it.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger left the screen this frame.</summary>
    Ended,
    /// <summary>The system cancelled the touch.</summary>
    Canceled,
}

/// <summary>One touch: the mouse's left button acts as the first touch.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game and the hosts read.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,
    /// <summary>T (developer log key).</summary>
    T,
    /// <summary>Q (developer log key).</summary>
    Q,
    /// <summary>Escape, the back key.</summary>
    Escape,
    /// <summary>F11, fullscreen.</summary>
    F11,
    /// <summary>Space.</summary>
    Space,
    /// <summary>Enter.</summary>
    Enter,
}

/// <summary>
/// Mouse, touch and keys as the game reads them. Positions are screen pixels with the origin at the bottom
/// left and y up. A source (the window backend, a test, the built-in player) sets the raw state before each
/// frame with <see cref="SetPointer"/> and <see cref="SetKey"/>; the frame derives presses, releases and deltas.
/// </summary>
public static class Input
{
    private static Vector2 _rawPos, _pos, _lastPos;
    private static bool _rawDown, _down, _wasDown;
    private static readonly HashSet<Key> _rawKeys = new(), _keys = new(), _lastKeys = new();
    private static bool _hasPos;

    /// <summary>The pointer position this frame (pixels, bottom-left origin).</summary>
    public static Vector3 MousePosition => new(_pos, 0f);
    /// <summary>The pointer position as a 2-vector.</summary>
    public static Vector2 PointerPosition => _pos;
    /// <summary>The pointer's movement since the last frame in pixels (y up).</summary>
    public static Vector2 PointerDelta { get; private set; }
    /// <summary>Device acceleration in g; zero on desktop.</summary>
    public static Vector3 Acceleration { get; set; }
    /// <summary>Whether touches are simulated from the mouse (always on here).</summary>
    public static bool SimulateMouseWithTouches => true;

    /// <summary>True while the button (0 = left) is held (false while the canvas holds the press).</summary>
    public static bool GetMouseButton(int button) => button == 0 && _down && !CapturedByCanvas;
    /// <summary>True in the frame the button was pressed (false when the press landed on the canvas).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown && !CapturedByCanvas;
    /// <summary>True in the frame the button was released (false when the press had landed on the canvas).</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown && !CapturedByCanvas;

    // a press that landed on the canvas belongs to it until released: the scene-facing queries see nothing
    internal static bool CapturedByCanvas;
    internal static bool RawHeld => _down;
    internal static bool RawPressed => _down && !_wasDown;
    internal static bool RawReleased => !_down && _wasDown;

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => _keys.Contains(key);
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) => _keys.Contains(key) && !_lastKeys.Contains(key);
    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) => !_keys.Contains(key) && _lastKeys.Contains(key);

    /// <summary>"Mouse X" or "Mouse Y": the pointer's movement this frame in pixels × 0.1 (y up); 0 for other names and while the canvas holds the press.</summary>
    public static float GetAxis(string axisName) => CapturedByCanvas ? 0f : axisName switch
    {
        "Mouse X" => PointerDelta.X * AxisScale,
        "Mouse Y" => PointerDelta.Y * AxisScale,
        _ => 0f,
    };

    /// <summary>Pixels to axis units ("Mouse X" = delta × this).</summary>
    public const float AxisScale = 0.1f;

    /// <summary>Touches on the screen: the held (or just released) left button is touch 0; none while the canvas holds it.</summary>
    public static int TouchCount => (_down || _wasDown) && !CapturedByCanvas ? 1 : 0;

    /// <summary>The touch at index (only 0 exists).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        TouchPhase phase = !_wasDown ? TouchPhase.Began
            : !_down ? TouchPhase.Ended
            : PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, _pos, PointerDelta, phase);
    }

    /// <summary>Sets the raw pointer state for the next frame (a backend, a test or the built-in player).</summary>
    public static void SetPointer(Vector2 position, bool leftDown)
    {
        _rawPos = position;
        _rawDown = leftDown;
        if (!_hasPos) { _hasPos = true; _pos = _lastPos = position; }
    }

    /// <summary>Sets the raw state of a key for the next frame.</summary>
    public static void SetKey(Key key, bool down)
    {
        if (down) _rawKeys.Add(key); else _rawKeys.Remove(key);
    }

    internal static void BeginFrame()
    {
        _lastPos = _pos;
        _pos = _rawPos;
        PointerDelta = _pos - _lastPos;
        _wasDown = _down;
        _down = _rawDown;
        _lastKeys.Clear();
        foreach (var k in _keys) _lastKeys.Add(k);
        _keys.Clear();
        foreach (var k in _rawKeys) _keys.Add(k);
    }

    internal static void EndFrame() { }

    internal static void Reset()
    {
        _rawPos = _pos = _lastPos = Vector2.Zero;
        _rawDown = _down = _wasDown = false;
        _rawKeys.Clear(); _keys.Clear(); _lastKeys.Clear();
        _hasPos = false;
        CapturedByCanvas = false;
        PointerDelta = Vector2.Zero;
        Acceleration = Vector3.Zero;
    }
}

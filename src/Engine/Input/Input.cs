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
    // each host reads its own pointer and keys
    private sealed class State
    {
        public Vector2 RawPos, Pos, LastPos;
        public bool RawDown, Down, WasDown;
        public readonly HashSet<Key> RawKeys = new(), Keys = new(), LastKeys = new();
        public bool HasPos;
        public bool CapturedByCanvas;
        public Vector2 PointerDelta;
        public Vector3 Acceleration;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The pointer position this frame (pixels, bottom-left origin).</summary>
    public static Vector3 MousePosition => new(S.Pos, 0f);
    /// <summary>The pointer position as a 2-vector.</summary>
    public static Vector2 PointerPosition => S.Pos;
    /// <summary>The pointer's movement since the last frame in pixels (y up).</summary>
    public static Vector2 PointerDelta => S.PointerDelta;
    /// <summary>Device acceleration in g; zero on desktop.</summary>
    public static Vector3 Acceleration { get => S.Acceleration; set => S.Acceleration = value; }
    /// <summary>Whether touches are simulated from the mouse (always on here).</summary>
    public static bool SimulateMouseWithTouches => true;

    /// <summary>True while the button (0 = left) is held (false while the canvas holds the press).</summary>
    public static bool GetMouseButton(int button) { var s = S; return button == 0 && s.Down && !s.CapturedByCanvas; }
    /// <summary>True in the frame the button was pressed (false when the press landed on the canvas).</summary>
    public static bool GetMouseButtonDown(int button) { var s = S; return button == 0 && s.Down && !s.WasDown && !s.CapturedByCanvas; }
    /// <summary>True in the frame the button was released (false when the press had landed on the canvas).</summary>
    public static bool GetMouseButtonUp(int button) { var s = S; return button == 0 && !s.Down && s.WasDown && !s.CapturedByCanvas; }

    // a press that landed on the canvas belongs to it until released: the scene-facing queries see nothing
    internal static bool CapturedByCanvas { get => S.CapturedByCanvas; set => S.CapturedByCanvas = value; }
    internal static bool RawHeld => S.Down;
    internal static bool RawPressed { get { var s = S; return s.Down && !s.WasDown; } }
    internal static bool RawReleased { get { var s = S; return !s.Down && s.WasDown; } }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(Key key) => S.Keys.Contains(key);
    /// <summary>True in the frame the key went down.</summary>
    public static bool GetKeyDown(Key key) { var s = S; return s.Keys.Contains(key) && !s.LastKeys.Contains(key); }
    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(Key key) { var s = S; return !s.Keys.Contains(key) && s.LastKeys.Contains(key); }

    /// <summary>"Mouse X" or "Mouse Y": the pointer's movement this frame in pixels × 0.1 (y up); 0 for other names and while the canvas holds the press.</summary>
    public static float GetAxis(string axisName)
    {
        var s = S;
        return s.CapturedByCanvas ? 0f : axisName switch
        {
            "Mouse X" => s.PointerDelta.X * AxisScale,
            "Mouse Y" => s.PointerDelta.Y * AxisScale,
            _ => 0f,
        };
    }

    /// <summary>Pixels to axis units ("Mouse X" = delta × this).</summary>
    public const float AxisScale = 0.1f;

    /// <summary>Touches on the screen: the held (or just released) left button is touch 0; none while the canvas holds it.</summary>
    public static int TouchCount { get { var s = S; return (s.Down || s.WasDown) && !s.CapturedByCanvas ? 1 : 0; } }

    /// <summary>The touch at index (only 0 exists).</summary>
    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "Index out of bounds.");
        var s = S;
        TouchPhase phase = !s.WasDown ? TouchPhase.Began
            : !s.Down ? TouchPhase.Ended
            : s.PointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, s.Pos, s.PointerDelta, phase);
    }

    /// <summary>Sets the raw pointer state for the next frame (a backend, a test or the built-in player).</summary>
    public static void SetPointer(Vector2 position, bool leftDown)
    {
        var s = S;
        s.RawPos = position;
        s.RawDown = leftDown;
        if (!s.HasPos) { s.HasPos = true; s.Pos = s.LastPos = position; }
    }

    /// <summary>Sets the raw state of a key for the next frame.</summary>
    public static void SetKey(Key key, bool down)
    {
        var s = S;
        if (down) s.RawKeys.Add(key); else s.RawKeys.Remove(key);
    }

    internal static void BeginFrame()
    {
        var s = S;
        s.LastPos = s.Pos;
        s.Pos = s.RawPos;
        s.PointerDelta = s.Pos - s.LastPos;
        s.WasDown = s.Down;
        s.Down = s.RawDown;
        s.LastKeys.Clear();
        foreach (var k in s.Keys) s.LastKeys.Add(k);
        s.Keys.Clear();
        foreach (var k in s.RawKeys) s.Keys.Add(k);
    }

    internal static void EndFrame() { }
}

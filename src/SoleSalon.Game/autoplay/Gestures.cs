using System.Numerics;

namespace SoleSalon.Game;

/// <summary>
/// What the built-in player's hand does over the coming frames: each frame a gesture says where the pointer
/// is and whether it is pressed, until it is done. Gestures work in screen pixels (origin bottom left).
/// </summary>
internal abstract class Gesture
{
    /// <summary>Advances one frame; false once the gesture is over (the pointer is then left up where it is).</summary>
    public abstract bool Step(ref Vector2 pointer, ref bool down);
}

/// <summary>A tap: the pointer moves there, presses, holds a few frames and lets go.</summary>
internal sealed class TapGesture(Vector2 at) : Gesture
{
    // frames: move there, press, hold, release, settle
    private const int PressFrame = 1, ReleaseFrame = 4, Frames = 6;
    private int _frame = -1;

    public override bool Step(ref Vector2 pointer, ref bool down)
    {
        if (++_frame >= Frames) return false;
        pointer = at;
        down = _frame >= PressFrame && _frame < ReleaseFrame;
        return true;
    }
}

/// <summary>
/// A stroke: the pointer moves to the first point with the button up, waits a frame (so that the jump is not
/// read as movement), presses, runs along the points at a steady speed, and lets go at the last one.
/// </summary>
internal sealed class StrokeGesture : Gesture
{
    private readonly List<Vector2> _points;
    private readonly float _pixelsPerFrame;
    private int _frame = -1;
    private int _segment;
    private float _along;
    private bool _released;

    public StrokeGesture(IEnumerable<Vector2> points, float pixelsPerFrame)
    {
        _points = points.ToList();
        if (_points.Count == 0) throw new ArgumentException("a stroke needs at least one point", nameof(points));
        _pixelsPerFrame = MathF.Max(1f, pixelsPerFrame);
    }

    public override bool Step(ref Vector2 pointer, ref bool down)
    {
        _frame++;
        if (_frame < 2)
        {
            pointer = _points[0];
            down = _frame == 1;
            return true;
        }
        if (_released) return false;
        float left = _pixelsPerFrame;
        var at = pointer;
        while (_segment < _points.Count - 1 && left > 0f)
        {
            var a = _points[_segment];
            var b = _points[_segment + 1];
            float len = Vector2.Distance(a, b);
            float rest = len - _along;
            if (rest > left)
            {
                _along += left;
                at = Vector2.Lerp(a, b, _along / len);
                left = 0f;
            }
            else
            {
                left -= rest;
                _segment++;
                _along = 0f;
                at = b;
            }
        }
        pointer = at;
        if (_segment >= _points.Count - 1)
        {
            // the last point is reached this frame: the release comes with the next one
            down = true;
            _released = true;
            return true;
        }
        down = true;
        return true;
    }
}

/// <summary>The pointer stays up where it is for a number of frames (the player watches).</summary>
internal sealed class PauseGesture(int frames) : Gesture
{
    private int _left = frames;

    public override bool Step(ref Vector2 pointer, ref bool down)
    {
        down = false;
        return _left-- > 0;
    }
}

/// <summary>Where the pointer is in one frame and whether it is pressed.</summary>
internal readonly record struct HandFrame(Vector2 At, bool Down);

/// <summary>
/// A gesture written as a script of frames: each frame the script looks at the screen as it stands and says
/// where the pointer goes, so that the hand can follow what it sees (a tool's tip onto a nail piece).
/// </summary>
internal sealed class ScriptGesture(IEnumerable<HandFrame> frames) : Gesture
{
    private readonly IEnumerator<HandFrame> _frames = frames.GetEnumerator();

    public override bool Step(ref Vector2 pointer, ref bool down)
    {
        if (!_frames.MoveNext()) return false;
        pointer = _frames.Current.At;
        down = _frames.Current.Down;
        return true;
    }
}

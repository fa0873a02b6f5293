namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The left mouse button's presses and releases as the window system reported them, handed to the engine one
/// change a frame. raylib keeps only the button's state at the end of each event poll, so a press and its
/// release that arrive together (a quick click) cancel out there; queued here, the press shows in one frame
/// and the release in the next, and a tap is a tap.
/// </summary>
internal sealed class ButtonQueue
{
    /// <summary>Changes kept at most; a flood beyond this is dropped (the polled state then takes over).</summary>
    public const int Capacity = 32;

    private readonly Queue<bool> _changes = new();
    private bool _lastRecorded;

    /// <summary>Changes waiting for a frame.</summary>
    public int Pending => _changes.Count;

    /// <summary>Notes that the button went down (true) or up (false); a repeat of the last state is ignored.</summary>
    public void Record(bool down)
    {
        if (down == _lastRecorded || _changes.Count >= Capacity) return;
        _lastRecorded = down;
        _changes.Enqueue(down);
    }

    /// <summary>
    /// The button's state for the frame that starts: the oldest change not yet handed on, or, when none waits,
    /// the state the window reports now (<paramref name="polled"/>), which is where the changes have led.
    /// </summary>
    public bool Next(bool polled)
    {
        if (_changes.TryDequeue(out var down)) return down;
        _lastRecorded = polled;
        return polled;
    }

    /// <summary>Forgets every waiting change.</summary>
    public void Clear()
    {
        _changes.Clear();
        _lastRecorded = false;
    }
}

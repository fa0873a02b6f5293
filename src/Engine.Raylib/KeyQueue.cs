namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The presses and releases of a few keys as the window system reported them, each key's changes handed on
/// one at a time, as <see cref="ButtonQueue"/> does for the mouse button: a key tapped inside one frame shows
/// down to one reader and up to the next. Keys are raylib's key codes (GLFW's); a key not held here is ignored.
/// </summary>
internal sealed class KeyQueue
{
    private readonly Dictionary<int, ButtonQueue> _keys = new();
    // each key's state as last handed on by NextPress
    private readonly HashSet<int> _handedDown = new();

    /// <summary>A queue for the keys <paramref name="codes"/>.</summary>
    public KeyQueue(IEnumerable<int> codes)
    {
        foreach (var c in codes) _keys.TryAdd(c, new ButtonQueue());
    }

    /// <summary>Whether the key's changes are kept here.</summary>
    public bool Holds(int code) => _keys.ContainsKey(code);

    /// <summary>Changes of the key waiting for a reader.</summary>
    public int Pending(int code) => _keys.TryGetValue(code, out var q) ? q.Pending : 0;

    /// <summary>Notes that the key went down (true) or up (false); a repeat of its last state is ignored.</summary>
    public void Record(int code, bool down)
    {
        if (_keys.TryGetValue(code, out var q)) q.Record(down);
    }

    /// <summary>The key's state for the reader that comes now: its oldest waiting change, or the window's state <paramref name="polled"/> when none waits.</summary>
    public bool Next(int code, bool polled) => _keys.TryGetValue(code, out var q) ? q.Next(polled) : polled;

    /// <summary>True when the key's next state (as <see cref="Next"/>) is down and the one handed on before was up: a press for this reader.</summary>
    public bool NextPress(int code, bool polled)
    {
        if (Next(code, polled)) return _handedDown.Add(code);
        _handedDown.Remove(code);
        return false;
    }

    /// <summary>
    /// Hands one step its keys: each key of <paramref name="map"/> takes its next state, and an engine key is
    /// down when any of the keys that map to it is (<paramref name="polled"/> gives the window's state of a key).
    /// </summary>
    public void Feed(IReadOnlyList<(int Code, Key Key)> map, Func<int, bool> polled, Action<Key, bool> set)
    {
        for (int i = 0; i < map.Count; i++)
        {
            var key = map[i].Key;
            if (SeenBefore(map, i)) continue;
            bool down = false;
            // every key of the group takes its change, also once one of them is found down
            for (int j = i; j < map.Count; j++)
                if (map[j].Key == key) down |= Next(map[j].Code, polled(map[j].Code));
            set(key, down);
        }
    }

    private static bool SeenBefore(IReadOnlyList<(int Code, Key Key)> map, int i)
    {
        for (int j = 0; j < i; j++)
            if (map[j].Key == map[i].Key) return true;
        return false;
    }

    /// <summary>Forgets every waiting change.</summary>
    public void Clear()
    {
        foreach (var q in _keys.Values) q.Clear();
        _handedDown.Clear();
    }
}

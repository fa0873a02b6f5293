using System.Text;

namespace SoleSalon.Engine;

/// <summary>
/// The characters the game's texts use. Content registers its texts up front so that the backend's font
/// atlas holds their glyphs from the first frame instead of growing when a text first shows.
/// </summary>
public static class GlyphSet
{
    // the characters the host's content registered (content may register from worker tasks: hence the lock)
    private sealed class State
    {
        public readonly HashSet<int> Codepoints = new();
        public int Version;
    }
    private static readonly HostLocal<State> _s = new(() => new State());

    /// <summary>Bumped whenever a registration adds a character not seen before.</summary>
    public static int Version { get { var s = _s.Value; lock (s) return s.Version; } }

    /// <summary>How many distinct characters are registered.</summary>
    public static int Count { get { var s = _s.Value; lock (s) return s.Codepoints.Count; } }

    /// <summary>Adds every character of the text (control characters aside).</summary>
    public static void Register(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var s = _s.Value;
        lock (s)
        {
            bool added = false;
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune) && s.Codepoints.Add(rune.Value)) added = true;
            if (added) s.Version++;
        }
    }

    /// <summary>Adds every character of each text.</summary>
    public static void Register(IEnumerable<string> texts)
    {
        foreach (var t in texts) Register(t);
    }

    /// <summary>Whether the character is registered.</summary>
    public static bool Contains(int codepoint) { var s = _s.Value; lock (s) return s.Codepoints.Contains(codepoint); }

    /// <summary>A copy of the registered characters (code points).</summary>
    public static int[] Snapshot() { var s = _s.Value; lock (s) return s.Codepoints.ToArray(); }
}

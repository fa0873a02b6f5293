using System.Text;

namespace SoleSalon.Engine;

/// <summary>
/// The characters the game's texts use. Content registers its texts up front so that the backend's font
/// atlas holds their glyphs from the first frame instead of growing when a text first shows.
/// </summary>
public static class GlyphSet
{
    private static readonly object _gate = new();
    private static readonly HashSet<int> _codepoints = new();

    /// <summary>Bumped whenever a registration adds a character not seen before.</summary>
    public static int Version { get; private set; }

    /// <summary>How many distinct characters are registered.</summary>
    public static int Count { get { lock (_gate) return _codepoints.Count; } }

    /// <summary>Adds every character of the text (control characters aside).</summary>
    public static void Register(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_gate)
        {
            bool added = false;
            foreach (var rune in text.EnumerateRunes())
                if (!Rune.IsControl(rune) && _codepoints.Add(rune.Value)) added = true;
            if (added) Version++;
        }
    }

    /// <summary>Adds every character of each text.</summary>
    public static void Register(IEnumerable<string> texts)
    {
        foreach (var t in texts) Register(t);
    }

    /// <summary>Whether the character is registered.</summary>
    public static bool Contains(int codepoint) { lock (_gate) return _codepoints.Contains(codepoint); }

    /// <summary>A copy of the registered characters (code points).</summary>
    public static int[] Snapshot() { lock (_gate) return _codepoints.ToArray(); }
}

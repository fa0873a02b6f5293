namespace SoleSalon.Engine;

/// <summary>The running game's facts and requests: the data folder, quitting, focus, opening web pages. Each host has its own.</summary>
public static class Application
{
    private sealed class State
    {
        public string PersistentDataPath = DefaultDataPath();
        public bool QuitRequested;
        public bool IsFocused = true;
        public Action<bool>? PauseChanged;
        public Action? Quitting;
        public Action<string>? UrlOpener;
        // addresses whose browser could not start, reported from any thread, taken on the host's own
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> FailedUrls = new();
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>The folder where the store, the photo, the analytics and the log live (<see cref="DefaultDataPath"/> unless set).</summary>
    public static string PersistentDataPath { get => S.PersistentDataPath; set => S.PersistentDataPath = value; }
    /// <summary>The running platform's suffix for service implementations ("Desktop").</summary>
    public static string Platform => "Desktop";
    /// <summary>True once a quit was requested; the host ends after the current frame.</summary>
    public static bool QuitRequested => S.QuitRequested;
    /// <summary>True while the window has focus and is not minimised.</summary>
    public static bool IsFocused => S.IsFocused;
    /// <summary>Raised when the window loses (true) or regains (false) focus or visibility.</summary>
    public static event Action<bool>? PauseChanged { add => S.PauseChanged += value; remove => S.PauseChanged -= value; }
    /// <summary>Raised once when the application is about to quit (after components' OnApplicationQuit).</summary>
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    /// <summary>What <see cref="OpenUrl"/> does with an accepted address (the window host opens a browser).</summary>
    public static Action<string>? UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit() => S.QuitRequested = true;

    /// <summary>
    /// Opens a web page through <see cref="UrlOpener"/>. Only a whole http or https address with a host is
    /// opened; anything else (another scheme such as file: or javascript:, an empty or relative text, one
    /// with blanks or control characters) is refused with a warning, since addresses come from settings.
    /// </summary>
    public static bool OpenUrl(string? url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            Log.Warning($"refused to open '{Printable(url)}': only http and https addresses are opened");
            return false;
        }
        Log.Info($"open url {uri.AbsoluteUri}");
        try
        {
            UrlOpener?.Invoke(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e)
        {
            // no browser is no reason to stop the game
            Log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
            S.FailedUrls.Enqueue(uri.AbsoluteUri);
            return false;
        }
    }

    /// <summary>
    /// For an opener whose failure shows only later (the opener process ends with an error after it was
    /// started): called while <see cref="UrlOpener"/> runs, it gives the action that reports the address as
    /// not opened. The action may run on any thread; <see cref="TakeFailedUrl"/> then gives the address on
    /// the host's own.
    /// </summary>
    public static Action<string> UrlFailureReporter()
    {
        var s = S;
        return url => s.FailedUrls.Enqueue(url);
    }

    /// <summary>
    /// The next address whose page could not be opened, oldest first, or null: one whose opener threw in
    /// <see cref="OpenUrl"/>, or one reported later through <see cref="UrlFailureReporter"/>.
    /// </summary>
    public static string? TakeFailedUrl() => S.FailedUrls.TryDequeue(out var url) ? url : null;

    /// <summary>True for a whole http or https address with a host and without blanks or control characters.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
        // the address parser would quietly drop some of these; the address must be exactly what is opened
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // a refused address in a log line stays on one line
    private static string Printable(string? text)
    {
        if (text == null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text.Length > 200 ? text[..200] : text)
            sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }

    /// <summary>The user's data folder for the game (~/.local/share/SoleSalon on Linux).</summary>
    public static string DefaultDataPath()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "SoleSalon");

    /// <summary>Reports a focus change (hosts call this).</summary>
    public static void SetFocused(bool focused)
    {
        var s = S;
        if (focused == s.IsFocused) return;
        s.IsFocused = focused;
        s.PauseChanged?.Invoke(!focused);
    }

    internal static void RaiseQuitting() => S.Quitting?.Invoke();
}

/// <summary>The size of the game's screen (the drawable window area) in pixels; each host has its own.</summary>
public static class Screen
{
    private sealed class State
    {
        public int Width = 540, Height = 1080;
        public Color BandTop = Color.Black, BandBottom = Color.Black;
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>Width in pixels.</summary>
    public static int Width { get => S.Width; internal set => S.Width = value; }
    /// <summary>Height in pixels.</summary>
    public static int Height { get => S.Height; internal set => S.Height = value; }

    /// <summary>Sets the size (hosts call this when the window is created or resized).</summary>
    public static void SetSize(int width, int height)
    {
        var s = S;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }

    /// <summary>
    /// Colour at the top of the bands that a window of another shape shows beside the game's picture; they
    /// run down to <see cref="BandBottom"/> over the window's height. Black until the game sets them.
    /// </summary>
    public static Color BandTop => S.BandTop;
    /// <summary>Colour at the bottom of the bands beside the game's picture.</summary>
    public static Color BandBottom => S.BandBottom;

    /// <summary>Colours the bands beside the game's picture: a vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>, opaque.</summary>
    public static void SetBands(Color top, Color bottom)
    {
        var s = S;
        s.BandTop = top.WithAlpha(1f);
        s.BandBottom = bottom.WithAlpha(1f);
    }
}

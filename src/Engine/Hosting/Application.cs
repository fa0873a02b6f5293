namespace SoleSalon.Engine;

/// <summary>Process-wide facts and requests: the data folder, quitting, focus, opening web pages.</summary>
public static class Application
{
    /// <summary>The folder where the store, the photo, the analytics and the log live.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();
    /// <summary>The running platform's suffix for service implementations ("Desktop").</summary>
    public static string Platform => "Desktop";
    /// <summary>True once a quit was requested; the host ends after the current frame.</summary>
    public static bool QuitRequested { get; private set; }
    /// <summary>True while the window has focus and is not minimised.</summary>
    public static bool IsFocused { get; private set; } = true;
    /// <summary>Raised when the window loses (true) or regains (false) focus or visibility.</summary>
    public static event Action<bool>? PauseChanged;
    /// <summary>Raised once when the application is about to quit (after components' OnApplicationQuit).</summary>
    public static event Action? Quitting;
    /// <summary>What <see cref="OpenUrl"/> does with an accepted address (the window host opens a browser).</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>Asks the host to quit after this frame.</summary>
    public static void Quit() => QuitRequested = true;

    /// <summary>Opens a web page; only http and https addresses are accepted.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        Log.Info($"open url {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>The user's data folder for the game (~/.local/share/SoleSalon on Linux).</summary>
    public static string DefaultDataPath()
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "SoleSalon");

    /// <summary>Reports a focus change (hosts call this).</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        PauseChanged?.Invoke(!focused);
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset()
    {
        QuitRequested = false;
        IsFocused = true;
        PauseChanged = null;
        Quitting = null;
        UrlOpener = null;
    }
}

/// <summary>The size of the game's screen (the drawable window area) in pixels.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; internal set; } = 540;
    /// <summary>Height in pixels.</summary>
    public static int Height { get; internal set; } = 1080;

    /// <summary>Sets the size (hosts call this when the window is created or resized).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

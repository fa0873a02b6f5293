namespace SoleSalon.Engine;

/// <summary>
/// What the game decides and the engine only uses: its name, platform, data folder and lock file, the
/// store's id, the screen's default size, the canvas's reference width and the physics layers the game
/// names. The game hands one to the engine at start-up with <see cref="Use"/>, before it makes a host;
/// a context can carry another (<see cref="EngineContext.Config"/>), as a test that needs other names does.
/// </summary>
public sealed record EngineConfig
{
    private static EngineConfig? _process;
    private static readonly object _gate = new();

    private readonly IReadOnlyDictionary<int, string> _layers = new Dictionary<int, string>();
    private readonly string[] _layerNames = LayerMask.BuiltInTable();

    /// <summary>The game's name: the window title, and the name that messages give the game.</summary>
    public required string Title { get; init; }
    /// <summary>The running platform's suffix for service implementations (<see cref="Application.Platform"/>).</summary>
    public required string Platform { get; init; }
    /// <summary>The folder under the user's application data that holds the game's data by default.</summary>
    public required string DataFolderName { get; init; }
    /// <summary>The lock file's name inside the data folder (<see cref="DataFolderLock"/>).</summary>
    public required string LockFileName { get; init; }
    /// <summary>The command-line option that chooses another data folder, named by messages that advise it.</summary>
    public required string DataFolderOption { get; init; }
    /// <summary>The id the progress store's file carries, so that another program's database is not taken for it (not 0).</summary>
    public required int StoreId { get; init; }
    /// <summary>The screen's width in pixels until a host says otherwise (headless hosts, the first window).</summary>
    public required int ScreenWidth { get; init; }
    /// <summary>The screen's height in pixels until a host says otherwise.</summary>
    public required int ScreenHeight { get; init; }
    /// <summary>The canvas's width in units (<see cref="Canvas.ReferenceWidth"/>); its height follows the screen's aspect.</summary>
    public required float ReferenceWidth { get; init; }

    /// <summary>
    /// The game's physics layers by number (8–31 and the free ones below: 1, 3, 4, 6, 7), beside the
    /// engine's own 0 "Default", 2 "Ignore Raycast" and 5 "UI". Names are unique and not empty.
    /// </summary>
    public IReadOnlyDictionary<int, string> Layers
    {
        get => _layers;
        init
        {
            ArgumentNullException.ThrowIfNull(value);
            var table = LayerMask.BuiltInTable();
            foreach (var (layer, name) in value)
            {
                if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(Layers), layer, "a layer is 0–31");
                if (table[layer].Length > 0) throw new ArgumentException($"layer {layer} is the engine's own \"{table[layer]}\"", nameof(Layers));
                if (string.IsNullOrEmpty(name)) throw new ArgumentException($"layer {layer} needs a name", nameof(Layers));
                if (Array.IndexOf(table, name) >= 0) throw new ArgumentException($"two layers are named \"{name}\"", nameof(Layers));
                table[layer] = name;
            }
            _layers = new Dictionary<int, string>(value);
            _layerNames = table;
        }
    }

    // every layer's name, "" for an unnamed one
    internal string[] LayerNames => _layerNames;

    /// <summary>The width over height of the default screen.</summary>
    public float ScreenAspect => (float)ScreenWidth / ScreenHeight;

    /// <summary>Throws a clear error for a value the engine cannot use.</summary>
    public void Validate()
    {
        foreach (var (name, text) in new[] { (nameof(Title), Title), (nameof(Platform), Platform), (nameof(DataFolderName), DataFolderName), (nameof(LockFileName), LockFileName), (nameof(DataFolderOption), DataFolderOption) })
            if (string.IsNullOrWhiteSpace(text)) throw new ArgumentException($"the engine's configuration needs a {name}", name);
        foreach (var (name, text) in new[] { (nameof(DataFolderName), DataFolderName), (nameof(LockFileName), LockFileName) })
            if (text.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || text is "." or "..")
                throw new ArgumentException($"the {name} '{text}' is not a plain file name", name);
        // a file whose id is 0 is taken for a store being made
        if (StoreId == 0) throw new ArgumentOutOfRangeException(nameof(StoreId), StoreId, "the store's id cannot be 0");
        if (ScreenWidth < 1 || ScreenHeight < 1) throw new ArgumentOutOfRangeException(nameof(ScreenWidth), $"screen size {ScreenWidth}x{ScreenHeight}: both sides must be at least 1 pixel");
        if (!(ReferenceWidth > 0f && float.IsFinite(ReferenceWidth))) throw new ArgumentOutOfRangeException(nameof(ReferenceWidth), ReferenceWidth, "the canvas's reference width must be a positive number");
    }

    /// <summary>
    /// Gives the engine the game's configuration for the whole process (checked first). It is set once:
    /// giving the same object again does nothing, another one is an error.
    /// </summary>
    public static void Use(EngineConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.Validate();
        lock (_gate)
        {
            if (_process != null && !ReferenceEquals(_process, config))
                throw new InvalidOperationException("the engine was given its configuration already; a context can carry another one (EngineContext.Config)");
            _process = config;
        }
    }

    /// <summary>The configuration of the whole process, or null before the game gave one.</summary>
    public static EngineConfig? ForProcess => _process;

    /// <summary>The configuration of the running code's context (its own, else the process's).</summary>
    public static EngineConfig Current => EngineContext.Current.Config;

    internal static EngineConfig Required()
        => _process ?? throw new InvalidOperationException("the engine has no configuration: the game gives one with EngineConfig.Use at start-up, before it makes a host");
}

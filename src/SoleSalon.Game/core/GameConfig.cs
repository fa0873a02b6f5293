using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>What the game tells the engine at start-up: its name, folders, store id, screen and physics layers.</summary>
public static class GameConfig
{
    /// <summary>The game's configuration; the program gives it to the engine (<see cref="EngineConfig.Use"/>) before anything runs.</summary>
    public static readonly EngineConfig Engine = new()
    {
        Title = "SoleSalon",
        Platform = "Desktop",
        DataFolderName = "SoleSalon",
        LockFileName = "SoleSalon.lock",
        DataFolderOption = "--data-dir",
        // "SolS"
        StoreId = 0x536F6C53,
        // the portrait phone screen the salon is laid out for
        ScreenWidth = 540,
        ScreenHeight = 1080,
        ReferenceWidth = 1080f,
        Layers = new Dictionary<int, string>
        {
            // what the tools' rays hit: the foot's skin and the tools' catchers
            [8] = "GetRay",
            // the areas of the foot's conditions
            [9] = "Disease",
            // the showcase shelf's tap areas
            [11] = "Showcase",
        },
    };
}

using System.Runtime.CompilerServices;
using SoleSalon.Engine;

namespace Engine.Tests;

/// <summary>The configuration the engine's tests run with: the screen and layers they are written for, names of their own.</summary>
internal static class TestConfig
{
    public static readonly EngineConfig Engine = new()
    {
        Title = "EngineTests",
        Platform = "TestBench",
        DataFolderName = "EngineTests",
        LockFileName = "EngineTests.lock",
        DataFolderOption = "--test-folder",
        StoreId = 0x54657374,
        ScreenWidth = 540,
        ScreenHeight = 1080,
        ReferenceWidth = 1080f,
        Layers = new Dictionary<int, string> { [8] = "GetRay", [9] = "Disease", [11] = "Showcase" },
    };

    [ModuleInitializer]
    internal static void GiveTheEngineItsConfig() => EngineConfig.Use(Engine);
}

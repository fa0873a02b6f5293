using System.Runtime.CompilerServices;
using SoleSalon.Engine;
using SoleSalon.Game;

// every test builds its own host, whose state is its own: tests run side by side

namespace SoleSalon.Tests;

internal static class TestThreads
{
    // Tests side by side block pool threads (a game process waited for, a worker's result taken in on its
    // step), and the pool adds threads only slowly beyond its minimum: a photo's encoding queued behind
    // them could wait for seconds. Start with enough threads for every test runner thread to block at once.
    [ModuleInitializer]
    internal static void EnoughPoolThreads()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
    }
}

internal static class TestEngineConfig
{
    // the game's code runs here without the program that gives the engine the game's configuration
    [ModuleInitializer]
    internal static void GiveTheEngineTheGameConfig() => EngineConfig.Use(GameConfig.Engine);
}

using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>The game's scenes: the executable registers them and starts with the loading scene.</summary>
public static class GameSetup
{
    /// <summary>The scene shown first; it loads <see cref="GameScene"/>.</summary>
    public const string LoadingScene = "Loading";
    /// <summary>The salon.</summary>
    public const string GameScene = "SampleScene";

    /// <summary>Registers every scene builder (call after the host was created: a host start clears them).</summary>
    public static void RegisterScenes()
    {
        SceneManager.Register(LoadingScene, LoadingSceneBuilder.Build);
        SceneManager.RegisterSteps(GameScene, SalonSceneBuilder.BuildSteps);
    }

    /// <summary>Starts the content work that needs no engine state on worker threads (call as early as possible).</summary>
    public static void PrepareContent()
    {
        _ = SoundBuilder.PrepareInBackground();
        _ = FootShape.PrepareSkinInBackground();
        // the first event of a session is written when the first customer's foot shows: its writer's set-up
        // (the JSON writer, the encoder, the class's statics) is done here instead of on that frame
        _ = Task.Run(() => Vexa.AnalyticsLog.Format("warm-up", "warm-up", new KeyValuePair<string, object?>[] { new("n", 1), new("s", "x") }));
    }

        /// <summary>Registers the scenes and shows the loading scene.</summary>
    public static void Start()
    {
        RegisterScenes();
        SceneManager.LoadNow(LoadingScene);
    }
}

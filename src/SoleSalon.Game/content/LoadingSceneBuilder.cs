using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Builds the loading scene.</summary>
public static class LoadingSceneBuilder
{
    /// <summary>Creates the scene's nodes.</summary>
    public static void Build()
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }
}

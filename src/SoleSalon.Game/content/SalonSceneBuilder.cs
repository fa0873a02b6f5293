using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Builds the salon scene ("SampleScene").</summary>
public static class SalonSceneBuilder
{
    /// <summary>Creates the scene's nodes.</summary>
    public static void Build()
    {
        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }
}

using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Keeps a canvas node over the screen point of a world position as the main camera sees it, every frame, so
/// that a hint stays on its mark while the camera settles or the foot turns.
/// </summary>
public class ScreenPin : Component
{
    /// <summary>The marked world point.</summary>
    public Vector3 World;
    /// <summary>Whether the node follows <see cref="World"/>; off, it stays where it was put.</summary>
    public bool Pinned;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Pinned) Place(Node, World);
    }

    /// <summary>Puts <paramref name="node"/> over the screen point of <paramref name="world"/> (main camera).</summary>
    public static void Place(Node node, Vector3 world)
    {
        var cam = GameManager._GameManager?._Cam ?? Camera.Main;
        if (cam == null) return;
        var screen = cam.WorldToScreenPoint(world);
        var rt = node.GetComponent<RectTransform>();
        var parent = node.Parent?.GetComponent<RectTransform>();
        if (rt != null && parent != null && parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local))
            rt.AnchoredPosition = local;
        else node.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
    }
}

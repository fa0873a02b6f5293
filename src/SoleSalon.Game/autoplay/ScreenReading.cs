using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>What the built-in player reads off the screen: where a button is drawn, where a point of the scene shows.</summary>
internal static class ScreenReading
{
    /// <summary>
    /// The screen centre of a button a player can tap now (shown, interactable, not moving, not covered by
    /// something drawn over it, such as an ad); null otherwise.
    /// </summary>
    public static Vector2? Tappable(Node root, string path)
    {
        var node = root.Find(path);
        if (node == null || !node.ActiveInHierarchy) return null;
        if (node.GetComponent<Button>() is not { } button || !button.IsInteractable()) return null;
        if (Tweens.IsTweening(node.Transform)) return null;
        return Uncovered(node, OnScreen(node.GetComponent<RectTransform>()));
    }

    /// <summary><paramref name="at"/> when a press there reaches <paramref name="node"/> (or a child of it); null otherwise.</summary>
    public static Vector2? Uncovered(Node node, Vector2? at)
    {
        if (at is not { } p) return null;
        for (var n = Canvas.Raycast(p)?.Node; n != null; n = n.Parent)
            if (n == node) return p;
        return null;
    }

    /// <summary>The screen centre of a canvas element when it is visibly on screen.</summary>
    public static Vector2? OnScreen(RectTransform? rt)
    {
        if (rt == null) return null;
        var r = rt.ScreenRect;
        var c = r.Center;
        return r.Width > 1f && r.Height > 1f && Inside(c) ? c : null;
    }

    /// <summary>Where a world point shows on screen through the main camera; null when it is behind the camera or off screen.</summary>
    public static Vector2? Project(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return null;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= 0f) return null;
        var s = new Vector2(p.X, p.Y);
        return Inside(s) ? s : null;
    }

    // false for a point that is not finite, as each comparison with NaN is
    private static bool Inside(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.Width && p.Y < Screen.Height;

    /// <summary>Whether a pointer position is a point at all (both coordinates finite).</summary>
    public static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);
}

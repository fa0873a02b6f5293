using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the finish panel: it waits for the panel and its done button, takes the plain pay
/// (a triple-pay toggle that is on is tapped off first) and taps the done button.
/// </summary>
internal sealed class FinishPlay
{
    /// <summary>True once the done button has been tapped.</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// When set, the player leaves the triple-pay toggle as the panel opened with it (a player who holds the
    /// panel to look at it sees what the game offers, the done button's video mark included).
    /// </summary>
    public bool LeavesToggle { get; init; }

    /// <summary>The next gesture, or null while the player waits (<paramref name="waitingFor"/> says for what).</summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        waitingFor = "the finish panel";
        var panel = gm.Node.Find("FinishPanel");
        if (panel == null || !panel.ActiveInHierarchy) return null;

        if (!LeavesToggle && TappableToggle(panel, "Toggle") is { } toggle)
        {
            Log.Info("autoplay: taps the triple-pay toggle off");
            return new TapGesture(toggle);
        }
        waitingFor = "the finish panel's done button";
        if (ScreenReading.Tappable(panel, "DoneButton") is not { } done) return null;
        Log.Info("autoplay: taps the done button");
        Done = true;
        return new TapGesture(done);
    }

    // a toggle that is on, shown and still: where a player taps it
    private static Vector2? TappableToggle(Node panel, string path)
    {
        var node = panel.Find(path);
        if (node == null || !node.ActiveInHierarchy) return null;
        if (node.GetComponent<Toggle>() is not { IsOn: true } toggle || !toggle.IsInteractable()) return null;
        if (Tweens.IsTweening(node.Transform)) return null;
        return ScreenReading.Uncovered(node, ScreenReading.OnScreen(node.GetComponent<RectTransform>()));
    }
}

using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player in the tutorial: a foot on screen with no customer and no start panel is a practice
/// foot. It treats each one as it treats a customer's foot (<see cref="TreatFoot"/>), taps the next button when
/// it shows, and after the last foot taps "开始营业", after which regular play begins.
/// </summary>
internal sealed class TutoPlay(bool human)
{
    private TreatFoot? _treat;

    /// <summary>Set when a practice foot cannot be finished; the reason says what was tried.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once "开始营业" has been tapped: the salon opens with its first customer.</summary>
    public bool Opened { get; private set; }

    /// <summary>
    /// Whether the screen shows the tutorial: its next button, or the game panel over a foot with nobody in
    /// the chair and no start panel.
    /// </summary>
    public static bool InPractice(GameManager gm)
    {
        if (ScreenReading.Tappable(gm.Node, "GamePanel/TutoNext") != null) return true;
        return gm._Foot is { IsDestroyed: false } && gm.CtrlingPeople == null
            && gm.Node.Find("GamePanel")?.ActiveInHierarchy == true && gm.Node.Find("StartPanel")?.ActiveInHierarchy != true;
    }

    /// <summary>The next gesture, or null while the player waits (<paramref name="waitingFor"/> says for what).</summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        if (ScreenReading.Tappable(gm.Node, "GamePanel/TutoNext") is { } next)
        {
            var label = gm.Node.Find("GamePanel/TutoNext/Text")?.GetComponent<Text>()?.Content;
            Opened = label == GameManager.TutoOpenText;
            Log.Info(Opened ? $"autoplay: taps {label}" : "autoplay: taps the next practice foot");
            // the next foot is worked afresh
            _treat = null;
            waitingFor = "";
            return new TapGesture(next);
        }

        var foot = gm._Foot;
        if (foot == null || foot.IsDestroyed || TreatFoot.IsTreated(foot))
        {
            waitingFor = "the tutorial's next button";
            return null;
        }
        _treat ??= new TreatFoot(human);
        var gesture = _treat.Next(gm, foot, out waitingFor);
        Failure = _treat.Failure;
        return gesture;
    }
}

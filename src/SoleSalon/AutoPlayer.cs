using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon;

/// <summary>
/// The built-in player: plays through the input layer alone, as a person would. Before each frame it
/// sets the pointer; it taps what a player would tap (the pointer moves there, presses, holds a few frames,
/// releases) and then waits for what the tap brings. For now it starts the day from the start panel and
/// waits until the customer's foot is on screen; treating the foot joins with the tool bar.
/// </summary>
internal sealed class AutoPlayer
{
    private enum Goal { StartDay, WaitForFoot, Done }

    // frames of a tap: move there, press, hold, release
    private const int PressFrame = 1, ReleaseFrame = 4, TapFrames = 6;
    // what the player waits for before it gives up, in frames (a minute of play)
    private const int Patience = 3600;

    private Goal _goal = Goal.StartDay;
    private Vector2 _pointer = new(-1f, -1f);
    private bool _down;
    private int _tapFrame = -1;
    private int _waited;

    /// <summary>Set when the player could not go on; the reason is logged.</summary>
    public string? Failure { get; private set; }
    /// <summary>True when the player has nothing more to do.</summary>
    public bool Finished => _goal == Goal.Done;

    /// <summary>Called before every frame: decides and sets the raw pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (_tapFrame >= 0) AdvanceTap();
        else Decide();
        Input.SetPointer(_pointer, _down);
    }

    private void Decide()
    {
        var gm = GameManager._GameManager;
        if (gm == null || gm.IsDestroyed || !gm.Node.ActiveInHierarchy)
        {
            Wait("the salon to load");
            return;
        }
        switch (_goal)
        {
            case Goal.StartDay:
                if (Ready(gm, "StartPanel/StartButton") is { } start)
                {
                    Log.Info("autoplay: taps the start button");
                    Tap(start);
                }
                else Wait("the start button");
                break;
            case Goal.WaitForFoot:
                if (gm._Foot != null && !gm._Foot.IsDestroyed && gm.Node.Find("GamePanel")?.ActiveInHierarchy == true)
                {
                    Log.Info($"autoplay: the foot of mission {GameProgress.PeopleNumber + 1} is on screen ({string.Join(", ", gm.CurListDiseaseType)}); treating it joins with the tool bar");
                    _goal = Goal.Done;
                }
                else Wait("the customer's foot");
                break;
        }
    }

    // a button the player can tap now: on screen, interactable and not moving
    private static RectTransform? Ready(GameManager gm, string path)
    {
        var node = gm.Node.Find(path);
        if (node == null || !node.ActiveInHierarchy) return null;
        if (node.GetComponent<Button>() is not { } button || !button.IsInteractable()) return null;
        if (Tweens.IsTweening(node.Transform)) return null;
        var rt = node.GetComponent<RectTransform>();
        if (rt == null) return null;
        var r = rt.ScreenRect;
        var c = r.Center;
        return r.Width > 1f && r.Height > 1f && c.X >= 0 && c.Y >= 0 && c.X < Screen.Width && c.Y < Screen.Height ? rt : null;
    }

    private void Tap(RectTransform target)
    {
        _pointer = target.ScreenCenter;
        _down = false;
        _tapFrame = 0;
        _waited = 0;
    }

    private void AdvanceTap()
    {
        _tapFrame++;
        if (_tapFrame == PressFrame) _down = true;
        else if (_tapFrame == ReleaseFrame) _down = false;
        else if (_tapFrame >= TapFrames)
        {
            _tapFrame = -1;
            if (_goal == Goal.StartDay) _goal = Goal.WaitForFoot;
        }
    }

    private void Wait(string what)
    {
        if (++_waited < Patience || Failure != null) return;
        Failure = $"autoplay: waited {Patience / 60} s for {what}";
        Log.Error(Failure);
        _goal = Goal.Done;
    }
}

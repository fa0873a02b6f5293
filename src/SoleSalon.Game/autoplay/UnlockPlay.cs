using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the unlock panel and the showcase: it claims every unlock and leaves the showcase
/// once the unlock has played, and now and then visits the showcase from the start panel, opens an unlocked
/// tool's skins, picks one that is not locked and goes back.
/// </summary>
internal sealed class UnlockPlay
{
    private enum Visit { None, Tool, Skin, CloseSkins, Leave }

    private Visit _visit;
    private int _visitedAt = -1;
    private int _settle;
    private int _skinPosition = -1;
    private bool _claimed;

    /// <summary>How many skins the player has picked.</summary>
    public int SkinsPicked { get; private set; }
    /// <summary>True while the player is at the unlock panel or the showcase (the start panel is out of sight).</summary>
    public bool Busy { get; private set; }

    /// <summary>
    /// The next gesture, or null when there is nothing to tap now (<see cref="Busy"/> tells whether the player
    /// is waiting here, <paramref name="waitingFor"/> for what).
    /// </summary>
    public Gesture? Next(GameManager gm, out string waitingFor)
    {
        waitingFor = "";
        Busy = false;
        var root = gm.Node;
        var unlock = root.Find("UnlockNewToolPanel");
        if (unlock is { ActiveInHierarchy: true })
        {
            Busy = true;
            waitingFor = "the unlock panel's claim button";
            // a look at the new tool before the claim
            if (Tweens.IsTweening(unlock.Find("ModelImage")!.Transform) || ++_settle < 90) return null;
            if (ScreenReading.Tappable(root, "UnlockNewToolPanel/ClaimButton") is not { } claim) return null;
            Log.Info("autoplay: claims the unlock");
            _settle = 0;
            _claimed = true;
            return new TapGesture(claim);
        }

        var panel = root.Find("ShowcasePanel");
        var showcase = ShowcaseManager._ShowcaseManager;
        bool atShelf = panel is { ActiveInHierarchy: true } && showcase != null && gm.CameraIsAt(3);
        if (root.Find("ShowcasePanel/BackToFinishButton") is { ActiveInHierarchy: true } && panel is { ActiveInHierarchy: true })
        {
            // after an unlock: let the lock shrink and the model bounce in, then go back
            Busy = true;
            waitingFor = "the showcase's unlock animation";
            if (_claimed)
            {
                _claimed = false;
                _settle = 0;
            }
            if (++_settle < 90) return null;
            if (ScreenReading.Tappable(root, "ShowcasePanel/BackToFinishButton") is not { } back) return null;
            Log.Info("autoplay: leaves the showcase after the unlock");
            return new TapGesture(back);
        }

        if (_visit == Visit.None)
        {
            // a visit now and then: every fourth customer's start panel, once
            int people = GameProgress.PeopleNumber;
            if (people % 4 != 2 || people == _visitedAt) return null;
            if (ScreenReading.Tappable(root, "StartPanel/StartButton") == null) return null;
            if (ScreenReading.Tappable(root, "StartPanel/ToolButton") is not { } tool) return null;
            _visitedAt = people;
            _visit = Visit.Tool;
            _settle = 0;
            Busy = true;
            Log.Info("autoplay: visits the showcase");
            return new TapGesture(tool);
        }

        Busy = true;
        waitingFor = "the showcase";
        if (!atShelf || Tweens.IsTweening(Camera.Main!.Transform)) return null;
        if (++_settle < 60) return null;
        _settle = 0;
        switch (_visit)
        {
            case Visit.Tool:
            {
                // the newest unlocked tool whose shelf place is in view
                int slot = Enumerable.Range(0, 4).Reverse().FirstOrDefault(i => showcase!.IsUnlocked(i), -1);
                if (slot < 0 || TapArea(showcase!, slot) is not { } at)
                {
                    _visit = Visit.Leave;
                    return null;
                }
                Log.Info($"autoplay: opens the skins of tool {slot}");
                _visit = Visit.Skin;
                return new TapGesture(at);
            }
            case Visit.Skin:
            {
                if (!showcase!.IsOpenedSecondPanel)
                {
                    _visit = Visit.Leave;
                    return null;
                }
                int tool = showcase.ButtonIndex;
                // an owned skin other than the one worn, on the positions in view (0 to 3)
                int worn = ProgressStore.GetInt($"Tool{tool}SkinA", 0);
                _skinPosition = showcase.SecondPanel_SkinIndexs.Where(p => p < 3 && p != worn)
                    .FirstOrDefault(p => !showcase.LockedSkinName.Contains($"Tool{tool}SkinA{p}"), worn);
                _visit = Visit.CloseSkins;
                if (TapArea(showcase, _skinPosition) is not { } at) return null;
                Log.Info($"autoplay: picks skin Tool{tool}SkinA{_skinPosition}");
                SkinsPicked++;
                return new TapGesture(at);
            }
            case Visit.CloseSkins:
                _visit = Visit.Leave;
                if (ScreenReading.Tappable(root, "ShowcasePanel/SecondPanelBackButton") is { } skinsBack) return new TapGesture(skinsBack);
                return null;
            default:
                if (ScreenReading.Tappable(root, "ShowcasePanel/BackToStartButton") is not { } leave) return null;
                Log.Info("autoplay: leaves the showcase");
                _visit = Visit.None;
                return new TapGesture(leave);
        }
    }

    // where the shelf place of a slot shows on screen: the middle of its tap area
    private static Vector2? TapArea(ShowcaseManager showcase, int slot)
    {
        if (slot < 0 || slot >= showcase._Colliders.Length || showcase._Colliders[slot] is not { } box) return null;
        var world = Vector3.Transform(box.Center, box.Transform.LocalToWorld);
        return ScreenReading.Project(world);
    }
}

using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>What a camera flight starts when it has arrived.</summary>
public enum CameraArrival
{
    /// <summary>Nothing.</summary>
    None,
    /// <summary>The next customer walks in.</summary>
    CreatPeople,
    /// <summary>The customer lies down and the foot is built.</summary>
    ShowFoot,
}

// Camera staging: the generic flight between the camera spots and the flights that start a customer and
// visit the showcase. The flows these moves hand over to (customers, the foot, the start panel, the showcase,
// the promo tile) are reached through the hooks at the end of this file, which their own files implement.
public partial class GameManager
{
    /// <summary>
    /// Flies the camera to spot <paramref name="MovePosIndex"/> in <paramref name="AnimSpeed"/> seconds after
    /// <paramref name="AnimDelay"/> seconds; on arrival at spot 1 a customer may walk in, at spot 2 the foot may be shown.
    /// </summary>
    public void CameraMove(int MovePosIndex, float AnimSpeed, float AnimDelay, bool IsBornPeople, bool IsBornFoot)
    {
        if (MovePosIndex < 0 || MovePosIndex >= CameraPos.Length || MovePosIndex >= CameraRot.Length)
        {
            Log.Warning($"camera spot {MovePosIndex} is not set (spots: {Math.Min(CameraPos.Length, CameraRot.Length)})");
            return;
        }
        if (_Cam == null)
        {
            Log.Warning("CameraMove before the main camera was taken");
            return;
        }
        var cam = _Cam.Transform;
        var pos = CameraPos[MovePosIndex];
        var rot = CameraRot[MovePosIndex];
        if (AnimSpeed <= 0f && AnimDelay <= 0f)
        {
            // a flight of no time lands now, not at the next tween pass (which may already be over this frame)
            cam.Position = pos;
            cam.EulerAngles = rot;
            OnCameraArrived(MovePosIndex, IsBornPeople, IsBornFoot);
            return;
        }
        cam.MoveTo(pos, AnimSpeed).SetDelay(AnimDelay);
        cam.RotateTo(rot, AnimSpeed).SetDelay(AnimDelay).OnComplete(() => OnCameraArrived(MovePosIndex, IsBornPeople, IsBornFoot));
    }

    /// <summary>What a flight to <paramref name="index"/> starts on arrival, given its flags and whether a foot is shown.</summary>
    internal static CameraArrival ArrivalAt(int index, bool isBornPeople, bool isBornFoot, bool footShown)
    {
        if (index == 1 && isBornPeople) return CameraArrival.CreatPeople;
        if (index == 2 && isBornFoot && !footShown) return CameraArrival.ShowFoot;
        return CameraArrival.None;
    }

    private void OnCameraArrived(int index, bool isBornPeople, bool isBornFoot)
    {
        switch (ArrivalAt(index, isBornPeople, isBornFoot, showFoot))
        {
            case CameraArrival.CreatPeople:
                StagingCreatPeople();
                break;
            case CameraArrival.ShowFoot:
                StagingCustomerChangeStandLay(false);
                StagingShowFoot();
                break;
        }
    }

    /// <summary>Starts the first customer of a day: builds the day, the customer walks in and lies down, the camera flies to the foot.</summary>
    public void StartButtonFunction_Camera0()
    {
        SetDayDate();
        SetStagingNode("StartPanel", false);
        StagingHidePushItem();
        IsStand = false;
        StagingCreatPeople();
        StagingCustomerInvokeStandToLay(1f);
        StagingCustomerSpeak(2f);
        CameraMove(1, 1f, 0f, false, false);
        CameraMove(2, 1f, 3f, false, true);
    }

    /// <summary>Starts the waiting customer: it lies down and the camera flies to the foot.</summary>
    public void StartButtonFunction_Camera1()
    {
        SetStagingNode("StartPanel", false);
        StagingHidePushItem();
        SetStagingNode("StartPanel/VIPPanel", false);
        IsStand = true;
        StagingCustomerStandToLay();
        StagingCustomerSpeak(1.5f);
        CameraMove(2, 1f, 2f, false, true);
    }

    /// <summary>The start panel's showcase button: remembers the camera pose and flies to the showcase.</summary>
    public void CameraMoveToShowcase()
    {
        StagingShowToolName(UnlockToolIndex);
        BeforeShowcasePos = _Cam.Transform.Position;
        BeforeShowcaseRot = _Cam.Transform.EulerAngles;
        SetStagingNode("StartPanel", false);
        StagingHidePushItem();
        CameraMove(3, 1f, 0f, false, false);
        // the controller's own scale, already 1, times the panel to the flight
        Transform.ScaleTo(1f, 1f).OnComplete(() =>
        {
            SetStagingNode("ShowcasePanel/BackToFinishButton", false);
            SetStagingNode("ShowcasePanel/BackToStartButton", true);
            SetStagingNode("ShowcasePanel/LeftButton", false);
            SetStagingNode("ShowcasePanel/RightButton", true);
            SetStagingNode("ShowcasePanel", true);
        });
    }

    /// <summary>The showcase's way back to the start panel: returns the camera to where it stood (spot 1 after a gift).</summary>
    public void CameraMoveToStart()
    {
        if (IsOpenedGift && CameraPos.Length > 1 && CameraRot.Length > 1)
        {
            BeforeShowcasePos = CameraPos[1];
            BeforeShowcaseRot = CameraRot[1];
        }
        StagingHideToolName();
        SetStagingNode("ShowcasePanel", false);
        _Cam.Transform.MoveTo(BeforeShowcasePos, 1f);
        _Cam.Transform.RotateTo(BeforeShowcaseRot, 1f);
        Transform.ScaleTo(1f, 1f).OnComplete(() =>
        {
            StagingUpdateStartPanelUI();
            IsOpenedGift = false;
        });
    }

    /// <summary>The showcase's way back after an unlock: flies to the consultation room and refreshes the start panel.</summary>
    public void CameraMoveToFinish()
    {
        StagingHideToolName();
        SetStagingNode("ShowcasePanel", false);
        CameraMove(1, 1f, 0f, false, false);
        Invoke("UpdateStartPanelUI", 1f);
        if (IsOpenedGift)
        {
            IsOpenedGift = false;
            IsUnlockNewSkin_NoGift = false;
        }
    }

    /// <summary>Shows the showcase's right button when <paramref name="showLeft"/> is true, its left button otherwise.</summary>
    public void ShowcaseRightLeftShow(bool showLeft)
    {
        SetStagingNode("ShowcasePanel/RightButton", showLeft);
        SetStagingNode("ShowcasePanel/LeftButton", !showLeft);
    }

    /// <summary>Called by name when the camera is back in the consultation room after the fit-up: shows the start panel.</summary>
    public void CameraMoveToConsultationRoom()
    {
        SetStagingNode("StartPanel", true);
    }

    /// <summary>True when the camera stands exactly on spot <paramref name="index"/> (the features that read where it is compare so).</summary>
    internal bool CameraIsAt(int index)
        => _Cam != null && index >= 0 && index < CameraPos.Length && _Cam.Transform.Position == CameraPos[index];

    private void SetStagingNode(string path, bool active)
    {
        var n = Node.Find(path);
        if (n == null) Log.Warning($"{path} missing under {Node.GetPath()}");
        else n.SetActive(active);
    }

    // ---- hand-overs to the flows of other features; each is implemented in that feature's file ----

    /// <summary>Creates the next customer of the day.</summary>
    partial void StagingCreatPeople();
    /// <summary>Builds the current customer's foot.</summary>
    partial void StagingShowFoot();
    /// <summary>The current customer lies down now.</summary>
    partial void StagingCustomerStandToLay();
    /// <summary>Calls the current customer's "StandToLay" by name after <paramref name="delay"/> seconds.</summary>
    partial void StagingCustomerInvokeStandToLay(float delay);
    /// <summary>The current customer speaks for <paramref name="seconds"/>.</summary>
    partial void StagingCustomerSpeak(float seconds);
    /// <summary>Sets the current customer's posture (true standing, false lying).</summary>
    partial void StagingCustomerChangeStandLay(bool stand);
    /// <summary>Shows the showcase's names of the tools unlocked up to <paramref name="unlockToolIndex"/>.</summary>
    partial void StagingShowToolName(int unlockToolIndex);
    /// <summary>Hides the showcase's tool names.</summary>
    partial void StagingHideToolName();
    /// <summary>Refreshes the start panel.</summary>
    partial void StagingUpdateStartPanelUI();
    /// <summary>Hides the promotion tile.</summary>
    partial void StagingHidePushItem();
}

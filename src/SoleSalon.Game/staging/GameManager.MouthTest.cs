using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the mouth sample test: from the start panel the camera flies to the mouth table, the swab wipes the
// sample's bubbles off, the swab goes into its bottle, and play returns to the consultation room
public partial class GameManager
{
    /// <summary>Position of the swab in the tool table.</summary>
    public const int SwabToolIndex = 12;
    /// <summary>Camera spot of the mouth table.</summary>
    public const int MouthSpotIndex = 5;
    /// <summary>The swab's turn as it goes into the bottle (local Euler angles under the bottle).</summary>
    public static readonly Vector3 QtipIntoBottleRotation = new(141.418f, -243.609f, -134.3f);
    /// <summary>Where the swab waits above the bottle's neck, and where it ends inside (local to the bottle).</summary>
    public static readonly Vector3 QtipAboveBottle = new(0.0322f, 0.0526f, 0f), QtipInBottle = new(-0.0321f, -0.0446f, 0f);
    /// <summary>How long the closed bottle and the "sample taken" card stay before the camera goes back to the consultation room.</summary>
    public const float MouthTestLinger = 1f;
    /// <summary>The advice while the sample is wiped: what to drag where.</summary>
    public const string MouthAdvice = "按住棉签拖到舌头上，擦掉所有白色小泡";
    /// <summary>The closing card once the swab is in its bottle.</summary>
    public const string MouthSampleTaken = "取样完成";

    private Mouth? _mouth;
    private Node? _mouthHiddenCustomer;
    private bool _mouthTestRunning, _mouthClosing;

    /// <summary>True from the mouth-test button until play is back in the consultation room.</summary>
    public bool IsMouthTestRunning => _mouthTestRunning;

    /// <summary>The mouth of the test in progress; none outside the test.</summary>
    public Mouth? CurrentMouth => _mouth is { IsDestroyed: false } m ? m : null;

    /// <summary>The start panel's mouth-test button: hides the panel and flies to the mouth table; the mouth is set out after 1 s.</summary>
    public void StartButtonFunction_CheckMouth()
    {
        // a second press while a test runs would stack a second mouth on the first
        if (_mouthTestRunning)
        {
            Log.Warning("the mouth test is already running");
            return;
        }
        _mouthTestRunning = true;
        _mouthClosing = false;
        Log.Info("mouth test: to the mouth table");
        SetStagingNode("StartPanel", false);
        StagingHidePushItem();
        CameraMove(MouthSpotIndex, 1f, 0f, false, false);
        Invoke(nameof(CreatMouth), 1f);
    }

    /// <summary>Sets out the mouth, hands the player the swab and hides the customer.</summary>
    public void CreatMouth()
    {
        if (_mouth is { IsDestroyed: false } old) Node.DestroyImmediate(old.Node);
        _mouth = null;
        if (MouthTemplate == null) Log.Warning("no mouth template: the mouth test shows no mouth");
        else
        {
            _mouth = Node.Instantiate(MouthTemplate).GetComponent<Mouth>();
            if (_mouth == null) Log.Error("the mouth template has no Mouth component");
            else _mouth.Init();
        }
        if (Swab() is { } swab) swab.SetActive(true);
        ShowMouthCard("Advice", true);
        if (CtrlingPeople is { IsDestroyed: false } people && people.Node.ActiveSelf)
        {
            _mouthHiddenCustomer = people.Node;
            people.Node.SetActive(false);
        }
    }

    /// <summary>The closing animation: the swab goes into its bottle and the cap closes; then play returns to the consultation room.</summary>
    public void Finish_Mouth()
    {
        if (_mouthClosing) return;
        _mouthClosing = true;
        ShowMouthCard("Advice", false);
        var swab = Swab();
        var qtip = Qtip_Bottle?.Find("Qtip")?.Transform;
        var cap = Qtip_Bottle?.Find("Bottle/Up")?.Transform;
        if (swab == null || qtip == null || cap == null)
        {
            Log.Warning("the swab bottle (Qtip, Bottle/Up) or the swab is missing: the test ends without putting the swab away");
            swab?.SetActive(false);
            ReturnFromMouthTest();
            return;
        }

        // 1: the held swab becomes the bottle's swab where it stands
        var at = swab.Transform.Position;
        var rotation = swab.Transform.Rotation;
        swab.SetActive(false);
        Qtip_Bottle!.SetActive(true);
        qtip.Position = at;
        qtip.Rotation = rotation;
        qtip.LocalScale = Vector3.One;

        // 2: after 1 s the cap lifts; 3: it slides aside
        cap.LocalMoveYTo(0.05f, 0.5f).SetDelay(1f).OnComplete(() =>
            cap.LocalMoveXTo(-0.1f, 0.5f).OnComplete(() =>
            {
                // 4: the swab shrinks, turns and goes above the neck
                qtip.ScaleTo(0.3f, 0.5f);
                qtip.LocalRotateTo(QtipIntoBottleRotation, 0.5f);
                qtip.LocalMoveTo(QtipAboveBottle, 0.5f).OnComplete(() =>
                    // 5: into the bottle; 6: the cap slides back; 7: it closes
                    qtip.LocalMoveTo(QtipInBottle, 0.5f).OnComplete(() =>
                        cap.LocalMoveXTo(0f, 0.5f).OnComplete(() =>
                            cap.LocalMoveYTo(0f, 0.5f).OnComplete(() =>
                            {
                                // the closing beat: the card says the sample was taken, then the camera goes
                                ShowMouthCard("Done", true);
                                Log.Info("mouth test: " + MouthSampleTaken);
                                Invoke(nameof(ReturnFromMouthTest), MouthTestLinger);
                            }))));
            }));
    }

    /// <summary>
    /// After the bottle has closed: the mouth and the bottle are cleared away, the camera flies back to the
    /// consultation room, the customer shows again and the start panel refreshes when the camera is there.
    /// </summary>
    public void ReturnFromMouthTest()
    {
        if (_mouth is { IsDestroyed: false } m) Node.Destroy(m.Node);
        _mouth = null;
        Qtip_Bottle?.SetActive(false);
        if (Swab() is { ActiveSelf: true } swab) swab.SetActive(false);
        if (_mouthHiddenCustomer is { IsDestroyed: false } people) people.SetActive(true);
        _mouthHiddenCustomer = null;
        ShowMouthCard("Advice", false);
        ShowMouthCard("Done", false);
        CameraMove(1, 1f, 0f, false, false);
        Invoke("UpdateStartPanelUI", 1f);
        _mouthTestRunning = false;
        _mouthClosing = false;
        Log.Info("mouth test: back in the consultation room");
    }

    // a card of the mouth test's panel pops in or goes; the panel shows while one of its cards does
    private void ShowMouthCard(string name, bool show)
    {
        var panel = Node.Find(CanvasBuilder.MouthTestPanelName);
        var card = panel?.Find(name);
        if (panel == null || card == null)
        {
            if (show) Log.Warning($"{CanvasBuilder.MouthTestPanelName}/{name} missing: the mouth test shows no {name.ToLowerInvariant()} card");
            return;
        }
        card.Transform.KillTweens();
        if (show)
        {
            panel.SetActive(true);
            card.SetActive(true);
            card.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            card.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            return;
        }
        card.Transform.LocalScale = Vector3.One;
        card.SetActive(false);
        bool any = false;
        foreach (var c in panel.Children) any |= c.ActiveSelf;
        panel.SetActive(any);
    }

    private Node? Swab()
    {
        if (SwabToolIndex < Tools.Length && Tools[SwabToolIndex] != null) return Tools[SwabToolIndex];
        Log.Warning($"no swab at Tools[{SwabToolIndex}] (tools: {Tools.Length})");
        return null;
    }
}

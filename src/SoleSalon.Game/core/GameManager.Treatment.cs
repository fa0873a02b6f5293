using System.Collections;
using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the thin layer between the foot and the panels: tools, sides, hint circles
public partial class GameManager
{
    /// <summary>Logs the foot's conditions and has the mission list and the tool bar create their items.</summary>
    public void ShowMission(DiseaseType[] diseaseTypes)
    {
        foreach (var d in diseaseTypes) Log.Info("Type " + d);
        FillMissionPanels(diseaseTypes);
    }

    /// <summary>Starts <see cref="DelayShowTool"/> for a condition.</summary>
    public void ShowTool(DiseaseType diseaseType) => StartCoroutine(DelayShowTool(diseaseType));

    /// <summary>
    /// After 0.5 s resets the top tool line to gray, puts away every tool taken before the wait and shows the
    /// game panel. A tool picked during the wait stays in hand: the bar shows it picked, and taking it away
    /// would leave the next tap on its button to unpick it.
    /// </summary>
    public IEnumerator DelayShowTool(DiseaseType diseaseType)
    {
        int picks = _toolPicks;
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < ToolIcons.Length; i++)
        {
            var icon = ToolIcons[i];
            icon.SetActive(false);
            if (icon.GetComponent<Image>() is { } bg) bg.Sprite = NoUseedToolSprite;
            if (icon.Children.Count > 0)
            {
                var first = icon.GetChild(0);
                first.SetActive(true);
                if (first.GetComponent<Image>() is { } img && i < TopToolSprites_Gray.Length) img.Sprite = TopToolSprites_Gray[i];
            }
        }
        if (_toolPicks == picks) foreach (var tool in Tools) tool.SetActive(false);
        Node.Find("GamePanel")?.SetActive(true);
        ADManager.Instance?.CloseAd("banner");
    }

    /// <summary>Calls the extra care step's tool up after 0.5 s.</summary>
    public void ShowMoreStepTool() => Invoke("DelayShowMoreStepTool", 0.5f);

    /// <summary>True when the condition is treated on the top of the foot, false for the sole.</summary>
    public bool GetFootUpOrBack(DiseaseType diseaseType) => diseaseType is DiseaseType.NailChaos or DiseaseType.GrayNail
        or DiseaseType.NailInflammation or DiseaseType.PaintNailPolish or DiseaseType.PaintTattoo or DiseaseType.DieSkin_Fish;

    /// <summary>
    /// The tool bar's side code: 1 when the remaining work is on the top only, 2 on the sole only, 0 on both
    /// sides, −1 when none is left.
    /// </summary>
    public int GetFootUpOrBack()
    {
        var codes = new List<int>();
        ToolBarButtonSideCodes(codes);
        return FootSideCode.OfBar(codes);
    }

    // the tool bar adds the side code of every one of its buttons; without a bar no work is known
    partial void ToolBarButtonSideCodes(List<int> codes);

    /// <summary>Turns the foot to the top (1) or the sole (any other value) when a foot exists.</summary>
    public void ShowFootUpOrBack(int upOrBack) => SwitchFootView(upOrBack == 1);

    /// <summary>Turns the foot to a side when a foot exists; nothing when it shows that side already.</summary>
    public void SwitchFootView(bool isUp)
    {
        if (_Foot != null && !_Foot.IsDestroyed) _Foot.MaskAnim2(isUp);
    }

    /// <summary>Turns the foot to its other side when a foot exists (the switch button).</summary>
    public void SwitchFootView()
    {
        if (_Foot != null && !_Foot.IsDestroyed) _Foot.ManualMaskAnim();
    }

    /// <summary>Whether the foot shows its top; false when there is no foot.</summary>
    public bool IsFootUpOrBack() => _Foot != null && !_Foot.IsDestroyed && _Foot.IsUpOrBack();

    /// <summary>The smallest scale of the hint circle: about 40 pixels across at 540 × 1080.</summary>
    public const float MinTipCircleScale = 0.36f;

    /// <summary>In the tutorial, shows the hint circle over a treatment area after 1 s unless the area is done by then.</summary>
    public void ShowTipCircle(Vector3 DiseasePos, CountArea _CountArea, float CircleScale)
    {
        if (!isTuto || TipCircle == null) return;
        // a small area (a corn's shell) still gets a circle that stands out round it
        CircleScale = MathF.Max(CircleScale, MinTipCircleScale);
        TipCircle.Transform.LocalScale = new Vector3(CircleScale, CircleScale, 1f);
        StartCoroutine(DelayShowTipCircle(DiseasePos, _CountArea));
    }

    private IEnumerator DelayShowTipCircle(Vector3 diseasePos, CountArea area)
    {
        yield return new WaitForSeconds(1f);
        if (area.CleanDone) yield break;
        // on what the view shows of the work left, measured now that the view pass is in
        var pin = TipCircle.GetComponent<ScreenPin>() ?? TipCircle.AddComponent<ScreenPin>();
        pin.World = area.TipPoint(diseasePos);
        pin.Pinned = true;
        ScreenPin.Place(TipCircle, pin.World);
        TipCircle.SetActive(true);
    }

    // puts a canvas node over the screen point of a world position as the main camera sees it
    private void PlaceAtScreenPoint(Node node, Vector3 world) => ScreenPin.Place(node, world);

    /// <summary>Hides the hint circle when it is shown.</summary>
    public void HideTipCircle()
    {
        if (TipCircle != null && TipCircle.ActiveSelf) TipCircle.SetActive(false);
    }

    /// <summary>Destroys every hint-circle copy at once and empties the list.</summary>
    public void HideTipCircles()
    {
        foreach (var c in listTipCircles) Node.DestroyImmediate(c);
        listTipCircles.Clear();
    }
}

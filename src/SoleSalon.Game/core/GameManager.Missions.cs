using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the treatment flow's side of the mission panels: highlights, finished steps, the side switch, the
// gray-nail hint circles and the work effect of the tool in hand
public partial class GameManager
{
    /// <summary>The mission list of the game panel (scene value).</summary>
    public MissionTip? missionTip;
    /// <summary>The tool bar of the game panel (scene value).</summary>
    public MissionTool? missionTool;

    // the scale of each gray-nail hint circle, for the pieces 0 to 4
    private static readonly float[] GreyNailCircleScales = { 0.6f, 0.4f, 0.35f, 0.35f, 0.25f };

    /// <summary>Highlights the missions of a tool; <see cref="ToolType.None"/> clears the highlight.</summary>
    public void SelectMission(ToolType toolType) => missionTip?.Select(toolType);

    /// <summary>Puts the held tool away and leaves no button of the tool bar picked, so that the next tap picks a tool up.</summary>
    public void PutToolAway()
    {
        ChangeTool(-1);
        missionTool?.PutDown();
    }

    /// <summary>Has the tool bar pick the next tool still in use.</summary>
    public void ShowNextMission() => missionTool?.NextMission();

    /// <summary>
    /// Shows the side switch exactly when work remains on both sides of the foot; a negative
    /// <paramref name="iResult"/> is replaced by the tool bar's side code.
    /// </summary>
    public void SetSwitchBtnVisible(int iResult)
    {
        if (iResult < 0) iResult = GetFootUpOrBack();
        if (btnSwitchFoot != null) btnSwitchFoot.Node.SetActive(iResult == FootSideCode.Both);
    }

    /// <summary>Five hint circles over the gray-nail pieces, children 0 to 4 of <paramref name="transform"/>.</summary>
    public void ShowGreyNailTipCircles(Node transform)
    {
        if (TipCircle == null)
        {
            Log.Warning("ShowGreyNailTipCircles: no hint circle in the game panel");
            return;
        }
        for (int i = 0; i < GreyNailCircleScales.Length; i++)
        {
            if (i >= transform.Children.Count)
            {
                Log.Warning($"ShowGreyNailTipCircles: {transform.GetPath()} has no piece {i}");
                break;
            }
            var circle = Node.Instantiate(TipCircle, TipCircle.Parent);
            float s = GreyNailCircleScales[i];
            circle.Transform.LocalScale = new Vector3(s, s, 0f);
            PlaceAtScreenPoint(circle, transform.GetChild(i).Transform.Position);
            circle.SetActive(true);
            listTipCircles.Add(circle);
        }
    }

    /// <summary>A treatment area's progress: the hint circle goes (the value itself is not used).</summary>
    public void CountStepFill(float FillValue) => HideTipCircle();

    /// <summary>Starts the held tool's work effect when it is shown and not already playing.</summary>
    public void CheckPlayDieSkinFallEffect()
    {
        if (DieSkinFallEffect is { IsDestroyed: false } effect && effect.Node.ActiveInHierarchy && !effect.IsPlaying) effect.Play();
    }

    /// <summary>The tutorial's guide hand goes when a tool is picked.</summary>
    public void HideGuideAnim() => TutoHideGuideAnim();

    partial void TutoHideGuideAnim();

    // the mission list and the tool bar create their items for the foot's conditions, in this order
    private void FillMissionPanels(DiseaseType[] diseaseTypes)
    {
        if (missionTip == null || missionTool == null) Log.Warning("ShowMission: the game panel has no mission list or tool bar");
        missionTip?.CreateItems(diseaseTypes);
        missionTool?.CreateItems(diseaseTypes);
    }

    partial void MissionListFinishStep(DiseaseType diseaseType) => missionTip?.Finish(diseaseType);

    partial void ToolBarFinishStep(DiseaseType diseaseType, ToolType toolType) => missionTool?.Finish(toolType, diseaseType);

    partial void ToolBarButtonSideCodes(List<int> codes)
    {
        if (missionTool != null) codes.AddRange(missionTool.ButtonSideCodes());
    }
}

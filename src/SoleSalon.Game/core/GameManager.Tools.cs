using SoleSalon.Engine;

namespace SoleSalon.Game;

// the tool in hand and the missions it serves: switching tools and extra care tools, and a finished step's
// mission
public partial class GameManager
{
    /// <summary>
    /// Switches the held tool to position <paramref name="ToolIndex"/> of the tool list (its top icon shows
    /// in use and in colour); −1, or a free position, puts every tool down.
    /// </summary>
    public void ChangeTool(int ToolIndex)
    {
        foreach (var tool in Tools) tool.SetActive(false);
        if (ToolIndex < 0 || ToolIndex >= Tools.Length || ToolIndex >= ToolTypes.Length || ToolTypes[ToolIndex] == ToolType.None)
        {
            if (ToolIndex >= 0 && (ToolIndex >= ToolTypes.Length || ToolTypes[ToolIndex] != ToolType.None))
                Log.Warning($"ChangeTool({ToolIndex}): no tool at that position; every tool is put down");
            CurToolType = ToolType.None;
            return;
        }
        if (ToolIndex < ToolIcons.Length)
        {
            var icon = ToolIcons[ToolIndex];
            if (icon.GetComponent<Image>() is { } bg) bg.Sprite = UsingToolSprite;
            if (icon.Children.Count > 0 && icon.GetChild(0).GetComponent<Image>() is { } img && ToolIndex < TopToolSprites_Color.Length)
                img.Sprite = TopToolSprites_Color[ToolIndex];
        }
        Tools[ToolIndex].SetActive(true);
        CurToolType = ToolTypes[ToolIndex];
        _toolPicks++;
    }

    // how many times a tool was taken up (a wait that puts the tools away leaves one taken during it)
    private int _toolPicks;

    /// <summary>A step ended: the tool in hand lets go of the pointer and goes back to its rest position.</summary>
    public void PutHeldToolsBack()
    {
        foreach (var tool in Tools.Concat(MoreStepTool))
            if (tool != null && tool.ActiveInHierarchy)
                foreach (var ctrl in tool.GetComponents<ToolCtrl>()) ctrl.PutBack();
    }

    /// <summary>Switches the extra care tool in hand (0 fish, 1 polish, 2 tattoo, 3 perfume); −1 hides them all.</summary>
    public void ChangeMoreStepTool(int MoreStepToolIndex)
    {
        Invoke("DelayShowInterstitialAd", 0.8f);
        foreach (var tool in MoreStepTool) tool.SetActive(false);
        if (MoreStepToolIndex < 0) return;
        if (MoreStepToolIndex >= MoreStepTool.Length)
        {
            Log.Warning($"ChangeMoreStepTool({MoreStepToolIndex}): no such extra care tool");
            return;
        }
        MoreStepTool[MoreStepToolIndex].SetActive(true);
        HideTipCircle();
    }

    /// <summary>
    /// A finished step's mission: the mission list advances the condition's mission by one step, then the
    /// tool bar marks the step done (and puts the tool down and turns the foot when needed).
    /// </summary>
    public void FinishMission(DiseaseType diseaseType, ToolType toolType)
    {
        MissionListFinishStep(diseaseType);
        ToolBarFinishStep(diseaseType, toolType);
    }

    /// <summary>The mission list advances a condition's mission (the list's own rules).</summary>
    partial void MissionListFinishStep(DiseaseType diseaseType);
    /// <summary>The tool bar marks a condition's step done for a tool.</summary>
    partial void ToolBarFinishStep(DiseaseType diseaseType, ToolType toolType);

    /// <summary>The tutorial's mission card of a condition is done (the practice feet join here).</summary>
    public void FinishMissionTuto(DiseaseType diseaseType) => TutoFinishMission(diseaseType);

    /// <summary>A practice foot is done (the practice feet join here).</summary>
    public void FinishTuto() => TutoFinish();

    /// <summary>The tutorial's line of advice.</summary>
    internal void ShowTutoText(string text) => TutoShow(text);

    partial void TutoFinishMission(DiseaseType diseaseType);
    partial void TutoFinish();
    partial void TutoShow(string text);
}

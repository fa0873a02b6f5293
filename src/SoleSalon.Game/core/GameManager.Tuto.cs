using SoleSalon.Engine;

namespace SoleSalon.Game;

// the first-launch tutorial: eight practice feet, one condition each, on one foot object at the foot spot;
// the store keeps the index of the next one so that an interrupted tutorial resumes where it stopped
public partial class GameManager
{
    /// <summary>Number of practice feet.</summary>
    public const int TutoFootCount = 8;

    /// <summary>The text of the next button after the last practice foot.</summary>
    public const string TutoOpenText = "开始营业";

    // the tutorial's entry on the first frame: the practice foot at the foot spot, no start panel
    private void StartTuto()
    {
        isTuto = true;
        ShowFootTuto();
        UpdateStartPanelUITuto();
        PlaceCamera(2);
        SetNode("StartPanel", false);
    }

    // builds the practice foot of the stored index on the one foot object of the tutorial
    private void ShowFootTuto()
    {
        if (FootTemplate == null)
        {
            Log.Error("ShowFootTuto: no foot template in the scene");
            return;
        }
        if (FootTemplate.Find("足部护理")?.GetComponent<MeshRenderer>() is { } care) care.SharedMaterial = FootCare_White;

        if (_Foot == null || _Foot.IsDestroyed)
        {
            var node = Node.Instantiate(FootTemplate);
            node.Name = "Foot";
            _Foot = node.GetComponent<Foot>();
            if (_Foot == null)
            {
                Log.Error("the foot template has no Foot");
                return;
            }
        }

        int d = GameProgress.TutoDisease;
        if (d > 7) return;
        if (d < 0 || d >= TutoDiseaseType.Length)
        {
            Log.Warning($"ShowFootTuto: no practice condition {d} (the scene lists {TutoDiseaseType.Length})");
            return;
        }
        var disease = TutoDiseaseType[d];
        Log.Info($"practice foot: {d} {disease}");
        _practiceSince = Time.UnscaledTime;
        _Foot.Init(disease, null, true);
        // the single condition's card and tool button come once the tool bar is on screen, as for a customer
        StartCoroutine(DelayShowMission());
    }

    // the game panel of the tutorial: no side switch, no next button yet, the guide hand ready
    private void UpdateStartPanelUITuto()
    {
        SetNode("GamePanel", true);
        SetNode("GamePanel/BtnSwitch", false);
        SetNode("GamePanel/TutoNext", false);
        SetNode("GamePanel/ImageTuto", true);
    }

    // the mission card moves on and the tool bar brings out the condition's next tool, if any
    partial void TutoFinishMission(DiseaseType diseaseType)
    {
        missionTip?.Finish(diseaseType);
        missionTool?.TutoNextStep();
    }

    // a practice foot is done: the next button shows, the store moves to the next foot, or the tutorial ends
    partial void TutoFinish()
    {
        SoundManager._SoundManager?.PlaySound("end_level_success");
        SetNode("GamePanel/TutoNext", true);
        // the mask's advice outlives its bare-finger step (no tool is put away after it): the done foot has none
        TutoController.Instance?.Hide();

        int d = GameProgress.TutoDisease;
        string condition = d >= 0 && d < TutoDiseaseType.Length ? TutoDiseaseType[d].ToString() : "?";
        if (d + 1 < TutoFootCount)
        {
            GameProgress.TutoDisease = d + 1;
            Log.Info($"practice foot done: {d} {condition} in {PracticeSeconds()} s");
            return;
        }

        GameProgress.IsTuto = 0;
        isTuto = false;
        SetNode("GamePanel/TipCircle", false);
        if (Node.Find("GamePanel/TutoNext/Text")?.GetComponent<Text>() is { } text) text.Content = TutoOpenText;
        else Log.Warning("GamePanel/TutoNext/Text missing");
        Log.Info($"practice foot done: {d} {condition} in {PracticeSeconds()} s");
    }

    // game seconds since the practice foot came in (its "practice foot:" line)
    private float _practiceSince;

    private string PracticeSeconds() =>
        (Time.UnscaledTime - _practiceSince).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The next button of the tutorial: the next practice foot, or, after the last, regular play.</summary>
    public void NextTuto()
    {
        if (isTuto)
        {
            SetNode("GamePanel/TutoNext", false);
            ShowFootTuto();
            return;
        }

        SetNode("GamePanel", false);
        SetNode("GamePanel/ImageTuto", false);
        if (_Foot != null && !_Foot.IsDestroyed) Node.DestroyImmediate(_Foot.Node);
        _Foot = null;
        SetNode("GamePanel/TutoNext", false);
        TutoController.Instance?.Hide();
        Log.Info("the tutorial is over: the salon opens");
        GameInit(true);
    }

    partial void TutoShow(string text) => TutoController.Instance?.Show(text, 0);

    partial void TutoHideGuideAnim() => TutoController.Instance?.HideGuideAnim();
}

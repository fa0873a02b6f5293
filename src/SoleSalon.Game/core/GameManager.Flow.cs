using System.Collections;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// a customer's way in: the customer walks in from the day's queue, the foot is built when the camera reaches it
public partial class GameManager
{
    // creates the customer at the head of the day's queue
    private void CreatPeople()
    {
        if (NeedToCurePeople_PeopleIndex.Count == 0)
        {
            Log.Warning("CreatPeople: no customer left in the day's queue");
            return;
        }
        if (PeopleTemplate == null)
        {
            Log.Error("CreatPeople: no customer template in the scene");
            return;
        }
        PeopleColor = GameRandom.Range(0, 2);
        CtrlingPeople = (Placed(ref _nextPeople, PeopleTemplate) ?? Node.Instantiate(PeopleTemplate)).GetComponent<PeopleCtrl>();
        // the foot's copy is made while the customer walks in, not on the frame that shows it
        PrepareAhead(FootTemplate, 20, p => _nextFoot = p);
        int model = NeedToCurePeople_PeopleIndex[0];
        IsVIP = model is 0 or 1;
        if (CtrlingPeople == null) Log.Error("the customer template has no PeopleCtrl");
        else CtrlingPeople.Init(model, IsStand, true);
        NeedToCurePeople_PeopleIndex.RemoveAt(0);
    }

    // builds the current customer's foot, reports the mission start and starts the treatment
    private void ShowFoot()
    {
        int m = BeginShowFoot();
        if (FootTemplate == null)
        {
            Log.Error("ShowFoot: no foot template in the scene");
            return;
        }
        var care = FootTemplate.Find("足部护理")?.GetComponent<MeshRenderer>();
        if (care != null) care.SharedMaterial = PeopleColor == 2 ? FootCare_Black : FootCare_White;
        var node = Placed(ref _nextFoot, FootTemplate);
        if (node == null) node = Node.Instantiate(FootTemplate);
        // a copy made ahead gets the care material just set on the template
        else if (node.Find("足部护理")?.GetComponent<MeshRenderer>() is { } preparedCare && care != null) preparedCare.SharedMaterial = care.SharedMaterial;
        node.Name = "Foot";
        _Foot = node.GetComponent<Foot>();
        if (_Foot == null)
        {
            Log.Error("the foot template has no Foot");
            return;
        }

        if (OnlyMoreStep)
        {
            DiseaseType? step = MoreStepIndex switch
            {
                0 => DiseaseType.DieSkin_Fish,
                1 => DiseaseType.PaintNailPolish,
                2 => DiseaseType.PaintTattoo,
                3 => DiseaseType.Stink,
                _ => null,
            };
            if (step is DiseaseType s) _Foot.MoreStepInit(s);
            else Log.Warning($"no extra care step {MoreStepIndex}");
            return;
        }

        var chosen = ChooseFootConditions(m);
        TjManager.Instance.StartLevel(m.ToString());
        KVZAnalyticsService.MissionStarted(m, "regular", "new", Day, Analytics_ToolNames);
        _Foot.Init(chosen.Main, chosen.Extras.Count > 0 ? chosen.Extras : null, true);
        StartCoroutine(DelayShowMission());
        NeedToCurePeople_DiseaseType.RemoveAt(0);
    }

    // the missions and the tool buttons are created once the tool bar's own node is on screen
    private IEnumerator DelayShowMission()
    {
        var toolBar = Node.Find("GamePanel/MissionTools");
        if (toolBar == null)
        {
            Log.Warning("GamePanel/MissionTools missing: no missions shown");
            yield break;
        }
        // while the bar is still hidden, the pictures of the foot's tools are drawn once, one a frame, after the
        // foot's own first frames (it is built and laid out in them): a tool's first drawing (its meshes and its
        // target made on the GPU) then stays out of the frame that shows the bar
        for (int i = 0; i < 3; i++) yield return null;
        foreach (var tool in CurListDiseaseType.SelectMany(d => GetToolTypes(d) ?? new List<ToolType>()).Distinct().ToList())
        {
            if (toolBar.ActiveInHierarchy) break;
            ToolPicture.Render(tool);
            yield return null;
        }
        yield return new WaitUntil(() => toolBar.ActiveInHierarchy);
        ShowMission(CurListDiseaseType.ToArray());
    }

    // ---- copies of the templates made ahead ----

    // Copying a template (the customer's body models, the foot with its areas) takes milliseconds: the copies
    // are made a few frames after a busy moment, in frames with time to spare (the next customer's while the
    // previous one pays, the foot's while its customer walks in), and placed when they are needed. A copy
    // not ready in time is made then, as before.
    private PreparedClone? _nextPeople, _nextFoot;

    private static Node? Placed(ref PreparedClone? prepared, Node? template)
    {
        var p = prepared;
        prepared = null;
        return p != null && template != null && p.Template == template && !p.IsPlaced ? Node.Instantiate(p) : null;
    }

    private void PrepareAhead(Node? template, int frames, Action<PreparedClone> keep)
    {
        if (template != null) StartCoroutine(PrepareLater(template, frames, keep));
    }

    private static IEnumerator PrepareLater(Node template, int frames, Action<PreparedClone> keep)
    {
        for (int i = 0; i < frames; i++) yield return null;
        keep(Node.Prepare(template));
    }

    /// <summary>Makes the next customer's copy ahead (while the finish panel shows, or before the first customer).</summary>
    internal void PrepareNextPeople(int frames)
    {
        if (_nextPeople == null) PrepareAhead(PeopleTemplate, frames, p => _nextPeople ??= p);
    }

    // ---- what the camera staging hands over ----

    partial void StagingCreatPeople() => CreatPeople();

    partial void StagingShowFoot() => ShowFoot();

    partial void StagingCustomerStandToLay() => CtrlingPeople?.StandToLay();

    /// <summary>
    /// The method is looked up by name, so renaming StandToLay means changing this string too.
    /// </summary>
    partial void StagingCustomerInvokeStandToLay(float delay) => CtrlingPeople?.Invoke("StandToLay", delay);

    partial void StagingCustomerSpeak(float seconds) => CtrlingPeople?.Speak(seconds);

    partial void StagingCustomerChangeStandLay(bool stand) => CtrlingPeople?.ChangeStandLay(stand);

    partial void StagingUpdateStartPanelUI() => UpdateStartPanelUI();

    partial void StagingHidePushItem() => pushItem?.SetVisible(false);
}

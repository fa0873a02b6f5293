using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// closing the books on a finished customer: the count, the extra-step rotation, the salon cleared, then the
// day's next customer or the day's end, the start button rewired and the mission reported
public partial class GameManager
{
    /// <summary>The extra care step offered after a played one: fish → tattoo → nail polish → perfume → fish; other values stay.</summary>
    internal static int NextMoreStepIndex(int index) => index switch
    {
        0 => 2,
        1 => 3,
        2 => 1,
        3 => 0,
        _ => index,
    };

    /// <summary>How many customers a day brings: one more than its number, at most five.</summary>
    internal static int CustomersOfDay(int day) => Math.Min(day + 1, 5);

    /// <summary>Whether the customer with finished count <paramref name="p"/> brings the gift box (12, 17, 22, …).</summary>
    internal static bool IsGiftCustomer(int p) => p >= 10 && p % 5 == 2;

    /// <summary>Called when the player leaves the finish panel: ends the customer, then brings the next one in or ends the day.</summary>
    public void CureOnePeople()
    {
        bool onlyMoreStep = OnlyMoreStep;
        bool dayEnds = NeedToCurePeople_PeopleIndex.Count == 0;
        int p = GameProgress.PeopleNumber;
        if (!onlyMoreStep) p = ProgressLimits.Advance(p, 1, ProgressLimits.MaxPeopleNumber);

        // everything this close changes in the store goes in as one write, in the order the close makes the
        // changes: a crash can then never count the customer without moving the day on with it
        ProgressStore.WriteGroup(() =>
        {
            GameProgress.PeopleNumber = p;
            if (!onlyMoreStep && IsPlayedMoreStep)
            {
                MoreStepIndex = NextMoreStepIndex(MoreStepIndex);
                GameProgress.MoreStepIndex = MoreStepIndex;
            }
            if (dayEnds)
            {
                GameProgress.DayFinish = 1;
                if (!onlyMoreStep)
                {
                    // the last day is played again rather than written past what a launch keeps
                    Day = ProgressLimits.Advance(Day, 1, ProgressLimits.MaxDay);
                    GameProgress.Day = Day;
                    NeedToCurePeopleNumber = CustomersOfDay(Day);
                    GameProgress.NeedToCurePeopleNumber = NeedToCurePeopleNumber;
                    CuredPeopleNumber = 0;
                    GameProgress.CuredPeopleNumber = CuredPeopleNumber;
                    if (Day <= 8)
                    {
                        UnlockToolIndex = ProgressLimits.Advance(UnlockToolIndex, 1, ProgressLimits.MaxUnlockToolIndex);
                        GameProgress.UnlockToolIndex = UnlockToolIndex;
                    }
                }
            }
            else if (!onlyMoreStep)
            {
                CuredPeopleNumber += 1;
                GameProgress.CuredPeopleNumber = CuredPeopleNumber;
            }
        });
        IsPlayedMoreStep = false;

        ClearSalon();

        Action next;
        if (dayEnds)
        {
            IsStand = false;
            IsVIP = false;
            CameraMove(0, 1f, 0f, false, false);
            if (!onlyMoreStep)
            {
                SetNode("GamePanel", false);
                if (Day <= 8) UnlockNewToolHandle = SetUnlockNewToolPanel;
            }
            // a queued unlock (the day's, or a fill that reached 100) opens next and brings the start panel back
            // through the showcase; otherwise the start panel returns now (an extras-only visit after the day's
            // last customer leaves the day as it is)
            if (UnlockNewToolHandle == null) Invoke("UpdateStartPanelUI", 0.1f);
            if (!onlyMoreStep) TipJarDue = true;
            Log.Info($"day ended: day {Day} is next");
            next = StartButtonFunction_Camera0;
        }
        else
        {
            IsStand = true;
            CreatPeople();
            CameraMove(1, 0f, 0f, false, false);
            if (IsGiftCustomer(p) && ShowcaseHasLockedSkins()) GiftPanelHandler = SetGiftPanel;
            else Invoke("UpdateStartPanelUI", IsGiftCustomer(p) ? 0.5f : 0.1f);
            Log.Info($"next customer: {CuredPeopleNumber} of {NeedToCurePeopleNumber} finished today");
            next = StartButtonFunction_Camera1;
        }

        if (FindButton("StartPanel/StartButton") is { } start)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() =>
            {
                ButtonHaptic();
                next();
            });
        }
        OnlyMoreStep = false;

        TjManager.Instance.FinishLevel(p.ToString(), "");
        KVZAnalyticsService.MissionCompleted(p, "regular", "new", Day, Analytics_ToolNames, Money);
    }

    // the finished customer leaves: the display foot, the foot, the panels, the tools and the customer go
    private static void DestroyRoots(string name)
    {
        var found = SceneManager.LoadedScenes.SelectMany(scene => scene.Roots).Where(r => r.Name == name && !r.IsDestroyed).ToList();
        foreach (var root in found) Node.DestroyImmediate(root);
    }

    private void ClearSalon()
    {
        StopFinishFootAnim();
        if (Node.FindByName("ShowFoot") is { Children.Count: > 0 } shown)
        {
            var model = shown.GetChild(0);
            model.SetActive(false);
            model.Find("香气")?.SetActive(false);
            model.Find("纹身")?.SetActive(false);
        }

        // the customer's foot is a root of the scene: a lookup by name through the whole scene met the first part
        // called "Foot" elsewhere (the showcase tank's stand), took that away and left the foot in the chair
        if (_Foot != null && !_Foot.IsDestroyed) Node.DestroyImmediate(_Foot.Node);
        DestroyRoots("Foot(Clone)");
        DestroyRoots("Foot");
        _Foot = null;
        showFoot = false;

        SetNode("FinishPanel", false);
        SetNode("GamePanel", false);
        HideTipCircle();
        if (Chair != null) Chair.SetActive(true);
        foreach (var icon in ToolIcons) icon.SetActive(false);
        foreach (var tool in Tools) tool.SetActive(false);
        if (CtrlingPeople != null && !CtrlingPeople.IsDestroyed) Node.Destroy(CtrlingPeople.Node);
        CtrlingPeople = null;
    }
}

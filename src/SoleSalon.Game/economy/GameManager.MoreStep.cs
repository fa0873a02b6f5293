using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

// the extra care steps (fish spa, nail polish, tattoo, fragrance): the offer after a foot's last regular step
// with its turning preview, taking it by video or skipping it, its tool coming out, and the extras-only visit
public partial class GameManager
{
    /// <summary>The rewarded-video placement that pays for an extra care step.</summary>
    internal const string MoreStepAd = "level_up_mfzs";

    /// <summary>The analytics names of the extra care steps, by <see cref="MoreStepIndex"/>.</summary>
    internal static readonly string[] MoreStepNames = { "FishTank", "NailPolish", "Tattoo", "Perfume" };

    /// <summary>The names the offer shows for the extra care steps.</summary>
    internal static readonly string[] MoreStepTitles = { "亲亲鱼足浴", "指甲油", "纹身贴", "香氛护理" };

    /// <summary>The condition an extra care step gives the foot; null for an index that is no step.</summary>
    internal static DiseaseType? MoreStepDisease(int index) => index switch
    {
        0 => DiseaseType.DieSkin_Fish,
        1 => DiseaseType.PaintNailPolish,
        2 => DiseaseType.PaintTattoo,
        3 => DiseaseType.Stink,
        _ => null,
    };

    /// <summary>The step the offer shows for the stored index: a foot with an inflamed nail fold takes the tattoo instead of polish.</summary>
    internal static int OfferedMoreStep(int stored, bool nailInflammation) => nailInflammation && stored == 1 ? 2 : stored;

    /// <summary>Shows the extra care step's tool in place of any other (called by name half a second after the foot asks for it).</summary>
    public void DelayShowMoreStepTool()
    {
        if (MoreStepIndex < 0 || MoreStepIndex >= MoreStepTool.Length)
        {
            Log.Warning($"DelayShowMoreStepTool: no extra care tool {MoreStepIndex}");
            return;
        }
        // one tool in hand: whatever was picked up while the offer came goes away with the extra care tool's arrival
        PutToolAway();
        MoreStepTool[MoreStepIndex].SetActive(true);
    }

    /// <summary>The extra care offer after the last regular step of every third customer: the panel with the step's turning preview.</summary>
    public void ShowMoreStepPanel()
    {
        moreStepButton ??= FindButton("MoreStepPanel/GetButton")!;
        IsMoreStep = false;
        SetNode("GamePanel", false);
        var panel = Node.Find("MoreStepPanel");
        if (panel == null)
        {
            // without its panel the offer counts as declined, so the customer is still finished
            Log.Warning("ShowMoreStepPanel: no MoreStepPanel in the scene, the extra care offer is skipped");
            if (_Foot != null && !_Foot.IsDestroyed) _Foot.AllStepFinish();
            return;
        }
        panel.SetActive(true);
        PopIn(panel.Find("ModelImage"), 0.5f, 0.1f, Ease.OutBack);
        if (panel.Find("BGLight")?.Transform is { } light)
        {
            light.KillTweens();
            light.LocalEulerAngles = Vector3.Zero;
            light.RotateBy(new Vector3(0f, 0f, 30f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
            light.LocalScale = Vector3.Zero;
            light.ScaleTo(1f, 0.3f).SetDelay(0.7f).SetEase(Ease.OutBack);
        }
        PopIn(panel.Find("GetButton"), 0.5f, 1.5f, Ease.OutQuad);
        PopIn(panel.Find("SkipButton"), 0.1f, 3.5f, Ease.OutQuad);

        MoreStepIndex = GameProgress.MoreStepIndex;
        NailPolisColor = 0;
        bool inflamed = _Foot != null && !_Foot.IsDestroyed && _Foot.IsNailInflammation;
        MoreStepIndex = OfferedMoreStep(MoreStepIndex, inflamed);
        if (MoreStepIndex == 2) PrepareTattoo();
        else if (MoreStepIndex == 1) PreparePolish();

        if (Node.FindByName("MoreSteps") is { } previews)
        {
            for (int i = 0; i < previews.Children.Count; i++) previews.GetChild(i).SetActive(i == MoreStepIndex);
            previews.Transform.KillTweens();
            previews.Transform.LocalEulerAngles = Vector3.Zero;
            previews.Transform.RotateBy(new Vector3(0f, 45f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopKind.Incremental);
        }
        else Log.Warning("MoreSteps missing: the offer has no preview");
        SetPreviewCamera(true);
        if (MoreStepIndex >= 0 && MoreStepIndex < MoreStepTitles.Length) SetText(panel, "ModelImage/NameBG/Text", MoreStepTitles[MoreStepIndex]);

        Log.Info($"ShowMoreStepPanel: offers {StepName(MoreStepIndex)}");
        KVZAnalyticsService.LogCustomEvent("rvImpression", new Dictionary<string, object>
        {
            ["missionID"] = GameProgress.PeopleNumber,
            ["awardType"] = "extrasTool",
            ["awardName"] = StepName(MoreStepIndex),
            ["location"] = "ingame",
            ["amount"] = 1,
        });
        if (moreStepButton != null) IsAdRewardCustom(MoreStepAd, moreStepButton);
    }

    /// <summary>The offer's get button: the extra step for a rewarded video watched to the end.</summary>
    public void GetMoreStep()
    {
        OpenAdCustom(MoreStepAd, () =>
        {
            IsPlayedMoreStep = true;
            CloseMoreStepPanel();
            // the offer hid the game panel; the extra step is treated with it like any other step
            SetNode("GamePanel", true);
            Log.Info($"GetMoreStep: {StepName(MoreStepIndex)} taken");
            if (MoreStepDisease(MoreStepIndex) is DiseaseType step && _Foot != null && !_Foot.IsDestroyed) _Foot.MoreStepInit(step);
            else Log.Warning($"GetMoreStep: no foot or no extra care step {MoreStepIndex}");
            KVZAnalyticsService.LogCustomEvent("rvWatched", new Dictionary<string, object>
            {
                ["missionID"] = GameProgress.PeopleNumber,
                ["awardType"] = "extrasTool",
                ["awardName"] = StepName(MoreStepIndex),
                ["location"] = "ingame",
                ["amount"] = 1,
            });
            KVZAnalyticsService.LogCustomEvent("ingameTransaction", new Dictionary<string, object>
            {
                ["missionID"] = GameProgress.PeopleNumber,
                ["itemType"] = "extrasTool",
                ["itemName"] = StepName(MoreStepIndex),
                ["transactionType"] = "receive",
                ["amount"] = 1,
                ["location"] = "ingame",
            });
        });
    }

    /// <summary>The offer's skip button: the foot is finished and the rotation moves on.</summary>
    public void SkipMoreStep()
    {
        CloseMoreStepPanel();
        Log.Info($"SkipMoreStep: {StepName(MoreStepIndex)} skipped");
        if (_Foot != null && !_Foot.IsDestroyed) _Foot.AllStepFinish();
        MoreStepIndex = NextMoreStepIndex(MoreStepIndex);
        GameProgress.MoreStepIndex = MoreStepIndex;
    }

    /// <summary>Books an extras-only customer for extra step <paramref name="MoreStepIndex"/> and flies to the consultation room.</summary>
    public void SetOnlyMoreStep(int MoreStepIndex)
    {
        this.MoreStepIndex = MoreStepIndex;
        OnlyMoreStep = true;
        IsPlayedMoreStep = true;
        NailPolisColor = 0;
        if (MoreStepIndex == 2) PrepareTattoo();
        else if (MoreStepIndex == 1) PreparePolish();

        // the showcase closes with the tool name it may be showing
        StagingHideToolName();
        SetNode("ShowcasePanel", false);
        if (NeedToCurePeople_PeopleIndex.Count == 0) SetDayDate();

        if (CtrlingPeople != null && !CtrlingPeople.IsDestroyed) Node.Destroy(CtrlingPeople.Node);
        CtrlingPeople = null;
        if (PeopleTemplate != null)
        {
            CtrlingPeople = Node.Instantiate(PeopleTemplate).GetComponent<PeopleCtrl>();
            CtrlingPeople?.Init(GameRandom.Range(2, 30), IsStand, true);
            CtrlingPeople?.Invoke("StandToLay", 1f);
        }
        else Log.Error("SetOnlyMoreStep: no customer template in the scene");

        CameraMove(1, 1f, 0f, false, false);
        CameraMove(2, 1f, 3f, false, true);
        Log.Info($"extras-only visit booked: step {MoreStepIndex}");
    }

    // the panel goes, its light and the preview stop turning, the preview hides
    private void CloseMoreStepPanel()
    {
        SetNode("MoreStepPanel", false);
        Node.Find("MoreStepPanel/BGLight")?.Transform.KillTweens();
        if (Node.FindByName("MoreSteps") is { } previews)
        {
            previews.Transform.KillTweens();
            if (MoreStepIndex >= 0 && MoreStepIndex < previews.Children.Count) previews.GetChild(MoreStepIndex).SetActive(false);
        }
        SetPreviewCamera(false);
    }

    // a random tattoo picture on the preview and on the tattoo and its transfer paper
    private void PrepareTattoo()
    {
        if (TattooSprite.Length == 0)
        {
            Log.Warning("no tattoo pictures in the scene");
            return;
        }
        TattooIndex = GameRandom.Index(TattooSprite.Length);
        var sprite = TattooSprite[TattooIndex];
        if (Node.FindByName("MoreSteps") is { } previews && previews.Children.Count > 2)
            if (previews.GetChild(2).Find("Sprite")?.GetComponent<MeshRenderer>()?.SharedMaterial is { } shown) shown.MainTexture = sprite.Texture;
        if (TattooMat != null) TattooMat.MainTexture = sprite.Texture;
        if (TattooPaperMat != null) TattooPaperMat.MainTexture = sprite.Texture;
    }

    // a random polish colour, never the plain one, on the polish tool's brush head and on the preview
    private void PreparePolish()
    {
        if (NailPolishMat.Length < 2)
        {
            Log.Warning("fewer than two polish colours in the scene");
            return;
        }
        NailPolisColor = GameRandom.RangeBelow(1, NailPolishMat.Length);
        var mat = NailPolishMat[NailPolisColor];
        void Paint(Node? n)
        {
            if (n?.GetComponent<MeshRenderer>() is { } r) r.SharedMaterial = mat;
        }
        if (MoreStepTool.Length > 1) Paint(MoreStepTool[1].Find("Center/刷头"));
        if (Node.FindByName("MoreSteps") is { } previews && previews.Children.Count > 1)
        {
            Paint(previews.GetChild(1).Find("指甲油/油"));
            Paint(previews.GetChild(1).Find("指甲油/刷头"));
        }
    }

    private static string StepName(int index) => index >= 0 && index < MoreStepNames.Length ? MoreStepNames[index] : index.ToString();

    // the preview camera draws the turning model into the panel's picture only while the offer is open
    private static void SetPreviewCamera(bool on)
    {
        if (Node.FindByName("MoreStepCamera")?.GetComponent<Camera>() is { } cam) cam.Enabled = on;
    }

    private static void PopIn(Node? n, float duration, float delay, Ease ease)
    {
        if (n == null) return;
        n.Transform.KillTweens();
        n.Transform.LocalScale = Vector3.Zero;
        n.Transform.ScaleTo(1f, duration).SetDelay(delay).SetEase(ease);
    }
}

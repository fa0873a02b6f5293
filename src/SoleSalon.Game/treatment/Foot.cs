using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The foot being treated: shows the customer's conditions in place, chooses the side seen first, counts the
/// steps the foot needs and hands the first area to coverage counting. One per customer.
/// </summary>
public partial class Foot : Component
{
    /// <summary>Played at every finished step (child "FinishEffect").</summary>
    public ParticleSystem? FinishEffect;
    /// <summary>Toe with the nail-fold inflammation, 0 to 2; −1 until chosen.</summary>
    public int ToeIndex;
    /// <summary>The area of the step being worked on.</summary>
    public CountArea? Disease;
    /// <summary>The main condition, or the extra care step after <see cref="MoreStepInit"/>.</summary>
    public DiseaseType _DiseaseType;
    /// <summary>Treatment steps still to do on this foot.</summary>
    public int StepNumber;
    /// <summary>The main camera's transform.</summary>
    public Transform? _Cam;
    /// <summary>The full-screen fade image "GamePanel/Mask" under the game controller.</summary>
    public Image? Mask;
    /// <summary>The main camera's vignette effect.</summary>
    public Vignette? MaskOutLine;
    /// <summary>The treatment chair, hidden while the top side is shown.</summary>
    public Node? Chair;
    /// <summary>Extra conditions handed to <see cref="Init"/>; empty after it.</summary>
    public List<DiseaseType> MoreDisease;
    /// <summary>A photo of the untreated foot may still be taken.</summary>
    public bool CanSaveCapture;
    /// <summary>The foot is in an extra care step.</summary>
    public bool IsMoreStep;
    /// <summary>The main condition is the nail-fold inflammation.</summary>
    public bool IsNailInflammation;
    /// <summary>Sole-side areas living outside "FootBack", shown and hidden with the sole side (template value).</summary>
    public CountArea[] FootBackDisease = Array.Empty<CountArea>();

    /// <summary>Sets the starting values.</summary>
    public Foot()
    {
        ToeIndex = -1;
        CanSaveCapture = true;
        MoreDisease = new List<DiseaseType>();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var gm = GameManager._GameManager;
        Mask = gm?.Node.Find("GamePanel/Mask")?.GetComponent<Image>();
        var cam = Camera.Main;
        _Cam = cam?.Transform;
        MaskOutLine = cam?.Vignette;
        Chair = gm?.Chair;
        FinishEffect = Node.Find("FinishEffect")?.GetComponent<ParticleSystem>();
    }

    private static GameManager GM => GameManager._GameManager;

    private Node Part(string path) => Node.Find(path)
        ?? throw new InvalidOperationException($"the foot template has no node '{path}'");

    private CountArea Area(string path) => Part(path).GetComponent<CountArea>()
        ?? throw new InvalidOperationException($"the foot template's '{path}' has no CountArea");

    /// <summary>True when the top side ("FootUp") is shown.</summary>
    public bool IsUpOrBack() => Part("FootUp").ActiveSelf;

    /// <summary>
    /// Sets the foot up for a customer: the main condition, the extra conditions (the list is emptied) and
    /// whether this is a new foot.
    /// </summary>
    public void Init(DiseaseType diseaseType, List<DiseaseType>? _MoreDisease, bool isFirstStep)
    {
        var gm = GM;
        if (isFirstStep)
        {
            StepNumber = 0;
            gm.CurListDiseaseType.Clear();
            if (_MoreDisease != null) gm.CurListDiseaseType = new List<DiseaseType>(_MoreDisease);
            gm.CurListDiseaseType.Insert(0, diseaseType);

            var skin = gm.PeopleColor == 2 ? gm.Foot_Black : gm.Foot_White;
            Part("FootBack").GetChild(1).GetComponent<MeshRenderer>()!.SharedMaterial = skin;
            Part("FootUp").GetComponent<MeshRenderer>()!.SharedMaterial = skin;

            Part("FootUp").SetActive(false);
            // a foot set up again after a top-side condition (the practice feet share one foot) shows its sole
            // at once, not the sole's areas floating on their own until the side change
            Part("FootBack").SetActive(true);

            var background = gm.ChairIndex switch
            {
                11 => gm.FootUpBG_Red,
                17 => gm.FootUpBG_Green,
                5 => gm.FootUpBG_Blue,
                _ => null,
            };
            if (background != null) Part("FootUp/BlueBackGround").GetComponent<MeshRenderer>()!.SharedMaterial = background;

            if (_MoreDisease != null)
            {
                // the caller's own list: it is empty afterwards
                MoreDisease = _MoreDisease;
                foreach (var extra in MoreDisease) StepNumber += MoreDiseaseShow(extra);
                MoreDisease.Clear();
            }
            _DiseaseType = diseaseType;
        }

        SetUpMain(diseaseType, isFirstStep);

        Log.Info("@@@@@@@ " + StepNumber);

        if (_DiseaseType is DiseaseType.NailChaos or DiseaseType.GrayNail or DiseaseType.NailInflammation or DiseaseType.DieSkin_Fish
            && !Part("FootUp").ActiveSelf)
        {
            // the end of the side change takes the photo and shows the tools
            Disease?.Init();
            return;
        }
        if (CanSaveCapture && isFirstStep) PhotoManager.Instance?.SaveCapture(1, 1);
        gm.StartCoroutine(gm.DelayShowTool(_DiseaseType));
        Disease?.Init();
    }

    // the main condition's steps, area, first side and placement
    private void SetUpMain(DiseaseType diseaseType, bool isFirstStep)
    {
        void Turn(bool up) { if (isFirstStep) MaskAnim(up); }

        switch (diseaseType)
        {
            case DiseaseType.FootCallus_NoPolish:
                StepNumber += 1;
                Disease = Area("茧");
                Turn(false);
                PlaceCallus(Disease.Node, GM.Day == 1 ? 0 : GameRandom.Range(0, 5), withScale: true);
                // the practice callus: the guide hand shows the scraper's up-and-down stroke
                if (GM.isTuto) TutoController.Instance?.ShowGuideAnim(1);
                break;
            case DiseaseType.FootCallus_Polish:
                StepNumber += 2;
                Disease = Area("茧外部");
                Turn(false);
                PlaceCallus(Disease.Node, GameRandom.Range(0, 5), withScale: false);
                CopyPlacement(Disease.Node, Part("茧内部"), 0.001f);
                break;
            case DiseaseType.FootCorn:
                StepNumber += 2;
                Disease = Area("鸡眼");
                Turn(false);
                PlaceCorn(Disease.Node, GameRandom.Range(0, 6));
                break;
            case DiseaseType.FootCallusAndCorn:
                StepNumber += 2;
                Disease = Area("鸡眼壳");
                Turn(false);
                PlaceCorn(Disease.Node, GameRandom.Range(0, 6));
                CopyPlacement(Disease.Node, Part("鸡眼"), 0.012f);
                break;
            case DiseaseType.CrackedHeel:
                StepNumber += 2;
                Disease = Area("后跟");
                Turn(false);
                Part("后跟内部").SetActive(true);
                break;
            case DiseaseType.NailChaos:
                StepNumber += 1;
                Disease = Area("FootUp/指甲不齐");
                Turn(true);
                break;
            case DiseaseType.GrayNail:
                StepNumber += 2;
                Disease = Area("FootUp/灰指甲");
                Turn(true);
                Part("FootUp/打磨灰指甲").SetActive(true);
                break;
            case DiseaseType.Fungus:
                StepNumber += 2;
                Disease = Area("真菌感染");
                Turn(false);
                PlaceFungus(Disease.Node, GameRandom.Range(0, 5));
                break;
            case DiseaseType.NailInflammation:
                StepNumber += 3;
                Disease = Area("FootUp/甲沟炎");
                Turn(true);
                IsNailInflammation = true;
                if (ToeIndex == -1) ToeIndex = GameRandom.Range(0, 2);
                Part("FootUp/健康指甲").SetActive(false);
                break;
            case DiseaseType.FootCare:
                StepNumber += 2;
                Disease = Area("足部护理");
                Turn(false);
                break;
            case DiseaseType.DieSkin_Fish:
                StepNumber += 1;
                Disease = Area("FootUp/鱼吃死皮");
                Turn(true);
                break;
            // the extra care steps come through MoreStepInit: nothing to set up here
        }
    }

    // shows one extra condition and returns the steps it adds; never changes Disease or the side
    private int MoreDiseaseShow(DiseaseType diseaseType)
    {
        CountArea area;
        int steps;
        switch (diseaseType)
        {
            case DiseaseType.FootCallus_NoPolish:
                area = Area("茧");
                PlaceCallus(area.Node, GameRandom.Range(0, 5), withScale: true);
                steps = 1;
                break;
            case DiseaseType.FootCallus_Polish:
                area = Area("茧外部");
                PlaceCallus(area.Node, GameRandom.Range(0, 5), withScale: false);
                CopyPlacement(area.Node, Part("茧内部"), 0.001f);
                steps = 2;
                break;
            case DiseaseType.FootCorn:
                area = Area("鸡眼");
                PlaceCorn(area.Node, GameRandom.Range(0, 6));
                steps = 1;
                break;
            case DiseaseType.FootCallusAndCorn:
                area = Area("鸡眼壳");
                PlaceCorn(area.Node, GameRandom.Range(0, 6));
                CopyPlacement(area.Node, Part("鸡眼"), 0.012f);
                steps = 2;
                break;
            case DiseaseType.CrackedHeel:
                area = Area("后跟");
                Part("后跟内部").SetActive(true);
                steps = 2;
                break;
            case DiseaseType.NailChaos:
                area = Area("FootUp/指甲不齐");
                steps = 1;
                break;
            case DiseaseType.GrayNail:
                area = Area("FootUp/灰指甲");
                Part("FootUp/打磨灰指甲").SetActive(true);
                steps = 2;
                break;
            case DiseaseType.Fungus:
                area = Area("真菌感染");
                PlaceFungus(area.Node, GameRandom.Range(0, 5));
                steps = 2;
                break;
            case DiseaseType.NailInflammation:
                ToeIndex = GameRandom.Range(0, 2);
                area = Area("FootUp/甲沟炎");
                Part("FootUp/健康指甲").SetActive(false);
                Part("FootUp/甲沟炎/脚趾/" + ToeIndex + "_Left").SetActive(true);
                // the inflamed nail on its own toe node beside the fold
                Node.Find("FootUp/甲沟炎/脚趾/" + ToeIndex)?.SetActive(true);
                steps = 3;
                break;
            case DiseaseType.FootCare:
                area = Area("足部护理");
                steps = 2;
                break;
            case DiseaseType.DieSkin_Fish:
                Part("FootUp/鱼吃死皮").SetActive(true);
                return 0;
            default:
                return 0;
        }
        // placed before it is shown, as the placement only moves a node not yet active
        area.Node.SetActive(true);
        area.Init();
        return steps;
    }

    /// <summary>Switches the foot to an extra care step (polish, smell, tattoo or fish).</summary>
    public void MoreStepInit(DiseaseType diseaseType)
    {
        var gm = GM;
        CanSaveCapture = false;
        IsMoreStep = true;
        if (Part("FootUp").ActiveSelf) gm.ShowMoreStepTool();
        else MaskAnim(true);
        Part("FootUp/BlueBackGround").GetComponent<MeshRenderer>()!.SharedMaterial = gm.FootUpBG_RedPillow;
        _DiseaseType = diseaseType;
        switch (diseaseType)
        {
            case DiseaseType.PaintNailPolish:
                StepNumber = 1;
                Disease = Area("FootUp/健康指甲");
                var polish = Part("FootUp/指甲油");
                if (gm.NailPolisColor >= 0 && gm.NailPolisColor < gm.NailPolishMat.Length)
                    polish.GetComponent<MeshRenderer>()!.SharedMaterial = gm.NailPolishMat[gm.NailPolisColor];
                else Log.Warning($"no nail polish material {gm.NailPolisColor}");
                polish.SetActive(true);
                break;
            case DiseaseType.Stink:
                StepNumber = 1;
                Disease = Area("FootUp/臭气");
                break;
            case DiseaseType.PaintTattoo:
                StepNumber = 2;
                Disease = Area("FootUp/纹身贴纸");
                break;
            case DiseaseType.DieSkin_Fish:
                StepNumber = 1;
                var dead = Part("FootUp/死皮");
                dead.SetActive(true);
                Disease = dead.GetChild(0).GetComponent<CountArea>();
                break;
        }
        Disease?.Init();
    }

    // ---- placement from the spot tables ----

    private static void PlaceCallus(Node node, int index, bool withScale)
    {
        if (node.ActiveSelf) return;
        var t = DiseaseTransform._DiseaseTransform;
        node.Transform.LocalPosition = t.GetTrans("FootCallus_Pos", index);
        node.Transform.LocalEulerAngles = t.GetTrans("FootCallus_Rot", index);
        if (withScale) node.Transform.LocalScale = t.GetTrans("FootCallus_Sca", index);
    }

    private static void PlaceCorn(Node node, int index)
    {
        if (node.ActiveSelf) return;
        var t = DiseaseTransform._DiseaseTransform;
        node.Transform.LocalPosition = t.GetTrans("FootCorn_Pos", index);
        node.Transform.LocalEulerAngles = t.GetTrans("FootCorn_Rot", index);
    }

    private static void PlaceFungus(Node node, int index)
    {
        if (node.ActiveSelf) return;
        var t = DiseaseTransform._DiseaseTransform;
        node.Transform.LocalPosition = t.GetTrans("Fungus_Pos", index);
        node.Transform.LocalEulerAngles = t.GetTrans("Fungus_Rot", index);
        node.Transform.LocalScale = t.GetTrans("Fungus_Sca", index);
    }

    // an inner layer follows its outer layer, raised on y
    private static void CopyPlacement(Node from, Node to, float raise)
    {
        to.Transform.LocalPosition = from.Transform.LocalPosition + new Vector3(0f, raise, 0f);
        to.Transform.LocalEulerAngles = from.Transform.LocalEulerAngles;
        to.SetActive(true);
    }

    private CountArea[]? _areas;

    /// <summary>
    /// How far the live step of a condition has come, 0 to 1 (the mission card's bar), or null while none of the
    /// condition's areas is being worked (between two steps, or after the last).
    /// </summary>
    public float? MissionProgress(DiseaseType condition)
    {
        foreach (var area in LiveAreas())
            if (area.MissionCondition == condition) return area.StepProgress;
        return null;
    }

    /// <summary>The areas whose step is being worked now, on either side.</summary>
    public IEnumerable<CountArea> LiveAreas()
    {
        _areas ??= Node.GetComponentsInChildren<CountArea>(includeInactive: true).ToArray();
        foreach (var area in _areas)
            if (!area.IsDestroyed && area.IsLiveStep) yield return area;
    }
}

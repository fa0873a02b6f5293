using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

/// <summary>
/// The salon's one scene-wide controller: day queues, money, the current customer and foot, and the panels
/// under its node. Its flows live in the partial files of each feature.
/// </summary>
public partial class GameManager : Component
{
    private static readonly HostSingle<GameManager> _single = new();

    /// <summary>The host's single instance; set when the component is created and never cleared.</summary>
    public static GameManager _GameManager { get => _single.Value!; set => _single.Value = value; }

    /// <summary>True while the time scale is 0.</summary>
    public bool IsGamePause;

    /// <summary>Camera spots: position per spot index (0 salon, 1 consultation room, 2 foot close-up, 3–5 staging).</summary>
    public Vector3[] CameraPos = Array.Empty<Vector3>();
    /// <summary>Camera spots: Euler angles per spot index.</summary>
    public Vector3[] CameraRot = Array.Empty<Vector3>();
    /// <summary>The main camera, taken on the first frame.</summary>
    public Camera _Cam = null!;
    /// <summary>Camera position saved before the showcase.</summary>
    public Vector3 BeforeShowcasePos;
    /// <summary>Camera Euler angles saved before the showcase.</summary>
    public Vector3 BeforeShowcaseRot;

    /// <summary>Conditions of the practice feet of the tutorial.</summary>
    public DiseaseType[] TutoDiseaseType = Array.Empty<DiseaseType>();

    // the tool table: parallel arrays indexed by tool position
    /// <summary>Top tool line buttons, one per tool position.</summary>
    public Node[] ToolIcons = Array.Empty<Node>();
    /// <summary>Held-tool nodes, one per tool position.</summary>
    public Node[] Tools = Array.Empty<Node>();
    /// <summary>The tool at each position.</summary>
    public ToolType[] ToolTypes = Array.Empty<ToolType>();
    /// <summary>Gray icons of the tools not in use.</summary>
    public Sprite[] TopToolSprites_Gray = Array.Empty<Sprite>();
    /// <summary>Coloured icons of the tools in use.</summary>
    public Sprite[] TopToolSprites_Color = Array.Empty<Sprite>();
    /// <summary>Button background of the tool in use.</summary>
    public Sprite UsingToolSprite = null!;
    /// <summary>Button background of a tool not in use.</summary>
    public Sprite NoUseedToolSprite = null!;

    /// <summary>Held-tool nodes of the extra care steps (0 fish, 1 polish, 2 tattoo, 3 perfume).</summary>
    public Node[] MoreStepTool = Array.Empty<Node>();
    // no tool is in hand until the treatment flow picks one
    private ToolType _curToolType = ToolType.None;

    // NeedUnlockTools (array of UnlockTool) joins here with tool unlocking
    /// <summary>Showcase index of the next tool to unlock.</summary>
    public int UnlockToolIndex;
    /// <summary>Unlock fill percentage, 0–100.</summary>
    public int UnlockToolFill;

    /// <summary>Customer template.</summary>
    public Node PeopleTemplate = null!;
    /// <summary>The customer now in the salon.</summary>
    public PeopleCtrl? CtrlingPeople;
    /// <summary>Posture flag handed to each new customer.</summary>
    public bool IsStand;
    /// <summary>Foot template.</summary>
    public Node FootTemplate = null!;
    /// <summary>The foot being treated; none between customers.</summary>
    public Foot? _Foot;
    /// <summary>Skin colour of the current customer: 0 white, 1 yellow, 2 black.</summary>
    public int PeopleColor;
    /// <summary>Body material, white skin.</summary>
    public Material People_White = null!;
    /// <summary>Body material, black skin.</summary>
    public Material People_Black = null!;
    /// <summary>Body material, yellow skin.</summary>
    public Material People_Yellow = null!;
    /// <summary>Foot material, white (and yellow) skin.</summary>
    public Material Foot_White = null!;
    /// <summary>Foot material, black skin.</summary>
    public Material Foot_Black = null!;
    /// <summary>Foot-care mask material, white (and yellow) skin.</summary>
    public Material FootCare_White = null!;
    /// <summary>Foot-care mask material, black skin.</summary>
    public Material FootCare_Black = null!;
    /// <summary>Top-side background behind the foot for chair look 11.</summary>
    public Material FootUpBG_Red = null!;
    /// <summary>Top-side background behind the foot for chair look 17.</summary>
    public Material FootUpBG_Green = null!;
    /// <summary>Top-side background behind the foot for chair look 5.</summary>
    public Material FootUpBG_Blue = null!;
    /// <summary>Top-side background behind the foot during an extra care step.</summary>
    public Material FootUpBG_RedPillow = null!;
    /// <summary>Template of the floating tip text.</summary>
    public Text GameTipTextTemplate = null!;
    /// <summary>Template of the mouth test.</summary>
    public Node MouthTemplate = null!;
    /// <summary>The treatment chair in use.</summary>
    public Node Chair = null!;
    /// <summary>Child index of the chair look in use; the foot reads it.</summary>
    public int ChairIndex;
    /// <summary>Index into <see cref="NailPolishMat"/> of the polish colour in use; 0 is the plain colour.</summary>
    public int NailPolisColor;
    /// <summary>Polish colours.</summary>
    public Material[] NailPolishMat = Array.Empty<Material>();
    /// <summary>Index into <see cref="TattooSprite"/> of the tattoo in use.</summary>
    public int TattooIndex;
    /// <summary>Tattoo pictures.</summary>
    public Sprite[] TattooSprite = Array.Empty<Sprite>();
    /// <summary>The tattoo on the foot.</summary>
    public Material TattooMat = null!;
    /// <summary>The tattoo's transfer paper.</summary>
    public Material TattooPaperMat = null!;
    /// <summary>Fish of the showcase tank.</summary>
    public Node[] ShowcaseFishs = Array.Empty<Node>();
    /// <summary>Swimming direction of each showcase fish.</summary>
    public bool[] ShowcaseFishsDirection = { true, false };

    /// <summary>The current day, counted from 1.</summary>
    public int Day = 1;
    /// <summary>Customers of the current day.</summary>
    public int NeedToCurePeopleNumber;
    /// <summary>Customers of the current day already finished.</summary>
    public int CuredPeopleNumber;
    /// <summary>Model indices of the day's customers not yet created (0 and 1 are the VIP models).</summary>
    public List<int> NeedToCurePeople_PeopleIndex = new();
    /// <summary>Main conditions of the day's customers not yet treated, in the same order.</summary>
    public List<DiseaseType> NeedToCurePeople_DiseaseType = new();
    /// <summary>The player's cash.</summary>
    public int Money;
    /// <summary>Pay of the current customer.</summary>
    public int Gains;
    /// <summary>The current customer is a VIP.</summary>
    public bool IsVIP;
    /// <summary>The hint circle.</summary>
    public Node TipCircle = null!;
    /// <summary>Hint circle copies made for the gray-nail pieces.</summary>
    public List<Node> listTipCircles = new();
    /// <summary>False while a cash fit-up purchase animates.</summary>
    public bool CanFitUp = true;
    /// <summary>The work effect of the tool in hand (skin dust or spray); the held tool hands it over when it is set up.</summary>
    public ParticleSystem? DieSkinFallEffect;
    /// <summary>The current customer only gets an extra care step.</summary>
    public bool OnlyMoreStep;
    /// <summary>Extra care step on offer or in play: 0 fish, 1 polish, 2 tattoo, 3 perfume.</summary>
    public int MoreStepIndex;
    /// <summary>The current customer will be offered an extra care step.</summary>
    public bool IsMoreStep;
    /// <summary>An extra care step was taken or booked for the current customer.</summary>
    public bool IsPlayedMoreStep;
    /// <summary>The gift box was opened.</summary>
    public bool IsOpenedGift;
    /// <summary>A skin was unlocked without the gift box.</summary>
    public bool IsUnlockNewSkin_NoGift;
    /// <summary>Swab bottle of the mouth test.</summary>
    public Node Qtip_Bottle = null!;
    /// <summary>Tool names of the current customer, for analytics.</summary>
    public string Analytics_ToolNames = "";
    // missionTip (mission list) and missionTool (tool bar) are with the mission operations in GameManager.Missions.cs
    /// <summary>Free upgrade button of fit-up slot 0.</summary>
    public Button fitUpFreeButton0 = null!;
    /// <summary>Free upgrade button of fit-up slot 1.</summary>
    public Button fitUpFreeButton1 = null!;
    /// <summary>Free upgrade button of fit-up slot 2.</summary>
    public Button fitUpFreeButton2 = null!;
    /// <summary>Cash upgrade button of fit-up slot 0.</summary>
    public Button fitUpCashButton0 = null!;
    /// <summary>Cash upgrade button of fit-up slot 1.</summary>
    public Button fitUpCashButton1 = null!;
    /// <summary>Cash upgrade button of fit-up slot 2.</summary>
    public Button fitUpCashButton2 = null!;
    /// <summary>The cross-promotion tile, taken from "PushHotItem/VideoRawImage" at creation.</summary>
    public PushItem? pushItem;
    /// <summary>Switches the foot between sole and top.</summary>
    public Button btnSwitchFoot = null!;
    /// <summary>The tutorial is running.</summary>
    public bool isTuto;
    /// <summary>A foot has been built for the current customer.</summary>
    public bool showFoot;
    /// <summary>Conditions of the current foot.</summary>
    public List<DiseaseType> CurListDiseaseType = new();
    /// <summary>The extra care offer's video button.</summary>
    public Button moreStepButton = null!;
    /// <summary>The finish panel's video bonus button.</summary>
    public Button _finishDoubleBtn = null!;
    /// <summary>The gift box's video button.</summary>
    public Button _giftRewardButton = null!;
    /// <summary>The tip jar's video button.</summary>
    public Button _tipJarRewardButton = null!;
    /// <summary>The gift-box panel queued to open when the finish panel closes.</summary>
    public Action? GiftPanelHandler;
    /// <summary>The unlock panel queued to open when the finish panel closes.</summary>
    public Action? UnlockNewToolHandle;
    /// <summary>The first finish panel, cached when the second one opens.</summary>
    public Node? _finishPanel1;
    /// <summary>The second finish panel, cached when it opens.</summary>
    public Node? _finishPanel2;
    /// <summary>Whether leaving the second finish panel shows an interstitial.</summary>
    public bool showClickContinueBtn2Interstitial;
    /// <summary>False while a free fit-up upgrade is applied.</summary>
    public bool canGetResult = true;

    /// <inheritdoc />
    protected override void Awake()
    {
        _GameManager = this;
        Time.TargetFrameRate = 60;

        // a screen at least twice as tall as wide leaves the finish panel's before-photo less room
        if (IsTallScreen(Screen.Width, Screen.Height))
        {
            if (Node.Find(BeforeFootPath)?.GetComponent<RectTransform>() is { } before) before.SetSize(new Vector2(222f, 444f));
            else Log.Warning($"{BeforeFootPath} missing under {Node.GetPath()}");
        }

        fitUpFreeButton0 ??= FindButton("FitUpPanel/0/Free")!;
        fitUpFreeButton1 ??= FindButton("FitUpPanel/1/Free")!;
        fitUpFreeButton2 ??= FindButton("FitUpPanel/2/Free")!;
        fitUpCashButton0 ??= FindButton("FitUpPanel/0/Price")!;
        fitUpCashButton1 ??= FindButton("FitUpPanel/1/Price")!;
        fitUpCashButton2 ??= FindButton("FitUpPanel/2/Price")!;

        pushItem = Node.Find(PushItem.Path)?.GetComponent<PushItem>();
        if (pushItem == null) Log.Warning($"no promotion tile at {PushItem.Path}");

        if (btnSwitchFoot != null) btnSwitchFoot.OnClick.AddListener(SwitchFootView);
        else Log.Warning("btnSwitchFoot is not set: the foot side switch does nothing");
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _pauseSource = KVZManager.Instance;
        if (_pauseSource != null) _pauseSource.OnPauseGameMusic += OnPauseGameMusic;

        // every button under the controller, inactive ones too, gives a haptic when clicked
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(ButtonHaptic);

        _Cam = Camera.Main!;
        if (_Cam == null) Log.Error("no main camera in the salon scene");
        TipCircle = Node.Find("GamePanel/TipCircle")!;
        if (TipCircle == null) Log.Warning("GamePanel/TipCircle missing");
        PlaceCamera(0);

        if (FindButton("StartPanel/StartButton") is { } start)
        {
            start.OnClick.RemoveAllListeners();
            start.OnClick.AddListener(() =>
            {
                ButtonHaptic();
                StartButtonFunction_Camera0();
            });
        }

        // the session's first customer is copied once the salon is up
        PrepareNextPeople(60);
        ProgressLimits.MakePlayable();
        Day = GameProgress.Day;
        NeedToCurePeopleNumber = GameProgress.NeedToCurePeopleNumber;
        CuredPeopleNumber = GameProgress.CuredPeopleNumber;
        UnlockToolIndex = GameProgress.UnlockToolIndex;
        UnlockToolFill = GameProgress.UnlockToolFill;

        if (Node.FindByName("Room")?.Find("LivingRoom") is { } livingRoom)
            for (int slot = 0; slot < 3; slot++) ShowDecor(livingRoom, slot, GameProgress.GetFitUpLevel(slot));
        else Log.Warning("Room/LivingRoom missing: no decor shown");

        // a first launch plays the practice feet; every other launch waits at the start panel
        if (GameProgress.IsTuto == 1) StartTuto();
        else
        {
            isTuto = false;
            GameInit(false);
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        switch (PauseChange(Time.TimeScale, IsGamePause))
        {
            case true:
                IsGamePause = true;
                GamePause(true);
                break;
            case false:
                IsGamePause = false;
                GamePause(false);
                break;
        }

        if (Input.GetKeyDown(Key.T))
            Log.Info($"Pliers {GetToolIndex(ToolType.Pliers)} NailClippers {GetToolIndex(ToolType.NailClippers)}");
        if (Input.GetKeyDown(Key.Q)) Log.Info("PeopleNumber " + GameProgress.PeopleNumber);

        // looking around the salon from the start view: a drag turns the camera, a tilt of the device too
        if (_Cam != null && CameraPos.Length > 0 && _Cam.Transform.Position == CameraPos[0])
        {
            var e = _Cam.Transform.EulerAngles;
            bool moved = false;
            float dx = 0f;
            if (Input.TouchCount == 1)
            {
                var touch = Input.GetTouch(0);
                moved = touch.Phase == TouchPhase.Moved;
                dx = touch.DeltaPosition.X;
            }
            float yaw = LookAroundYaw(e.Y, moved, dx, Input.Acceleration.X);
            // the stored angle reads 0–360: rewrite only a real turn, not the same yaw read as −41 for 319
            if (MathF.Abs(Mathf.DeltaAngle(e.Y, yaw)) > 1e-4f) _Cam.Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
        }
    }

    // the publisher manager outlives the salon scene: a later salon must not find this one still listening
    private KVZManager? _pauseSource;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_pauseSource != null && !_pauseSource.IsDestroyed) _pauseSource.OnPauseGameMusic -= OnPauseGameMusic;
        _pauseSource = null;
    }

    /// <inheritdoc />
    protected override void OnApplicationQuit()
    {
        GameProgress.DayFinish = 0;
    }

    /// <summary>Enters regular play: the settings and the start panel, the tool line, the arrow's bounce, the banner; a first game also starts its day.</summary>
    public void GameInit(bool isFirstGame)
    {
        UpdateSetPanel();
        UpdateStartPanelUI();
        SetNode("GamePanel/MissionTools", true);
        InvokeRepeating("FitUpButtonArrowAnim", 1f, 2f);
        if (isFirstGame)
        {
            PlaceCamera(1);
            IsStand = true;
            SetNode("StartPanel/ToolButton", false);
            SetNode("StartPanel/FitUpButton", false);
            if (FindButton("StartPanel/StartButton") is { } start)
            {
                start.OnClick.RemoveAllListeners();
                start.OnClick.AddListener(() =>
                {
                    ButtonHaptic();
                    StartButtonFunction_Camera1();
                });
            }
            SetDayDate();
            CreatPeople();
        }
        ADManager.Instance.OpenAd("banner");
    }

    // pausing puts the held tool back and holds the music; resuming lets it play on
    private void GamePause(bool IsPause)
    {
        if (IsPause)
        {
            // the extra care tools are held the same way and go back too
            foreach (var tool in Tools.Concat(MoreStepTool))
                if (tool != null && tool.ActiveInHierarchy) PutToolBack(tool);
            SoundManager._SoundManager?.MusicPause();
        }
        else SoundManager._SoundManager?.MusicUnPause();
    }

    // a held tool goes back to its rest position
    private static void PutToolBack(Node tool)
    {
        foreach (var ctrl in tool.GetComponents<ToolCtrl>()) ctrl.ResetPos();
    }

    private const string BeforeFootPath = "FinishPanel/Before/Mask/BeforeFoot";

    private static void ButtonHaptic() => Haptics.Play(HapticType.RigidImpact);

    private void PlaceCamera(int spot)
    {
        if (_Cam == null || spot >= CameraPos.Length || spot >= CameraRot.Length)
        {
            Log.Warning($"camera spot {spot} cannot be taken (spots: {Math.Min(CameraPos.Length, CameraRot.Length)})");
            return;
        }
        _Cam.Transform.Position = CameraPos[spot];
        _Cam.Transform.EulerAngles = CameraRot[spot];
    }

    private Button? FindButton(string path)
    {
        var b = Node.Find(path)?.GetComponent<Button>();
        if (b == null) Log.Warning($"no button at {path} under {Node.GetPath()}");
        return b;
    }

    private void SetNode(string path, bool active)
    {
        var n = Node.Find(path);
        if (n == null) Log.Warning($"{path} missing under {Node.GetPath()}");
        else n.SetActive(active);
    }

    /// <summary>A logging hook that deliberately does nothing (the text dictionary reports through it).</summary>
    public void PrintLog(object log)
    {
    }

    // ---- rules the creation, first frame and tick apply ----

    /// <summary>True when the screen is at least twice as tall as wide (height div width above 1).</summary>
    internal static bool IsTallScreen(int width, int height) => width > 0 && height / width > 1;

    /// <summary>Child indices of the decor pieces shown for a fit-up slot at a level.</summary>
    internal static (int First, int Last) DecorRange(int slot, int level) => slot switch
    {
        0 => (level - 1, level + 4),
        1 => (level - 1, level + 3),
        2 => (level - 1, level + 1),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "fit-up slots are 0, 1 and 2"),
    };

    /// <summary>
    /// Activates the decor pieces of one slot under "Room/LivingRoom" for its level; deactivates nothing.
    /// Pieces the scene lacks are logged and skipped.
    /// </summary>
    internal static void ShowDecor(Node livingRoom, int slot, int level)
    {
        if (slot >= livingRoom.Children.Count)
        {
            Log.Warning($"decor slot {slot} missing under {livingRoom.GetPath()}");
            return;
        }
        var slotNode = livingRoom.GetChild(slot);
        var (first, last) = DecorRange(slot, level);
        for (int i = first; i <= last; i++)
        {
            if (i >= 0 && i < slotNode.Children.Count) slotNode.GetChild(i).SetActive(true);
            else Log.Warning($"decor piece {i} missing under {slotNode.GetPath()} (level {level})");
        }
    }

    /// <summary>
    /// The start view's yaw after one frame of looking around: a moved single touch turns it by −0.02 per
    /// pixel, otherwise the device's sideways tilt adds to it; the stored 0–360 angle is read as ±180 near
    /// zero and held within −50 … 50.
    /// </summary>
    internal static float LookAroundYaw(float yaw, bool singleTouchMoved, float touchDeltaX, float accelerationX)
    {
        float y = singleTouchMoved ? yaw - 0.02f * touchDeltaX : yaw + accelerationX;
        if (y > 300f) y -= 360f;
        return Mathf.Clamp(y, -50f, 50f);
    }

    /// <summary>The next value of a settings switch: 1 (on) becomes 2 (off), anything else becomes 1.</summary>
    internal static int ToggleSetting(int value) => value == 1 ? 2 : 1;

    /// <summary>
    /// What the tick does about pausing: true to pause (time scale 0 while running), false to resume (time
    /// scale 1 while paused), null for nothing (any other scale, or no change).
    /// </summary>
    internal static bool? PauseChange(float timeScale, bool isGamePause)
    {
        if (timeScale == 0f && !isGamePause) return true;
        if (timeScale == 1f && isGamePause) return false;
        return null;
    }
}

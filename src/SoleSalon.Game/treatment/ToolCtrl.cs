using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The held tool: set up with its stored skin when its node becomes active, it follows the pointer over the
/// foot with its working point (the tool's origin: the blade, the jaws, the nozzle) on the surface under the
/// pointer, stays inside its screen box and tilts with its screen position. A mouse pointer hides nothing, so
/// the tool does not keep the offset at which it was grabbed: a press beside it brings it to the pointer. A
/// release leaves it where it is; it goes back to its rest position when it is picked again or its step ends
/// (<see cref="PutBack"/>). The per-frame control is in ToolCtrl.Control.cs, the contacts in ToolCtrl.Contacts.cs.
/// </summary>
public partial class ToolCtrl : Component
{
    /// <summary>Where every held tool rests.</summary>
    public static readonly Vector3 RestPosition = new(-4.68f, 1.8f, 0.05f);
    /// <summary>Where the swab rests, at the mouth table.</summary>
    public static readonly Vector3 QtipRestPosition = new(-4.751f, 3.2f, -0.774f);
    /// <summary>The mask of every ray this tool casts: layer 8 ("GetRay") alone.</summary>
    public const int RayMask = 1 << 8;
    /// <summary>The tag of the parts a tool works on.</summary>
    public const string DiseaseTag = "Disease";

    // the fish's rest places in their tank (local x, y), fish 0 to 9
    private static readonly Vector2[] FishRest =
    {
        new(-0.1652f, 0.0684f), new(-0.1318f, 0.0684f), new(-0.0976f, 0.0684f), new(-0.0592f, 0.0684f), new(-0.0233f, 0.0684f),
        new(-0.1486f, 0.0429f), new(-0.1152f, 0.0429f), new(-0.081f, 0.0429f), new(-0.0426f, 0.0429f), new(-0.0067f, 0.0429f),
    };

    /// <summary>Which tool this is (scene value).</summary>
    public ToolType _ToolType;
    /// <summary>The main camera.</summary>
    public Camera? _Cam;
    /// <summary>The treatment area the tool works on; cleared when the tool is put away.</summary>
    public CountArea? Disease;
    /// <summary>Target world position computed this frame.</summary>
    public Vector3 ToolPos;
    /// <summary>The pointer holds the tool.</summary>
    public bool IsCtrling;
    /// <summary>The last camera ray through the touch point.</summary>
    public Ray ray;
    /// <summary>The last hit of that ray.</summary>
    public RaycastHit hit;
    /// <summary>Screen box of the tool in world units: x the smallest x, y the largest x, z the largest y, w the smallest y.</summary>
    public Vector4 PosLimit = new(-4.85f, -4.5f, 2.06f, 1.45f);
    /// <summary>Tilt by the vertical (true) or horizontal (false) screen position.</summary>
    public bool IsRotXOrY = true;
    /// <summary>Direction of the corn knife's rocking.</summary>
    public bool ToolRotDirection;
    /// <summary>The corn knife's rocking angle, degrees.</summary>
    public float ToolRotZ;
    /// <summary>Child "Center": the visual pivot that tilts and rocks.</summary>
    public Transform? Center;
    /// <summary>The tool has caught a part of the foot and no longer follows the pointer.</summary>
    public bool IsAdsorb;
    /// <summary>The contact collider, child "Collider".</summary>
    public BoxCollider? _Collider;
    /// <summary>The corn knife's aiming ring, child "Circle" of the collider (a flat ring; its material's colour shows whether it has caught the corn).</summary>
    public MeshRenderer? Circle;
    /// <summary>The work effect: skin dust (knife, sharpener) or the spray (wash tool, perfume).</summary>
    public ParticleSystem? DieSkinFallEffect;
    /// <summary>Number of the last knife scrape sound.</summary>
    public int dry_skin_knike_SoundIndex;
    /// <summary>The paint sphere's node of the knife and the nail polish, child "Paint Sphere".</summary>
    public Node? PaintSphere;
    /// <summary>Probe points on the knife's blade (scene value).</summary>
    public Transform[] PaintTrans = Array.Empty<Transform>();
    /// <summary>The clipper's upper jaw.</summary>
    public Transform? NailClippers_Up;
    /// <summary>The pliers' first jaw.</summary>
    public Transform? Pliers_1;
    /// <summary>The pliers' second jaw.</summary>
    public Transform? Pliers_2;
    /// <summary>The fish of the fish tool.</summary>
    public Transform[] Fishs = Array.Empty<Transform>();
    /// <summary>Per fish, its follow point under "Center".</summary>
    public Transform[] FishFollowPos = Array.Empty<Transform>();
    /// <summary>The dead-skin patch the fish eat; nothing assigns it in play.</summary>
    public Transform? _DieSkin;
    /// <summary>The fish swim freely.</summary>
    public bool FishFreeMove;
    /// <summary>The fish group may follow the pointer.</summary>
    public bool FishFollowMouse = true;
    /// <summary>Per fish, its free-swim heading.</summary>
    public Vector3[] FishFreeMoveDirection = Array.Empty<Vector3>();
    /// <summary>Progress-store key of this tool's chosen skin (scene value).</summary>
    public string StoreKey = "";
    /// <summary>The nodes of skin 0.</summary>
    public Node[] Skin_0 = Array.Empty<Node>();
    /// <summary>The nodes of skin 1.</summary>
    public Node[] Skin_1 = Array.Empty<Node>();
    /// <summary>The nodes of skin 2.</summary>
    public Node[] Skin_2 = Array.Empty<Node>();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        ChangeSkin();
        Init();
        TuToTips();
    }

    /// <inheritdoc />
    protected override void OnDisable() => PutAway();

    /// <summary>Shows the skin stored under <see cref="StoreKey"/>: its nodes on, the other skins' off.</summary>
    public void ChangeSkin()
    {
        int skin = StoreKey.Length > 0 ? ProgressStore.GetInt(StoreKey, 0) : 0;
        // the showcase writes only 0 to 2; anything else would leave the tool invisible in the hand
        if (skin is < 0 or > 2)
        {
            Log.Warning($"{Node.Name}: stored skin {skin} under '{StoreKey}' is not 0, 1 or 2; skin 0 is shown");
            skin = 0;
        }
        foreach (var n in Skin_0) n.SetActive(false);
        foreach (var n in Skin_1) n.SetActive(false);
        foreach (var n in Skin_2) n.SetActive(false);
        foreach (var n in skin switch { 1 => Skin_1, 2 => Skin_2, _ => Skin_0 }) n.SetActive(true);
    }

    /// <summary>Takes the camera and the tool's parts, goes to the rest position and hands its effect to the controller.</summary>
    public void Init()
    {
        _Cam = Camera.Main;
        Center = Node.Find("Center")?.Transform;
        if (Center == null) Log.Warning($"{Node.Name}: no Center child; the tool cannot tilt");
        IsCtrling = false;
        ResetPos();

        switch (_ToolType)
        {
            case ToolType.Knife:
                DieSkinFallEffect = Node.Find("DieSkinFallEffect")?.GetComponent<ParticleSystem>();
                PaintSphere = Node.Find("Paint Sphere");
                // every selection starts without painting: only a stroke down onto the foot starts it
                PaintSphere?.SetActive(false);
                break;
            case ToolType.NailPolish:
                PaintSphere = Node.Find("Paint Sphere");
                break;
            case ToolType.Tweezers:
            case ToolType.Scissors:
                IsAdsorb = false;
                EnableCollider();
                break;
            case ToolType.Sharpener:
                DieSkinFallEffect = Node.Find("DieSkinFallEffect")?.GetComponent<ParticleSystem>();
                break;
            case ToolType.NailClippers:
                NailClippers_Up = Center?.Find("NailClippers/Up");
                break;
            case ToolType.Pliers:
                IsAdsorb = false;
                EnableCollider();
                Pliers_1 = Center?.Find("Pliers/Pliers_1");
                Pliers_2 = Center?.Find("Pliers/Pliers_2");
                break;
            case ToolType.WashTool:
            case ToolType.Perfume:
                DieSkinFallEffect = Node.Find("Center/水柱")?.GetComponent<ParticleSystem>();
                break;
            case ToolType.FootCorn_Knife:
                IsAdsorb = false;
                EnableCollider();
                Circle = _Collider?.Node.Find("Circle")?.GetComponent<MeshRenderer>();
                if (Circle != null) Circle.Material.Color = Color.White;
                break;
            case ToolType.Fish:
                InitFish();
                break;
        }

        if (DieSkinFallEffect != null && GameManager._GameManager is { } gm) gm.DieSkinFallEffect = DieSkinFallEffect;
    }

    private void EnableCollider()
    {
        _Collider = Node.Find("Collider")?.GetComponent<BoxCollider>();
        if (_Collider != null) _Collider.Enabled = true;
        else Log.Warning($"{Node.Name}: no box collider on its Collider child");
    }

    private void InitFish()
    {
        _Collider = Node.Find("Collider")?.GetComponent<BoxCollider>();
        var school = Node.Find("Fishs");
        int count = school?.Children.Count ?? 0;
        Fishs = new Transform[count];
        FishFollowPos = new Transform[count];
        FishFreeMoveDirection = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var fish = school!.GetChild(i).Transform;
            Fishs[i] = fish;
            fish.LocalScale = new Vector3(GameRandom.Range(0.8f, 1.3f), GameRandom.Range(0.6f, 1f), 1f);
            // the tail beat
            if (fish.ChildCount > 0)
            {
                var tail = fish.GetChild(0);
                tail.KillTweens();
                tail.LocalMoveZTo(0.01f, GameRandom.Range(0.7f, 1.2f)).SetLoops(-1, LoopKind.Yoyo);
            }
            if (Center != null && i < Center.ChildCount) FishFollowPos[i] = Center.GetChild(i);
            else Log.Warning($"{Node.Name}: no follow point {i} under Center");
            fish.Up = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f);
            FishFreeMoveDirection[i] = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f);
        }
        FishFreeMove = true;
        ResetPos();
    }

    // the tutorial's advice for the tool in hand
    private void TuToTips()
    {
        if (GameManager._GameManager is not { isTuto: true } gm) return;
        gm.ShowTutoText(TutoTip(_ToolType));
    }

    /// <summary>The tutorial's advice while the pliers hold a gray plate.</summary>
    public const string PullTip = "向外拖动拔出甲片";

    /// <summary>The tutorial's advice for a tool; empty for the tools it does not explain.</summary>
    public static string TutoTip(ToolType tool) => tool switch
    {
        ToolType.Knife or ToolType.Tweezers or ToolType.Sharpener or ToolType.Soap => "移动至目标区域后滑动",
        ToolType.NailClippers or ToolType.Pliers or ToolType.Scissors => "移动至目标区域",
        ToolType.WashTool => "绿点对准后滑动",
        ToolType.Cream => "涂满整个脚底",
        ToolType.FootCorn_Knife => "白点对准后上下滑动",
        _ => "",
    };

    // the node goes inactive: the tool lets go of its area, its loops stop, the corn knife's blade closes
    private void PutAway()
    {
        Disease = null;
        IsCtrling = false;
        SoundManager._SoundManager?.StopToolSound();
        if (_ToolType == ToolType.FootCorn_Knife && Node.Find("Center/Skin_0") is { ActiveSelf: true } skin0)
        {
            if (skin0.Find("A") is { } a) a.Transform.LocalEulerAngles = Vector3.Zero;
            if (skin0.Find("B") is { } b) b.Transform.LocalEulerAngles = Vector3.Zero;
        }
        if (_ToolType == ToolType.Qtip && Node.Find("Sample") is { } sample)
            foreach (var child in sample.Children) child.SetActive(false);
        TutoController.Instance?.Hide();
    }

    /// <summary>Puts the tool at its rest position, untilted; the fish go back to their rest places.</summary>
    public void ResetPos()
    {
        Transform.Position = _ToolType == ToolType.Qtip ? QtipRestPosition : RestPosition;
        if (Center != null) Center.LocalEulerAngles = Vector3.Zero;
        if (_ToolType == ToolType.Fish && Fishs.Length > 0 && Fishs[0] != null)
            for (int i = 0; i < Fishs.Length && i < FishRest.Length; i++)
            {
                Fishs[i].LocalPosition = new Vector3(FishRest[i].X, FishRest[i].Y, 0f);
                Fishs[i].LocalEulerAngles = new Vector3(0f, 60f, 0f);
            }
        // the tool was put here, not moved here: no paint, contact or blade path along the jump
        Physics.BreakStrokes(Node);
        _bladePathKept = false;
    }

    /// <summary>
    /// The step of the tool in hand ended: the tool lets go of the pointer (its loops stop as on a release) and
    /// goes back to its rest position, where the next press finds it.
    /// </summary>
    public void PutBack()
    {
        if (IsCtrling) Release();
        ResetPos();
    }

    /// <summary>Lets go of a caught part: the collider is back on and the pliers' jaws open.</summary>
    public void UnAdsorb()
    {
        IsAdsorb = false;
        // from the part it held back to the pointer: a jump
        _jumpToPointer = true;
        if (_Collider != null) _Collider.Enabled = true;
        // back at the depth it caught at: a part pulled up towards the camera would leave the held tool hovering
        // in front of the foot, out of reach of the next part (the tool keeps its depth while it follows the finger)
        if (_caughtAtDepth is { } z) Transform.Position = Transform.Position with { Z = z };
        _caughtAtDepth = null;
        if (_ToolType == ToolType.Pliers)
        {
            StopSound(PullSound);
            _GrayNail = null;
            if (GameManager._GameManager is { isTuto: true } gm && Node.ActiveInHierarchy) gm.ShowTutoText(TutoTip(_ToolType));
            Pliers_1?.LocalRotateTo(new Vector3(-0.3f, -3f, 0.2f), 0.2f);
            Pliers_2?.LocalRotateTo(new Vector3(0.3f, 3f, 0.2f), 0.2f);
        }
    }

    /// <summary>Euler angles that turn a fish at <paramref name="playerTrans"/> towards <paramref name="targetPos"/>.</summary>
    public Vector3 LookTargetAngle(Transform playerTrans, Vector3 targetPos)
    {
        var p = playerTrans.Position;
        float e = playerTrans.EulerAngles.Z;
        float a = MathF.Atan2(targetPos.Y - p.Y, targetPos.X - p.X) * Mathf.Rad2Deg - 90f - e;
        if (a > 180f) a -= 360f;
        return new Vector3(0f, 0f, a + e + 180f);
    }
}

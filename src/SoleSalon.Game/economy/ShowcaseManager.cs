using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The tool showcase: a shelf of eight tool models with labels, lights, lock icons and tap areas. Tapping an
/// unlocked tool shows its skins on the same shelf; the player picks the skin the held tool wears. Skins are
/// unlocked one at a time in a fixed order and fly into their tool's model.
/// </summary>
public class ShowcaseManager : Component
{
    private static readonly HostSingle<ShowcaseManager> _single = new();

    /// <summary>The host's single instance, set when the component is created.</summary>
    public static ShowcaseManager? _ShowcaseManager { get => _single.Value; set => _single.Value = value; }

    /// <summary>The main camera, taken on the first frame.</summary>
    public Camera? _Cam;
    /// <summary>Number of showcase tools (slots).</summary>
    public int ToolNumber = 8;
    /// <summary>Per slot: its light.</summary>
    public Node?[] Lights = Array.Empty<Node?>();
    /// <summary>Per slot: the shelf model.</summary>
    public Transform?[] ToolModels = Array.Empty<Transform?>();
    /// <summary>Per slot: the model of the second set that mirrors the selected skins.</summary>
    public Transform?[] ShowToolModels = Array.Empty<Transform?>();
    /// <summary>Per slot: the label.</summary>
    public ShelfLabel?[] UI_Texts = Array.Empty<ShelfLabel?>();
    /// <summary>Per slot: the lock icon; a slot is unlocked exactly when its icon's local scale is zero.</summary>
    public Transform?[] UI_Icon = Array.Empty<Transform?>();
    /// <summary>Per slot: the tap area, named by the slot index.</summary>
    public BoxCollider?[] _Colliders = Array.Empty<BoxCollider?>();
    /// <summary>Per position: the check mark of the selected skin.</summary>
    public Node?[] UI_OK = Array.Empty<Node?>();
    /// <summary>Per slot: the label text (index 8 is the fish tank).</summary>
    public string[] ToolNames = { "刮刀", "刺镊", "镊子\n修脚剪", "香皂\n冲洗器", "脚锉", "修脚钳", "指甲剪", "足部护理霜", "鱼缸" };
    /// <summary>The shelf shows a tool's skins.</summary>
    public bool IsOpenedSecondPanel;
    /// <summary>Slot of the tool whose skins are shown.</summary>
    public int ButtonIndex;
    /// <summary>Last tapped skin position: 0 to 2 for A skins, 3 to 5 for B skins.</summary>
    public int SkinIndex;
    /// <summary>Skin positions offered by the open second panel.</summary>
    public List<int> SecondPanel_SkinIndexs = new();
    /// <summary>Slot that receives the skin being unlocked.</summary>
    public int UnlockingSkinIndex;
    /// <summary>Skins still locked, in unlocking order; the first is next.</summary>
    public List<string> LockedSkinName = new(InitialLockedSkins);
    /// <summary>Number of extra labels.</summary>
    public int ExtraToolNumber = 4;
    /// <summary>The extra labels.</summary>
    public ShelfLabel?[] UI_Texts_2 = Array.Empty<ShelfLabel?>();
    /// <summary>Root of the second model set (scene value).</summary>
    public Transform? ShowSkinsRoot;
    /// <summary>Per slot: the plinth the tool stands on; a tool's skin view hides those that hold no skin.</summary>
    public Node?[] Plinths = Array.Empty<Node?>();

    /// <summary>The skins in their unlocking order.</summary>
    public static readonly string[] InitialLockedSkins =
    {
        "Tool0SkinA1", "Tool0SkinA2", "Tool1SkinA1", "Tool1SkinA2", "Tool2SkinA1", "Tool2SkinA2", "Tool2SkinB1", "Tool2SkinB2",
        "Tool3SkinA1", "Tool3SkinA2", "Tool3SkinB1", "Tool4SkinA1", "Tool4SkinA2", "Tool5SkinA1", "Tool5SkinA2", "Tool6SkinA1",
        "Tool6SkinA2", "Tool7SkinA1", "Tool7SkinA2",
    };

    private static readonly HashSet<string> Lockable = new(InitialLockedSkins, StringComparer.Ordinal);

    /// <summary>
    /// Whether <paramref name="name"/> is a skin the showcase can hold locked: a variant of a tool's part other
    /// than variant 0, which is always owned. Only such a name may stand in the locked list.
    /// </summary>
    public static bool IsLockableSkin(string name) => Lockable.Contains(name);

    /// <summary>Per slot, the second panel's A names and B names (none for most tools).</summary>
    public static readonly (string[] A, string[] B)[] SkinNames =
    {
        (new[] { "刮刀", "特级刮刀", "专业刮刀" }, Array.Empty<string>()),
        (new[] { "刺镊", "特级刺镊", "专业刺镊" }, Array.Empty<string>()),
        (new[] { "冲洗器", "特级冲洗器", "专业冲洗器" }, new[] { "香皂", "特级香皂", "专业香皂" }),
        (new[] { "镊子", "特级镊子", "专业镊子" }, new[] { "修脚剪", "特级\n修脚剪" }),
        (new[] { "脚锉", "特级脚锉", "专业脚锉" }, Array.Empty<string>()),
        (new[] { "修脚钳", "特级\n修脚钳", "专业\n修脚钳" }, Array.Empty<string>()),
        (new[] { "指甲剪", "特级\n指甲剪", "专业\n指甲剪" }, Array.Empty<string>()),
        (new[] { "足部护理霜", "特级\n足部护理霜", "专业\n足部护理霜" }, Array.Empty<string>()),
    };

    /// <summary>The tip shown for a tap on a locked skin.</summary>
    public const string LockedSkinTip = "皮肤未解锁";
    /// <summary>The second line of a locked skin's label: how it is won.</summary>
    public const string LockedSkinWonBy = "开礼盒获得";
    /// <summary>The label of a locked slot, formatted with the day it comes.</summary>
    public const string LockedSlotLabel = "未解锁\n第{0}天";
    /// <summary>The layer of the tap areas.</summary>
    public const int TapLayer = 11;

    /// <summary>Number of locked skins.</summary>
    public int LockedSkinNameCount => LockedSkinName.Count;
    /// <summary>The first locked skin's name (the next to unlock).</summary>
    public string LockedSkin0Name => LockedSkinName.Count > 0 ? LockedSkinName[0] : "";

    /// <summary>The text that stores a locked list: each name followed by "|".</summary>
    internal static string JoinLocked(IEnumerable<string> names) => string.Concat(names.Select(n => n + "|"));

    /// <summary>The locked list read back from its stored text; empty pieces are dropped.</summary>
    internal static List<string> SplitLocked(string text) => text.Split('|').Where(p => p.Length > 0).ToList();

    /// <summary>Whether the store still lists a locked skin (a missing list means none is unlocked yet).</summary>
    internal static bool StoreHasLockedSkins()
        => !ProgressStore.HasKey("LockedSkinName") || SplitLocked(ProgressStore.GetString("LockedSkinName")).Count > 0;

    /// <inheritdoc />
    protected override void Awake()
    {
        _ShowcaseManager = this;
        if (!ProgressStore.HasKey("LockedSkinName")) ProgressStore.SetString("LockedSkinName", JoinLocked(LockedSkinName));
        else
        {
            ProgressLimits.MakeLockedSkinsPlayable();
            LockedSkinName.Clear();
            LockedSkinName.AddRange(SplitLocked(ProgressStore.GetString("LockedSkinName")));
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_ShowcaseManager == this) _ShowcaseManager = null;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _Cam = Camera.Main;
        Lights = new Node?[ToolNumber];
        ToolModels = new Transform?[ToolNumber];
        ShowToolModels = new Transform?[ToolNumber];
        UI_Texts = new ShelfLabel?[ToolNumber];
        UI_Icon = new Transform?[ToolNumber];
        _Colliders = new BoxCollider?[ToolNumber];
        UI_OK = new Node?[ToolNumber];
        var lights = Node.Find("Lights");
        var tools = Node.Find("Tools");
        var ui = Node.Find("UI");
        var sign = Node.Find("UI/Sign");
        for (int i = 0; i < ToolNumber; i++)
        {
            Lights[i] = Child(lights, i);
            ToolModels[i] = Child(tools, i)?.Transform;
            ShowToolModels[i] = ShowSkinsRoot != null && i < ShowSkinsRoot.Node.Children.Count ? ShowSkinsRoot.Node.Children[i].Transform : null;
            var slot = ui?.Find(i.ToString());
            UI_Texts[i] = Child(slot, 0)?.GetComponent<ShelfLabel>();
            UI_Icon[i] = Child(slot, 1)?.Transform;
            _Colliders[i] = slot?.GetComponent<BoxCollider>();
            UI_OK[i] = Child(sign, i);
        }
        var showcase = Node.FindByName("Room")?.Find("Showcase");
        Plinths = Enumerable.Range(0, ToolNumber).Select(i => showcase?.Find(SalonBuilder.PlinthName + i)).ToArray();
        var ui2 = Node.Find("UI2");
        UI_Texts_2 = new ShelfLabel?[ExtraToolNumber];
        for (int i = 0; i < ExtraToolNumber; i++) UI_Texts_2[i] = Child(Child(ui2, i), 0)?.GetComponent<ShelfLabel>();

        // tool 0 is owned from the start, so its place is open before the first day has closed too
        int unlocked = Math.Min(ProgressStore.GetInt("UnlockToolIndex", 0), ToolNumber - 1);
        for (int i = 0; i <= unlocked; i++)
        {
            if (UI_Icon[i] != null) UI_Icon[i]!.LocalScale = Vector3.Zero;
            if (ToolModels[i] != null) ToolModels[i]!.LocalScale = Vector3.One;
            Lights[i]?.SetActive(true);
        }
        UpdateSkinModel();
    }

    private static Node? Child(Node? parent, int i) => parent != null && i < parent.Children.Count ? parent.Children[i] : null;

    /// <summary>Whether slot <paramref name="i"/> is unlocked (its lock icon has shrunk to nothing).</summary>
    public bool IsUnlocked(int i) => i >= 0 && i < UI_Icon.Length && UI_Icon[i] is { } icon && icon.LocalScale == Vector3.Zero;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_Cam == null || !Input.GetMouseButtonDown(0)) return;
        var gm = GameManager._GameManager;
        if (gm == null || gm.CameraPos.Length < 5) return;
        // taps count while the camera rests at either half of the shelf: the B skins of slots 2 and 3 stand
        // in the second half, and could not be chosen otherwise
        var at = _Cam.Transform.Position;
        if (at != gm.CameraPos[3] && at != gm.CameraPos[4]) return;
        var ray = _Cam.ScreenPointToRay(Input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, 10f, 1 << TapLayer)) return;
        if (!int.TryParse(hit.Node.Name, out int index)) return;
        Tap(index);
    }

    /// <summary>A tap on tap area <paramref name="index"/>: a skin position with the skins shown, else a tool.</summary>
    public void Tap(int index)
    {
        if (IsOpenedSecondPanel)
        {
            SkinIndex = index;
            ChooseToolSkin();
        }
        else
        {
            ButtonIndex = index;
            OpedSecondPanel();
        }
    }

    /// <summary>Unlocks and selects the next skin; returns its name. The list must not be empty.</summary>
    public string GetLockedSkinName()
    {
        if (LockedSkinName.Count == 0) throw new InvalidOperationException("no locked skin is left to unlock");
        string name = LockedSkinName[0];
        LockedSkinName.RemoveAt(0);
        UnlockingSkinIndex = name[4] - '0';
        ProgressStore.WriteGroup(() =>
        {
            ProgressStore.SetString("LockedSkinName", JoinLocked(LockedSkinName));
            ProgressStore.SetInt(name[..^1], name[^1] - '0');
        });
        RefreshHeldTools();
        return name;
    }

    /// <summary>Tapping an unlocked tool: the shelf shows its skins.</summary>
    internal void OpedSecondPanel()
    {
        if (ButtonIndex < 0 || ButtonIndex >= ToolNumber || !IsUnlocked(ButtonIndex)) return;
        IsOpenedSecondPanel = true;
        GameManager._GameManager?.Node.Find("ShowcasePanel/SecondPanelBackButton")?.SetActive(true);
        for (int i = 0; i < ToolNumber; i++)
        {
            UI_Texts[i]?.SetText("");
            ToolModels[i]?.Node.SetActive(false);
            Lights[i]?.SetActive(false);
            if (UI_Icon[i] is { } icon && icon.Node.ActiveSelf) icon.Node.SetActive(false);
        }
        var (a, b) = SkinNames[ButtonIndex];
        SetSecondPanel(ButtonIndex, a.Length, a, b.Length, b);
        // only the plinths that hold a skin stand; the skins begin on the shelf's first half, and the side
        // button leads on only where the second half holds skins too
        for (int i = 0; i < Plinths.Length; i++) Plinths[i]?.SetActive(SecondPanel_SkinIndexs.Contains(i));
        var gm = GameManager._GameManager;
        if (gm != null && _Cam != null && gm.CameraPos.Length > 4 && _Cam.Transform.Position == gm.CameraPos[4]) CameraMove(1);
        else ShowSideButtons();
        Log.Info($"showcase: the skins of tool {ButtonIndex} are shown");
    }

    /// <summary>Whether the open skin view offers a skin on the shelf's second half (positions 4 to 7).</summary>
    internal bool SecondHalfHoldsSkins => SecondPanel_SkinIndexs.Any(i => i >= 4);

    // the side buttons for where the camera rests: the way to the other half, unless a skin view has nothing there
    private void ShowSideButtons()
    {
        var gm = GameManager._GameManager;
        if (gm == null || _Cam == null || gm.CameraPos.Length < 5) return;
        bool atFirst = _Cam.Transform.Position != gm.CameraPos[4];
        gm.ShowcaseRightLeftShow(atFirst);
        if (atFirst && IsOpenedSecondPanel && !SecondHalfHoldsSkins) gm.Node.Find("ShowcasePanel/RightButton")?.SetActive(false);
    }

    /// <summary>Lays out the skins of tool <paramref name="buttonIndex"/> on the shelf's positions.</summary>
    internal void SetSecondPanel(int buttonIndex, int skinNumber1, string[] names1, int skinNumber2, string[] names2)
    {
        SecondPanel_SkinIndexs.Clear();
        int a = ProgressStore.GetInt($"Tool{buttonIndex}SkinA", 0);
        Mark(a, true);
        for (int i = 0; i < skinNumber1; i++) OfferSkin(i, names1[i], $"Tool{buttonIndex}SkinA{i}", i >= 1);
        if (skinNumber2 > 0)
        {
            int b = ProgressStore.GetInt($"Tool{buttonIndex}SkinB", 0);
            Mark(3 + b, true);
            for (int i = 3; i < skinNumber2 + 3; i++) OfferSkin(i, names2[i - 3], $"Tool{buttonIndex}SkinB{i - 3}", i >= 4);
        }
    }

    private void OfferSkin(int position, string label, string skin, bool canLock)
    {
        bool locked = canLock && LockedSkinName.Contains(skin);
        if (position < Lights.Length) Lights[position]?.SetActive(true);
        // a locked skin says how it is won; a name already on two lines keeps them as one
        if (position < UI_Texts.Length) UI_Texts[position]?.SetText(locked ? label.Replace("\n", "") + "\n" + LockedSkinWonBy : label);
        SecondPanel_SkinIndexs.Add(position);
        var model = Node.Find("Skin/" + skin);
        if (model == null) return;
        model.SetActive(true);
        if (canLock) model.Find("Lock")?.SetActive(locked);
    }

    private void Mark(int position, bool on)
    {
        if (position >= 0 && position < UI_OK.Length) UI_OK[position]?.SetActive(on);
    }

    /// <summary>Picking the skin at <see cref="SkinIndex"/>: stored for the tool and shown on its models.</summary>
    internal void ChooseToolSkin()
    {
        if (!SecondPanel_SkinIndexs.Contains(SkinIndex)) return;
        bool partA = SkinIndex < 3;
        int variant = partA ? SkinIndex : SkinIndex - 3;
        string skin = $"Tool{ButtonIndex}Skin{(partA ? "A" : "B")}{variant}";
        if (Node.Find("Skin/" + skin + "/Lock") is { ActiveSelf: true })
        {
            GameManager._GameManager?.ShowGameTip(LockedSkinTip);
            return;
        }
        int first = partA ? 0 : 3;
        for (int i = first; i < first + 3; i++)
            if (i < UI_OK.Length && UI_OK[i] is { ActiveSelf: true } shown)
            {
                shown.SetActive(false);
                break;
            }
        Mark(SkinIndex, true);
        ProgressStore.SetInt(skin[..^1], variant);
        Log.Info($"showcase: skin {skin} chosen");
        UpdateSkinModel();
        RefreshHeldTools();
    }

    // the held tools read their skin from the store: they put on the new one at once
    private static void RefreshHeldTools()
    {
        var gm = GameManager._GameManager;
        if (gm == null) return;
        foreach (var node in gm.Tools)
            if (node != null)
                foreach (var tool in node.GetComponentsInChildren<ToolCtrl>(includeInactive: true)) tool.ChangeSkin();
    }

    /// <summary>The shelf's way back from a tool's skins to the tools.</summary>
    public void SecondPanelBack()
    {
        if (Node.Find("Skin") is { } skins)
            foreach (var c in skins.Children) c.SetActive(false);
        for (int i = 0; i < ToolNumber; i++)
        {
            UI_OK[i]?.SetActive(false);
            UI_Texts[i]?.SetText(ToolNames[i]);
            ToolModels[i]?.Node.SetActive(true);
            if (UI_Icon[i] is { } icon)
            {
                if (!icon.Node.ActiveSelf) icon.Node.SetActive(true);
                if (icon.LocalScale == Vector3.Zero) Lights[i]?.SetActive(true);
                else
                {
                    Lights[i]?.SetActive(false);
                    UI_Texts[i]?.SetText(string.Format(LockedSlotLabel, i >= 1 ? i + 1 : 0));
                }
            }
        }
        IsOpenedSecondPanel = false;
        foreach (var p in Plinths) p?.SetActive(true);
        GameManager._GameManager?.Node.Find("ShowcasePanel/SecondPanelBackButton")?.SetActive(false);
        ShowSideButtons();
    }

    /// <summary>Shows the labels: the names of slots 0 to <paramref name="unlockToolIndex"/>, and the extra labels.</summary>
    public void ShowToolName(int unlockToolIndex)
    {
        for (int i = 0; i < ToolNumber; i++)
        {
            if (UI_Texts[i] == null) continue;
            UI_Texts[i]!.Node.SetActive(true);
            if (i <= unlockToolIndex) UI_Texts[i]!.SetText(ToolNames[i]);
            else if (UI_Texts[i]!.Content.Length == 0) UI_Texts[i]!.SetText(string.Format(LockedSlotLabel, i >= 1 ? i + 1 : 0));
        }
        foreach (var t in UI_Texts_2) t?.Node.SetActive(true);
    }

    /// <summary>Hides every label and extra label.</summary>
    public void HideToolName()
    {
        foreach (var t in UI_Texts) t?.Node.SetActive(false);
        foreach (var t in UI_Texts_2) t?.Node.SetActive(false);
    }

    /// <summary>The unlock animation of slot <paramref name="i"/>: the lock shrinks away, the model bounces in, its light comes on.</summary>
    public void ShowcaseUnlock(int i)
    {
        if (i < 0 || i >= ToolNumber || UI_Icon[i] == null) return;
        if (UI_Texts[i] != null) UI_Texts[i]!.SetText(ToolNames[i]);
        UI_Icon[i]!.ScaleTo(0f, 0.3f).OnComplete(() =>
        {
            SoundManager._SoundManager?.PlaySound("new_item_add_to_tools");
            var model = ToolModels[i];
            if (model == null)
            {
                Lights[i]?.SetActive(true);
                return;
            }
            model.ScaleTo(1f, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => Lights[i]?.SetActive(true));
        });
        Log.Info($"showcase: tool {i} unlocked");
    }

    /// <summary>The new skin's flight from the gift spot into its tool's model; ends in <see cref="GameManager.ShowcaseUnlockSkin"/>.</summary>
    public void SkinUnlock()
    {
        for (int i = 0; i < ToolNumber; i++)
        {
            if (UI_Texts[i] != null) { UI_Texts[i]!.Node.SetActive(true); UI_Texts[i]!.SetText(ToolNames[i]); }
            if (_Colliders[i] != null) _Colliders[i]!.Enabled = false;
        }
        foreach (var t in UI_Texts_2) t?.Node.SetActive(true);

        var flyer = Node.FindByName("Gift")?.Find("Skin");
        var target = UnlockingSkinIndex >= 0 && UnlockingSkinIndex < ToolNumber ? ToolModels[UnlockingSkinIndex] : null;
        if (flyer == null || target == null)
        {
            // without the gift's flying model the skin arrives at once
            Landed(null, target);
            return;
        }
        flyer.Transform.LocalPosition = new Vector3(-45f, 2.47f, 1.33f);
        flyer.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        flyer.Transform.JumpTo(target.Position, 5f, 1, 2f);
        flyer.Transform.ScaleTo(0f, 1f).SetDelay(1.5f).OnComplete(() => Landed(flyer, target));
    }

    private void Landed(Node? flyer, Transform? target)
    {
        if (flyer != null) foreach (var c in flyer.Children) c.SetActive(false);
        UpdateSkinModel();
        target?.ScaleTo(0f, 0.2f).SetLoops(2, LoopKind.Yoyo);
        foreach (var c in _Colliders) if (c != null) c.Enabled = true;
        GameManager._GameManager?.ShowcaseUnlockSkin();
    }

    /// <summary>The showcase's side buttons: the camera goes to spot 3 (1) or spot 4 (otherwise).</summary>
    public void CameraMove(int LeftOrRight)
    {
        var gm = GameManager._GameManager;
        if (gm == null || _Cam == null || gm.CameraPos.Length < 5 || gm.CameraRot.Length < 5) return;
        _Cam.Transform.KillTweens();
        int spot = LeftOrRight == 1 ? 3 : 4;
        if (_Cam.Transform.Position != gm.CameraPos[spot])
        {
            _Cam.Transform.MoveTo(gm.CameraPos[spot], 0.5f);
            _Cam.Transform.RotateTo(gm.CameraRot[spot], 0.5f);
        }
        gm.ShowcaseRightLeftShow(LeftOrRight == 1);
        if (LeftOrRight == 1 && IsOpenedSecondPanel && !SecondHalfHoldsSkins) gm.Node.Find("ShowcasePanel/RightButton")?.SetActive(false);
    }

    /// <summary>The skin refresh: the shelf models and the second set wear the stored skins, and the labels name them.</summary>
    public void UpdateSkinModel()
    {
        for (int i = 0; i < ToolNumber - 1 && i < ToolModels.Length; i++)
        {
            var shelf = ToolModels[i]?.Node;
            var second = ShowToolModels[i]?.Node;
            int a = Math.Clamp(ProgressStore.GetInt($"Tool{i}SkinA", 0), 0, 2);
            foreach (var m in new[] { shelf, second }) ShowVariant(m, "SkinA_", a);
            if (shelf?.Find("SkinA_" + a)?.GetComponent<ToolNames>() is { } an) ToolNames[i] = an.Name;
            int b = Math.Clamp(ProgressStore.GetInt($"Tool{i}SkinB", 0), 0, 2);
            if (shelf?.Find("SkinB_0") != null)
            {
                ShowVariant(shelf, "SkinB_", b);
                if (shelf.Find("SkinB_" + b)?.GetComponent<ToolNames>() is { } bn) ToolNames[i] += "\n" + bn.Name;
            }
            if (second?.Find("SkinB_0") != null) ShowVariant(second, "SkinB_", b);
        }
    }

    private static void ShowVariant(Node? model, string prefix, int variant)
    {
        if (model == null) return;
        for (int k = 0; k < 3; k++) model.Find(prefix + k)?.SetActive(false);
        model.Find(prefix + variant)?.SetActive(true);
    }
}

/// <summary>
/// A shelf label: a point in the salon whose text the canvas shows over it while the label is active and the
/// showcase panel is open.
/// </summary>
public class ShelfLabel : Component
{
    /// <summary>The canvas text that shows the label (scene value).</summary>
    public Text? View;

    /// <summary>The label's text.</summary>
    public string Content => View?.Content ?? "";

    /// <summary>Sets the label's text.</summary>
    public void SetText(string text)
    {
        if (View == null) return;
        GlyphSet.Register(text);
        View.Content = text;
    }

    /// <inheritdoc />
    protected override void OnEnable() => View?.Node.SetActive(true);

    /// <inheritdoc />
    protected override void OnDisable() => View?.Node.SetActive(false);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (View == null || cam == null) return;
        var p = cam.WorldToScreenPoint(Transform.Position);
        bool inFront = p.Z > 0f;
        if (View.Node.ActiveSelf != inFront) View.Node.SetActive(inFront);
        if (!inFront) return;
        var c = Canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
        // the labels' holder fills the canvas: its centre is the origin of their positions
        var r = View.Node.Parent?.GetComponent<RectTransform>()?.Rect ?? default;
        View.RectTransform.AnchoredPosition = c - new Vector2(r.Width, r.Height) * 0.5f;
    }
}

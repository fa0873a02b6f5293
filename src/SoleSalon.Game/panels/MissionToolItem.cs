using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// One button of the tool bar: a tool's picture and name, and the conditions that still need that tool,
/// each with the side of the foot it is treated on. A tap picks the tool up (or puts it away when it is
/// the picked one) and turns the foot to where the tool's work lies.
/// </summary>
public class MissionToolItem : Component
{
    /// <summary>Background of the picked button.</summary>
    public const string Select_Icon_Sprite = "Select";
    /// <summary>Background of a button not picked.</summary>
    public const string UnSelect_Icon_Sprite = "UnSelect";

    /// <summary>Button background (from the template).</summary>
    public Image _imgBg = null!;
    /// <summary>Tool picture (from the template).</summary>
    public RawImage _rawImage = null!;
    /// <summary>Tool name (from the template).</summary>
    public Text _text = null!;
    /// <summary>The button (from the template).</summary>
    public Button _btnSelect = null!;
    /// <summary>The mark of a button whose work is done (from the template; optional).</summary>
    public Node? _done;

    private ToolType _toolType = ToolType.None;
    private readonly List<DiseaseTypeInFootUpOrBack> _diseaseTypesAndPos = new();
    private bool _isUsing;
    private Action<MissionToolItem>? _selectItemCallBack;

    /// <summary>The conditions that still need this tool, with their sides.</summary>
    public IReadOnlyList<DiseaseTypeInFootUpOrBack> DiseaseTypesAndPos => _diseaseTypesAndPos;
    /// <summary>The button's tool.</summary>
    public ToolType ToolType => _toolType;
    /// <summary>The button still has work.</summary>
    public bool IsUsing => _isUsing;

    private static GameManager GM => GameManager._GameManager;

    /// <summary>Starts the button for a tool and the first condition that needs it (in use, shown, not picked).</summary>
    public void Init(DiseaseType diseaseType, ToolType toolType, RenderTexture? renderTexture, string name, Action<MissionToolItem>? selectItemCallBack)
    {
        _diseaseTypesAndPos.Clear();
        Node.SetActive(true);
        SetUsing(true);
        AddCount(diseaseType);
        _toolType = toolType;
        _rawImage.RenderTexture = renderTexture;
        GlyphSet.Register(name);
        _text.Content = name;
        _selectItemCallBack = selectItemCallBack;
        SetBackground(UnSelect_Icon_Sprite);
        _btnSelect.OnClick.RemoveAllListeners();
        _btnSelect.OnClick.AddListener(SelectTool);
    }

    /// <summary>One more condition needs this tool.</summary>
    public void AddCount(DiseaseType diseaseType)
        => _diseaseTypesAndPos.Add(new DiseaseTypeInFootUpOrBack(diseaseType, GM.GetFootUpOrBack(diseaseType)));

    /// <summary>The tap: picks the tool, highlights its missions, turns the foot to the tool's work, then tells the bar (nothing is picked once the bar has no work left).</summary>
    public void SelectTool()
    {
        var gm = GM;
        // once the foot's work is all done the bar takes no picks: a tap leaves nothing in hand
        if (!_isUsing && gm.missionTool is { IsDone: true } bar && bar.Items.Contains(this))
        {
            bar.PutDown();
            SetBackground(UnSelect_Icon_Sprite);
            gm.ChangeTool(-1);
            gm.SelectMission(ToolType.None);
            return;
        }
        if (gm.isTuto) gm.HideGuideAnim();
        SetBackground(Select_Icon_Sprite);
        gm.SelectMission(_toolType);
        gm.ChangeTool(gm.GetToolIndex(_toolType));
        switch (GetFootUpOrBackCount())
        {
            case FootSideCode.Sole: gm.ShowFootUpOrBack(0); break;
            case FootSideCode.Top: gm.ShowFootUpOrBack(1); break;
        }
        _selectItemCallBack?.Invoke(this);
    }

    /// <summary>Shows the button not picked; when it is the tapped one itself, the tool goes away and no mission stays highlighted.</summary>
    public void UnSelect(MissionToolItem? missionToolItem)
    {
        SetBackground(UnSelect_Icon_Sprite);
        if (missionToolItem != this) return;
        var gm = GM;
        gm.ChangeTool(-1);
        gm.SelectMission(ToolType.None);
    }

    /// <summary>Where this button's remaining work lies (see <see cref="FootSideCode"/>).</summary>
    public int GetFootUpOrBackCount() => FootSideCode.OfButton(_diseaseTypesAndPos);

    /// <summary>A step of a condition is done with this tool: its records go; without records the button has no work left (it stays on screen).</summary>
    public void Finish(DiseaseType diseaseType)
    {
        _diseaseTypesAndPos.RemoveAll(r => r.DiseaseType == diseaseType);
        if (_diseaseTypesAndPos.Count == 0) SetUsing(false);
    }

    /// <summary>Hides the button.</summary>
    public void Finish() => Hide();

    /// <summary>Shows the button and marks it in use.</summary>
    public void Show()
    {
        Node.SetActive(true);
        SetUsing(true);
    }

    /// <summary>Hides the button and marks it not in use.</summary>
    public void Hide()
    {
        Node.SetActive(false);
        SetUsing(false);
    }

    /// <summary>Whether the button holds a record of a condition.</summary>
    public bool Holds(DiseaseType diseaseType) => _diseaseTypesAndPos.Exists(r => r.DiseaseType == diseaseType);

    private void SetUsing(bool value)
    {
        _isUsing = value;
        _done?.SetActive(!value);
    }

    private void SetBackground(string name)
    {
        if (GameResources.Load<Sprite>(name) is { } sprite) _imgBg.Sprite = sprite;
    }
}

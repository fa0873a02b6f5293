using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The tool bar of the game panel: one button per distinct tool the customer's conditions need, made on
/// demand from the template "MissionToolItem" under <see cref="_itemRoot"/> and reused. It keeps which
/// conditions still need each tool and on which side of the foot, turns the foot to where work remains and
/// decides whether the side switch shows.
/// </summary>
public class MissionTool : Component
{
    /// <summary>Name of the button template among the game's resources.</summary>
    public const string ItemTemplate = "MissionToolItem";

    /// <summary>Parent of the buttons (a row of the game panel; scene value).</summary>
    public Node? _itemRoot;
    /// <summary>The tool picture camera; switched off when the bar ends.</summary>
    public Camera? _toolRenderCamera;

    private readonly List<MissionToolItem> _listMissionToolItems = new();
    private MissionToolItem? _lastSelectItem;

    /// <summary>The buttons made so far, in list order (those beyond the current customer's tools are hidden).</summary>
    public IReadOnlyList<MissionToolItem> Items => _listMissionToolItems;
    /// <summary>The button picked last, or none.</summary>
    public MissionToolItem? LastSelectItem => _lastSelectItem;

    private static GameManager GM => GameManager._GameManager;

    /// <inheritdoc />
    protected override void Start()
    {
        // the picture camera is the one the picture service photographs with, unless the scene named another
        if (_toolRenderCamera == null && RenderCameraManager.Instance is { IsDestroyed: false } pictures) _toolRenderCamera = pictures._toolRenderCamera;
    }

    /// <summary>
    /// Fills the bar for a new customer: one button per distinct tool in the order the conditions use them,
    /// each holding every condition that needs it; then the side switch follows the new work.
    /// </summary>
    public void CreateItems(IReadOnlyList<DiseaseType> diseaseTypes)
    {
        var gm = GM;
        _lastSelectItem = null;
        var pairs = new List<(ToolType Tool, DiseaseType Disease)>();
        foreach (var disease in diseaseTypes)
            foreach (var tool in gm.GetToolTypes(disease) ?? new List<ToolType>())
                pairs.Add((tool, disease));

        int n = 0;
        // buttons of this fill only: a hidden one of an earlier customer with the same tool is not reused
        // for records, it is started afresh at its index
        foreach (var (tool, disease) in pairs)
        {
            var existing = FindToolTypeItem(tool, n);
            if (existing != null)
            {
                existing.AddCount(disease);
                continue;
            }
            var picture = ToolPicture.Render(tool);
            if (n >= _listMissionToolItems.Count)
            {
                var item = NewItem();
                if (item == null) break;
                _listMissionToolItems.Add(item);
            }
            Log.Info("===> " + disease + "   " + tool);
            var button = _listMissionToolItems[n];
            button.Init(disease, tool, picture.Texture, picture.Name, Select);
            if (gm.isTuto && n > 0) button.Node.SetActive(false);
            n++;
        }
        // a customer with fewer tools than the one before leaves the other buttons hidden
        for (int i = n; i < _listMissionToolItems.Count; i++)
            if (_listMissionToolItems[i].Node.ActiveSelf || _listMissionToolItems[i].IsUsing) _listMissionToolItems[i].Hide();
        gm.SetSwitchBtnVisible(-1);
    }

    private MissionToolItem? NewItem()
    {
        var template = GameResources.Load<Node>(ItemTemplate);
        var parent = _itemRoot ?? Node;
        var item = template == null ? null : Node.Instantiate(template, parent).GetComponent<MissionToolItem>();
        if (item == null)
        {
            Log.Error($"the tool button template '{ItemTemplate}' is missing or has no MissionToolItem");
            return null;
        }
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        item.Node.SetActive(false);
        return item;
    }

    /// <summary>The first button in use with that tool, or none.</summary>
    public MissionToolItem? FindToolTypeItem(ToolType toolType) => FindToolTypeItem(toolType, _listMissionToolItems.Count);

    private MissionToolItem? FindToolTypeItem(ToolType toolType, int count)
    {
        for (int i = 0; i < count && i < _listMissionToolItems.Count; i++)
        {
            var item = _listMissionToolItems[i];
            if (item.IsUsing && item.ToolType == toolType) return item;
        }
        return null;
    }

    /// <summary>No button has work left: the foot's treatment is over, and a tap picks nothing up.</summary>
    public bool IsDone => _listMissionToolItems.TrueForAll(i => !i.IsUsing);

    /// <summary>
    /// No button stays picked (the records stay as they are): the tool in hand was put away by the foot, so
    /// that the next tap on any button picks its tool up.
    /// </summary>
    public void PutDown()
    {
        _lastSelectItem?.UnSelect(null);
        _lastSelectItem = null;
    }

    /// <summary>A tap on a button: the pick moves to it, or goes when it was the picked one.</summary>
    public void Select(MissionToolItem missionToolItem)
    {
        _lastSelectItem?.UnSelect(missionToolItem);
        _lastSelectItem = _lastSelectItem == missionToolItem ? null : missionToolItem;
    }

    /// <summary>
    /// A step of a condition is done: the button of the tool that did it loses that condition, the foot
    /// turns to where work remains, the side switch follows, and the tool is put down.
    /// </summary>
    public void Finish(ToolType toolType, DiseaseType diseaseType)
    {
        // the tool that did the step, when its button holds the condition; otherwise the button of the
        // condition's earliest tool still to come (the inflamed nail's cut reports the pliers for the scissors:
        // when the rinser's button, shared with the fungus, stands before the scissors on the bar, it must keep
        // its rinse), and the first button that holds it for a condition without a tool list
        var tools = GM.GetToolTypes(diseaseType);
        var item = _listMissionToolItems.FirstOrDefault(i => i.IsUsing && i.ToolType == toolType && i.Holds(diseaseType))
            ?? _listMissionToolItems.Where(i => i.IsUsing && i.Holds(diseaseType) && tools != null && tools.Contains(i.ToolType))
                .OrderBy(i => tools!.IndexOf(i.ToolType)).FirstOrDefault()
            ?? _listMissionToolItems.FirstOrDefault(i => i.IsUsing && i.Holds(diseaseType));
        if (item == null) return;
        item.Finish(diseaseType);

        var gm = GM;
        int code = GetFootUpOrBack();
        switch (code)
        {
            case FootSideCode.Sole: gm.ShowFootUpOrBack(0); break;
            case FootSideCode.Top: gm.ShowFootUpOrBack(1); break;
        }
        gm.SetSwitchBtnVisible(code);

        item.UnSelect(null);
        // after a step no button stays picked, whichever one was
        if (_lastSelectItem != null && _lastSelectItem != item) _lastSelectItem.UnSelect(null);
        _lastSelectItem = null;
        gm.ChangeTool(-1);
    }

    /// <summary>Where the bar's remaining work lies, over the buttons still in use (see <see cref="FootSideCode"/>).</summary>
    public int GetFootUpOrBack() => FootSideCode.OfBar(ButtonSideCodes());

    /// <summary>The side code of every button still in use, in list order.</summary>
    public IEnumerable<int> ButtonSideCodes()
    {
        foreach (var item in _listMissionToolItems)
            if (item.IsUsing) yield return item.GetFootUpOrBackCount();
    }

    /// <summary>The tutorial moves on: its first button goes and the next one, if any, shows.</summary>
    public void TutoNextStep()
    {
        if (_listMissionToolItems.Count == 0) return;
        var first = _listMissionToolItems[0];
        first.Hide();
        _listMissionToolItems.RemoveAt(0);
        // out of the list it is never reached again
        Node.Destroy(first.Node);
        if (_lastSelectItem == first) _lastSelectItem = null;
        if (_listMissionToolItems.Count > 0) _listMissionToolItems[0].Show();
    }

    /// <summary>Taps every button still in use, in list order, exactly as the player would.</summary>
    public void NextMission()
    {
        foreach (var item in _listMissionToolItems.ToList())
            if (item.IsUsing) item.SelectTool();
    }

    /// <summary>Ends the bar: the picture camera is switched off and every button hides.</summary>
    public void Hide()
    {
        if (_toolRenderCamera != null) _toolRenderCamera.Enabled = false;
        foreach (var item in _listMissionToolItems) item.Hide();
        _lastSelectItem = null;
    }

    /// <summary>Changes nothing that is seen.</summary>
    public void Show()
    {
    }
}

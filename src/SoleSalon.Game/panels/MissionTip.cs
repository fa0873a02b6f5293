using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The mission list of the game panel: one card per condition of the customer being treated, each with
/// the tool picture and the instruction of its current step; a tool pick highlights the cards whose
/// condition uses that tool. Cards are made on demand from the template "MissionItem" and reused.
/// </summary>
public class MissionTip : Component
{
    /// <summary>Name of the card template among the game's resources.</summary>
    public const string ItemTemplate = "MissionItem";

    private readonly List<MissionItem> _listMissionItems = new();
    private readonly List<MissionItem> _lastSelectMissionItems = new();

    /// <summary>The cards made so far, in list order (those beyond the current customer are hidden).</summary>
    public IReadOnlyList<MissionItem> Items => _listMissionItems;

    /// <summary>Does nothing; the list is filled by <see cref="CreateItems"/>.</summary>
    public void Init()
    {
    }

    /// <summary>Fills the list for a new customer: card i serves condition i, made when the list has none yet.</summary>
    public void CreateItems(IReadOnlyList<DiseaseType> diseaseTypes)
    {
        var gm = GameManager._GameManager;
        for (int i = 0; i < diseaseTypes.Count; i++)
        {
            var disease = diseaseTypes[i];
            if (i >= _listMissionItems.Count)
            {
                var item = NewItem();
                if (item == null) return;
                _listMissionItems.Add(item);
            }
            var tools = gm.GetToolTypes(disease)?.ToArray() ?? Array.Empty<ToolType>();
            var textures = new RenderTexture?[tools.Length];
            for (int t = 0; t < tools.Length; t++) textures[t] = ToolPicture.Render(tools[t]).Texture;
            _listMissionItems[i].Init(disease, tools, textures, TipShow(disease));
        }
        // a customer with fewer conditions than the one before leaves the other cards hidden
        for (int i = diseaseTypes.Count; i < _listMissionItems.Count; i++)
            if (_listMissionItems[i].Node.ActiveSelf || _listMissionItems[i].IsUsing) _listMissionItems[i].Hide();
    }

    private MissionItem? NewItem()
    {
        var template = GameResources.Load<Node>(ItemTemplate);
        var item = template == null ? null : Node.Instantiate(template, Node).GetComponent<MissionItem>();
        if (item == null)
        {
            Log.Error($"the mission card template '{ItemTemplate}' is missing or has no MissionItem");
            return null;
        }
        item.Transform.LocalScale = System.Numerics.Vector3.One;
        return item;
    }

    /// <summary>Highlights every card whose condition uses the tool; <see cref="ToolType.None"/> highlights none.</summary>
    public void Select(ToolType toolType)
    {
        foreach (var item in _lastSelectMissionItems) item.UnSelect();
        var chosen = _listMissionItems.Where(item => item.ToolTypes.Contains(toolType)).ToList();
        _lastSelectMissionItems.Clear();
        foreach (var item in chosen)
        {
            _lastSelectMissionItems.Add(item);
            item.Select();
        }
    }

    /// <summary>
    /// Advances the card of a condition by one step. Only cards of the customer being treated count: a
    /// hidden card left over from an earlier customer is never advanced.
    /// </summary>
    public void Finish(DiseaseType diseaseType)
    {
        var item = _listMissionItems.FirstOrDefault(i => i.IsUsing && i.DiseaseType == diseaseType);
        item?.NextStep();
    }

    /// <summary>Hides every card and marks it not in use.</summary>
    public void Hide()
    {
        foreach (var item in _listMissionItems) item.Hide();
    }

    /// <summary>Shows again every card still in use.</summary>
    public void Show()
    {
        foreach (var item in _listMissionItems)
            if (item.IsUsing) item.Show();
    }

    /// <summary>The instruction of each step of a condition, in step order; none for a condition the list does not serve.</summary>
    public static string[] TipShow(DiseaseType diseaseType) => diseaseType switch
    {
        DiseaseType.FootCallus_NoPolish => new[] { "刮去\n死皮" },
        DiseaseType.FootCallusAndCorn => new[] { "刮去\n鸡眼", "拔除\n钉子" },
        DiseaseType.CrackedHeel => new[] { "刮去\n死皮", "打磨\n脚底" },
        DiseaseType.NailChaos => new[] { "剪脚\n指甲" },
        DiseaseType.GrayNail => new[] { "移除\n坏甲", "打磨\n指甲" },
        DiseaseType.Fungus => new[] { "涂抹\n肥皂", "清除\n泡沫" },
        DiseaseType.NailInflammation => new[] { "剪开\n指甲", "移除\n指甲", "喷洒\n药剂" },
        DiseaseType.FootCare => new[] { "涂抹\n脚底", "撕开\n脚膜" },
        _ => Array.Empty<string>(),
    };
}

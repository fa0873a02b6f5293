using SoleSalon.Engine;

namespace SoleSalon.Game;

// The condition and tool catalogue: which tool positions a condition needs, how heavy it counts, and the
// tool names of the mission-start analytics.
public partial class GameManager
{
    // indexed by condition value; null where a condition needs no tool of the table
    private static readonly int[]?[] ToolsIndexByDisease =
    {
        new[] { 0 },        // FootCallus_NoPolish
        new[] { 0, 2 },     // FootCallus_Polish
        new[] { 0, 10 },    // FootCorn
        new[] { 0, 10 },    // FootCallusAndCorn
        new[] { 0, 2 },     // CrackedHeel
        new[] { 5 },        // NailChaos
        new[] { 3, 2 },     // GrayNail
        new[] { 6, 7 },     // Fungus
        new[] { 4, 1, 7 },  // NailInflammation
        new[] { 8 },        // FootCare
        null,               // PaintNailPolish
        null,               // Stink
        null,               // PaintTattoo
        new[] { 12 },       // DieSkin_Fish
    };

    private static readonly int[] StepNumberByDisease = { 1, 0, 0, 2, 2, 1, 2, 2, 3, 2 };

    // each name ends with a semicolon so that the texts of several conditions can be appended directly
    private static readonly string[] ToolNamesByDisease =
    {
        "Scraper;",
        "",
        "",
        "Pedicure_tool;",
        "FootRasp;Sharpener;",
        "Toenail_Clippers;",
        "Pedicure_Pliers;Sharpener;",
        "Soap;Flusher;",
        "Pedicure_Scissors;Tweezers;Flusher;",
        "FootCare_Cream;",
    };

    /// <summary>The type of the tool in hand; <see cref="ToolType.None"/> when there is none.</summary>
    public ToolType CurToolType
    {
        get => _curToolType;
        set => _curToolType = value;
    }

    /// <summary>A new list of the tool positions a condition uses, in mission order; null when it uses none.</summary>
    public List<int>? GetToolsIndex(DiseaseType diseaseType)
    {
        int d = (int)diseaseType;
        if (d < 0 || d >= ToolsIndexByDisease.Length) return null;
        var positions = ToolsIndexByDisease[d];
        return positions == null ? null : new List<int>(positions);
    }

    /// <summary>The tool types a condition uses, in mission order; null when it uses none.</summary>
    public List<ToolType>? GetToolTypes(DiseaseType diseaseType)
    {
        var positions = GetToolsIndex(diseaseType);
        if (positions == null) return null;
        var types = new List<ToolType>(positions.Count);
        foreach (int p in positions) types.Add(GetToolType(p));
        return types;
    }

    /// <summary>The tool at a position of the tool table.</summary>
    public ToolType GetToolType(int ToolIndex) => ToolTypes[ToolIndex];

    /// <summary>
    /// The first position holding a tool type, −1 when the table lacks it. <see cref="ToolType.None"/> marks
    /// the table's free positions and is no tool: it always gives −1, so that asking for it puts the tool down.
    /// </summary>
    public int GetToolIndex(ToolType toolType) => toolType == ToolType.None ? -1 : Array.IndexOf(ToolTypes, toolType);

    /// <summary>The coloured icon of the tool at a position.</summary>
    public Sprite GetToolSprite(int ToolIndex) => TopToolSprites_Color[ToolIndex];

    /// <summary>How heavy a condition counts when several join on one customer; 0 outside 0–9.</summary>
    internal static int GetStepNumber(DiseaseType diseaseType)
    {
        int d = (int)diseaseType;
        return d >= 0 && d < StepNumberByDisease.Length ? StepNumberByDisease[d] : 0;
    }

    /// <summary>The analytics tool names of a condition; empty outside 0–9.</summary>
    internal static string GetToolNames(DiseaseType diseaseType)
    {
        int d = (int)diseaseType;
        return d >= 0 && d < ToolNamesByDisease.Length ? ToolNamesByDisease[d] : "";
    }
}

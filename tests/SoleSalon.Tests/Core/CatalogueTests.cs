/*
 * Pins down how GameManager relates conditions to tools: positions in the tool table, tool types,
 * step weights and tool names. A condition gives a list of positions, and the table turns these
 * into tool types; the reverse lookup goes from a type to its position. Most tests build a manager
 * around the shared Table, so no scene or store is set up. Step weights and names come from static
 * methods and need no table at all.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Core;

public class CatalogueTests
{
    // the tool table the content builds; positions 9 and 11 are free
    private static readonly ToolType[] Table =
    {
        ToolType.Knife, ToolType.Tweezers, ToolType.Sharpener, ToolType.Pliers, ToolType.Scissors, ToolType.NailClippers,
        ToolType.Soap, ToolType.WashTool, ToolType.Cream, ToolType.None, ToolType.FootCorn_Knife, ToolType.None, ToolType.Fish,
    };

    /// <summary>
    /// Without an argument the manager gets the shared Table array itself, so a test must not write
    /// to it; pass another array to try a different layout.
    /// </summary>
    private static GameManager Manager(ToolType[]? table = null) => new() { ToolTypes = table ?? Table };

    /// <summary>
    /// The order of positions counts, since the lists are compared in sequence: GrayNail is 3 then
    /// 2, not 2 then 3. The last two rows cast raw numbers and expect null rather than an
    /// exception.
    /// </summary>
    public static TheoryData<DiseaseType, int[]?> Positions => new()
    {
        { DiseaseType.FootCallus_NoPolish, new[] { 0 } },
        { DiseaseType.FootCallus_Polish, new[] { 0, 2 } },
        { DiseaseType.FootCorn, new[] { 0, 10 } },
        { DiseaseType.FootCallusAndCorn, new[] { 0, 10 } },
        { DiseaseType.CrackedHeel, new[] { 0, 2 } },
        { DiseaseType.NailChaos, new[] { 5 } },
        { DiseaseType.GrayNail, new[] { 3, 2 } },
        { DiseaseType.Fungus, new[] { 6, 7 } },
        { DiseaseType.NailInflammation, new[] { 4, 1, 7 } },
        { DiseaseType.FootCare, new[] { 8 } },
        { DiseaseType.PaintNailPolish, null },
        { DiseaseType.Stink, null },
        { DiseaseType.PaintTattoo, null },
        { DiseaseType.DieSkin_Fish, new[] { 12 } },
        { (DiseaseType)14, null },
        { (DiseaseType)(-1), null },
    };

    /// <summary>
    /// The ?. keeps null apart from an empty list, so returning an empty list for a condition
    /// without tools would fail. Expected types are looked up in Table: CrackedHeel's 0 and 2
    /// become Knife and Sharpener.
    /// </summary>
    [Theory, MemberData(nameof(Positions))]
    public void Tool_positions_per_condition_are_null_where_none(DiseaseType d, int[]? expected)
    {
        var gm = Manager();
        var positions = gm.GetToolsIndex(d);
        Assert.Equal(expected, positions?.ToArray());
        Assert.Equal(expected?.Select(p => Table[p]).ToArray(), gm.GetToolTypes(d)?.ToArray());
    }

    [Fact]
    public void Tool_positions_come_as_a_new_list_each_time()
    {
        // Clearing the first result must not touch the second; a list kept and handed out again
        // would come back empty.
        var gm = Manager();
        gm.GetToolsIndex(DiseaseType.NailInflammation)!.Clear();
        Assert.Equal(new[] { 4, 1, 7 }, gm.GetToolsIndex(DiseaseType.NailInflammation));
    }

    [Fact]
    public void Tools_of_the_treatments_map_through_the_table()
    {
        // The tools are spelled out here instead of being read from Table, so reordering Table
        // fails this test even where the position test still passes.
        var gm = Manager();
        Assert.Equal(new[] { ToolType.Scissors, ToolType.Tweezers, ToolType.WashTool }, gm.GetToolTypes(DiseaseType.NailInflammation));
        Assert.Equal(new[] { ToolType.Knife, ToolType.FootCorn_Knife }, gm.GetToolTypes(DiseaseType.FootCallusAndCorn));
        Assert.Equal(new[] { ToolType.Pliers, ToolType.Sharpener }, gm.GetToolTypes(DiseaseType.GrayNail));
    }

    [Theory]
    [InlineData(ToolType.Knife, 0)]
    [InlineData(ToolType.Pliers, 3)]
    [InlineData(ToolType.NailClippers, 5)]
    [InlineData(ToolType.Fish, 12)]
    [InlineData(ToolType.Qtip, -1)]
    [InlineData(ToolType.Perfume, -1)]
    // the free positions 9 and 11 hold None, which is no tool
    [InlineData(ToolType.None, -1)]
    public void Tool_index_is_the_position_or_minus_one(ToolType t, int expected)
    {
        var gm = Manager();
        Assert.Equal(expected, gm.GetToolIndex(t));
        // Checks the way back as well, but only for real positions, as −1 is not an index into the
        // table.
        if (expected >= 0) Assert.Equal(t, gm.GetToolType(expected));
    }

    [Fact]
    public void Tool_index_of_a_doubled_type_is_the_lower_position()
    {
        var gm = Manager(new[] { ToolType.Soap, ToolType.Knife, ToolType.Cream, ToolType.Knife });
        Assert.Equal(1, gm.GetToolIndex(ToolType.Knife));
        // A manager whose table was never set must answer −1 too, not throw.
        Assert.Equal(-1, new GameManager().GetToolIndex(ToolType.Knife));
    }

    [Fact]
    public void Tool_sprite_is_the_coloured_icon()
    {
        // The two arrays differ only at index 1, so reading the gray array or the wrong index
        // returns the gray sprite and fails the reference check.
        var gray = new Sprite(new Texture2D(2, 2), "gray");
        var colour = new Sprite(new Texture2D(2, 2), "colour");
        var gm = new GameManager { TopToolSprites_Gray = new[] { gray, gray }, TopToolSprites_Color = new[] { gray, colour } };
        Assert.Same(colour, gm.GetToolSprite(1));
    }

    [Theory]
    [InlineData(0, 1, "Scraper;")]
    [InlineData(1, 0, "")]
    [InlineData(2, 0, "")]
    [InlineData(3, 2, "Pedicure_tool;")]
    [InlineData(4, 2, "FootRasp;Sharpener;")]
    [InlineData(5, 1, "Toenail_Clippers;")]
    [InlineData(6, 2, "Pedicure_Pliers;Sharpener;")]
    [InlineData(7, 2, "Soap;Flusher;")]
    [InlineData(8, 3, "Pedicure_Scissors;Tweezers;Flusher;")]
    [InlineData(9, 2, "FootCare_Cream;")]
    [InlineData(10, 0, "")]
    [InlineData(11, 0, "")]
    [InlineData(12, 0, "")]
    [InlineData(13, 0, "")]
    [InlineData(14, 0, "")]
    [InlineData(-1, 0, "")]
    [InlineData(int.MinValue, 0, "")]
    public void Step_weight_and_tool_names_per_condition(int value, int weight, string names)
    {
        // The weight is not the number of names: 9 weighs 2 with one name. Each name ends in a
        // semicolon, so the texts of several conditions can simply be joined. Values outside the
        // known conditions, down to int.MinValue, give 0 and an empty text.
        Assert.Equal(weight, GameManager.GetStepNumber((DiseaseType)value));
        Assert.Equal(names, GameManager.GetToolNames((DiseaseType)value));
    }

    [Fact]
    public void No_tool_is_in_hand_at_first()
    {
        // None, not a null or the first tool of the table, marks an empty hand.
        var gm = new GameManager();
        Assert.Equal(ToolType.None, gm.CurToolType);
        gm.CurToolType = ToolType.Soap;
        Assert.Equal(ToolType.Soap, gm.CurToolType);
    }
}

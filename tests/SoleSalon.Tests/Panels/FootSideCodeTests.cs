/*
 * Pins the number that says on which side of the foot work remains: 1 or 2 when it lies on one
 * side, 0 when both have some, -1 when none is left. OfButton derives it from the records of one
 * button, whose sides come from a new GameManager, and OfBar merges the codes of several buttons.
 */
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Panels;

public class FootSideCodeTests
{
    // a button's records: the conditions that still need its tool, each on its side
    public static TheoryData<DiseaseType[], int> Buttons => new()
    {
        { new[] { NailChaos }, 1 },
        { new[] { DiseaseType.GrayNail, PaintTattoo }, 1 },
        { new[] { Fungus }, 2 },
        { new[] { FootCallusAndCorn, CrackedHeel }, 2 },
        { new[] { CrackedHeel, DiseaseType.GrayNail }, 0 },
        { new[] { NailInflammation, Fungus, Fungus }, 0 },
        { new DiseaseType[0], -1 },
    };

    [Theory, MemberData(nameof(Buttons))]
    public void A_button_codes_the_sides_of_its_remaining_conditions(DiseaseType[] conditions, int expected)
    {
        var gm = new GameManager();
        var records = conditions.Select(d => new DiseaseTypeInFootUpOrBack(d, gm.GetFootUpOrBack(d)));
        Assert.Equal(expected, FootSideCode.OfButton(records));
    }

    /// <summary>
    /// A 0 already means both sides, so it decides the result: { 2, 0 } gives 0, while { -1, 2, 2 }
    /// skips the -1 and gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1, -1 }, 1)]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { -1, 2, 2 }, 2)]
    [InlineData(new[] { 1, 2 }, 0)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 0, 1 }, 0)]
    [InlineData(new[] { 2, 0 }, 0)]
    [InlineData(new[] { -1, -1 }, -1)]
    [InlineData(new int[0], -1)]
    public void The_bar_codes_its_buttons_and_buttons_without_work_do_not_count(int[] buttons, int expected)
    {
        Assert.Equal(expected, FootSideCode.OfBar(buttons));
    }

}

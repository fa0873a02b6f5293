using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Panels;

/// <summary>A tool goes by one name everywhere: on the tool bar, on the showcase's shelf and on the unlock panel.</summary>
public class ToolNamesTests
{
    // every condition's tools as the real tool bar captions them, against the showcase slot that holds the tool
    [Fact]
    public void The_tool_bar_calls_every_tool_by_its_showcase_and_unlock_name()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 3) }).Load();
        var wrong = new List<string>();
        foreach (var condition in new[]
        {
            DiseaseType.FootCallus_NoPolish, DiseaseType.FootCallusAndCorn, DiseaseType.CrackedHeel, DiseaseType.NailChaos,
            DiseaseType.GrayNail, DiseaseType.Fungus, DiseaseType.NailInflammation, DiseaseType.FootCare,
        })
        {
            s.GM.ShowMission(new[] { condition });
            foreach (var button in s.GM.missionTool!.Items.Where(b => b.IsUsing))
            {
                int slot = Array.FindIndex(ShowcaseBuilder.SlotTools, t => t.A == button.ToolType || t.B == button.ToolType);
                Assert.True(slot >= 0, $"{button.ToolType} stands on no showcase slot");
                var (a, b) = ShowcaseManager.SkinNames[slot];
                string shelf = ShowcaseBuilder.SlotTools[slot].A == button.ToolType ? a[0] : b[0];
                if (button._text.Content != shelf) wrong.Add($"{condition}: bar '{button._text.Content}', showcase '{shelf}'");
                // the unlock panel presents a slot by its first part's name
                Assert.Equal(a[0], s.GM.NeedUnlockTools[slot].ToolName);
            }
            s.GM.missionTip!.Hide();
            s.GM.missionTool!.Hide();
        }
        Assert.Empty(wrong);
    }
}

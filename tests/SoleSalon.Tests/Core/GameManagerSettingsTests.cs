/*
 * Drives the settings panel of a loaded SalonScene by tapping buttons at their node paths. Each
 * switch is checked in three places that must agree: the stored key, the On and Off nodes, and the
 * haptics or audio state it controls. The second test stores the keys before loading, to check
 * what start-up makes of them.
 */
using SoleSalon.Engine;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Core;

public class GameManagerSettingsTests
{
    [Fact]
    public void The_settings_button_opens_the_panel_whose_switches_flip_their_keys_and_looks_and_the_close_button_shuts_it()
    {
        using var s = new SalonScene().Load();
        // Cleared after loading, so the impact found below comes from the tap.
        Haptics.ClearRecord();

        s.Tap("StartPanel/SetButton");
        Assert.True(s.N("SetPanel").ActiveSelf);
        Assert.Contains(Haptics.Played, h => h.Type == HapticType.RigidImpact);

        (string button, string key, Func<bool> applied)[] switches =
        {
            ("VibrationButton", "Vibration", () => Haptics.Enabled),
            ("MusicButton", "Music", () => AudioListener.Volume == 1f),
        };
        foreach (var (button, key, applied) in switches)
        {
            // With nothing stored a switch starts on, so the first tap stores 2 and the second 1.
            foreach (int expected in new[] { 2, 1 })
            {
                s.Tap("SetPanel/" + button);
                bool on = expected == 1;
                Assert.Equal(expected, ProgressStore.GetInt(key, -1));
                Assert.Equal(on, s.N($"SetPanel/{button}/On").ActiveSelf);
                Assert.Equal(!on, s.N($"SetPanel/{button}/Off").ActiveSelf);
                Assert.Equal(on, applied());
            }
        }

        s.Tap("SetPanel/Card/CloseButton");
        Assert.False(s.N("SetPanel").ActiveSelf);
        Assert.True(s.N("StartPanel").ActiveSelf);
    }

    [Fact]
    public void Switches_stored_off_start_off()
    {
        // Both 2 and 0 must read as off; only 1 is on.
        using var s = new SalonScene(keys: new[] { ("Vibration", 2), ("Music", 0) }).Load();
        Assert.True(s.N("SetPanel/VibrationButton/Off").ActiveSelf && !s.N("SetPanel/VibrationButton/On").ActiveSelf);
        Assert.True(s.N("SetPanel/MusicButton/Off").ActiveSelf);
        Assert.False(Haptics.Enabled);
        Assert.Equal(0f, AudioListener.Volume);
    }
}

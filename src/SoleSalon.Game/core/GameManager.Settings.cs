using SoleSalon.Engine;

namespace SoleSalon.Game;

// the settings panel's two switches and the platform's pause-music event
public partial class GameManager
{
    /// <summary>Shows each switch's stored state ("On" or "Off") and applies it: haptics on or off, the listener volume 1 or 0.</summary>
    public void UpdateSetPanel()
    {
        bool vibration = GameProgress.Vibration == 1;
        SetNode("SetPanel/VibrationButton/On", vibration);
        SetNode("SetPanel/VibrationButton/Off", !vibration);
        Haptics.Enabled = vibration;

        bool music = GameProgress.Music == 1;
        SetNode("SetPanel/MusicButton/On", music);
        SetNode("SetPanel/MusicButton/Off", !music);
        AudioListener.Volume = music ? 1f : 0f;
    }

    /// <summary>The haptics switch: flips the stored setting and refreshes the panel.</summary>
    public void SetVibration()
    {
        GameProgress.Vibration = ToggleSetting(GameProgress.Vibration);
        UpdateSetPanel();
    }

    /// <summary>The sound switch: flips the stored setting and refreshes the panel.</summary>
    public void SetMusic()
    {
        GameProgress.Music = ToggleSetting(GameProgress.Music);
        UpdateSetPanel();
    }

    /// <summary>The platform asks the music to pause (time stops) or to resume (time runs again).</summary>
    public void OnPauseGameMusic(bool pauseMusic)
    {
        Time.TimeScale = pauseMusic ? 0f : 1f;
    }
}

using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>Typed haptics and one continuous haptic whose strength follows a smoothed intensity.</summary>
public class GameHapticManager : Component
{
    /// <summary>True while the continuous haptic started here runs.</summary>
    public bool hapticPlaying;
    /// <summary>The last intensity set.</summary>
    public float hapticIntensity;

    private const float Sharpness = 0.5f;
    private const float Duration = 30f;

    /// <summary>Intensity 0, not playing.</summary>
    public void Init()
    {
        hapticIntensity = 0f;
        hapticPlaying = false;
    }

    /// <summary>Fires the haptic of that type (a desktop has no regular vibration to fall back to).</summary>
    public void PlayEvent(HapticType type, bool defauiltToRegularVibrate = false) => Haptics.Play(type);

    /// <summary>
    /// Smooths the intensity with the last one (unless instant); below 0.01 stops the continuous haptic,
    /// otherwise updates it or starts it.
    /// </summary>
    public void SetIntensity(float intensity, bool instant)
    {
        if (!instant) intensity = 0.7f * intensity + 0.3f * hapticIntensity;
        hapticIntensity = intensity;
        if (intensity < 0.01f)
        {
            hapticIntensity = 0f;
            Stop();
            return;
        }
        // a haptic that ran out its 30 s is started again rather than updated
        if (hapticPlaying && Haptics.IsContinuousPlaying) Haptics.UpdateContinuous(intensity, Sharpness);
        else
        {
            Haptics.Continuous(intensity, Sharpness, Duration);
            hapticPlaying = true;
        }
    }

    /// <summary>Stops the continuous haptic if one runs.</summary>
    public void Stop()
    {
        if (!hapticPlaying) return;
        Haptics.StopContinuous();
        hapticPlaying = false;
    }

    /// <summary>Marks not playing and stops the continuous haptic unconditionally.</summary>
    public void Destroy()
    {
        hapticPlaying = false;
        Haptics.StopContinuous();
    }
}

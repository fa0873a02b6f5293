using SoleSalon.Engine;
using Vexa.Extend;

namespace Vexa;

/// <summary>
/// The publisher manager: its privacy settings screen (platform implementation, tag "KVZ") and the
/// pause-music event, raised with true when the window loses focus or is minimised and with false when it
/// comes back.
/// </summary>
[SceneSingletonPath("Services/KVZManager")]
public sealed class KVZManager : SceneSingleton<KVZManager, IKVZService>
{
    /// <summary>Raised when the game's music should pause (true) or resume (false).</summary>
    public event Action<bool>? OnPauseGameMusic;

    /// <inheritdoc />
    public override void OnSingletonInit()
    {
        Application.PauseChanged += RaisePause;
    }

    /// <summary>Shows the privacy settings screen; the action (if any) runs when it closes.</summary>
    public void ShowPrivacySettings(Action? PrivacySettingsClosedAction = null)
    {
        if (mInterface != null) mInterface.ShowPrivacySettings(PrivacySettingsClosedAction);
        else PrivacySettingsClosedAction?.Invoke();
    }

    private void RaisePause(bool paused)
    {
        var handlers = OnPauseGameMusic;
        if (handlers == null) return;
        // one failing listener must not keep the others from pausing
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(paused); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Application.PauseChanged -= RaisePause;
        base.OnDestroy();
    }
}

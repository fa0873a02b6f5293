using Vexa.Extend;

namespace Vexa;

/// <summary>The core service: the privacy-policy web page (platform implementation, tag "Core").</summary>
[SceneSingletonPath("Services/CoreManager")]
public sealed class CoreManager : SceneSingleton<CoreManager, ICoreService>
{
    /// <summary>Opens the privacy-policy web page.</summary>
    public void OpenPrivacyPolicy() => mInterface?.OpenPrivacyPolicy();
}

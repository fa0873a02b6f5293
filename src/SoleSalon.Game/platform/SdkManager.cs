using SoleSalon.Engine;

namespace Vexa;

/// <summary>Opens interstitial placements for the scene objects that show one.</summary>
public sealed class SdkManager : Component
{
    /// <summary>Opens the interstitial <paramref name="adType"/>; nothing answers.</summary>
    public void OpenInterstitial(string adType) => ADManager.Instance.OpenAd(adType);
}

using SoleSalon.Engine;
using Vexa.Extend;

namespace Vexa;

/// <summary>
/// The ad service: rewarded videos, interstitials, the banner and the native ad by placement name. The
/// work is done by the platform implementation found for the tag "AD"; without one every request is
/// refused and nothing is ready.
/// </summary>
[SceneSingletonPath("Services/ADManager")]
public sealed class ADManager : SceneSingleton<ADManager, IADService>
{
    /// <summary>Opens a placement; true when the request was taken. A rewarded video answers once, later, through <paramref name="callBackFun"/> (true: watched to the end).</summary>
    public bool OpenAd(string adName, Action<bool>? callBackFun = null)
    {
        if (mInterface == null)
        {
            Log.Warning($"ADManager: no ad service on this platform; '{adName}' is not shown");
            return false;
        }
        return mInterface.OpenAd(adName, callBackFun);
    }

    /// <summary>Shows the native ad "load_msg" in a screen rectangle in pixels.</summary>
    public void OpenAd(string adName, int width, int height, int x, int y) => mInterface?.OpenAd(adName, width, height, x, y);

    /// <summary>True when a video of the placement can be shown now.</summary>
    public bool IsAdReady(string adName) => mInterface?.IsAdReady(adName) ?? false;

    /// <summary>Hides "load_msg" or "banner".</summary>
    public void CloseAd(string adName) => mInterface?.CloseAd(adName);
}

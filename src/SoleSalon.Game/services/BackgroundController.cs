using System.Numerics;
using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

/// <summary>
/// The backdrop behind the banner ad: a strip at the bottom of the canvas, 20 units taller than the banner
/// and reaching 10 below the screen's edge, so that nothing of the game shows around the banner; height 0
/// while no banner shows.
/// </summary>
public class BackgroundController : Component
{
    /// <summary>The backdrop's node (scene value).</summary>
    public Node? backgroundImage;

    /// <summary>The backdrop's rectangle, taken when the component is created.</summary>
    public RectTransform? backgroundRect;

    /// <inheritdoc />
    protected override void Awake()
    {
        backgroundRect = backgroundImage?.GetComponent<RectTransform>();
        if (backgroundRect == null) Log.Warning($"{Node.GetPath()}: the banner backdrop has no rectangle");
        KVZBanners.OnStatusChangeEvent += ShowBannersBackground;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // the banner events outlive the scene: a destroyed backdrop must not be resized by the next banner
        KVZBanners.OnStatusChangeEvent -= ShowBannersBackground;
    }

    /// <summary>The banner status handler: sizes and places the backdrop for a banner of that height (0 or less: none).</summary>
    public void ShowBannersBackground(int adHeight)
    {
        Log.Info("ShowBannersBackground:: Banner Height:: " + adHeight);
        int b = adHeight > 0 ? adHeight + 20 : 0;
        if (backgroundRect != null)
        {
            backgroundRect.SizeDelta = new Vector2(backgroundRect.SizeDelta.X, b);
            backgroundRect.AnchoredPosition = new Vector2(backgroundRect.AnchoredPosition.X, b > 0 ? b * 0.5f - 10f : 0f);
        }
        Log.Info("ShowBannersBackground:: Banner Height:: " + b);
        backgroundImage?.SetActive(true);
    }
}

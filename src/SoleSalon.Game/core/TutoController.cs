using System.Collections;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The tutorial's line of advice and its guide hand. One in the scene, reachable through <see cref="Instance"/>.
/// </summary>
public class TutoController : Component
{
    private static readonly HostSingle<TutoController> _single = new();

    /// <summary>The host's single instance, set when it is created.</summary>
    public static TutoController? Instance { get => _single.Value; set => _single.Value = value; }

    /// <summary>The line of advice (scene value).</summary>
    public Text? txtTips;
    /// <summary>The guide hand (scene value).</summary>
    public AnimTuto? animTuto;

    /// <summary>The guide hand's clips by number: 0 a circle, 1 up and down, 2 right and left.</summary>
    public static readonly string[] GuideClips = { AnimTuto.Circle, AnimTuto.UpDown, AnimTuto.RightLeft };

    /// <inheritdoc />
    protected override void Awake() => Instance = this;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the line of advice with <paramref name="tip"/>; <paramref name="animType"/> is not used.</summary>
    public void Show(string tip, int animType)
    {
        if (txtTips == null)
        {
            Log.Warning("TutoController: no line of advice in the scene");
            return;
        }
        txtTips.Node.SetActive(true);
        txtTips.Content = tip;
        // the line's backing card shows only under a text: a tool without advice shows nothing
        if (txtTips.Node.GetComponent<Image>() is { } card) card.Enabled = tip.Length > 0;
    }

    /// <summary>Hides the line of advice and stops the guide hand.</summary>
    public void Hide()
    {
        txtTips?.Node.SetActive(false);
        animTuto?.Stop();
    }

    /// <summary>Shows the guide hand and, at the end of this frame, plays its clip <paramref name="animType"/> (0–2; other values play nothing).</summary>
    public void ShowGuideAnim(int animType)
    {
        if (animTuto == null)
        {
            Log.Warning("TutoController: no guide hand in the scene");
            return;
        }
        animTuto.Node.SetActive(true);
        animTuto.MarkShown();
        StartCoroutine(PlayGuideAnim(animType));
    }

    private IEnumerator PlayGuideAnim(int animType)
    {
        yield return new WaitForEndOfFrame();
        if (animTuto == null || animTuto.IsDestroyed) yield break;
        if (animType >= 0 && animType < GuideClips.Length) animTuto.Play(GuideClips[animType]);
    }

    /// <summary>Hides the guide hand.</summary>
    public void HideGuideAnim() => animTuto?.Node.SetActive(false);
}

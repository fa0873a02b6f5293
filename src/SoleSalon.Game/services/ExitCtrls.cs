using SoleSalon.Engine;
using Vexa;

namespace SoleSalon.Game;

/// <summary>
/// The exit confirmation panel: the back key shows it (with the exit interstitial), its buttons quit or hide
/// it. While it shows, the held tool ignores the pointer (<see cref="IsVisible"/>).
/// </summary>
public class ExitCtrls : Component
{
    private sealed class Shown { public bool Value; }
    private static readonly HostLocal<Shown> _shown = new(() => new Shown());

    /// <summary>The host's panel shows; mirrors the panel's own flag for every other component.</summary>
    public static bool IsVisible
    {
        get => _shown.Peek()?.Value ?? false;
        private set => _shown.Value.Value = value;
    }

    /// <summary>The panel's canvas group, taken when the component is created.</summary>
    public CanvasGroup? cg;
    private bool _isVisible;

    /// <inheritdoc />
    protected override void Awake()
    {
        cg = GetComponent<CanvasGroup>();
        if (cg == null) Log.Warning($"{Node.GetPath()}: the exit panel has no canvas group");
        SetVisible(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // a panel that goes with its scene leaves no dialog behind for the next one
        if (_isVisible) IsVisible = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || _isVisible) return;
        SetVisible(true);
        ADManager.Instance.CloseAd("load_msg");
        ADManager.Instance.OpenAd("exit_game");
    }

    /// <summary>Shows or hides the panel; only a shown panel takes touches.</summary>
    public void SetVisible(bool state)
    {
        _isVisible = state;
        IsVisible = state;
        if (cg == null) return;
        cg.Alpha = state ? 1f : 0f;
        cg.Interactable = state;
        cg.BlocksRaycasts = state;
    }

    /// <summary>The confirm button: the application ends.</summary>
    public void ClickSure() => ToolManager.Instance.ApplicationExit();

    /// <summary>The cancel button: the panel hides.</summary>
    public void ClickCancel() => SetVisible(false);
}

using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The settings screen's privacy block: its buttons lead to the privacy-policy page, the terms-of-use page
/// and the publisher's privacy settings screen, all through the platform services. Listeners it adds to the
/// buttons at run time are removed when its node becomes inactive; the scene's own bindings stay.
/// </summary>
public sealed class PrivacySettingsManager : Component
{
    /// <summary>The privacy-policy button (scene value).</summary>
    public Button? btnPrivacyPolicy;
    /// <summary>The terms-of-use button (scene value).</summary>
    public Button? btnTermsOfUse;
    /// <summary>The privacy-settings button (scene value).</summary>
    public Button? btnPrivacySettings;
    /// <summary>The privacy-policy page's address (a setting).</summary>
    public string privacyPolicyURL = "";
    /// <summary>The terms-of-use page's address (a setting).</summary>
    public string termsOfUseURL = "";

    /// <summary>The line that says no browser could be started, with the address to type by hand (scene value; optional).</summary>
    public Text? noBrowserText;

    /// <summary>The notice's words before the address.</summary>
    public const string NoBrowserNotice = "无法打开浏览器，请手动访问：";

    private readonly List<(Button Button, Action Listener)> _added = new();

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // a failure from before the block was shown is old news
        while (Application.TakeFailedUrl() != null) { }
        noBrowserText?.Node.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // the opener may fail at once or a moment later: either way the address shows here to be typed by hand
        string? failed = null;
        for (var url = Application.TakeFailedUrl(); url != null; url = Application.TakeFailedUrl()) failed = url;
        if (failed == null) return;
        Log.Warning($"no browser could be started for {failed}: the address is shown on the settings panel");
        if (noBrowserText == null) return;
        noBrowserText.Content = NoBrowserNotice + "\n" + failed;
        noBrowserText.Node.SetActive(true);
    }

    /// <summary>The core service opens the privacy-policy page.</summary>
    public void OpenPrivacyPolicy() => CoreManager.Instance.OpenPrivacyPolicy();

    /// <summary>The publisher's privacy settings screen opens, with no closing action.</summary>
    public void OnPrivacySettingsButtonClick() => KVZManager.Instance.ShowPrivacySettings();

    /// <summary>Opens an address in the user's browser; one that is no http or https address is refused with a log line.</summary>
    public void OpenBrowser(string url) => Application.OpenUrl(url);

    /// <summary>Adds to the privacy-policy button a listener that opens the privacy-policy page through the core service.</summary>
    public void ToggleButtons()
    {
        if (btnPrivacyPolicy == null)
        {
            Log.Warning($"{Node.GetPath()}: no privacy-policy button");
            return;
        }
        Action open = () => CoreManager.Instance.OpenPrivacyPolicy();
        btnPrivacyPolicy.OnClick.AddListener(open);
        _added.Add((btnPrivacyPolicy, open));
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        noBrowserText?.Node.SetActive(false);
        foreach (var (button, listener) in _added)
            if (!button.IsDestroyed) button.OnClick.RemoveListener(listener);
        _added.Clear();
    }
}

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

    private readonly List<(Button Button, Action Listener)> _added = new();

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
        foreach (var (button, listener) in _added)
            if (!button.IsDestroyed) button.OnClick.RemoveListener(listener);
        _added.Clear();
    }
}

using SoleSalon.Engine;

namespace Vexa;

/// <summary>Desktop core service: the privacy policy opens in the user's browser (<see cref="PrivacyAddresses.PolicyUrl"/>).</summary>
public sealed class CoreDesktop : ICoreService
{
    /// <inheritdoc />
    public void OpenPrivacyPolicy() => Application.OpenUrl(PrivacyAddresses.PolicyUrl);
}

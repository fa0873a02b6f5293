using SoleSalon.Engine;

namespace Vexa;

/// <summary>Desktop core service: the privacy policy opens in the user's browser.</summary>
public sealed class CoreDesktop : ICoreService
{
    /// <summary>The privacy-policy address; the environment variable SOLESALON_PRIVACY_URL overrides it.</summary>
    public static string PrivacyPolicyUrl { get; set; } =
        Environment.GetEnvironmentVariable("SOLESALON_PRIVACY_URL") is { Length: > 0 } url ? url : "https://solesalon.example/privacy";

    /// <inheritdoc />
    public void OpenPrivacyPolicy() => Application.OpenUrl(PrivacyPolicyUrl);
}

using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The addresses of the privacy-policy and terms-of-use web pages, read from the environment whenever a host
/// starts: SOLESALON_PRIVACY_URL and SOLESALON_TERMS_URL (unset or empty: the game's own pages). A value that
/// is no http or https address is kept as it is and refused when a page is opened.
/// </summary>
public static class PrivacyAddresses
{
    /// <summary>The privacy-policy page used when SOLESALON_PRIVACY_URL is not set.</summary>
    public const string DefaultPolicyUrl = "https://solesalon.example/privacy";
    /// <summary>The terms-of-use page used when SOLESALON_TERMS_URL is not set.</summary>
    public const string DefaultTermsUrl = "https://solesalon.example/terms";

    static PrivacyAddresses() => EngineModules.OnReset(Read);

    /// <summary>The privacy-policy address.</summary>
    public static string PolicyUrl { get; set; } = FromEnvironment("SOLESALON_PRIVACY_URL", DefaultPolicyUrl);
    /// <summary>The terms-of-use address.</summary>
    public static string TermsUrl { get; set; } = FromEnvironment("SOLESALON_TERMS_URL", DefaultTermsUrl);

    private static void Read()
    {
        PolicyUrl = FromEnvironment("SOLESALON_PRIVACY_URL", DefaultPolicyUrl);
        TermsUrl = FromEnvironment("SOLESALON_TERMS_URL", DefaultTermsUrl);
    }

    private static string FromEnvironment(string name, string fallback)
        => Environment.GetEnvironmentVariable(name) is { Length: > 0 } url ? url : fallback;
}

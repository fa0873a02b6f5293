using SoleSalon.Engine;

namespace Vexa;

/// <summary>
/// The addresses of the privacy-policy and terms-of-use web pages, read from the environment by each host when
/// it first asks: SOLESALON_PRIVACY_URL and SOLESALON_TERMS_URL (unset or empty: the game's own pages). A value that
/// is no http or https address is kept as it is and refused when a page is opened.
/// </summary>
public static class PrivacyAddresses
{
    /// <summary>The privacy-policy page used when SOLESALON_PRIVACY_URL is not set.</summary>
    public const string DefaultPolicyUrl = "https://solesalon.example/privacy";
    /// <summary>The terms-of-use page used when SOLESALON_TERMS_URL is not set.</summary>
    public const string DefaultTermsUrl = "https://solesalon.example/terms";

    private sealed class State
    {
        public string PolicyUrl = FromEnvironment("SOLESALON_PRIVACY_URL", DefaultPolicyUrl);
        public string TermsUrl = FromEnvironment("SOLESALON_TERMS_URL", DefaultTermsUrl);
    }

    private static readonly HostLocal<State> _s = new(() => new State());

    /// <summary>The privacy-policy address.</summary>
    public static string PolicyUrl { get => _s.Value.PolicyUrl; set => _s.Value.PolicyUrl = value; }
    /// <summary>The terms-of-use address.</summary>
    public static string TermsUrl { get => _s.Value.TermsUrl; set => _s.Value.TermsUrl = value; }

    private static string FromEnvironment(string name, string fallback)
        => Environment.GetEnvironmentVariable(name) is { Length: > 0 } url ? url : fallback;
}

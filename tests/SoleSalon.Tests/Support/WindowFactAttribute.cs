namespace SoleSalon.Tests.Support;

/// <summary>
/// A test that needs an X screen: skipped when DISPLAY is unset, unless SOLESALON_REQUIRE_WINDOW=1 (CI),
/// in which case it runs and fails for the missing screen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay && !Required) Skip = "no X screen (DISPLAY is unset); set SOLESALON_REQUIRE_WINDOW=1 to make this a failure";
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    public static bool Required => Environment.GetEnvironmentVariable("SOLESALON_REQUIRE_WINDOW") == "1";
}

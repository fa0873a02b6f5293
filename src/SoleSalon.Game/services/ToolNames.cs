using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>The display name of a tool model; the tool bar shows it under the tool's picture.</summary>
public class ToolNames : Component
{
    /// <summary>The name shown (scene value).</summary>
    public new string Name = "";
}

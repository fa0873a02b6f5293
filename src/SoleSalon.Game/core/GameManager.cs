using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The salon's central controller: one component on the root of the salon's canvas, reachable through
/// <see cref="_GameManager"/>. Each feature adds its operations in its own file.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The single instance; set when the component is created and never cleared.</summary>
    public static GameManager _GameManager = null!;

    /// <inheritdoc />
    protected override void Awake()
    {
        _GameManager = this;
    }

    /// <summary>A logging hook that deliberately does nothing (the text dictionary reports through it).</summary>
    public void PrintLog(object log)
    {
    }
}

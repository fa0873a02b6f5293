using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>A marker on scene nodes; it does nothing at run time.</summary>
public class AnimKeepRotate : Component
{
}

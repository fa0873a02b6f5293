namespace SoleSalon.Engine;

// Placeholder shell: the tween module replaces this file (keep Tick/Reset).
/// <summary>The running tweens.</summary>
public static partial class Tweens
{
    internal static void Tick() { }
    internal static void Reset() { }
}

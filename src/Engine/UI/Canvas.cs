namespace SoleSalon.Engine;

// Placeholder shell: the canvas module replaces this file (keep ProcessPointer/ResetAll).
/// <summary>The portrait canvas.</summary>
public partial class Canvas : Component
{
    internal static void ProcessPointer() { }
    internal static void ResetAll() { }
}

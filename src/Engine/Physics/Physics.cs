namespace SoleSalon.Engine;

// Placeholder shell: the physics module replaces this file (keep StepContacts/Reset).
/// <summary>Ray casts and trigger contacts.</summary>
public static partial class Physics
{
    internal static void StepContacts() { }
    internal static void Reset() { }
}

/// <summary>Base of colliders.</summary>
public abstract partial class Collider : Component
{
}

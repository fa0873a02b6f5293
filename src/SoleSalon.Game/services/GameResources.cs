using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The game's resources by name: user-interface templates and sprites that the content registers when it
/// builds the scene and that components load by name at run time ("MissionItem", "GreenTips", …). A name
/// that nothing registered loads as nothing, with one log line. Each host has its own: templates of another
/// host's scene build are never reused.
/// </summary>
public static class GameResources
{
    private static readonly HostLocal<Dictionary<string, object>> _table = new(() => new Dictionary<string, object>(StringComparer.Ordinal));

    /// <summary>Registers (or replaces) a resource under a name.</summary>
    public static void Register(string name, object resource)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resource);
        var byName = _table.Value;
        lock (byName) byName[name] = resource;
    }

    /// <summary>The resource of that name and type, or null (logged) when there is none.</summary>
    public static T? Load<T>(string name) where T : class
    {
        var byName = _table.Value;
        object? found;
        lock (byName) byName.TryGetValue(name, out found);
        if (found is T t) return t;
        Log.Warning(found == null ? $"no resource named '{name}'" : $"resource '{name}' is a {found.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}

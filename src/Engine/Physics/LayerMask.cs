namespace SoleSalon.Engine;

/// <summary>
/// A set of physics layers as a bit mask (bit i = layer i). The engine names 0 "Default", 2 "Ignore Raycast"
/// and 5 "UI"; the game names its own in its configuration (<see cref="EngineConfig.Layers"/>), and the
/// names are looked up in the configuration of the running code's context.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;

    private static string[] Names => EngineConfig.Current.LayerNames;

    // the engine's own layers, the rest unnamed
    internal static string[] BuiltInTable()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
        return names;
    }

    /// <summary>The layer's number for its name, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var names = Names;
        for (int i = 0; i < LayerCount; i++)
            if (names[i].Length > 0 && names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer 0–31 (empty for an unnamed layer).</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0–31");
        return Names[layer];
    }

    /// <summary>The mask of the named layers; an unknown name is an error (a typo would silently mask nothing).</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"no physics layer is named '{name}'", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>True when the mask holds the layer.</summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The mask as a plain integer.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;
    /// <summary>A mask from a plain integer.</summary>
    public static implicit operator LayerMask(int value) => new(value);
}

using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// A shader known by name. Hosts register the shaders their backend provides (a window compiles them, the
/// headless host stands in for them); <see cref="Find"/> gives null for a name nobody registered. Also holds
/// the global shader values that command lists set and materials and the canvas read.
/// </summary>
public sealed class Shader
{
    /// <summary>The two-pass separable blur along the global vector "offsets" that backends provide.</summary>
    public const string SeparableGlassBlur = "Hidden/SeparableGlassBlur";

    // what the host's backend registered and its command lists published
    private sealed class State
    {
        public readonly Dictionary<string, Shader> Registered = new();
        public readonly Dictionary<string, Vector4> Vectors = new();
        public readonly Dictionary<string, RenderTexture> Textures = new();
    }
    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>A shader of that name (register it to make it findable).</summary>
    public Shader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>The name it is found by.</summary>
    public string Name { get; }
    /// <summary>Backend data (the compiled program); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The registered shader of that name, or null.</summary>
    public static Shader? Find(string name) => S.Registered.GetValueOrDefault(name);

    /// <summary>Makes a shader findable by its name (replacing one of the same name).</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        S.Registered[shader.Name] = shader;
    }

    /// <summary>Forgets the shader of that name; false when there was none.</summary>
    public static bool Unregister(string name) => S.Registered.Remove(name);

    /// <summary>Sets a global vector that every shader can read.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => S.Vectors[name] = value;

    /// <summary>A global vector (zero when unset).</summary>
    public static Vector4 GetGlobalVector(string name) => S.Vectors.GetValueOrDefault(name);

    /// <summary>Publishes a render texture under a global name (null withdraws it).</summary>
    public static void SetGlobalTexture(string name, RenderTexture? texture)
    {
        if (texture == null) S.Textures.Remove(name);
        else S.Textures[name] = texture;
    }

    /// <summary>The render texture published under that name, or null.</summary>
    public static RenderTexture? GetGlobalTexture(string name) => S.Textures.GetValueOrDefault(name);

    /// <summary>
    /// Withdraws every published texture. Backends call it before a frame's cameras draw, so that a texture
    /// counts as published only in the frame its command list wrote it.
    /// </summary>
    public static void ClearGlobalTextures() => S.Textures.Clear();

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>What a device can do with render textures (backends fill it in).</summary>
public static class SystemInfo
{
    // what the host's device declared
    private static readonly HostLocal<HashSet<RenderTextureFormat>> _formatsOf = new(() => new() { RenderTextureFormat.Default });
    private static HashSet<RenderTextureFormat> Formats => _formatsOf.Value;

    /// <summary>True when the device can render into textures of that format.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => Formats.Contains(format);

    /// <summary>Declares whether the device can render into textures of that format.</summary>
    public static void SetRenderTextureFormatSupport(RenderTextureFormat format, bool supported)
    {
        if (supported) Formats.Add(format);
        else if (format != RenderTextureFormat.Default) Formats.Remove(format);
    }
}

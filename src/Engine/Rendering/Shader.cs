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

    private static readonly Dictionary<string, Shader> _registered = new();
    private static readonly Dictionary<string, Vector4> _vectors = new();
    private static readonly Dictionary<string, RenderTexture> _textures = new();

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
    public static Shader? Find(string name) => _registered.GetValueOrDefault(name);

    /// <summary>Makes a shader findable by its name (replacing one of the same name).</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _registered[shader.Name] = shader;
    }

    /// <summary>Forgets the shader of that name; false when there was none.</summary>
    public static bool Unregister(string name) => _registered.Remove(name);

    /// <summary>Sets a global vector that every shader can read.</summary>
    public static void SetGlobalVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>A global vector (zero when unset).</summary>
    public static Vector4 GetGlobalVector(string name) => _vectors.GetValueOrDefault(name);

    /// <summary>Publishes a render texture under a global name (null withdraws it).</summary>
    public static void SetGlobalTexture(string name, RenderTexture? texture)
    {
        if (texture == null) _textures.Remove(name);
        else _textures[name] = texture;
    }

    /// <summary>The render texture published under that name, or null.</summary>
    public static RenderTexture? GetGlobalTexture(string name) => _textures.GetValueOrDefault(name);

    /// <summary>
    /// Withdraws every published texture. Backends call it before a frame's cameras draw, so that a texture
    /// counts as published only in the frame its command list wrote it.
    /// </summary>
    public static void ClearGlobalTextures() => _textures.Clear();

    internal static void ResetAll()
    {
        _registered.Clear();
        _vectors.Clear();
        _textures.Clear();
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>What a device can do with render textures (the host's backend fills it in; each host has its own).</summary>
public static class SystemInfo
{
    private static readonly HostLocal<HashSet<RenderTextureFormat>> _formats = new(() => new() { RenderTextureFormat.Default });

    /// <summary>True when the device can render into textures of that format.</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => _formats.Value.Contains(format);

    /// <summary>Declares whether the device can render into textures of that format.</summary>
    public static void SetRenderTextureFormatSupport(RenderTextureFormat format, bool supported)
    {
        if (supported) _formats.Value.Add(format);
        else if (format != RenderTextureFormat.Default) _formats.Value.Remove(format);
    }
}

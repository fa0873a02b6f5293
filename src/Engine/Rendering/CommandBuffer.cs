using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Where in a camera's drawing a command list runs.</summary>
public enum CameraEvent
{
    /// <summary>After the opaque renderers, before the transparent ones.</summary>
    BeforeForwardAlpha,
}

/// <summary>The pixel format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>Eight bits per channel.</summary>
    Default,
    /// <summary>Half floats per channel (light above 1 survives).</summary>
    DefaultHDR,
}

/// <summary>How a texture is sampled between its texels.</summary>
public enum FilterMode
{
    /// <summary>The nearest texel.</summary>
    Point,
    /// <summary>The four nearest texels blended.</summary>
    Bilinear,
}

/// <summary>Whether an object shows in editors and is saved with the scene.</summary>
[Flags]
public enum HideFlags
{
    /// <summary>Shown and saved.</summary>
    None = 0,
    /// <summary>Neither shown nor saved.</summary>
    HideAndDontSave = 61,
}

/// <summary>A render target a command names: a temporary texture by name, or the camera's current target.</summary>
public readonly record struct RenderTargetIdentifier(string? Name)
{
    /// <summary>What the camera draws into right now (the screen or its target texture).</summary>
    public static RenderTargetIdentifier CurrentActive => default;
    /// <summary>True for the camera's current target.</summary>
    public bool IsCurrentActive => Name == null;
    /// <summary>A temporary texture by name.</summary>
    public static implicit operator RenderTargetIdentifier(string name) => new(name);
    /// <inheritdoc />
    public override string ToString() => Name ?? "CurrentActive";
}

/// <summary>The kinds of rendering commands.</summary>
public enum RenderCommandKind
{
    /// <summary>Takes a temporary render texture under a name.</summary>
    GetTemporary,
    /// <summary>Gives a temporary render texture back.</summary>
    ReleaseTemporary,
    /// <summary>Copies one target into another (scaled), through a material when one is given.</summary>
    Blit,
    /// <summary>Sets a global shader vector.</summary>
    SetGlobalVector,
    /// <summary>Publishes a target as a global texture.</summary>
    SetGlobalTexture,
}

/// <summary>One rendering command of a <see cref="CommandBuffer"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    string Name,
    RenderTargetIdentifier Source = default,
    RenderTargetIdentifier Destination = default,
    int Width = 0,
    int Height = 0,
    int DepthBits = 0,
    FilterMode Filter = FilterMode.Point,
    RenderTextureFormat Format = RenderTextureFormat.Default,
    Material? Material = null,
    Vector4 Vector = default);

/// <summary>
/// A named list of rendering commands that a camera runs at one point of its drawing
/// (<see cref="Camera.AddCommandBuffer"/>). The list is only recorded here; a backend runs it.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    /// <summary>The list's name, for logs.</summary>
    public string Name { get; set; } = "";
    /// <summary>The commands in order.</summary>
    public IReadOnlyList<RenderCommand> Commands => _commands;

    /// <summary>Takes a temporary render texture of that size (pixels, at least 1) under a name.</summary>
    public void GetTemporaryRT(string name, int width, int height, int depthBuffer, FilterMode filter, RenderTextureFormat format = RenderTextureFormat.Default)
        => _commands.Add(new RenderCommand(RenderCommandKind.GetTemporary, name, Width: Math.Max(1, width), Height: Math.Max(1, height),
            DepthBits: depthBuffer, Filter: filter, Format: format));

    /// <summary>Gives the temporary render texture of that name back.</summary>
    public void ReleaseTemporaryRT(string name) => _commands.Add(new RenderCommand(RenderCommandKind.ReleaseTemporary, name));

    /// <summary>Copies a target into another, scaling it to the destination's size; through the material when given.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material = null)
        => _commands.Add(new RenderCommand(RenderCommandKind.Blit, "", source, destination, Material: material));

    /// <summary>Sets a global shader vector.</summary>
    public void SetGlobalVector(string name, Vector4 value) => _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalVector, name, Vector: value));

    /// <summary>Publishes a temporary render texture as a global texture.</summary>
    public void SetGlobalTexture(string name, RenderTargetIdentifier texture)
        => _commands.Add(new RenderCommand(RenderCommandKind.SetGlobalTexture, name, Source: texture));

    /// <summary>Removes every command.</summary>
    public void Clear() => _commands.Clear();

    /// <inheritdoc />
    public override string ToString() => Name;
}

/// <summary>The pixel work behind a command list: what a backend does for <see cref="CommandBufferRunner"/>.</summary>
public interface IRenderTargetOps
{
    /// <summary>Copies the camera's current target into a texture, scaled to the texture's size.</summary>
    void CopyCurrent(Camera camera, RenderTexture destination);
    /// <summary>Draws a texture into another, scaled, through the material when given.</summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material);
    /// <summary>Frees what the backend holds for a texture.</summary>
    void Free(RenderTexture texture);
}

/// <summary>
/// Runs command lists for a backend: keeps the temporary textures (a texture taken again under the same
/// name and size is the same one, so a published texture stays put from frame to frame), sets the globals,
/// and leaves out the pixel work whose result nobody reads this frame: a copy counts only when a published
/// texture that is wanted depends on it.
/// </summary>
public sealed class CommandBufferRunner : IDisposable
{
    private readonly record struct Spec(int Width, int Height, FilterMode Filter, RenderTextureFormat Format);

    private readonly IRenderTargetOps _ops;
    private readonly Dictionary<string, (RenderTexture Texture, Spec Spec)> _held = new();
    private readonly List<(RenderTexture Texture, Spec Spec)> _free = new();
    private readonly List<bool> _needed = new();
    private readonly List<bool> _fromCurrent = new();
    private readonly HashSet<string> _live = new();

    /// <summary>A runner doing its pixel work through the backend's operations.</summary>
    public CommandBufferRunner(IRenderTargetOps ops) => _ops = ops ?? throw new ArgumentNullException(nameof(ops));

    /// <summary>Copies and blits done since the runner was made.</summary>
    public int PixelOps { get; private set; }

    /// <summary>
    /// Which commands of a list do pixel work this frame: the copies that a wanted global texture depends
    /// on (all of them when <paramref name="wanted"/> is null). Bookkeeping commands are always true.
    /// </summary>
    public static bool[] Needed(CommandBuffer buffer, Func<string, bool>? wanted)
    {
        var cmds = buffer.Commands;
        var needed = new bool[cmds.Count];
        var live = new HashSet<string>();
        Mark(cmds, wanted, live, needed);
        return needed;
    }

    /// <summary>True when the list publishes a texture that <paramref name="wanted"/> accepts (every one when null): running it this frame draws.</summary>
    public static bool WouldDraw(CommandBuffer buffer, Func<string, bool>? wanted)
    {
        foreach (var c in buffer.Commands)
            if (c.Kind == RenderCommandKind.SetGlobalTexture && (wanted == null || wanted(c.Name))) return true;
        return false;
    }

    // walks the list backwards: a blit matters when its destination is read later; it then overwrites the
    // whole destination and reads its source
    private static void Mark(IReadOnlyList<RenderCommand> cmds, Func<string, bool>? wanted, HashSet<string> live, IList<bool> needed)
    {
        live.Clear();
        for (int i = cmds.Count - 1; i >= 0; i--)
        {
            var c = cmds[i];
            switch (c.Kind)
            {
                case RenderCommandKind.SetGlobalTexture:
                    needed[i] = wanted == null || wanted(c.Name);
                    if (needed[i] && c.Source.Name is { } src) live.Add(src);
                    break;
                case RenderCommandKind.Blit:
                    if (c.Destination.IsCurrentActive) needed[i] = true;
                    else needed[i] = live.Remove(c.Destination.Name!);
                    if (needed[i] && c.Source.Name is { } from) live.Add(from);
                    break;
                default:
                    needed[i] = true;
                    break;
            }
        }
    }

    /// <summary>
    /// Runs a list for a camera. Global textures whose names <paramref name="wanted"/> accepts (every one
    /// when null) are made and published; the rest of the pixel work is left out. A blit into the camera's
    /// own target or from an unknown temporary is logged and left out.
    /// </summary>
    public void Run(Camera camera, CommandBuffer buffer, Func<string, bool>? wanted = null)
    {
        var cmds = buffer.Commands;
        _needed.Clear();
        for (int i = 0; i < cmds.Count; i++) _needed.Add(false);
        Mark(cmds, wanted, _live, _needed);
        Fuse(cmds, _needed, _fromCurrent);
        for (int i = 0; i < cmds.Count; i++)
        {
            if (!_needed[i]) continue;
            var c = cmds[i];
            if (_fromCurrent[i])
            {
                // the scaled copy of a copy of the picture: scale the picture itself
                if (c.Destination.Name is { } into && _held.TryGetValue(into, out var d))
                {
                    _ops.CopyCurrent(camera, d.Texture);
                    PixelOps++;
                }
                continue;
            }
            switch (c.Kind)
            {
                case RenderCommandKind.GetTemporary:
                    Take(c.Name, new Spec(c.Width, c.Height, c.Filter, c.Format));
                    break;
                case RenderCommandKind.ReleaseTemporary:
                    if (_held.Remove(c.Name, out var held)) _free.Add(held);
                    break;
                case RenderCommandKind.SetGlobalVector:
                    Shader.SetGlobalVector(c.Name, c.Vector);
                    break;
                case RenderCommandKind.SetGlobalTexture:
                    if (c.Source.Name is { } n && _held.TryGetValue(n, out var t)) Shader.SetGlobalTexture(c.Name, t.Texture);
                    else Log.Warning($"{buffer.Name}: '{c.Source}' is not a temporary texture; '{c.Name}' is not published");
                    break;
                case RenderCommandKind.Blit:
                    Blit(camera, buffer, c);
                    break;
            }
        }
    }

    /// <summary>
    /// Finds the copies of the camera's picture whose only reader is one plain scaled copy before they are
    /// given back: the copy is left out and the scaled copy reads the picture instead, so the full-size copy
    /// is never made. <paramref name="fromCurrent"/> marks those scaled copies.
    /// </summary>
    public static void Fuse(IReadOnlyList<RenderCommand> cmds, IList<bool> needed, List<bool> fromCurrent)
    {
        fromCurrent.Clear();
        for (int i = 0; i < cmds.Count; i++) fromCurrent.Add(false);
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (!needed[i] || c.Kind != RenderCommandKind.Blit || !c.Source.IsCurrentActive || c.Destination.IsCurrentActive) continue;
            string copy = c.Destination.Name!;
            int j = NextUse(cmds, i, copy, out bool drawsCurrent);
            if (j < 0 || drawsCurrent || !needed[j]) continue;
            var r = cmds[j];
            if (r.Kind != RenderCommandKind.Blit || r.Material != null || r.Source.Name != copy || r.Destination.IsCurrentActive || r.Destination.Name == copy) continue;
            int k = NextUse(cmds, j, copy, out _);
            if (k >= 0 && cmds[k].Kind != RenderCommandKind.ReleaseTemporary) continue;
            needed[i] = false;
            fromCurrent[j] = true;
        }
    }

    // the next command after `from` that names the texture; also whether a command in between draws into
    // the camera's picture (the picture would then change before the reader)
    private static int NextUse(IReadOnlyList<RenderCommand> cmds, int from, string name, out bool drawsCurrent)
    {
        drawsCurrent = false;
        for (int i = from + 1; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.Name == name || c.Source.Name == name || c.Destination.Name == name) return i;
            if (c.Kind == RenderCommandKind.Blit && c.Destination.IsCurrentActive) drawsCurrent = true;
        }
        return -1;
    }

    private void Blit(Camera camera, CommandBuffer buffer, in RenderCommand c)
    {
        if (c.Destination.IsCurrentActive || !_held.TryGetValue(c.Destination.Name!, out var dst))
        {
            Log.Warning($"{buffer.Name}: a copy into '{c.Destination}' is not supported; left out");
            return;
        }
        if (c.Source.IsCurrentActive) _ops.CopyCurrent(camera, dst.Texture);
        else if (_held.TryGetValue(c.Source.Name!, out var src)) _ops.Blit(src.Texture, dst.Texture, c.Material);
        else
        {
            Log.Warning($"{buffer.Name}: '{c.Source}' is not a temporary texture; the copy into '{c.Destination}' is left out");
            return;
        }
        PixelOps++;
    }

    private void Take(string name, Spec spec)
    {
        if (_held.TryGetValue(name, out var h))
        {
            if (h.Spec == spec) return;
            _free.Add(h);
        }
        int at = _free.FindIndex(f => f.Spec == spec);
        RenderTexture tex;
        if (at >= 0)
        {
            tex = _free[at].Texture;
            _free.RemoveAt(at);
        }
        else tex = new RenderTexture(spec.Width, spec.Height, name) { Filter = spec.Filter, Format = spec.Format };
        _held[name] = (tex, spec);
    }

    /// <summary>The temporary texture held under that name, or null.</summary>
    public RenderTexture? Temporary(string name) => _held.TryGetValue(name, out var h) ? h.Texture : null;

    /// <summary>Frees every temporary texture, held or given back.</summary>
    public void Dispose()
    {
        foreach (var h in _held.Values) _ops.Free(h.Texture);
        foreach (var f in _free) _ops.Free(f.Texture);
        _held.Clear();
        _free.Clear();
    }
}

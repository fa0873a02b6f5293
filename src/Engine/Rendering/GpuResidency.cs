using System.Runtime.CompilerServices;

namespace SoleSalon.Engine;

/// <summary>
/// A headless stand-in for the window's GPU caches: each drawn frame it notes the meshes, textures, render
/// targets and particle buffers a window would have uploaded by then (what the active renderers, particle
/// systems, canvases and cameras show), and forgets each when its owner releases it, as the window frees it.
/// The counts go to <see cref="GpuResources"/>, so that a test can play on without a window and see whether
/// the live counts stay flat.
/// </summary>
public sealed class GpuResidency
{
    // weakly: a copy whose resource the game dropped without releasing it is what this is here to find
    private readonly ConditionalWeakTable<object, Entry> _held = new();
    private readonly List<Entry> _entries = new();
    private readonly List<UiDrawItem> _items = new();

    private sealed class Entry(object resource, GpuKind kind)
    {
        public readonly WeakReference Resource = new(resource);
        public readonly GpuKind Kind = kind;
        public readonly string Name = NameOf(resource);
    }

    /// <summary>Resources noted and not yet released.</summary>
    public int Held => _entries.Count;

    /// <summary>What is noted, by kind and name.</summary>
    public IEnumerable<string> Names() => _entries.Select(e => e.Name);

    /// <summary>
    /// The copies whose resource is gone (collected) without its owner releasing it: in a window each is GPU
    /// memory that nothing frees until the window closes. Meaningful after a full garbage collection.
    /// </summary>
    public IEnumerable<string> Dropped() => _entries.Where(e => !e.Resource.IsAlive).Select(e => e.Name);

    /// <summary>Notes what the frame would draw.</summary>
    public void Observe()
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i]);
        }
        Canvas.CollectDrawList(_items);
        foreach (var it in _items)
        {
            switch (it.Graphic)
            {
                case Image { Sprite: { } sprite }: Note(sprite.Texture, GpuKind.Texture); break;
                case RawImage raw:
                    if (raw.Texture != null) Note(raw.Texture, GpuKind.Texture);
                    else if (raw.RenderTexture != null) Note(raw.RenderTexture, GpuKind.RenderTexture);
                    break;
            }
        }
        _items.Clear();
        foreach (var cam in Camera.AllEnabled)
            if (cam.TargetTexture is { } rt) Note(rt, GpuKind.RenderTexture);
    }

    /// <summary>Forgets a released resource.</summary>
    public void Free(object resource)
    {
        if (!_held.TryGetValue(resource, out var e)) return;
        _held.Remove(resource);
        _entries.Remove(e);
        GpuResources.Count(e.Kind, -1);
    }

    private void Walk(Node n)
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Enabled && !mr.IsDestroyed && mr.Mesh is { TriangleCount: > 0 } mesh:
                    Note(mesh, GpuKind.Mesh);
                    foreach (var m in mr.Materials)
                        if (m.MainTexture is { } t) Note(t, GpuKind.Texture);
                    break;
                case ParticleSystem ps when ps.Enabled && !ps.IsDestroyed && ps.ParticleCount > 0:
                    Note(ps, GpuKind.Mesh);
                    if (ps.Texture is { } pt) Note(pt, GpuKind.Texture);
                    break;
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    private void Note(object resource, GpuKind kind)
    {
        if (_held.TryGetValue(resource, out _)) return;
        var e = new Entry(resource, kind);
        _held.Add(resource, e);
        _entries.Add(e);
        GpuResources.Count(kind, +1);
    }

    private static string NameOf(object resource) => resource switch
    {
        Mesh m => "mesh " + m.Name,
        Texture2D t => "texture " + t.Name,
        RenderTexture rt => "render texture " + rt.Name,
        ParticleSystem ps => "particles " + ps.Node.Name,
        _ => resource.GetType().Name,
    };
}

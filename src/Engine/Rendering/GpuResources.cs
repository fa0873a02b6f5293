namespace SoleSalon.Engine;

/// <summary>
/// The one way GPU copies go away. A mesh, texture or render texture is released by its owner (the node or
/// component that made it, or the content that loaded it) through its <c>Release</c> call; the release waits
/// in this host's queue until the backend drains it at the start of the next frame, when nothing is being
/// drawn, and frees the copy there. A released resource drawn again is uploaded again and needs another
/// release. The backend also reports every copy it makes and frees, so that the live counts below tell
/// whether play leaves resources behind.
/// </summary>
public static class GpuResources
{
    private sealed class State
    {
        public List<object> Queue = new();
        public List<object> Spare = new();
        public readonly HashSet<object> Queued = new(ReferenceEqualityComparer.Instance);
        public int Meshes, Textures, RenderTextures;
    }

    private static readonly HostLocal<State> _state = new(() => new State());

    /// <summary>GPU meshes alive (engine meshes, merged meshes and particle buffers).</summary>
    public static int LiveMeshes => _state.Value.Meshes;
    /// <summary>GPU textures alive (uploaded engine textures).</summary>
    public static int LiveTextures => _state.Value.Textures;
    /// <summary>Render targets alive.</summary>
    public static int LiveRenderTextures => _state.Value.RenderTextures;
    /// <summary>Releases waiting for the next drain.</summary>
    public static int Pending => _state.Value.Queue.Count;

    /// <summary>Queues a resource's release (once, however often it is released before the drain).</summary>
    internal static void Enqueue(object resource)
    {
        var s = _state.Value;
        if (s.Queued.Add(resource)) s.Queue.Add(resource);
    }

    /// <summary>Queues the release of the GPU buffers a particle system's quads are drawn from.</summary>
    internal static void Release(ParticleSystem particles) => Enqueue(particles);

    /// <summary>
    /// Hands every queued release to <paramref name="free"/>, in the order they were queued, and empties the
    /// queue; releases queued by <paramref name="free"/> itself wait for the next drain. Returns how many.
    /// </summary>
    public static int Drain(Action<object> free)
    {
        var s = _state.Value;
        if (s.Queue.Count == 0) return 0;
        var batch = s.Queue;
        int n = batch.Count;
        s.Queue = s.Spare;
        s.Queued.Clear();
        try { foreach (var r in batch) free(r); }
        finally { batch.Clear(); s.Spare = batch; }
        return n;
    }

    /// <summary>The backend made (+1) or freed (−1) a GPU copy of <paramref name="kind"/>.</summary>
    public static void Count(GpuKind kind, int delta)
    {
        var s = _state.Value;
        switch (kind)
        {
            case GpuKind.Mesh: s.Meshes += delta; break;
            case GpuKind.Texture: s.Textures += delta; break;
            case GpuKind.RenderTexture: s.RenderTextures += delta; break;
        }
    }
}

/// <summary>What a GPU copy is, for the live counts of <see cref="GpuResources"/>.</summary>
public enum GpuKind
{
    /// <summary>Vertex and index buffers.</summary>
    Mesh,
    /// <summary>A sampled texture.</summary>
    Texture,
    /// <summary>A framebuffer with its colour (and depth) texture.</summary>
    RenderTexture,
}

/// <summary>
/// The meshes, textures and render textures made for one node by the code that built it: released together
/// when the node is destroyed. A copy of the node owns nothing (it shares what the original owns).
/// </summary>
public sealed class OwnedResources : Component
{
    private readonly List<object> _owned = new();

    /// <summary>Resources owned.</summary>
    public int Count => _owned.Count;

    internal void Add(object resource)
    {
        foreach (var o in _owned) if (ReferenceEquals(o, resource)) return;
        _owned.Add(resource);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source) => _owned.Clear();

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        foreach (var o in _owned)
        {
            switch (o)
            {
                case Mesh m: m.Release(); break;
                case Texture2D t: t.Release(); break;
                case RenderTexture rt: rt.Release(); break;
            }
        }
        _owned.Clear();
    }
}

/// <summary>Gives nodes the resources made for them.</summary>
public static class ResourceOwnership
{
    /// <summary>Makes <paramref name="node"/> the owner of a mesh: released when the node is destroyed. Returns the mesh.</summary>
    public static Mesh Own(this Node node, Mesh mesh) { Owner(node).Add(mesh); return mesh; }
    /// <summary>Makes <paramref name="node"/> the owner of a texture: released when the node is destroyed. Returns the texture.</summary>
    public static Texture2D Own(this Node node, Texture2D texture) { Owner(node).Add(texture); return texture; }
    /// <summary>Makes <paramref name="node"/> the owner of a render texture: released when the node is destroyed. Returns it.</summary>
    public static RenderTexture Own(this Node node, RenderTexture texture) { Owner(node).Add(texture); return texture; }

    private static OwnedResources Owner(Node node) => node.GetComponent<OwnedResources>() ?? node.AddComponent<OwnedResources>();
}

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The drawable content of the loaded scenes for one frame: opaque static renderers go to the merger,
/// every other active renderer with triangles, live particle systems and enabled lights into lists.
/// Inactive subtrees are skipped whole.
/// </summary>
internal sealed class SceneCollection
{
    /// <summary>Renderers drawn one by one.</summary>
    public List<MeshRenderer> Dynamic { get; } = new();
    /// <summary>Particle systems with live particles.</summary>
    public List<ParticleSystem> Particles { get; } = new();
    /// <summary>Enabled lights.</summary>
    public List<Light> Lights { get; } = new();

    /// <summary>True when a renderer may be merged with others (static, opaque, its mesh not marked dynamic).</summary>
    public static bool Mergeable(MeshRenderer r) => r.Static && r.Mesh is { Dynamic: false } && r.SharedMaterial.Mode == RenderMode.Opaque;

    /// <summary>Walks the loaded scenes; static content goes to <paramref name="batches"/> (between its Begin and End).</summary>
    public void Collect<THandle>(StaticBatches<THandle> batches) where THandle : class
    {
        Dynamic.Clear();
        Particles.Clear();
        Lights.Clear();
        batches.Begin();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Walk(roots[i], batches);
        }
        batches.End();
    }

    private void Walk<THandle>(Node n, StaticBatches<THandle> batches) where THandle : class
    {
        if (!n.ActiveInHierarchy || n.IsDestroyed) return;
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer mr when mr.Enabled && !mr.IsDestroyed && mr.Mesh is { TriangleCount: > 0 }:
                    if (Mergeable(mr)) batches.Add(mr);
                    else Dynamic.Add(mr);
                    break;
                case ParticleSystem ps when ps.Enabled && !ps.IsDestroyed && ps.ParticleCount > 0:
                    Particles.Add(ps);
                    break;
                case Light l when l.Enabled && !l.IsDestroyed:
                    Lights.Add(l);
                    break;
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], batches);
    }
}

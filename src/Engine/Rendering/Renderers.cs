using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Base of components the backend draws.</summary>
public abstract class Renderer : Component
{
    /// <summary>Draw order offset among transparent things (higher is drawn later, on top).</summary>
    public int SortingOrder { get; set; }
    /// <summary>World-space bounds used for culling.</summary>
    public abstract Bounds WorldBounds { get; }
}

/// <summary>Draws a mesh with one material (or one per sub-mesh range when <see cref="Materials"/> has several).</summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _materials = { new Material("Default") };
    private bool _ownsMaterial;

    /// <summary>The mesh drawn.</summary>
    public Mesh? Mesh { get; set; }
    /// <summary>Whether the backend may merge this renderer with other static ones of the same material.</summary>
    public bool Static { get; set; }

    /// <summary>
    /// The material; reading it the first time gives this renderer its own copy (so a change affects only
    /// this renderer), as mainstream engines do. Use <see cref="SharedMaterial"/> to share.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial) { _materials[0] = new Material(_materials[0]); _ownsMaterial = true; }
            return _materials[0];
        }
        set { _materials[0] = value; _ownsMaterial = true; }
    }

    /// <summary>The material, possibly shared with other renderers.</summary>
    public Material SharedMaterial { get => _materials[0]; set { _materials[0] = value; _ownsMaterial = false; } }

    /// <summary>All materials (one per sub-mesh; one is the common case).</summary>
    public Material[] Materials { get => _materials; set { _materials = value.Length > 0 ? value : new[] { new Material() }; _ownsMaterial = true; } }

    /// <inheritdoc />
    public override Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // a clone keeps sharing until someone asks for its own material
        _materials = (Material[])((MeshRenderer)source)._materials.Clone();
        _ownsMaterial = false;
    }
}

/// <summary>Kind of a light.</summary>
public enum LightKind
{
    /// <summary>Parallel rays along the node's forward.</summary>
    Directional,
    /// <summary>Light from the node's position, fading with distance.</summary>
    Point,
}

/// <summary>A light the lit shader uses (one directional light, a few point lights, plus the ambient colour).</summary>
public sealed class Light : Component
{
    /// <summary>Directional or point.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;
    /// <summary>Light colour.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Strength.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of a point light.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Ambient colour added to every lit surface.</summary>
    public static Color Ambient { get => _ambient.Value.Color; set => _ambient.Value.Color = value; }
    private sealed class AmbientBox { public Color Color = new(0.45f, 0.45f, 0.5f); }
    private static readonly HostLocal<AmbientBox> _ambient = new(() => new AmbientBox());
}

/// <summary>A ray with an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point at distance d along the ray.</summary>
    public Vector3 GetPoint(float d) => Origin + Direction * d;
}

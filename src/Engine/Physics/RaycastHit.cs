using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The world point of the hit.</summary>
    public Vector3 Point;
    /// <summary>The world surface normal at the hit (unit length, facing the ray's origin side).</summary>
    public Vector3 Normal;
    /// <summary>World distance from the ray's origin.</summary>
    public float Distance;
    /// <summary>The collider hit.</summary>
    public Collider Collider;
    /// <summary>Index of the triangle hit on a mesh collider; −1 for other shapes.</summary>
    public int TriangleIndex;
    /// <summary>The mesh's UV at the hit on a mesh collider with UVs; zero otherwise.</summary>
    public Vector2 TextureCoord;
    /// <summary>Barycentric weights of the hit in its triangle (corners 0, 1, 2); zero for other shapes.</summary>
    public Vector3 BarycentricCoordinate;

    /// <summary>The hit collider's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
    /// <summary>The hit collider's node.</summary>
    public readonly Node Node => Collider.Node;
}

using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>An axis-aligned rectangle: X, Y is the bottom-left corner (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    /// <summary>The rectangle spanning two corners.</summary>
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Left edge.</summary>
    public float XMin => X;
    /// <summary>Bottom edge.</summary>
    public float YMin => Y;
    /// <summary>Right edge.</summary>
    public float XMax => X + Width;
    /// <summary>Top edge.</summary>
    public float YMax => Y + Height;
    /// <summary>Bottom-left corner.</summary>
    public Vector2 Min => new(X, Y);
    /// <summary>Top-right corner.</summary>
    public Vector2 Max => new(X + Width, Y + Height);
    /// <summary>Width and height.</summary>
    public Vector2 Size => new(Width, Height);
    /// <summary>The centre point.</summary>
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The overlap of two rectangles (zero-sized when they do not overlap).</summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(XMin, o.XMin), y0 = MathF.Max(YMin, o.YMin);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>The point at normalised coordinates (0, 0 = bottom left; 1, 1 = top right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);
}

/// <summary>A layout preset: anchors and pivot together (the factory's shorthand).</summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    private static Anchor At(float x, float y) => new(new(x, y), new(x, y), new(x, y));

    /// <summary>Anchored at the parent's centre.</summary>
    public static readonly Anchor Center = At(0.5f, 0.5f);
    /// <summary>Anchored at the middle of the top edge (pivot on that edge).</summary>
    public static readonly Anchor Top = At(0.5f, 1f);
    /// <summary>Anchored at the middle of the bottom edge.</summary>
    public static readonly Anchor Bottom = At(0.5f, 0f);
    /// <summary>Anchored at the middle of the left edge.</summary>
    public static readonly Anchor Left = At(0f, 0.5f);
    /// <summary>Anchored at the middle of the right edge.</summary>
    public static readonly Anchor Right = At(1f, 0.5f);
    /// <summary>Anchored at the top-left corner.</summary>
    public static readonly Anchor TopLeft = At(0f, 1f);
    /// <summary>Anchored at the top-right corner.</summary>
    public static readonly Anchor TopRight = At(1f, 1f);
    /// <summary>Anchored at the bottom-left corner.</summary>
    public static readonly Anchor BottomLeft = At(0f, 0f);
    /// <summary>Anchored at the bottom-right corner.</summary>
    public static readonly Anchor BottomRight = At(1f, 0f);
    /// <summary>Stretched over the whole parent (size = insets, usually zero).</summary>
    public static readonly Anchor Stretch = new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f));
    /// <summary>Stretched across the top edge (height from the size).</summary>
    public static readonly Anchor StretchTop = new(new(0f, 1f), new(1f, 1f), new(0.5f, 1f));
    /// <summary>Stretched across the bottom edge (height from the size).</summary>
    public static readonly Anchor StretchBottom = new(new(0f, 0f), new(1f, 0f), new(0.5f, 0f));
    /// <summary>Stretched across the middle horizontally (height from the size).</summary>
    public static readonly Anchor StretchMiddle = new(new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 0.5f));
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top left.</summary>
    UpperLeft,
    /// <summary>Top centre.</summary>
    UpperCenter,
    /// <summary>Top right.</summary>
    UpperRight,
    /// <summary>Middle left.</summary>
    MiddleLeft,
    /// <summary>Centre.</summary>
    MiddleCenter,
    /// <summary>Middle right.</summary>
    MiddleRight,
    /// <summary>Bottom left.</summary>
    LowerLeft,
    /// <summary>Bottom centre.</summary>
    LowerCenter,
    /// <summary>Bottom right.</summary>
    LowerRight,
}

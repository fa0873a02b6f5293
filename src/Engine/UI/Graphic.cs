using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Base of everything drawn on the canvas: a colour and whether it takes presses.</summary>
public abstract class Graphic : Component, IHasColor
{
    private RectTransform? _rt;
    internal Selectable? TintSource;

    /// <summary>The colour (multiplies the picture).</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether presses hit this graphic; false lets them through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>The node's rect transform (added when missing).</summary>
    public RectTransform RectTransform => _rt ??= GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();
    /// <summary>The press or disabled tint of the selectable that drives this graphic (white when none).</summary>
    public Color CurrentTint => TintSource is { IsDestroyed: false } s ? s.CurrentTint : Color.White;
    /// <summary>The colour's alpha × the alpha of every enabled canvas group on this node and above.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.AlphaOf(Node);
    /// <summary>The canvas this graphic is drawn on, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Sets the alpha of the colour only.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <inheritdoc/>
    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Only a fraction of the picture, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>The direction in which a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>Left to right (origin 0) or right to left (origin 1).</summary>
    Horizontal,
    /// <summary>Bottom to top (origin 0) or top to bottom (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre starting at bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A sprite (or a plain coloured rectangle when it has none) on the canvas.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>The picture; null draws the colour alone.</summary>
    public Sprite? Sprite { get; set; }
    /// <summary>Simple or filled.</summary>
    public ImageType Type { get; set; }
    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Where the fill starts (see <see cref="FillMethod"/>).</summary>
    public int FillOrigin { get; set; }
    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>The filled fraction, clamped to [0, 1] (NaN counts as 0).</summary>
    public float FillAmount { get => _fill; set => _fill = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Keeps the sprite's aspect inside the rectangle (letterboxed, centred).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>
    /// A global texture of the screen behind the canvas (a blurred copy, see <see cref="Shader.SetGlobalTexture"/>)
    /// that the image lays under itself where it stands on the screen, in its own shape: a frosted glass (for
    /// images that are not turned: the texture is mapped along the image's own sides).
    /// While no such texture is published the image draws as it would without it.
    /// </summary>
    public string? FrostTexture { get; set; }
    /// <summary>The published texture the image lays under itself this frame, or null: it then draws its plain look.</summary>
    public RenderTexture? Frost => FrostTexture is { } name ? Shader.GetGlobalTexture(name) : null;
    /// <summary>With the frost under it, the image's own alpha is multiplied by this (0–1): how much of the frost shows through.</summary>
    public float FrostOpacity { get; set; } = 1f;

    /// <summary>Sizes the rectangle to the sprite's native size (anchors collapse onto the lower anchor).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }

    /// <summary>
    /// The part of the local rectangle that the picture covers, before the fill: the whole rectangle, or
    /// with <see cref="PreserveAspect"/> the largest centred box of the sprite's aspect.
    /// </summary>
    public Rect DrawRect(Rect local)
    {
        if (!PreserveAspect || Sprite is not { Width: > 0, Height: > 0 } s || local.Width <= 0 || local.Height <= 0) return local;
        float aspect = s.Width / s.Height;
        float w = local.Width, h = local.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(local.X + (local.Width - w) * 0.5f, local.Y + (local.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// The visible shape as triangles in normalised rectangle coordinates (0..1 both ways, which are also the
    /// texture coordinates): two for a simple image, the filled part for a filled one. Appends to
    /// <paramref name="triangles"/> (three points per triangle).
    /// </summary>
    public void BuildFillTriangles(List<Vector2> triangles)
    {
        if (Type == ImageType.Simple || _fill >= 1f) { Quad(triangles, 0f, 0f, 1f, 1f); return; }
        if (_fill <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 1) Quad(triangles, 1f - _fill, 0f, 1f, 1f); else Quad(triangles, 0f, 0f, _fill, 1f);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 1) Quad(triangles, 0f, 1f - _fill, 1f, 1f); else Quad(triangles, 0f, 0f, 1f, _fill);
                break;
            default:
                Radial(triangles);
                break;
        }
    }

    private static void Quad(List<Vector2> t, float x0, float y0, float x1, float y1)
    {
        t.Add(new(x0, y0)); t.Add(new(x0, y1)); t.Add(new(x1, y1));
        t.Add(new(x0, y0)); t.Add(new(x1, y1)); t.Add(new(x1, y0));
    }

    private void Radial(List<Vector2> t)
    {
        // the sweep starts at the origin's edge midpoint and runs round the centre; 4 segments per quarter
        float start = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = FillClockwise ? -1f : 1f;
        int steps = Math.Max(1, (int)MathF.Ceiling(_fill * 32f));
        var c = new Vector2(0.5f);
        var prev = EdgePoint(start);
        for (int i = 1; i <= steps; i++)
        {
            var p = EdgePoint(start + dir * 360f * _fill * i / steps);
            t.Add(c); t.Add(prev); t.Add(p);
            prev = p;
        }
    }

    // where a ray from the centre at this angle leaves the unit square
    private static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f) + d * k;
    }
}

/// <summary>A texture or a render target drawn on the canvas.</summary>
public sealed class RawImage : Graphic
{
    private Texture2D? _texture;
    private RenderTexture? _renderTexture;

    /// <summary>The CPU texture shown (setting it clears <see cref="RenderTexture"/>).</summary>
    public Texture2D? Texture { get => _texture; set { _texture = value; if (value != null) _renderTexture = null; } }
    /// <summary>The render target shown (setting it clears <see cref="Texture"/>).</summary>
    public RenderTexture? RenderTexture { get => _renderTexture; set { _renderTexture = value; if (value != null) _texture = null; } }
    /// <summary>The part of the texture shown, in UV units (0, 0, 1, 1 = all of it).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
    /// <summary>True when there is something to show.</summary>
    public bool HasTexture => _texture != null || _renderTexture != null;
}

/// <summary>Clips the drawing and the presses of the node's descendants to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the graphic on the mask's own node is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
    /// <summary>The graphic on the mask's node, if any.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();
}

/// <summary>Fades a subtree and switches its presses: alpha multiplies down, interactable and blocking apply below.</summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    private float _alpha = 1f;

    /// <summary>Opacity 0–1 of everything below (clamped).</summary>
    public float Alpha { get => _alpha; set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }
    /// <summary>Whether the selectables below react to presses.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Whether the graphics below take presses at all; false lets presses through.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The product of the alphas of the enabled groups on a node and its ancestors.</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1f;
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) a *= g._alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group on the node or above is not interactable.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { Enabled: true, IsDestroyed: false, Interactable: false }) return false;
        }
        return true;
    }
}

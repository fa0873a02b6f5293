using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClear
{
    /// <summary>The background colour.</summary>
    SolidColor,
    /// <summary>Depth only (draws over what is there).</summary>
    DepthOnly,
    /// <summary>Nothing.</summary>
    Nothing,
}

/// <summary>
/// A perspective camera looking along its node's +z. Screen points are pixels with the origin at the
/// bottom left and y up; z of a screen point is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component
{
    // the enabled cameras and the backend's one-shot render, per host
    private sealed class State
    {
        public readonly List<Camera> All = new();
        public Action<Camera>? RenderNow;
    }
    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.03f;
    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 100f;
    /// <summary>How the target is cleared.</summary>
    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
    /// <summary>Clear colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras draw in increasing depth; the main camera usually has the lowest.</summary>
    public float Depth { get; set; }
    /// <summary>Layers drawn (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Where it draws; null for the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Vignette effect on this camera's picture (the screen camera only).</summary>
    public Vignette Vignette { get; } = new();
    /// <summary>Whether it may draw with more than eight bits per channel.</summary>
    public bool AllowHDR { get; set; }

    private readonly List<CommandBuffer> _beforeAlpha = new();

    /// <summary>Runs a command list at a point of this camera's drawing, after those added before it.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        Buffers(evt).Add(buffer);
    }

    /// <summary>Stops running a command list at that point (nothing when it was not there).</summary>
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer) => Buffers(evt).Remove(buffer);

    /// <summary>The command lists run at that point, in order.</summary>
    public IReadOnlyList<CommandBuffer> GetCommandBuffers(CameraEvent evt) => Buffers(evt);

    private List<CommandBuffer> Buffers(CameraEvent evt) => evt switch
    {
        CameraEvent.BeforeForwardAlpha => _beforeAlpha,
        _ => throw new ArgumentOutOfRangeException(nameof(evt)),
    };

    /// <summary>Set by the backend: renders this camera into its target at once (one-shot render).</summary>
    public static Action<Camera>? RenderNow { get => S.RenderNow; set => S.RenderNow = value; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in S.All) if (c.IsActiveAndEnabled && c.Node.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, by depth.</summary>
    public static IEnumerable<Camera> AllEnabled => S.All.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth);

    /// <summary>Width in pixels of what it draws into.</summary>
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    /// <summary>Height in pixels of what it draws into.</summary>
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    /// <summary>Width over height.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Draws the camera into its target now (needs a backend; headless it only counts).</summary>
    public void Render()
    {
        if (RenderNow is { } render) render(this);
        else TargetTexture?.MarkRendered();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() { var all = S.All; if (!all.Contains(this)) all.Add(this); }
    /// <inheritdoc />
    protected internal override void OnDisable() => S.All.Remove(this);
    /// <inheritdoc />
    protected internal override void OnDestroy() => S.All.Remove(this);

    /// <summary>A world point in screen pixels (x right, y up from the bottom left; z the distance in front).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var l = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = l.Z;
        float nx = l.X / (z * t * Aspect);
        float ny = l.Y / (z * t);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>
    /// <see cref="WorldToScreenPoint"/> for many points: the camera's place, turn, field of view and pixel
    /// size are read once, and each point gives the same result as the single call would.
    /// </summary>
    public ScreenProjector Projector() =>
        new(Transform.Position, Quaternion.Inverse(Transform.Rotation), MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad), Aspect, PixelWidth, PixelHeight);

    /// <summary>The world point at a screen point (pixels, bottom-left origin) and distance z in front.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var d = LocalDirection(screen.X, screen.Y);
        return Transform.Position + Vector3.Transform(d * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var d = LocalDirection(screen.X, screen.Y);
        var worldDir = Vector3.Normalize(Vector3.Transform(d, Transform.Rotation));
        var origin = Transform.Position + Vector3.Transform(d * NearClip, Transform.Rotation);
        return new Ray(origin, worldDir);
    }

    /// <summary>The ray through a screen point given as a 3-vector (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A viewport point (0–1 both ways, bottom left origin) in screen pixels.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelWidth, v.Y * PixelHeight, v.Z);

    // direction in camera space whose z is 1
    private Vector3 LocalDirection(float sx, float sy)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float nx = sx / PixelWidth * 2f - 1f;
        float ny = sy / PixelHeight * 2f - 1f;
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }

    /// <summary>The view-projection planes for culling: true when the bounds may be visible.</summary>
    public bool MayBeVisible(Bounds worldBounds)
    {
        var c = worldBounds.Center;
        float r = worldBounds.Extents.Length();
        var l = Vector3.Transform(c - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (l.Z + r < NearClip || l.Z - r > FarClip) return false;
        float ty = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tx = ty * Aspect;
        // distance of the sphere centre to each side plane (planes through the origin)
        float ny = 1f / MathF.Sqrt(1f + ty * ty), nx = 1f / MathF.Sqrt(1f + tx * tx);
        if ((l.Y - ty * l.Z) * ny > r) return false;
        if ((-l.Y - ty * l.Z) * ny > r) return false;
        if ((l.X - tx * l.Z) * nx > r) return false;
        if ((-l.X - tx * l.Z) * nx > r) return false;
        return true;
    }
}

/// <summary>The camera's vignette image effect: a darkening towards the edges.</summary>
public sealed class Vignette
{
    /// <summary>Whether it is drawn.</summary>
    public bool Enabled { get; set; }
    /// <summary>Strength 0–1.</summary>
    public float Intensity { get; set; } = 0.45f;
    /// <summary>Colour of the darkening.</summary>
    public Color Color { get; set; } = Color.Black;
}

/// <summary>A camera's world-to-screen projection as it stands when made (see <see cref="Camera.Projector"/>).</summary>
public readonly struct ScreenProjector
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly float _tan, _aspect;
    private readonly int _width, _height;

    internal ScreenProjector(Vector3 position, Quaternion inverseRotation, float tan, float aspect, int width, int height)
    {
        (_position, _inverseRotation, _tan, _aspect, _width, _height) = (position, inverseRotation, tan, aspect, width, height);
    }

    /// <summary>The screen point (pixels, bottom-left origin) of a world point, z its distance in front.</summary>
    public Vector3 Project(Vector3 world)
    {
        var l = Vector3.Transform(world - _position, _inverseRotation);
        float z = l.Z;
        float nx = l.X / (z * _tan * _aspect);
        float ny = l.Y / (z * _tan);
        return new Vector3((nx + 1f) * 0.5f * _width, (ny + 1f) * 0.5f * _height, z);
    }
}

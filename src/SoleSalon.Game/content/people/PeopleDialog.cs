using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The customer's speech bubble: while this node is active, a bubble on the dialog canvas floats on screen
/// above the customer's head.
/// </summary>
public sealed class PeopleDialog : Component
{
    /// <summary>The bubble on the dialog canvas.</summary>
    public RectTransform? Bubble;
    /// <summary>How far above the head the bubble's tail points, in world units.</summary>
    public float HeadClearance = 0.32f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Bubble?.Node.SetActive(true);
        Follow();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Bubble?.Node.SetActive(false);

    /// <inheritdoc />
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var cam = Camera.Main;
        if (Bubble == null || cam == null) return;
        var head = GetComponentInParent<PeopleCtrl>()?.HappyFace?.Parent?.Transform;
        var at = head != null ? head.Position + new Vector3(0f, HeadClearance, 0f) : Transform.Position;
        var screen = cam.WorldToScreenPoint(at);
        if (screen.Z <= 0f) return;
        Bubble.AnchoredPosition = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}

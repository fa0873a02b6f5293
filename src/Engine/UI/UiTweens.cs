using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Tweens of canvas layout values. They target the node's transform, so stopping the transform's (or the
/// node's) tweens stops them too, and they end quietly when the node is destroyed.
/// </summary>
public static class UiTweens
{
    /// <summary>Moves the anchored position to <paramref name="position"/>.</summary>
    public static Tween AnchorMoveTo(this RectTransform rt, Vector2 position, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(rt.Transform, () => rt.AnchoredPosition, p => rt.AnchoredPosition = p, position, duration);
    }

    /// <summary>Moves the anchored x alone to <paramref name="x"/>.</summary>
    public static Tween AnchorMoveXTo(this RectTransform rt, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(rt.Transform, () => rt.AnchoredPosition.X, v => rt.AnchoredPosition = new Vector2(v, rt.AnchoredPosition.Y), x, duration);
    }

    /// <summary>Moves the anchored y alone to <paramref name="y"/>.</summary>
    public static Tween AnchorMoveYTo(this RectTransform rt, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(rt.Transform, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), y, duration);
    }

    /// <summary>Changes the size delta to <paramref name="sizeDelta"/>.</summary>
    public static Tween SizeTo(this RectTransform rt, Vector2 sizeDelta, float duration)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return Tweens.To(rt.Transform, () => rt.SizeDelta, s => rt.SizeDelta = s, sizeDelta, duration);
    }

    /// <summary>Fills a filled image to <paramref name="amount"/> (clamped to 0–1).</summary>
    public static Tween FillTo(this Image image, float amount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return Tweens.To(image, () => image.FillAmount, a => image.FillAmount = a, Mathf.Clamp01(amount), duration);
    }
}

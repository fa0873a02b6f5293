using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Tweens as chained calls on what they animate, e.g.
/// <c>icon.Transform.ScaleTo(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(0.5f).OnComplete(ShowButtons)</c>.
/// Transform tweens target the transform (stop them with <see cref="KillTweens"/>); colour and alpha tweens target
/// the object whose colour or alpha they change.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this Transform t, Vector3 position, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.Position, -1, position, duration));

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 localPosition, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalPosition, -1, localPosition, duration));

    /// <summary>Moves the local x alone to <paramref name="x"/>.</summary>
    public static Tween LocalMoveXTo(this Transform t, float x, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalPosition, 0, new Vector3(x, 0f, 0f), duration));

    /// <summary>Moves the local y alone to <paramref name="y"/>.</summary>
    public static Tween LocalMoveYTo(this Transform t, float y, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalPosition, 1, new Vector3(0f, y, 0f), duration));

    /// <summary>Moves the local z alone to <paramref name="z"/>.</summary>
    public static Tween LocalMoveZTo(this Transform t, float z, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalPosition, 2, new Vector3(0f, 0f, z), duration));

    /// <summary>Turns to world Euler angles (degrees), each axis the shortest way from where it starts.</summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerAngles, float duration)
        => Tweens.Add(new EulerTween(Check(t), false, eulerAngles, duration));

    /// <summary>Turns to local Euler angles (degrees), each axis the shortest way from where it starts.</summary>
    public static Tween LocalRotateTo(this Transform t, Vector3 localEulerAngles, float duration)
        => Tweens.Add(new EulerTween(Check(t), true, localEulerAngles, duration));

    /// <summary>Turns by Euler angles (degrees, any size) about the node's own axes; incremental loops keep turning.</summary>
    public static Tween RotateBy(this Transform t, Vector3 eulerAmount, float duration)
        => Tweens.Add(new RotateByTween(Check(t), eulerAmount, duration));

    /// <summary>Scales the local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalScale, -1, scale, duration));

    /// <summary>Scales all three axes of the local scale to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    /// <summary>Scales the local x alone to <paramref name="x"/>.</summary>
    public static Tween ScaleXTo(this Transform t, float x, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalScale, 0, new Vector3(x, 0f, 0f), duration));

    /// <summary>Scales the local y alone to <paramref name="y"/>.</summary>
    public static Tween ScaleYTo(this Transform t, float y, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalScale, 1, new Vector3(0f, y, 0f), duration));

    /// <summary>Scales the local z alone to <paramref name="z"/>.</summary>
    public static Tween ScaleZTo(this Transform t, float z, float duration)
        => Tweens.Add(new TransformVectorTween(Check(t), TransformChannel.LocalScale, 2, new Vector3(0f, 0f, z), duration));

    /// <summary>
    /// Jumps to a world position in <paramref name="jumps"/> hops that rise <paramref name="power"/> above the straight
    /// path at their middle; the ease shapes the travel along the path, the hops keep time.
    /// </summary>
    public static Tween JumpTo(this Transform t, Vector3 position, float power, int jumps, float duration)
    {
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "a jump needs at least one hop");
        if (!float.IsFinite(power)) throw new ArgumentOutOfRangeException(nameof(power), power, "jump power must be a finite number");
        return Tweens.Add(new JumpTween(Check(t), position, power, jumps, duration));
    }

    /// <summary>Stops the tweens of the transform (and of its node); with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(Check(t), complete);

    /// <summary>Tweens the colour, alpha included, to <paramref name="color"/>.</summary>
    public static Tween ColorTo(this IHasColor target, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(target, () => target.Color, c => target.Color = c, color, duration);
    }

    /// <summary>Fades the colour's alpha alone to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this IHasColor target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(target, () => target.Color.A, a => target.Color = target.Color.WithAlpha(a), alpha, duration);
    }

    /// <summary>Fades the alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this IHasAlpha target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(target, () => target.Alpha, a => target.Alpha = a, alpha, duration);
    }

    private static Transform Check(Transform t) => t ?? throw new ArgumentNullException(nameof(t));
}

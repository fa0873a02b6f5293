using SoleSalon.Engine;

namespace Engine.Tests.Tweening;

/// <summary>A headless host with an empty loaded scene, and a plain value to tween.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Tol = 1e-4f;
    protected readonly HeadlessHost Host;

    protected TweenFixture()
    {
        Host = new HeadlessHost();
        SceneManager.Register("tweens", () => { });
        SceneManager.LoadNow("tweens");
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected sealed class Box
    {
        public float Value;
        public int Writes;
    }

    /// <summary>A linear tween of box.Value that counts its writes.</summary>
    protected static Tween Linear(Box b, float end, float duration)
        => Tweens.To(b, () => b.Value, v => { b.Value = v; b.Writes++; }, end, duration).SetEase(Ease.Linear);

    /// <summary>A component with a colour, like a canvas image.</summary>
    protected sealed class Tint : Component, IHasColor
    {
        public int Writes;
        private Color _color = Color.White;
        public Color Color { get => _color; set { _color = value; Writes++; } }
    }
}

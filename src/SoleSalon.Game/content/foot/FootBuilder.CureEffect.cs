using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the cure effect of a finished foot: one effect that reads at a glance, on its node "CureEffect" and played with
// its children: a bright burst of glowing stars from the middle of the foot, twinkles all over the foot and
// confetti in the salon's colours that flies out and drifts down
public static partial class FootBuilder
{
    /// <summary>How long the cure effect's burst lasts, its confetti's fall included, in seconds.</summary>
    public const float CureEffectSeconds = 2.2f;

    // the middle of the foot as both sides show it, in the foot root's frame
    private static readonly Vector3 CureCentre = new(-0.014f, -0.08f, 0.04f);

    private static void BuildCureEffect(Node root)
    {
        var textures = _cureTextures.Value;
        var node = new Node("CureEffect", root);
        node.Transform.LocalPosition = CureCentre;

        // the burst: big glowing stars, gold to white to pink, thrown out over the whole foot
        var burst = node.AddComponent<ParticleSystem>();
        Once(burst, 1.2f);
        burst.Bursts.Add(new ParticleBurst(0f, 70));
        burst.Bursts.Add(new ParticleBurst(0.12f, 50));
        burst.StartColor = new ColorRange(new Color(1f, 0.92f, 0.55f), new Color(1f, 0.72f, 0.86f));
        burst.StartSize = new MinMax(0.014f, 0.034f);
        burst.StartLifetime = new MinMax(0.7f, 1.3f);
        burst.StartSpeed = new MinMax(0.18f, 0.42f);
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.04f;
        burst.Additive = true;
        burst.Texture = textures.Star;
        burst.StartRotation = new MinMax(0f, 45f);
        burst.SizeOverLifetime = new Curve((0f, 0.4f), (0.12f, 1.25f), (0.5f, 0.9f), (1f, 0f));

        // twinkles over the whole foot, coming and going for most of the effect
        var twinkles = new Node("Sparkles", node).AddComponent<ParticleSystem>();
        Once(twinkles, 1.6f);
        twinkles.EmissionRate = 55f;
        twinkles.Bursts.Add(new ParticleBurst(0f, 24));
        twinkles.StartColor = new ColorRange(Color.White, new Color(1f, 0.95f, 0.7f));
        twinkles.StartSize = new MinMax(0.012f, 0.026f);
        twinkles.StartLifetime = new MinMax(0.35f, 0.7f);
        twinkles.StartSpeed = new MinMax(0.01f, 0.05f);
        twinkles.Shape = ParticleShape.Sphere;
        twinkles.ShapeRadius = 0.13f;
        twinkles.Additive = true;
        twinkles.Texture = textures.Star;
        twinkles.StartRotation = new MinMax(0f, 45f);
        twinkles.SizeOverLifetime = new Curve((0f, 0f), (0.35f, 1f), (1f, 0f));

        // confetti: flat coloured slips that spin, fly out and drift down past the foot
        (Color, Color)[] colours =
        {
            (CanvasBuilder.Coral, new Color(1f, 0.62f, 0.76f)),
            (CanvasBuilder.Mint, new Color(0.45f, 0.75f, 0.95f)),
            (CanvasBuilder.Honey, CanvasBuilder.Lavender),
        };
        for (int i = 0; i < colours.Length; i++)
        {
            var confetti = new Node("Confetti" + i, node).AddComponent<ParticleSystem>();
            Once(confetti, 0.2f);
            confetti.Bursts.Add(new ParticleBurst(0.02f * i, 34));
            confetti.StartColor = new ColorRange(colours[i].Item1, colours[i].Item2);
            confetti.StartSize = new MinMax(0.009f, 0.016f);
            confetti.StartLifetime = new MinMax(1.5f, CureEffectSeconds);
            confetti.StartSpeed = new MinMax(0.22f, 0.5f);
            confetti.StartRotation = new MinMax(0f, 360f);
            confetti.AngularVelocity = new MinMax(-420f, 420f);
            confetti.GravityModifier = 0.05f;
            confetti.SimulationSpace = ParticleSpace.World;
            confetti.Shape = ParticleShape.Sphere;
            confetti.ShapeRadius = 0.05f;
            confetti.Texture = textures.Slip;
            confetti.SizeOverLifetime = new Curve((0f, 1f), (0.8f, 1f), (1f, 0f));
            confetti.SortingOrder = 2;
        }
    }

    private static void Once(ParticleSystem ps, float duration)
    {
        ps.Looping = false;
        ps.Duration = duration;
        ps.EmissionRate = 0f;
    }

    // a four-pointed star with a soft glow round it
    private static Texture2D StarTexture() => CurePaint(48, "CureStar", uv =>
    {
        var d = (uv - new Vector2(0.5f)) * 2f;
        float r = d.Length();
        float rays = MathF.Max(MathF.Exp(-MathF.Abs(d.X) * 14f) * (1f - MathF.Abs(d.Y)), MathF.Exp(-MathF.Abs(d.Y) * 14f) * (1f - MathF.Abs(d.X)));
        float core = MathF.Exp(-r * r * 18f);
        float glow = 0.35f * MathF.Exp(-r * r * 4f);
        return Color.White.WithAlpha(Math.Clamp(rays + core + glow, 0f, 1f));
    });

    // a slip of paper, twice as long as it is wide, with soft edges
    private static Texture2D SlipTexture() => CurePaint(32, "CureSlip", uv =>
    {
        float x = MathF.Abs(uv.X - 0.5f) * 2f, y = MathF.Abs(uv.Y - 0.5f) * 2f;
        float a = Math.Clamp((1f - x) * 8f, 0f, 1f) * Math.Clamp((0.5f - y) * 16f, 0f, 1f);
        return Color.White.WithAlpha(a);
    });

    private static Texture2D CurePaint(int size, string name, Func<Vector2, Color> texel)
    {
        var tex = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, texel(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)));
        tex.Apply();
        return tex;
    }

    // each host paints its own two pictures
    private sealed class CureTextures
    {
        public readonly Texture2D Star = StarTexture();
        public readonly Texture2D Slip = SlipTexture();
    }

    private static readonly HostLocal<CureTextures> _cureTextures = new(() => new CureTextures());
}

/*
 * Checks the easing curves twice: directly, by comparing Easing.Evaluate with a table of reference
 * values, and through running tweens on the fixture's host. The table rows and Samples belong
 * together by position, so a change to one needs the same change in the other. The second test
 * ties the curves to the frame clock, where 60 frames make one second.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Tweening;

public class EaseTests : TweenFixture
{
    /// <summary>
    /// Each expected array in Curves lists its values in this order, so entry i of a row is the
    /// curve at Samples[i].
    /// </summary>
    private static readonly float[] Samples = { 0.1f, 0.25f, 0.5f, 0.7f, 0.9f };

    // reference values from the textbook formulas, evaluated in double precision
    public static TheoryData<Ease, float[]> Curves => new()
    {
        { Ease.Linear, [0.100000f, 0.250000f, 0.500000f, 0.700000f, 0.900000f] },
        { Ease.InQuad, [0.010000f, 0.062500f, 0.250000f, 0.490000f, 0.810000f] },
        { Ease.OutQuad, [0.190000f, 0.437500f, 0.750000f, 0.910000f, 0.990000f] },
        { Ease.InOutQuad, [0.020000f, 0.125000f, 0.500000f, 0.820000f, 0.980000f] },
        { Ease.InCubic, [0.001000f, 0.015625f, 0.125000f, 0.343000f, 0.729000f] },
        { Ease.OutCubic, [0.271000f, 0.578125f, 0.875000f, 0.973000f, 0.999000f] },
        { Ease.InOutCubic, [0.004000f, 0.062500f, 0.500000f, 0.892000f, 0.996000f] },
        { Ease.InSine, [0.012312f, 0.076120f, 0.292893f, 0.546010f, 0.843566f] },
        { Ease.OutSine, [0.156434f, 0.382683f, 0.707107f, 0.891007f, 0.987688f] },
        { Ease.InOutSine, [0.024472f, 0.146447f, 0.500000f, 0.793893f, 0.975528f] },
        { Ease.InBack, [-0.014314f, -0.064137f, -0.087698f, 0.092868f, 0.591172f] },
        { Ease.OutBack, [0.408828f, 0.817410f, 1.087697f, 1.080200f, 1.014314f] },
        { Ease.InOutBack, [-0.037519f, -0.099682f, 0.500000f, 1.078833f, 1.037519f] },
        { Ease.InBounce, [0.011875f, 0.027344f, 0.234375f, 0.319375f, 0.924375f] },
        { Ease.OutBounce, [0.075625f, 0.472656f, 0.765625f, 0.930625f, 0.988125f] },
        { Ease.InOutBounce, [0.030000f, 0.117188f, 0.500000f, 0.955000f, 0.970000f] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_matches_its_formula_and_ends_at_0_and_1(Ease ease, float[] expected)
    {
        // The references are rounded to six decimals, an error of up to 0.0000005, and the
        // tolerance leaves room for that plus float rounding. Values outside 0 to 1 are right for
        // the Back curves: InBack gives -0.087698 at 0.5.
        for (int i = 0; i < Samples.Length; i++)
            Assert.True(MathF.Abs(Easing.Evaluate(ease, Samples[i]) - expected[i]) < 2e-6f, $"{ease}({Samples[i]}) = {Easing.Evaluate(ease, Samples[i])}, expected {expected[i]}");
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void A_tween_eases_out_quad_unless_told_and_follows_its_ease_frame_by_frame()
    {
        var plain = new Box();
        Tweens.To(plain, () => plain.Value, v => plain.Value = v, 10f, 1f);
        var bouncy = new Box();
        Tweens.To(bouncy, () => bouncy.Value, v => bouncy.Value = v, 10f, 1f).SetEase(Ease.OutBounce);
        // 15 frames are a quarter of the one-second tween. Out-quad gives 1 - 0.75² = 0.4375, so
        // 4.375 of 10, while a linear default would give 2.5. At frame 30 it is 1 - 0.5² = 0.75.
        Host.Run(15);
        Assert.Equal(10f * 0.4375f, plain.Value, 3);
        Assert.Equal(10f * 0.472656f, bouncy.Value, 3);
        Host.Run(15);
        Assert.Equal(7.5f, plain.Value, 3);
        Assert.Equal(7.65625f, bouncy.Value, 3);
    }
}

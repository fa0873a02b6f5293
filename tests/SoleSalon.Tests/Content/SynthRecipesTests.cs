/*
 * Renders every listed sound recipe to a clip and checks its length, its loudness and that each
 * sample is a finite number. One theory runs over a table, so a recipe is covered once it has a
 * row there.
 */
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Content;

public class SynthRecipesTests
{
    /// <summary>
    /// Each row holds a delegate, so the sound is synthesised inside the test and an exception
    /// fails that recipe's case.
    /// </summary>
    public static TheoryData<string, Func<SynthBuffer>, float, float> Recipes => new()
    {
        { "click", () => SynthRecipes.Click(), 0.02f, 0.05f },
        { "pop", () => SynthRecipes.Pop(), 0.08f, 0.15f },
        { "scrape", () => SynthRecipes.Scrape(3), 0.3f, 0.4f },
        { "spray", () => SynthRecipes.Spray(), 0.95f, 1.05f },
        { "coin", () => SynthRecipes.Coin(), 0.3f, 0.45f },
        { "fanfare", () => SynthRecipes.Fanfare(), 0.8f, 1.2f },
        { "footstep", () => SynthRecipes.Footstep(), 0.1f, 0.15f },
        { "water", () => SynthRecipes.Water(), 0.7f, 0.9f },
        { "snip", () => SynthRecipes.Snip(), 0.1f, 0.15f },
        { "buzz", () => SynthRecipes.Buzz(), 0.45f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_HaveTheirLength_AreAudible_AndFitTheRange(string name, Func<SynthBuffer> make, float minLength, float maxLength)
    {
        var clip = make().ToClip(name);
        Assert.InRange(clip.Length, minLength, maxLength);
        var s = clip.Samples.Span;
        float peak = 0;
        double sum = 0;
        foreach (var v in s) { Assert.True(float.IsFinite(v)); peak = MathF.Max(peak, MathF.Abs(v)); sum += v * v; }
        // The upper bound catches samples beyond full scale.
        Assert.InRange(peak, 0.3f, 1f);
        // The root mean square catches a clip that is one short spike in silence, which the peak
        // check would let through.
        Assert.True(Math.Sqrt(sum / s.Length) > 0.02, $"{name} is nearly silent");
        Assert.Equal(name, clip.Name);
    }
}

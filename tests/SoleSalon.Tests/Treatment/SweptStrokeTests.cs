using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// The scraper's strokes across the day-1 callus, the pointer sampled at the rate a mouse gives rather than
/// once a step: a stroke counts along the whole path between its samples, so a quick flick scrapes what a
/// slow stroke over the same path scrapes.
/// </summary>
public sealed class SweptStrokeTests
{
    private const float StepsPerSecond = 60f;
    // the stroke runs down the screen from this far above the callus's centre to as far below it
    private const float Reach = 70f;

    // what one stroke, the first of the foot, leaves of the callus: the texels it cleaned, and whether the
    // knife took it for a stroke down onto the skin (the paint switched on, a scrape started)
    private static (int Cleaned, int Full, bool Scraped) Stroke(int samples, float seconds, float sideways = 0f)
    {
        using var s = new ToolContactsTests.Salon();
        s.NewFoot(DiseaseType.FootCallus_NoPolish);
        var callus = Node.FindByName("Foot/茧")!;
        Assert.Equal(ToolCtrl.DiseaseTag, callus.Tag);
        // never done: the stroke's whole work stays to be counted
        callus.GetComponent<CountArea>()!.CleanDoneValue = -1;
        var counter = callus.GetComponent<PixelCounter>()!;
        int full = counter.TotalA;
        var knife = s.Take(0);
        var sphere = knife.Node.Find("Paint Sphere")!;
        Assert.False(sphere.ActiveSelf);

        // the knife laid above the callus and grabbed where it lies
        var c = callus.GetComponent<Collider>()!.Bounds.Center;
        var centre = s.ScreenOf(new Vector3(c.X, c.Y, ToolCtrl.RestPosition.Z)) + new Vector2(sideways, 0f);
        var from = centre + new Vector2(0f, Reach);
        var to = centre - new Vector2(0f, Reach);
        var ray = Camera.Main!.ScreenPointToRay(from);
        knife.Transform.Position = ray.Origin + ray.Direction * ((ToolCtrl.RestPosition.Z - ray.Origin.Z) / ray.Direction.Z);
        Physics.BreakStrokes(knife.Node);
        var scrapes = Enumerable.Range(0, 12).Select(i => "dry_skin_knike_" + i).ToArray();

        // sample i at i × gap seconds; each step takes the samples that came since the last one
        float gap = seconds / (samples - 1);
        Input.SetPointer(from, false);
        s.Host.Tick();
        Input.SetPointer(from, true);
        s.Host.Tick();
        int next = 1;
        bool scraped = false;
        for (int step = 1; next < samples; step++)
        {
            for (; next < samples && next * gap <= step / StepsPerSecond + 1e-4f; next++)
                Input.SetPointer(Vector2.Lerp(from, to, next / (float)(samples - 1)), true);
            s.Host.Tick();
            scraped |= scrapes.Any(SoundManager._SoundManager.GetSoundState);
        }
        Input.SetPointer(to, false);
        s.Host.Tick();
        s.Host.Tick();
        Assert.Equal(scraped, sphere.ActiveSelf);
        return (full - counter.TotalA, full, scraped);
    }

    public static TheoryData<string, int, float> Rates => new()
    {
        // a stroke of 300 ms sampled 20, 60 and 144 times a second, and a flick of two samples 80 ms apart
        { "20 samples a second", 7, 0.3f },
        { "60 samples a second", 19, 0.3f },
        { "144 samples a second", 44, 0.3f },
        { "two samples", 2, 0.08f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_stroke_across_the_callus_cleans_the_same_area_however_often_the_pointer_is_sampled(string why, int samples, float seconds)
    {
        // the slow stroke: a sample every step, a pixel or so apart
        var (slow, full, _) = Stroke(241, 4f);
        Assert.True(slow > full / 20, $"the slow stroke cleaned {slow} of {full} texels");
        var (cleaned, _, scraped) = Stroke(samples, seconds);
        Assert.True(scraped, $"{why}: the knife never took it for a stroke down onto the callus");
        Assert.InRange(cleaned, slow * 0.97f, slow * 1.03f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clippers_cut_a_piece_they_crossed_between_two_steps_but_not_one_they_were_put_beyond(bool crossed)
    {
        using var s = new ToolContactsTests.Salon();
        var foot = s.NewFoot(DiseaseType.NailChaos);
        var piece = foot.Node.Find("FootUp/指甲不齐")!.GetChild(10);
        var clippers = s.Take(5);
        var collider = clippers.Node.Find("Collider")!;
        var box = collider.GetComponent<BoxCollider>()!.Bounds;
        var target = piece.GetComponent<BoxCollider>()!.Bounds;
        // from just above the piece to just below it, touching it at neither end
        var apart = new Vector3(0f, target.Extents.Y + box.Extents.Y + 0.003f, 0f);
        void ColliderAt(Vector3 p) => clippers.Transform.Position += p - collider.Transform.Position;

        ColliderAt(target.Center + apart);
        Physics.BreakStrokes(clippers.Node);
        s.Host.Tick();
        Assert.True(piece.GetComponent<BoxCollider>()!.Enabled);
        ColliderAt(target.Center - apart);
        // put there, not moved there: nothing was crossed
        if (!crossed) Physics.BreakStrokes(clippers.Node);
        s.Host.Tick();
        s.Host.Tick();
        Assert.Equal(crossed, !piece.GetComponent<BoxCollider>()!.Enabled);
    }
}

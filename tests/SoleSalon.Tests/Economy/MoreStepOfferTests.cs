using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Economy;

/// <summary>The extra care offer on the real salon: which step it shows, the rotation, taking it by video and skipping it.</summary>
public class MoreStepOfferTests
{
    // every draw gives one end of its range
    private sealed class EndDraws(bool high) : IRandomSource
    {
        public int Int(int min, int max) => high ? max : min;
        public float Float(float min, float max) => high ? max : min;
    }

    private static SalonScene Offer(int storedIndex, bool videoReady = true)
    {
        var s = new SalonScene(keys: new[] { ("Day", 2), ("MoreStepIndex", storedIndex) }).Load();
        AdSettings.Current.VideoSeconds = 0.5f;
        if (!videoReady) AdSettings.Current.NotReady.Add(GameManager.MoreStepAd);
        s.GM.ShowMoreStepPanel();
        s.Host.RunSeconds(3.7f);
        return s;
    }

    private static bool PreviewShown(SalonScene s, int i) => Node.FindByName("MoreSteps")!.GetChild(i).ActiveSelf;

    [Fact]
    public void Four_skipped_offers_from_the_fish_spa_show_fish_tattoo_polish_and_fragrance()
    {
        using var s = Offer(0);
        var shown = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            if (k > 0)
            {
                s.GM.ShowMoreStepPanel();
                s.Host.RunSeconds(3.7f);
            }
            shown.Add(s.GM.MoreStepIndex);
            Assert.True(PreviewShown(s, s.GM.MoreStepIndex));
            Assert.Equal(GameManager.MoreStepTitles[s.GM.MoreStepIndex], s.TextAt("MoreStepPanel/ModelImage/NameBG/Text"));
            s.Tap("MoreStepPanel/SkipButton");
            Assert.False(s.N("MoreStepPanel").ActiveSelf);
            Assert.False(PreviewShown(s, shown[^1]));
        }
        Assert.Equal(new[] { 0, 2, 1, 3 }, shown);
        Assert.Equal(0, ProgressStore.GetInt("MoreStepIndex", -1));
    }

    [Theory]
    [InlineData(1, false, 1, 3)]
    [InlineData(1, true, 2, 1)]   // an inflamed nail fold gets the tattoo; the skip stores 1, so polish comes again
    [InlineData(0, true, 0, 2)]
    [InlineData(7, false, 7, 7)]  // no step: no successor
    public void The_offer_and_the_rotation_after_a_skip(int stored, bool inflamed, int offered, int next)
    {
        int shown = GameManager.OfferedMoreStep(stored, inflamed);
        Assert.Equal(offered, shown);
        Assert.Equal(next, GameManager.NextMoreStepIndex(shown));
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]    // the video closed early: the panel stays, the player can still skip
    [InlineData(false, false, false)]   // no video: no get button
    public void The_step_is_taken_only_for_a_video_watched_to_the_end(bool videoReady, bool watched, bool taken)
    {
        using var s = Offer(3, videoReady);
        Assert.Equal(videoReady, s.N("MoreStepPanel/GetButton").ActiveSelf);
        Assert.False(s.N("GamePanel").ActiveSelf);
        if (videoReady)
        {
            s.Tap("MoreStepPanel/GetButton");
            Assert.True(ADDesktop.Video.IsShowing);
            if (!watched) ADDesktop.Video.Close();
            s.Host.RunSeconds(0.7f);
        }
        Assert.Equal(taken, s.GM.IsPlayedMoreStep);
        Assert.Equal(!taken, s.N("MoreStepPanel").ActiveSelf);
        Assert.Equal(taken, s.N("GamePanel").ActiveSelf);
        Assert.Equal(!taken, PreviewShown(s, 3));
        // a taken step moves the rotation on only when the customer is finished
        Assert.Equal(3, ProgressStore.GetInt("MoreStepIndex", -1));
    }

    // the lowest and the highest draw of each range: the polish is never the plain colour and never past the
    // last one, the tattoo picture is one of the pictures
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_polish_offer_picks_a_real_colour_and_a_tattoo_offer_one_of_the_pictures(bool high)
    {
        var s = new SalonScene(keys: new[] { ("Day", 2), ("MoreStepIndex", 1) }).Load();
        using (s)
        {
            GameRandom.Source = new EndDraws(high);
            s.GM.ShowMoreStepPanel();
            int colours = s.GM.NailPolishMat.Length;
            Assert.Equal(high ? colours - 1 : 1, s.GM.NailPolisColor);
            var liquid = Node.FindByName("MoreSteps")!.GetChild(1).Find("指甲油/油")!.GetComponent<MeshRenderer>()!;
            Assert.Same(s.GM.NailPolishMat[s.GM.NailPolisColor], liquid.SharedMaterial);

            s.GM.SetOnlyMoreStep(2);
            Assert.Equal(high ? s.GM.TattooSprite.Length - 1 : 0, s.GM.TattooIndex);
            // the extras-only customer's body is model 2 … 30 of the template
            var people = s.GM.CtrlingPeople!;
            Assert.Same(people.Node.GetChild(high ? 30 : 2).Transform, people.Model);
        }
    }

    [Theory]
    [InlineData(0, DiseaseType.DieSkin_Fish)]
    [InlineData(2, DiseaseType.PaintTattoo)]
    public void An_extras_only_booking_brings_a_customer_whose_foot_has_that_step_alone(int index, DiseaseType step)
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2), ("PeopleNumber", 4) }).Load();
        s.GM.SetOnlyMoreStep(index);
        Assert.True(s.GM.OnlyMoreStep && s.GM.IsPlayedMoreStep);
        Assert.NotNull(s.GM.CtrlingPeople);
        s.Host.RunUntil(() => s.GM._Foot != null, 60 * 8);
        Assert.Equal(step, s.GM._Foot!._DiseaseType);
        Assert.False(s.GM.IsMoreStep);
        Assert.Equal(s.GM.CameraPos[2], s.Cam.Transform.Position);
    }

    [Fact]
    public void The_tattoo_cards_picture_faces_the_offers_preview_camera_and_the_showcase_camera()
    {
        using var s = new SalonScene(keys: new[] { ("Day", 2) }).Load();
        var stage = Node.FindByName("MoreStepStage")!;
        var shelf = Node.FindByName("ShowcaseManager")!;
        // a quad shows its face along its own −z
        static float Facing(Node quad, System.Numerics.Vector3 eye)
            => System.Numerics.Vector3.Dot(System.Numerics.Vector3.TransformNormal(-System.Numerics.Vector3.UnitZ, quad.Transform.LocalToWorld), eye - quad.Transform.Position);
        Assert.True(Facing(stage.Find("MoreSteps/Tattoo/Sprite")!, stage.Find("MoreStepCamera")!.Transform.Position) > 0f, "the offer's tattoo picture turns its back to the preview camera");
        Assert.True(Facing(shelf.Find("Extras/Tattoo/Sprite")!, s.GM.CameraPos[3]) > 0f, "the shelf's tattoo picture turns its back to the showcase");
    }

    // the offer's picture reads at a glance: each step's main piece, seen through the clear parts in front of
    // it, stands out from the picture's backdrop (a luminance contrast of 3:1, as for large text)
    [Theory]
    [InlineData("FishTank", "Fish", "Water,Glass")]
    [InlineData("NailPolish", "指甲油/油", "指甲油/Glass")]
    [InlineData("Tattoo", "Card", "")]
    [InlineData("Perfume", "Pump", "")]
    public void Each_offered_step_stands_out_from_the_picture_backdrop(string preview, string piece, string clearInFront)
    {
        using var s = new SalonScene().Load();
        var backdrop = s.N("MoreStepPanel/ModelImage/Inner").GetComponent<Image>()!.Color;
        var root = Node.FindByName("MoreSteps")!.Find(preview)!;
        Color ColourOf(string path) => root.Find(path)!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;
        var seen = ColourOf(piece);
        foreach (var path in clearInFront.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var c = ColourOf(path);
            seen = new Color(c.R * c.A + seen.R * (1f - c.A), c.G * c.A + seen.G * (1f - c.A), c.B * c.A + seen.B * (1f - c.A));
        }
        float l1 = Luminance(backdrop), l2 = Luminance(seen);
        float ratio = (MathF.Max(l1, l2) + 0.05f) / (MathF.Min(l1, l2) + 0.05f);
        Assert.True(ratio >= 3f, $"{preview}: {piece} against the backdrop has a contrast of {ratio:0.00}");
    }

    // relative luminance of an sRGB colour
    private static float Luminance(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Lin(c.R) + 0.7152f * Lin(c.G) + 0.0722f * Lin(c.B);
    }
}

/*
 * Loads the salon scene and checks that its canvas holds the nodes, components and characters the
 * game code relies on. A theory runs once for each row of the path table, the slot test walks
 * fit-up slots 0 to 2 and the day grid and compares controller fields with scene components, and
 * the glyph test gathers texts from three node trees and looks their characters up in GlyphSet.
 * Each test loads a SalonScene of its own and disposes it when it ends.
 */
using System.Text;
using SoleSalon.Engine;
using SoleSalon.Game;
using Vexa;

namespace SoleSalon.Tests.Panels;

public class CanvasContentTests
{
    // the paths the controller's flows address, with the component each must carry
    public static TheoryData<string, string> Paths => new()
    {
        { "StartPanel/MoneyBG/Text", nameof(Text) },
        { "StartPanel/DayInfo/NowDay/Text", nameof(Text) },
        { "StartPanel/DayInfo/NextDay/Text", nameof(Text) },
        { "StartPanel/DayInfo/DayText", nameof(Text) },
        { "StartPanel/ToolButton", nameof(Button) },
        { "StartPanel/FitUpButton", nameof(Button) },
        { "StartPanel/FitUpButton/Arrow", nameof(RectTransform) },
        { "StartPanel/StartButton", nameof(Button) },
        { "StartPanel/VIPPanel/Left", nameof(RectTransform) },
        { "StartPanel/VIPPanel/Right", nameof(RectTransform) },
        { "StartPanel/VIPPanel/WhiteMask", nameof(Image) },
        { "StartPanel/VIPPanel/VipIcon", nameof(RectTransform) },
        { "StartPanel/VIPPanel/Light", nameof(RectTransform) },
        { "StartPanel/VIPPanel/StartButton/BonusText", nameof(Text) },
        { "StartPanel/VIPPanel/SkipButton", nameof(Button) },
        { "SetPanel/VibrationButton", nameof(Button) },
        { "SetPanel/MusicButton", nameof(Button) },
        { "GamePanel/Mask", nameof(Image) },
        { "GamePanel/TipCircle", nameof(RectTransform) },
        { "GamePanel/BtnSwitch", nameof(Button) },
        { "GamePanel/MissionTools", nameof(RectTransform) },
        { "FinishPanel/Before/Mask/BeforeFoot", nameof(RawImage) },
        { "FitUpPanel/MoneyBG/Text", nameof(Text) },
        { "FitUpPanel/BackButton", nameof(Button) },
        { "PushHotItem/VideoRawImage", nameof(PushItem) },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_canvas_holds_every_path_the_controller_addresses(string path, string component)
    {
        using var s = new SalonScene().Load();
        var node = s.N(path);
        // The exact runtime type name is compared, so a component of a derived class would not
        // satisfy a row, and an Image row is not met by a RawImage.
        Assert.Contains(node.Components, c => c.GetType().Name == component);
    }

    [Fact]
    public void Each_fit_up_slot_has_its_buttons_and_images_and_each_day_slot_one_tick()
    {
        using var s = new SalonScene().Load();
        for (int i = 0; i < 3; i++)
        {
            // Price stands in this list and in the next, so with i = 1 the node FitUpPanel/1/Price
            // must carry both a Button and an Image.
            foreach (var p in new[] { "", "/Free", "/Price" }) Assert.NotNull(s.N($"FitUpPanel/{i}{p}").GetComponent<Button>());
            foreach (var p in new[] { "", "/Price", "/Price/Money", "/LevelBG", "/Icon" }) Assert.NotNull(s.N($"FitUpPanel/{i}{p}").GetComponent<Image>());
            Assert.NotNull(s.N($"FitUpPanel/{i}/Price/Text").GetComponent<Text>());
            Assert.NotNull(s.N($"FitUpPanel/{i}/LevelText").GetComponent<Text>());
        }
        var grid = s.N("StartPanel/DayInfo/Grid");
        Assert.Equal(5, grid.Children.Count);
        Assert.All(grid.Children, slot => Assert.Single(slot.Children));
        // Same instance, not just a button of the right kind: a controller field bound to another
        // node would pass a null check and still leave the visible button without effect.
        Assert.Same(s.N("GamePanel/BtnSwitch").GetComponent<Button>(), s.GM.btnSwitchFoot);
        Assert.Same(s.N("FitUpPanel/2/Price").GetComponent<Button>(), s.GM.fitUpCashButton2);
        Assert.NotNull(s.GM.pushItem);
    }

    [Fact]
    public void Every_character_the_canvas_shows_is_in_the_glyph_set()
    {
        using var s = new SalonScene().Load();
        // the platform's views are made when they first open, and the video's countdown is written as it runs
        Vexa.ADManager.Instance.OpenAd("shop_mfzs", _ => { });
        Vexa.ADManager.Instance.OpenAd("level_win");
        Vexa.ADManager.Instance.OpenAd("banner");
        Vexa.ADManager.Instance.OpenAd("load_msg", 972, 544, 54, 1049);
        s.Host.Tick();
        // Collects the characters without a glyph instead of stopping at the first, so one failure
        // message lists them together; a character used twice appears twice.
        var missing = new StringBuilder();
        var platform = Node.FindByName(Vexa.PlatformCanvas.NodeName)!;
        var adBlocks = Node.FindByName(Vexa.PlatformCanvas.AdBlocksName)!;
        // Inactive nodes are included because most panels are hidden at this moment. Text is read
        // by rune, so a surrogate pair is looked up as one code point, and control characters such
        // as the line breaks in the labels need no glyph.
        foreach (var text in s.GM.Node.GetComponentsInChildren<Text>(includeInactive: true)
                     .Concat(platform.GetComponentsInChildren<Text>(includeInactive: true))
                     .Concat(adBlocks.GetComponentsInChildren<Text>(includeInactive: true)))
            foreach (var rune in text.PlainText.EnumerateRunes())
                if (!Rune.IsControl(rune) && !GlyphSet.Contains(rune.Value)) missing.Append(rune);
        Assert.Equal("", missing.ToString());
    }
}

using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;
using Vexa;

namespace SoleSalon.Tests.Platform;

public class PrivacySettingsTests
{
    [Theory]
    [InlineData("https://solesalon.example/privacy", true)]
    [InlineData("http://solesalon.example/terms?lang=zh#top", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(document.cookie)", false)]
    [InlineData("", false)]
    [InlineData("https://solesalon.example/\nprivacy", false)]
    [InlineData("https://solesalon.example/ privacy", false)]
    [InlineData("/privacy", false)]
    [InlineData("https://", false)]
    [InlineData("mailto:privacy@solesalon.example", false)]
    public void A_page_opens_in_the_browser_only_for_a_whole_web_address(string url, bool opens)
    {
        using var f = new PlatformFixture();
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        var privacy = new Node("Privacy").AddComponent<PrivacySettingsManager>();

        privacy.OpenBrowser(url);

        if (opens)
        {
            Assert.Equal(new[] { new Uri(url).AbsoluteUri }, opened);
        }
        else
        {
            Assert.Empty(opened);
            var refusal = Log.Recent.Last(l => l.Contains("refused to open"));
            Assert.DoesNotContain('\n', refusal);
        }
    }

    [Fact]
    public void A_browser_that_cannot_start_is_logged_and_play_goes_on()
    {
        using var f = new PlatformFixture();
        Application.UrlOpener = _ => throw new System.ComponentModel.Win32Exception("xdg-open not found");
        Assert.False(Application.OpenUrl("https://solesalon.example/privacy"));
        Assert.True(Log.Contains("xdg-open not found"));
    }

    [Fact]
    public void The_settings_privacy_block_opens_the_policy_the_terms_and_the_publisher_screen()
    {
        using var s = new SalonScene().Load();
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        s.Tap("StartPanel/SetButton");
        var block = s.N("SetPanel/Privacy");
        Assert.True(block.ActiveInHierarchy);
        var privacy = block.GetComponent<PrivacySettingsManager>()!;
        Assert.Equal(PrivacyAddresses.PolicyUrl, privacy.privacyPolicyURL);
        Assert.Equal(PrivacyAddresses.TermsUrl, privacy.termsOfUseURL);

        s.Tap("SetPanel/Privacy/PrivacyPolicyButton");
        s.Tap("SetPanel/Privacy/TermsOfUseButton");
        Assert.Equal(new[] { PrivacyAddresses.PolicyUrl, PrivacyAddresses.TermsUrl }, opened);

        s.Tap("SetPanel/Privacy/PrivacySettingsButton");
        Assert.True(KVZDesktop.Panel.ActiveSelf);
        KVZDesktop.Panel.SetActive(false);

        // a listener added at run time goes when the panel closes; the panel's own binding stays
        var policy = privacy.btnPrivacyPolicy!;
        int bound = policy.OnClick.ListenerCount;
        privacy.ToggleButtons();
        Assert.Equal(bound + 1, policy.OnClick.ListenerCount);
        s.Tap("SetPanel/Card/CloseButton");
        Assert.False(block.ActiveInHierarchy);
        Assert.Equal(bound, policy.OnClick.ListenerCount);
        s.Tap("StartPanel/SetButton");
        Assert.Equal(bound, policy.OnClick.ListenerCount);
        opened.Clear();
        s.Tap("SetPanel/Privacy/PrivacyPolicyButton");
        Assert.Single(opened);
    }

    public enum Opener { Works, CannotStart, EndsWithError }

    // no browser at all (the opener cannot start) or an opener that finds none and ends with an error a moment
    // later: either way the settings panel says so and shows the address to type by hand
    [Theory]
    [InlineData(Opener.Works)]
    [InlineData(Opener.CannotStart)]
    [InlineData(Opener.EndsWithError)]
    public void The_privacy_link_shows_the_address_when_no_browser_starts(Opener opener)
    {
        using var s = new SalonScene().Load();
        Task? later = null;
        Application.UrlOpener = url =>
        {
            if (opener == Opener.CannotStart) throw new System.ComponentModel.Win32Exception("xdg-open not found");
            var report = Application.UrlFailureReporter();
            if (opener == Opener.EndsWithError) later = Task.Run(() => report(url));
        };
        s.Tap("StartPanel/SetButton");
        var notice = s.N("SetPanel/Privacy/NoBrowser");
        Assert.False(notice.ActiveInHierarchy);

        s.Tap("SetPanel/Privacy/PrivacyPolicyButton");
        later?.Wait(TimeSpan.FromSeconds(10));
        s.Host.Tick();
        Assert.Equal(opener != Opener.Works, notice.ActiveInHierarchy);
        if (opener != Opener.Works)
        {
            Assert.Equal(PrivacySettingsManager.NoBrowserNotice + "\n" + new Uri(PrivacyAddresses.PolicyUrl).AbsoluteUri, notice.GetComponent<Text>()!.Content);
            foreach (var rune in notice.GetComponent<Text>()!.PlainText.EnumerateRunes())
                Assert.True(System.Text.Rune.IsControl(rune) || GlyphSet.Contains(rune.Value), $"'{rune}' has no glyph");
        }

        // the notice goes with the panel, and an old failure does not bring it back
        s.Tap("SetPanel/Card/CloseButton");
        s.Tap("StartPanel/SetButton");
        s.Host.Tick();
        Assert.False(notice.ActiveInHierarchy);
    }
}

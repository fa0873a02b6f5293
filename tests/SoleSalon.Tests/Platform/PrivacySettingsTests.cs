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
}

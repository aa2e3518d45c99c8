/*
 * Checks which addresses may be opened, how the desktop opener launches them, which store links a
 * build and device publish, and what the share message says. UrlPolicy decides on an address,
 * links.Open passes allowed ones to the recording opener, and DesktopUrlOpener turns one into a
 * process start. The store links, the device check and the share hook are static, so tests that
 * replace the device check or the hook put them back in a finally block.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Hud;

namespace Korvane.Tests.Ads;

/// <summary>Store addresses, what may be opened and how, and the share message.</summary>
public class LinksTests : HudTest
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.korvane.game", true)]
    [InlineData("http://example.com/", true)]
    [InlineData("market://details?id=com.korvane.game", true)]
    [InlineData("itms-apps://itunes.apple.com/app/id1000000000", true)]
    [InlineData("amzn://apps/android?p=com.korvane.game", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("; rm -rf ~", false)]
    [InlineData("-https://example.com", false)]
    [InlineData("ftp://example.com", false)]
    public void Only_web_and_store_addresses_may_be_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlPolicy.IsAllowed(url, out var reason));
        // The reason is empty exactly when the address is allowed, so a caller can rely on a
        // refusal having a text.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void The_desktop_opener_starts_the_handler_without_a_shell_with_the_address_as_one_argument()
    {
        // The & and $(x) would be acted on by a shell; here they have to arrive unchanged inside a
        // single argument.
        const string url = "https://example.com/?a=1&b=$(x)";
        var psi = DesktopUrlOpener.StartInfoFor(url);
        Assert.NotNull(psi);
        Assert.False(psi!.UseShellExecute);
        Assert.Equal(url, Assert.Single(psi.ArgumentList));
        Assert.Equal(DesktopUrlOpener.HandlerProgram, psi.FileName);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", psi.FileName);
        Assert.Null(DesktopUrlOpener.StartInfoFor("file:///etc/passwd"));
    }

    [Fact]
    public void A_refused_or_empty_address_opens_nothing()
    {
        Assert.False(links.Open(""));
        Assert.False(links.Open("file:///etc/passwd"));
        Assert.Empty(Opener.Opened);
        // The allowed address shows the opener is working, so the empty list before it means
        // refusal and not a dead opener.
        Assert.True(links.Open("https://example.com/"));
        Assert.Single(Opener.Opened);
    }

    /// <summary>
    /// The device outranks the build: the last row is an amazon build, yet on an iPhone the links
    /// are made from the ids 42 and 43. The amazon row is the one where the second more-games link
    /// differs from the first and falls back to the default.
    /// </summary>
    [Theory]
    [InlineData(game_for.android, false, "https://a/app", "https://a/more", "https://a/more")]
    [InlineData(game_for.amazon, false, "amzn://apps/android?p=x", "amzn://apps/android?p=x&showAll=1", links.DefaultMoreGames)]
    [InlineData(game_for.amazon, true, "itms-apps://itunes.apple.com/app/id42", "itms-apps://itunes.apple.com/app/id43", "itms-apps://itunes.apple.com/app/id43")]
    public void The_store_addresses_follow_the_build_and_the_device(game_for build, bool iphone, string rate, string more, string fallback)
    {
        var before = links.IsIPhone;
        links.IsIPhone = () => iphone;
        try
        {
            var go = new GameObject("links");
            // Kept inactive until the fields are filled, because the component publishes its
            // static links from them when it starts.
            go.SetActive(false);
            var l = go.AddComponent<links>();
            l.plate_form = build;
            l.android_app_link = "https://a/app";
            l.android_more_games = "https://a/more";
            l.amazon_app_link = "amzn://apps/android?p=x";
            l.amazon_more_games = "amzn://apps/android?p=x&showAll=1";
            l.ios_rate_app = "42";
            l.ios_more_app = "43";
            go.SetActive(true);
            Frames(1);
            Assert.Equal(rate, links.rate_us_link);
            Assert.Equal(more, links.more_games_link);
            Assert.Equal(fallback, links.more_games_link1);
        }
        finally { links.IsIPhone = before; }
    }

    [Fact]
    public void The_share_message_is_the_lead_and_the_store_page_with_nothing_between()
    {
        links.rate_us_link = "https://play.google.com/store/apps/details?id=com.korvane.game";
        Assert.Equal("Try this game as a challenge https://play.google.com/store/apps/details?id=com.korvane.game", Share.Text);
        string? got = null;
        // Stands in for the phone's share plugin and records its three arguments joined by bars.
        Share.sharePluginClass = (t, s, b) => got = t + "|" + s + "|" + b;
        try
        {
            Share.CallShare();
            Assert.Equal("Korvane|Real awesome game|" + Share.Text, got);
            // Cleared so that the next check sees only a call made by share_game.
            got = null;
            if (!OperatingSystem.IsAndroid())
            {
                new GameObject("share").AddComponent<Share>().share_game();
                Assert.Null(got); // no share sheet off the phone
            }
        }
        finally { Share.sharePluginClass = null; }
    }
}

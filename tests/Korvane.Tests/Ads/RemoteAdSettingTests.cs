/*
 * Checks how a fetched "Priority" becomes the run's ad setting and release flag, how the separate
 * local release gate works from date and country, and which objects show as a result. Fetcher
 * installs a fake configuration and adds read_date, which subscribes and fetches at once; the test
 * ends the fetch with Complete. AdClock supplies the dates, so they are set before the component
 * or the fetch that reads them. The settings and flags are static, while the first-launch marker
 * and the local gate's result are kept in PlayerPrefs.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ads;

/// <summary>
/// The remote ad setting and the release flags: "Priority" turned into the run's setting with the weekend rule, the
/// first-launch marker, the local release-date gate, and the objects that show or hide by the setting.
/// </summary>
public class RemoteAdSettingTests : EngineTest
{
    readonly FakeRemoteConfig _config = new();

    // 2026-12-23 is a Wednesday; the 26th a Saturday, the 27th a Sunday, the 28th a Monday
    static DateTime Day(int dayOfDecember) => new(2026, 12, dayOfDecember, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The fake goes in before the component is added, because adding it already starts the fetch.
    /// </summary>
    read_date Fetcher()
    {
        AdServices.RemoteConfig = _config;
        return new GameObject("ads").AddComponent<read_date>();
    }

    /// <summary>
    /// At the weekend a positive priority becomes 2, whether it was 1 or 5; on other days it is
    /// kept. Zero and negative values pass through unchanged on any day and do not release, so -3
    /// on a Sunday stays -3.
    /// </summary>
    [Theory]
    [InlineData(1, 23, 1, true)]   // Wednesday
    [InlineData(1, 26, 2, true)]   // Saturday
    [InlineData(1, 27, 2, true)]   // Sunday
    [InlineData(5, 27, 2, true)]
    [InlineData(5, 28, 5, true)]   // Monday
    [InlineData(0, 26, 0, false)]
    [InlineData(-3, 27, -3, false)]
    [InlineData(null, 23, 0, false)] // no "Priority" on the server
    public void A_fetched_priority_becomes_the_setting_and_release_flag(int? priority, int day, int setting, bool released)
    {
        AdClock.LocalNow = () => Day(day);
        Fetcher();
        Assert.Equal(1, _config.Fetches);
        Assert.Equal(0, read_date.MyAdSettingValue); // nothing until the fetch ends
        Assert.False(read_date.dev_release);

        _config.Complete(priority);

        Assert.Equal(setting, read_date.MyAdSettingValue);
        Assert.Equal(released, read_date.dev_release);
    }

    [Fact]
    public void A_later_zero_lowers_the_setting_but_keeps_the_release_flag()
    {
        AdClock.LocalNow = () => Day(23);
        Fetcher();
        _config.Complete(3);
        // The handler is still subscribed after the first result, so a second one is applied as
        // well.
        _config.Complete(0);
        Assert.Equal(0, read_date.MyAdSettingValue);
        Assert.True(read_date.dev_release);
    }

    /// <summary>
    /// A handler left behind would let a late result change the setting for a component that is
    /// switched off or gone, so the subscriber count is checked after both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_handler_goes_with_its_component_in_every_build(bool development)
    {
        BuildFlags.Decide(development, null);
        var fetcher = Fetcher();
        Assert.Equal(1, _config.Subscribers);

        fetcher.Enabled = false;
        Assert.Equal(0, _config.Subscribers);
        // A result arriving while the component is off: 4 must not become the setting.
        _config.Complete(4);
        Assert.Equal(0, read_date.MyAdSettingValue);

        fetcher.Enabled = true;
        EngineObject.Destroy(fetcher.GameObject);
        Frames(1);
        Assert.Equal(0, _config.Subscribers);
    }

    [Fact]
    public void Without_an_ad_server_the_fetch_ends_with_the_setting_at_zero()
    {
        // A value other than zero beforehand, so the zero below has to be written by the fetch
        // ending.
        read_date.MyAdSettingValue = 3; // what a fetch that never ran would leave
        var fetcher = new GameObject("ads").AddComponent<read_date>();
        Frames(3);
        Assert.IsType<RemoteConfiguration>(fetcher.Config);
        Assert.False(fetcher.Config!.IsFetching);
        Assert.Equal(0, read_date.MyAdSettingValue);
        Assert.False(read_date.dev_release);
    }

    [Fact]
    public void The_first_launch_sets_the_sensitivity_once_and_saves()
    {
        // The first launch overwrites 7 with 2 and stores the marker; the second start finds the
        // marker and leaves the player's 7 alone.
        GameManager.SensitivityNew = 7f;
        Fetcher();
        Assert.Equal(2f, GameManager.SensitivityNew);
        Assert.Equal(1, PlayerPrefs.GetInt("FirstTimeLaunch"));
        Assert.False(PlayerPrefs.IsDirty); // written to disk at once

        GameManager.SensitivityNew = 7f;
        Fetcher();
        Assert.Equal(7f, GameManager.SensitivityNew);
    }

    /// <summary>
    /// The gate opens on 28 May 2016 and is still shut at 23:59 UTC the day before. The 2015 row
    /// has a later month and day but an earlier year, so the parts can't be compared one by one.
    /// "Pakistan" holds the release back unless the country is ignored; "pakistan" does not match
    /// and is released.
    /// </summary>
    [Theory]
    [InlineData(2016, 5, 27, "", false, 0, false)]
    [InlineData(2016, 5, 28, "", false, 1, true)]
    [InlineData(2015, 12, 31, "", true, 0, false)]
    [InlineData(2016, 6, 1, "Pakistan", false, 0, false)]
    [InlineData(2016, 6, 1, "Pakistan", true, 1, true)]
    [InlineData(2026, 12, 25, "pakistan", false, 1, true)] // compared exactly
    public void The_local_release_gate_follows_the_date_and_country(int y, int m, int d, string country, bool ignoreCountry, int stored, bool released)
    {
        AdClock.UtcNow = () => new DateTime(y, m, d, 23, 59, 0, DateTimeKind.Utc);
        PlayerPrefs.SetString("which_country", country);
        preloadingscene.ignore_country = ignoreCountry;

        new GameObject("gate").AddComponent<read_date_starter>();

        // The default of -1 tells a stored 0 from a gate that wrote nothing.
        Assert.Equal(stored, PlayerPrefs.GetInt("dev_rel", -1));
        Assert.Equal(released, read_date_starter.dev_release);
        Assert.False(read_date.dev_release); // the advert gate's flag is another one
    }

    [Fact]
    public void Once_released_the_local_gate_no_longer_looks_at_the_date()
    {
        AdClock.UtcNow = () => new DateTime(2016, 5, 28, 0, 0, 0, DateTimeKind.Utc);
        new GameObject("gate").AddComponent<read_date_starter>();
        // The class state is reset between the two gates, as in a new run, so the second has only
        // the stored result to go by; its date and country would both refuse.
        read_date_starter.ResetClassState();

        AdClock.UtcNow = () => new DateTime(2010, 1, 1, 0, 0, 0, DateTimeKind.Utc); // a clock set back
        PlayerPrefs.SetString("which_country", "Pakistan");
        new GameObject("gate again").AddComponent<read_date_starter>();
        Assert.True(read_date_starter.dev_release);
    }

    /// <summary>
    /// can_enable needs a setting other than zero, negative ones included, while AdLabel shows for
    /// 2 but not for 1 or -3. Both need a connection: setting 2 offline hides them.
    /// </summary>
    [Theory]
    // setting, online, can_enable shown, AdLabel shown
    [InlineData(0, true, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(2, true, true, true)]
    [InlineData(-3, true, true, false)]
    [InlineData(2, false, false, false)]
    public void Markers_show_by_the_setting_and_connectivity(int setting, bool online, bool canEnableShown, bool labelShown)
    {
        // Setting and connectivity are in place before the components are added, so they decide on
        // these values.
        read_date.MyAdSettingValue = setting;
        Connectivity.Of(W).Source = new FixedConnectivity(online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable);
        var gated = new GameObject("gated");
        gated.AddComponent<can_enable>();
        var label = new GameObject("advert label");
        label.AddComponent<AdLabel>();
        Frames(1);
        Assert.Equal(canEnableShown, gated.ActiveSelf);
        Assert.Equal(labelShown, label.ActiveSelf);
    }

    [Fact]
    public void A_kept_object_comes_back_when_switched_off()
    {
        var target = new GameObject("target");
        target.SetActive(false);
        var keeper = new GameObject("keeper").AddComponent<make_active_any_way>();
        keeper.gameobject_must_need_active = target;
        Frames(1);
        Assert.True(target.ActiveSelf);
        // Switched off a second time, after the keeper has already acted once, to show that it
        // keeps watching its target.
        target.SetActive(false);
        Frames(1);
        Assert.True(target.ActiveSelf);
    }
}

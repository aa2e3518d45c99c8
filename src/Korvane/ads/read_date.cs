using Korvane.Engine;
using Korvane.Engine.Services;

namespace Korvane;

#pragma warning disable CS8981 // the name scenes bind it by
/// <summary>
/// The remote ad setting: at creation asks the remote configuration for "Priority" and, when it arrives, turns it
/// into the run's ad setting <see cref="MyAdSettingValue"/> and release flag <see cref="dev_release"/> (weekends
/// raise a positive setting to 2). Nothing of them is stored. Also marks the first launch.
/// </summary>
public class read_date : Component
#pragma warning restore CS8981
{
    public const string PriorityKey = "Priority";
    public const string FirstLaunchKey = "FirstTimeLaunch";
    /// <summary>The setting a weekend gives any positive value.</summary>
    public const int WeekendSetting = 2;

    /// <summary>The remote ad setting S; 0 until a fetch completes.</summary>
    public static int MyAdSettingValue;
    /// <summary>True once a setting of 1 or more arrived this run; a later 0 does not take it back.</summary>
    public static bool dev_release;

    /// <summary>The user attributes of the fetch: none.</summary>
    public struct userAttributes { }

    /// <summary>The application attributes of the fetch: none.</summary>
    public struct appAttributes { }

    /// <summary>The configuration service: the one set before creation, else the run's override, else the world's.</summary>
    public IRemoteConfig? Config;

    bool _subscribed;

    public static void ResetClassState()
    {
        MyAdSettingValue = 0;
        dev_release = false;
    }

    protected override void Awake()
    {
        Config ??= AdServices.RemoteConfig ?? RemoteConfiguration.Of(World.Current);
        if (Config != null)
        {
            Subscribe();
            Config.FetchConfigs(new userAttributes(), new appAttributes());
        }
        MarkFirstLaunch();
    }

    protected override void OnEnable() => Subscribe();

    // unsubscribed in every build: a handler left behind would outlive this component
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    void Subscribe()
    {
        if (_subscribed || Config == null) return;
        Config.FetchCompleted += FetchCompleted;
        _subscribed = true;
    }

    void Unsubscribe()
    {
        if (!_subscribed || Config == null) return;
        Config.FetchCompleted -= FetchCompleted;
        _subscribed = false;
    }

    /// <summary>The fetch ended; the answer is read from the configuration, whatever the response says.</summary>
    public void FetchCompleted(RemoteConfigResponse response)
    {
        int s = Config?.GetInt(PriorityKey, 0) ?? 0;
        Apply(s, AdClock.LocalNow().DayOfWeek);
    }

    /// <summary>Takes a setting that arrived on <paramref name="day"/>.</summary>
    public static void Apply(int setting, DayOfWeek day)
    {
        MyAdSettingValue = setting;
        if (setting <= 0) return;
        dev_release = true;
        if (day is DayOfWeek.Saturday or DayOfWeek.Sunday) MyAdSettingValue = WeekendSetting;
    }

    static void MarkFirstLaunch()
    {
        if (PlayerPrefs.HasKey(FirstLaunchKey)) return;
        GameManager.SensitivityNew = 2f;
        PlayerPrefs.SetInt(FirstLaunchKey, 1);
        PlayerPrefs.SaveIfOpen();
    }
}

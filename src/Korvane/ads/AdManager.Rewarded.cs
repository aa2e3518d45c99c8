namespace Korvane;

public partial class AdManager
{
    /// <summary>Whether a rewarded video can be offered now; when none is ready the next ones are asked to load.</summary>
    public bool IsRewardedVideiLoaded_Victory() => RewardedReady();

    /// <summary>The same check, for the not-enough-coins offers.</summary>
    public bool IsRewardedVideiLoaded_NotEnoughCoins() => RewardedReady();

    bool RewardedReady()
    {
        if (Offline) return false;
        var adapter = videoAdsAdapter;
        if (adapter is null) return false;
        if (adapter.RewardVideoBool) return true;
        adapter.LoadVideoAds();
        return false;
    }

    public void ShowRewardVideoAd_Victory() => ShowRewarded();

    public void ShowRewardVideoAd_NotEnoughCoins() => ShowRewarded();

    /// <summary>Shows a ready rewarded video for the pending receiver; with none ready, nothing stays pending.</summary>
    void ShowRewarded()
    {
        var adapter = videoAdsAdapter;
        var network = Network;
        if (adapter is null || network is null || !adapter.RewardVideoBool)
        {
            DoubleCoinsButtonObj = null;
            return;
        }
        adapter.RewardVideoBool = false;
        network.Show(adapter.RewardVideoString, adapter);
        _counter?.Push_Ad_Data(RewardCounterToken);
        Invoke(nameof(LoadVideoAds), ReloadAfterRewardSeconds);
    }
}

using Korvane.Engine.Services;

namespace Korvane;

public partial class AdManager
{
    /// <summary>The house banner in place of the network banner (the banner type is not used).</summary>
    public void ShowBanner(int Pr_BannerType)
    {
        if (Offline) return;
        HideBanner();
        On_Show_Custom_Banner?.Invoke();
    }

    /// <summary>The network banner at the bottom centre when loaded (the position asked for is not applied), else a load and the house banner.</summary>
    public void ShowBannerMainMenu(int MyBannerPos)
    {
        if (Offline) return;
        NetworkBannerOrHouse();
    }

    /// <summary>As <see cref="ShowBannerMainMenu"/>, after hiding what is up.</summary>
    public void ShowBannerInGame(int MyBannerPos)
    {
        if (Offline) return;
        HideBanner();
        NetworkBannerOrHouse();
    }

    void NetworkBannerOrHouse()
    {
        var adapter = videoAdsAdapter;
        var network = Network;
        if (adapter is not null && network is not null && adapter.BannerBool)
        {
            network.SetBannerPosition(AdBannerPosition.BottomCenter);
            network.ShowBanner(adapter.BannerString);
            return;
        }
        if (adapter is not null && network is not null) network.LoadBanner(adapter.BannerString, adapter);
        On_Show_Custom_Banner?.Invoke();
    }

    /// <summary>Hides the network banner (kept for the next show) and the house banner.</summary>
    public void HideBanner()
    {
        Network?.HideBanner();
        On_Hide_Custom_Banner?.Invoke();
    }
}

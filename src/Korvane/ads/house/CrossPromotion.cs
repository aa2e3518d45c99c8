using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Services;

namespace Korvane;

#pragma warning disable CS8981 // the names are the ones the buttons use
/// <summary>The top-new-games button: opens the store page of one of the house interstitial's games.</summary>
public class Top_new_games : Component
{
    public Get_Data_From_Server? server_data;

    protected override void Start()
    {
        if (!Connectivity.Online)
        {
            GameObject.SetActive(false);
            return;
        }
        server_data = Get_Data_From_Server.Find();
    }

    public void open_top_new_game()
    {
        if (server_data is not null)
        {
            int n = Rand.Range(1, 6);
            string address = server_data.inst_links[n] ?? "";
            if (address.Length > 0)
            {
                links.Open(HouseSlots.IsOwnPage(address) ? links.more_games_link : address);
                return;
            }
        }
        links.Open(links.more_games_link1);
    }
}

/// <summary>A promotion button: opens a game's store page by package id (in the browser on a desktop).</summary>
public class open_adv_games : Component
{
    public const string AndroidPagePrefix = HouseCampaign.StorePagePrefix;

    public void open_link(string pkg_id)
    {
        if (!HouseCampaign.IsPackageId(pkg_id ?? ""))
        {
            Log.Warn("Not a package id; no store page opened.");
            return;
        }
        links.Open((links.IsIPhone() ? links.IosAppLinkPrefix : AndroidPagePrefix) + pkg_id);
    }
}

/// <summary>The info button: slides the privacy-policy button out, and back on the next press.</summary>
public class i_button_listner_script : Component
{
    public GameObject? privacy_policy_button;
    public bool alter = true;

    public void i_button_listner()
    {
        var animator = privacy_policy_button == null ? null : privacy_policy_button.GetComponent<Animator>();
        if (alter)
        {
            animator?.SetBool("move_back", false);
            animator?.SetBool("move_out", true);
            alter = false;
        }
        else
        {
            alter = true;
            animator?.SetBool("move_out", false);
            animator?.SetBool("move_back", true);
        }
    }
}
#pragma warning restore CS8981

/*
 * Enabling the advert copies the server's icons, names and links into this component's own arrays
 * and starts a coroutine, which draws a random slot at each step and puts its icon and name on
 * screen. The drawn slot is kept in rand, which is how a click finds the link to open. Disabling
 * or destroying the component stops the coroutine.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane;

#pragma warning disable CS8981 // the name is the one the panels use
/// <summary>A single icon advert for one of our games, changing every 2 s of game time while enabled and online.</summary>
public class native_icon_ad : Component
#pragma warning restore CS8981
{
    public const float StepSeconds = 2f;

    public UiImage? icon;
    public UiText? game_name;
    public Sprite?[] game_images = new Sprite?[17];
    public string[] game_names = new string[17];
    public string[] games_links = new string[17];
    /// <summary>
    /// Slot last put on display; while it is still 0, open_link does nothing.
    /// </summary>
    public int rand;
    public Get_Data_From_Server? server_script;

    Routine? _rotation;
    WaitForSeconds? _wait;

    protected override void OnEnable()
    {
        // Checked before anything starts: offline, or with no ads object in the scene, the whole
        // object switches itself off.
        if (!Connectivity.Online || GameObject.FindWithTag(Tags.AdsObj) == null)
        {
            GameObject.SetActive(false);
            return;
        }
        server_script = Get_Data_From_Server.Find();
        CopySlots();
        _rotation = StartCoroutine(Rotate());
    }

    IEnumerator Rotate()
    {
        _wait ??= new WaitForSeconds(StepSeconds);
        while (true)
        {
            // Copied again at each step, so an icon that arrives while the advert is up can be
            // drawn.
            CopySlots();
            int k = Rand.Range(1, 17);
            if (game_images[k] is null) yield break;
            if (icon is not null && game_name is not null)
            {
                // Drawing the game's own page leaves the previous icon, name and rand in place for
                // another step.
                if (!HouseSlots.IsOwnPage(games_links[k]))
                {
                    rand = k;
                    icon.Sprite = game_images[k];
                    game_name.Text = game_names[k];
                }
            }
            else if (BuildFlags.IsDevelopment) Log.Info("Icon or game name " + GameObject.Name + " is not assigned");
            yield return _wait;
        }
    }

    public void open_link()
    {
        if (rand >= 1 && rand <= HouseCampaign.IconSlots) links.Open(games_links[rand]);
    }

    public void open_sponsored_link() => links.Open(links.privacy_link);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    void Stop()
    {
        if (_rotation is not null) StopCoroutine(_rotation);
        _rotation = null;
    }

    void CopySlots() => HouseSlots.CopyIcons(server_script, game_images, games_links, game_names);
}

using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// On a button: a rate button, or a more-games button once the player has said no to rating ("yes_no_rate_us" 0,
/// or never stored). The click handler is this component's alone; the picture (and the label, so the button says
/// what it does) only ever switch towards more games.
/// </summary>
#pragma warning disable CS8981 // the name the scenes know it by
public class rate_us_check : Component
#pragma warning restore CS8981
{
    public const string MoreGamesLabel = "More games";

    public UiText? text;
    public UiImage? icon;
    public Sprite? rate_us, more_Games;

    protected override void Start() => Look();

    protected override void OnEnable() => Look();

    void Look()
    {
        text = GetComponentInChildren<UiText>(true);
        Do_Rate_Us_Things();
    }

    public void Do_Rate_Us_Things()
    {
        int a = PlayerPrefs.GetInt("yes_no_rate_us", 0);
        var button = GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(call_listner);
        }
        if (a != 0) return;
        if (icon != null && more_Games != null) icon.Sprite = more_Games;
        if (text != null) text.Text = MoreGamesLabel;
    }

    public void call_listner()
    {
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
        int a = PlayerPrefs.GetInt("yes_no_rate_us", 0);
        links.Open(a == 0 ? links.more_games_link : links.rate_us_link);
    }
}

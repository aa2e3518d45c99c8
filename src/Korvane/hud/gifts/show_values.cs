using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A number from the store on any screen: the coins (type 0), the star total (1), the medical kits (2) or the air
/// strikes (3). Reads again when shown; whoever changes a count calls <see cref="RefreshAll"/>.
/// </summary>
#pragma warning disable CS8981 // the name the screens know it by
public class show_values : Component
#pragma warning restore CS8981
{
    public const int Coins = 0, Stars = 1, MedicalKits = 2, AirStrikes = 3;

    /// <summary>The star strings and the characters of each that count (character 0 is not a level).</summary>
    static readonly string[] StarKeys = { "stars_value1", "stars_value2", "stars_value3" };
    const int FirstStar = 1, LastStar = 30;

    public int type;
    public UiText? text;
    public int coins_count, medic, airstrike, total_str;

    // what RefreshAll gathers into, with room for every display there is (a pickup in play grows nothing)
    static readonly List<show_values> Found = new();
    static int _live;

    /// <summary>Back to a fresh run (the list is empty between calls: only the count of displays goes).</summary>
    public static void ResetClassState()
    {
        Found.Clear();
        _live = 0;
    }

    /// <summary>Makes the class ready while loading, for a level that refreshes the displays in play (a gift crate).</summary>
    public static void Prepare() => Found.EnsureCapacity(_live);

    protected override void Awake()
    {
        Found.EnsureCapacity(++_live);
        ReadCounts();
        // a display set up in a scene has its text by now; one made in code gets it just after (see On)
        if (text != null) show();
    }

    protected override void OnDestroy()
    {
        if (_live > 0) _live--;
    }

    protected override void Start()
    {
        text ??= GetComponent<UiText>();
        show();
    }

    protected override void OnEnable()
    {
        if (text != null) show();
    }

    void ReadCounts()
    {
        coins_count = PlayerPrefs.GetInt("total_coins", 0);
        medic = PlayerPrefs.GetInt("medic_pack_count", 0);
        airstrike = PlayerPrefs.GetInt("air_strike_count", 0);
    }

    public void show()
    {
        int value;
        switch (type)
        {
            case Coins: value = coins_count = PlayerPrefs.GetInt("total_coins", 0); break;
            case Stars: value = total_str = StarTotal(); break;
            case MedicalKits: value = medic = PlayerPrefs.GetInt("medic_pack_count", 0); break;
            case AirStrikes: value = airstrike = PlayerPrefs.GetInt("air_strike_count", 0); break;
            default:
                Log.Info("select your type");
                return;
        }
        if (text != null) text.Text = InGameGUI.IntText(value);
    }

    /// <summary>
    /// The digits of characters 1 to 30 of each star string, summed. A string cut short or edited by hand counts
    /// only the digits it has, so a damaged save shows fewer stars instead of breaking the screen.
    /// </summary>
    public static int StarTotal()
    {
        int total = 0;
        for (int k = 0; k < StarKeys.Length; k++)
        {
            string s = PlayerPrefs.GetString(StarKeys[k], "");
            int last = Math.Min(LastStar, s.Length - 1);
            for (int i = FirstStar; i <= last; i++)
            {
                char c = s[i];
                if (c >= '0' && c <= '9') total += c - '0';
            }
        }
        return total;
    }

    /// <summary>Makes <paramref name="label"/> a display of <paramref name="kind"/> (one of the type numbers).</summary>
    public static show_values On(UiText label, int kind)
    {
        var display = label.GameObject.AddComponent<show_values>();
        display.type = kind;
        display.text = label;
        display.show(); // the type is known only now, after its creation moments
        return display;
    }

    /// <summary>Every value display on screen reads the store again (a hidden one reads when it shows).</summary>
    public static void RefreshAll()
    {
        FindObjectsOfType(Found);
        for (int i = 0; i < Found.Count; i++) Found[i].show();
        Found.Clear();
    }
}

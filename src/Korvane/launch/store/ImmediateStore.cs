/*
 * Runs a coin store whose screen follows flags instead of being opened by a call. Setting
 * is_store_selected opens it: Update then builds the widgets if needed, shows the canvas, pauses
 * the game and switches between the offers and the prompt. Button handlers only change flags, the
 * time scale and PlayerPrefs, and the next Update brings the canvas into line. PlayerPrefs holds
 * the real balance and counts; the public totals are copies that ReadAndNotify refreshes after
 * each purchase.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A simple store drawn straight from its offer tables: the balance, one button per offer, play and back, and a
/// not-enough prompt. Laid out on a 1280 x 800 virtual screen that the canvas scales to the window; the widgets are
/// made on the first pass after opening and only their texts change afterwards. Opening pauses the game.
/// </summary>
public abstract class ImmediateStore : Component
{
    public float native_width = 1280f, native_height = 800f;
    public bool is_store_selected;
    /// <summary>
    /// True once the pause has been applied, so Update sets the time scale once per opening and not
    /// on every frame.
    /// </summary>
    public bool called;
    public bool show_not_enough_propmt;
    /// <summary>
    /// When true, each refresh of the totals also sends RefreshValues to this object, and the
    /// screen is built without a Play button.
    /// </summary>
    public bool is_game_play;
    public int total_coins, total_medi_pack, total_air_strike_pack;
    /// <summary>
    /// The stored armour choice: -1 when none is stored, 0 after BuyArmour.
    /// </summary>
    public int armour_type_euiped;

    /// <summary>
    /// Deals and prices are paired by index: offer i gives medi_pack_deal[i] kits for
    /// medi_prices[i] coins. The air strike arrays work the same way.
    /// </summary>
    public int[] medi_pack_deal = Array.Empty<int>();
    public int[] medi_prices = Array.Empty<int>();
    public int[] air_strike_pack_deal = Array.Empty<int>();
    public int[] air_strike_prices = Array.Empty<int>();

    /// <summary>Coins for the armour; 0 when this store sells none.</summary>
    public int armour_price;

    /// <summary>Whether closing clears <see cref="called"/>, so every opening pauses again.</summary>
    protected abstract bool PausesOnEveryOpening { get; }

    /// <summary>
    /// Called from Awake, so starting values written here are in place before Start reads the
    /// totals.
    /// </summary>
    protected abstract void WriteDefaults();

    Canvas? _canvas;
    GameObject? _main, _prompt;
    UiText? _balance;
    readonly FormattedNumber _balanceText = new("Coins  {0}");
    bool _wasOpen;

    protected override void Awake()
    {
        is_store_selected = false;
        WriteDefaults();
    }

    /// <summary>
    /// Writes only a missing key, so a count the player already has is kept.
    /// </summary>
    protected static void Default(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }

    protected override void Start()
    {
        armour_type_euiped = PlayerPrefs.GetInt("armour_selected", -1);
        ReadAndNotify();
    }

    /// <summary>
    /// Reloads the totals from PlayerPrefs. The balance label is null until the first opening, so
    /// calls before that update only the fields.
    /// </summary>
    void ReadAndNotify()
    {
        total_coins = PlayerPrefs.GetInt("total_coins", 0);
        total_medi_pack = PlayerPrefs.GetInt("medic_pack_count", 0);
        total_air_strike_pack = PlayerPrefs.GetInt("air_strike_count", 0);
        if (_balance != null) _balance.Text = _balanceText.For(total_coins);
        if (is_game_play) GameObject.SendMessage(MessageNames.RefreshValues);
    }

    /// <summary>The store's pass over its screen, once a frame while it is open.</summary>
    protected override void Update()
    {
        if (!is_store_selected)
        {
            // Play and Back only clear the flag; this transition from open to closed is what hides
            // the canvas, and it runs once.
            if (_wasOpen) Closed();
            return;
        }
        if (!_wasOpen)
        {
            _wasOpen = true;
            EnsureWidgets();
            _canvas!.GameObject.SetActive(true);
        }
        if (!called)
        {
            Time.TimeScale = 0f;
            called = true;
        }
        _main!.SetActive(!show_not_enough_propmt);
        _prompt!.SetActive(show_not_enough_propmt);
    }

    void Closed()
    {
        _wasOpen = false;
        // If this is skipped, called stays true and a later opening leaves the time scale as it
        // is.
        if (PausesOnEveryOpening) called = false;
        _canvas?.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_canvas != null) Destroy(_canvas.GameObject);
    }

    // ---- what the buttons do ----

    public void BuyMedicOffer(int i) => Buy(i, medi_pack_deal, medi_prices, "medic_pack_count");

    public void BuyAirStrikeOffer(int i) => Buy(i, air_strike_pack_deal, air_strike_prices, "air_strike_count");

    void Buy(int i, int[] counts, int[] prices, string key)
    {
        // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends. Checking both arrays also covers tables of unequal length.
        if ((uint)i >= (uint)counts.Length || (uint)i >= (uint)prices.Length)
        {
            Log.Warn($"Store offer {i} does not exist.");
            return;
        }
        int coins = prices[i];
        // An exact balance is enough: 50 coins buy a 50-coin offer and leave 0. On refusal nothing
        // is written; the flag makes Update swap the offers for the prompt.
        if (total_coins < coins)
        {
            show_not_enough_propmt = true;
            return;
        }
        total_coins -= coins;
        PlayerPrefs.SetInt("total_coins", total_coins);
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 0) + counts[i]);
        ReadAndNotify();
    }

    public void BuyArmour()
    {
        // A price of 0 means no armour is sold here, matching EnsureWidgets, which then makes no
        // armour button.
        if (armour_price <= 0) return;
        if (total_coins < armour_price)
        {
            show_not_enough_propmt = true;
            return;
        }
        total_coins -= armour_price;
        PlayerPrefs.SetInt("total_coins", total_coins);
        PlayerPrefs.SetInt("armour_selected", 0);
        PlayerPrefs.SetInt("armour_equipped", 1);
        // Set by hand because ReadAndNotify does not reload the armour choice.
        armour_type_euiped = 0;
        ReadAndNotify();
    }

    /// <summary>
    /// Unlike Back, also sends StartPlay to this object. Both set the time scale to 1, whatever it
    /// was before the store opened.
    /// </summary>
    public void Play()
    {
        Time.TimeScale = 1f;
        is_store_selected = false;
        GameObject.SendMessage(MessageNames.StartPlay);
    }

    public void Back()
    {
        Time.TimeScale = 1f;
        is_store_selected = false;
    }

    public void CloseNotEnoughPrompt() => show_not_enough_propmt = false;

    // ---- the widgets ----

    void EnsureWidgets()
    {
        // The widgets are built once, so the offer tables, armour_price, is_game_play and the
        // native size must be set before the first opening; later changes do not alter the
        // buttons.
        if (_canvas != null) return;
        var canvas = UiBuilder.Canvas(GetType().Name + " screen", 20);
        canvas.ReferenceResolution = new System.Numerics.Vector2(native_width, native_height);
        _canvas = canvas;
        var t = canvas.Transform;

        var main = UiBuilder.Rect("Main", t, 0f, 0f, native_width, native_height).GameObject;
        UiBuilder.Image("Background", main.Transform, 190f, 90f, 900f, 620f, new Color(0.1f, 0.12f, 0.15f, 0.95f));
        _balance = UiBuilder.Label("Balance", main.Transform, "", 30f, new Color(1f, 0.85f, 0.35f));
        _balance.RectTransform.SetRect(240f, 110f, 800f, 50f);
        OfferRow(main.Transform, "Medical kits", 200f, medi_pack_deal, medi_prices, BuyMedicOffer);
        OfferRow(main.Transform, "Air strikes", 370f, air_strike_pack_deal, air_strike_prices, BuyAirStrikeOffer);
        if (armour_price > 0)
        {
            var armour = UiBuilder.Button("Armour", main.Transform, 240f, 540f, 250f, 70f, "", 24f);
            Translate.ButtonText(armour, "Armour  {0}", armour_price);
            armour.OnClick.AddListener(BuyArmour);
        }
        if (!is_game_play) UiBuilder.Button("Play", main.Transform, 840f, 620f, 200f, 64f, "Play", 26f).OnClick.AddListener(Play);
        UiBuilder.Button("Back", main.Transform, 240f, 620f, 200f, 64f, "Back", 26f).OnClick.AddListener(Back);
        _main = main;

        // The prompt is a sibling of Main, not a child, so Update can hide one while showing the
        // other.
        var prompt = UiBuilder.Rect("NotEnough", t, 0f, 0f, native_width, native_height).GameObject;
        if (PausesOnEveryOpening) UiBuilder.Image("Shade", prompt.Transform, 0f, 0f, native_width, native_height, new Color(0f, 0f, 0f, 0.6f));
        var box = UiBuilder.Image("Box", prompt.Transform, 390f, 280f, 500f, 240f, new Color(0.15f, 0.15f, 0.18f, 0.97f));
        var msg = UiBuilder.Label("Text", box.Transform, "Not enough coins", 30f, Color.White);
        msg.RectTransform.SetRect(0f, 30f, 500f, 60f);
        UiBuilder.Button("OK", box.Transform, 175f, 140f, 150f, 60f, "OK", 26f).OnClick.AddListener(CloseNotEnoughPrompt);
        prompt.SetActive(false);
        _prompt = prompt;
        Translate.Labels(canvas.GameObject);
        // The balance label was created empty; this fills it.
        ReadAndNotify();
    }

    static void OfferRow(Transform parent, string title, float y, int[] counts, int[] prices, Action<int> buy)
    {
        var head = UiBuilder.Label(title, parent, title, 26f, Color.White);
        head.RectTransform.SetRect(240f, y, 400f, 40f);
        head.AlignX = TextAlignX.Left;
        // Only complete pairs get a button: three counts with two prices make two.
        int n = Math.Min(counts.Length, prices.Length);
        for (int i = 0; i < n; i++)
        {
            // Each handler needs its own copy. The lambdas would otherwise share i, and after the
            // loop every button would ask for offer n, which does not exist.
            int k = i;
            // Buttons start at x = 240, 510 and 780, the third ending at 1030 inside the
            // background's right edge at 1090. A fourth would end at 1300, past the 1280-wide
            // screen.
            var b = UiBuilder.Button(title + " " + counts[i], parent, 240f + i * 270f, y + 50f, 250f, 90f, "x" + counts[i], 30f);
            var price = Translate.Label(UiBuilder.Label("Price", b.Transform, "", 20f, new Color(0.2f, 0.2f, 0.2f)), "{0} coins", prices[i]);
            price.RectTransform.Stretch(top: 55f);
            b.OnClick.AddListener(() => buy(k));
        }
    }
}

/*
 * Drives a built StorePanel by clicking its buttons and reads the outcome from PlayerPrefs, the
 * panels' active state and Time.TimeScale. Open stores the coins, builds the panel, activates it
 * and runs a frame; a test then clicks through Ui and checks what was spent, gained or shown.
 * LoadingProbe takes the place of the loading screen and records the calls it gets. The last two
 * tests use no panel and call the store and store1 components directly. Where a test needs an item
 * count to start from, it stores it before the component is made.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Launch.Store;

/// <summary>The coin store panel as built for the game, pressed through its buttons; and the two simple stores.</summary>
public class StoreTests : EngineTest
{
    public override void Dispose()
    {
        // The time scale is static, and the store case that pauses every time ends with it at 0,
        // so it is put back to 1 before the next test can inherit the pause.
        Time.TimeScale = 1f;
        base.Dispose();
    }

    /// <summary>Records what the loading screen is asked to do.</summary>
    public class LoadingProbe : Component
    {
        /// <summary>
        /// Kept in call order with the argument, so one comparison proves which method ran, with
        /// which scene, and that nothing else was called.
        /// </summary>
        public readonly List<string> Calls = new();
        public void start_loading(string scene) => Calls.Add("start_loading " + scene);
        public void start_loading_loaded() => Calls.Add("start_loading_loaded");
    }

    static UiEventSystem Ui => UiEventSystem.Current;

    /// <summary>
    /// The coins are stored before the build and the page is set before activation, so both are in
    /// place when the panel first becomes active. loading and prev may stay null in tests that
    /// never leave the store.
    /// </summary>
    StorePanel Open(int coins, int page = 0, GameObject? loading = null, GameObject? prev = null)
    {
        PlayerPrefs.SetInt("total_coins", coins);
        var s = StorePanel.Build(loading, prev);
        s.Selection.active_panel_no = page;
        s.Panel.SetActive(true);
        Frames(1);
        return s;
    }

    [Fact]
    public void Too_few_coins_opens_the_not_enough_panel_and_changes_nothing()
    {
        var s = Open(300);
        Assert.True(Ui.Click(s.SelectorBuy[0].GameObject)); // one kit at 400
        Assert.Equal(300, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0, PlayerPrefs.GetInt("medic_pack_count", 0));
        Assert.True(s.NotEnoughPanel.ActiveSelf);
        // The prompt must hold this very panel object, the one still showing once the prompt is
        // closed.
        Assert.Same(s.Panel, s.NotEnoughPanel.GetComponent<NotEnoughCoinsPanel>()!.prev_panel);

        Assert.True(Ui.Click(s.NotEnoughClose.GameObject));
        Assert.False(s.NotEnoughPanel.ActiveSelf);
        Assert.True(s.Panel.ActiveSelf);
    }

    /// <summary>
    /// The two sides of the price: 399 coins stay 399 with no kit and the prompt up, while 400
    /// become 0 with one kit and no prompt.
    /// </summary>
    [Theory]
    [InlineData(399, false)] // a coin short
    [InlineData(400, true)]  // exactly the price
    public void A_kit_is_bought_with_exactly_its_price_and_not_a_coin_less(int coins, bool bought)
    {
        var s = Open(coins);
        Assert.True(Ui.Click(s.SelectorBuy[0].GameObject)); // one kit at 400
        Assert.Equal(bought ? 0 : coins, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt("medic_pack_count", 0));
        Assert.Equal(!bought, s.NotEnoughPanel.ActiveSelf);
    }

    [Fact]
    public void Two_kits_for_800_of_1000()
    {
        PlayerPrefs.SetInt("medic_pack_count", 3);
        var s = Open(1000);
        // One press of plus raises the quantity from 1 to 2 and the price to 800, so 1000 coins
        // fall to 200 and the 3 kits already owned become 5.
        Assert.True(Ui.Click(s.Plus[0].GameObject));
        Assert.True(Ui.Click(s.SelectorBuy[0].GameObject));
        Assert.Equal(200, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(5, PlayerPrefs.GetInt("medic_pack_count"));
        // The label and total_medi_pack are copies of the stored numbers, and must follow the
        // purchase without the store being opened again.
        Assert.Equal("200", s.Selection.coins_text!.Text);
        Assert.Equal(5, s.Selection.total_medi_pack);
        Assert.False(s.NotEnoughPanel.ActiveSelf);
    }

    [Fact]
    public void Quantity_selector_stays_between_1_and_5_at_400_each()
    {
        var s = Open(0);
        var meta = s.SelectorBuy[0].GetComponent<purchase_meta>()!;
        // Going from 1 to 5 takes four presses, so the last three of the seven must change
        // nothing. The price follows as 5 x 400 = 2000.
        for (int i = 0; i < 7; i++) Ui.Click(s.Plus[0].GameObject);
        Assert.Equal(5, meta.number_of_items);
        Assert.Equal(2000, meta.price);
        Assert.Equal("5", meta.Count_text!.Text);
        Assert.Equal("2000", meta.price_text!.Text);
        for (int i = 0; i < 7; i++) Ui.Click(s.Minus[0].GameObject);
        Assert.Equal(1, meta.number_of_items);
        Assert.Equal(400, meta.price);
        Assert.Equal("400", meta.price_text.Text);

        // a button without the selector keeps its offer
        var pack = s.BulkBuy[0].GetComponent<purchase_meta>()!;
        // Called directly, since this pack has no plus or minus: its item count, price and label
        // must stay at the constants it was built with.
        pack.Increment(0);
        Assert.Equal(StorePanel.BulkPackItems, pack.number_of_items);
        Assert.Equal(StorePanel.BulkPackPrice, pack.price);
        Assert.Equal(InGameGUI.IntText(StorePanel.BulkPackPrice), pack.text_label!.Text);
    }

    [Fact]
    public void Tabs_show_one_page_and_the_gift_adds_a_kit_for_free()
    {
        PlayerPrefs.SetInt("medic_pack_count", 2);
        var s = Open(50);
        Assert.True(s.Selection.highlight_panel[0]!.ActiveSelf);
        Assert.True(Ui.Click(s.Tabs[1].GameObject));
        Assert.False(s.Selection.highlight_panel[0]!.ActiveSelf);
        Assert.True(s.Selection.highlight_panel[1]!.ActiveSelf);
        Assert.True(s.Selection.highlight_btn[1]!.ActiveSelf);

        // Activated by hand so that the click can reach it; the gift then takes the 2 kits to 3
        // and leaves the 50 coins alone.
        s.Gift.GameObject.SetActive(true);
        Assert.True(Ui.Click(s.Gift.GameObject));
        Assert.Equal(3, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(50, PlayerPrefs.GetInt("total_coins"));
    }

    [Fact]
    public void Armour_charges_325_on_every_purchase_down_to_the_last_coin()
    {
        // 650 is twice 325, so two purchases go through (650, 325, 0) although the armour is
        // already equipped at the second, and the third brings up the prompt.
        var s = Open(650);
        Ui.Click(s.Armour.GameObject);
        Assert.Equal(325, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(0, PlayerPrefs.GetInt("armour_selected"));
        Assert.Equal(1, PlayerPrefs.GetInt("armour_equipped"));
        Ui.Click(s.Armour.GameObject); // exactly the price left
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
        Assert.False(s.NotEnoughPanel.ActiveSelf);
        Ui.Click(s.Armour.GameObject);
        Assert.True(s.NotEnoughPanel.ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins"));
    }

    /// <summary>
    /// Menu has no GameManager; the two match cases both have one and differ only in
    /// game_end_called.
    /// </summary>
    public enum Where { Menu, RunningMatch, EndedMatch }

    /// <summary>
    /// A null call means that no loading is expected and the panel shown before the store must come
    /// back instead.
    /// </summary>
    [Theory]
    [InlineData(Where.Menu, "start_loading 1")]
    [InlineData(Where.EndedMatch, "start_loading_loaded")]
    [InlineData(Where.RunningMatch, null)]
    public void Play_leaves_for_the_level_the_reloaded_level_or_the_match(Where where, string? call)
    {
        GameManager? gm = null;
        if (where != Where.Menu)
        {
            // Made before Open, because the pause checked right after opening depends on a match
            // being there.
            new GameObject("Player") { Tag = "Player" };
            gm = new GameObject("HUD") { Tag = "ingamegui" }.AddComponent<GameManager>();
        }
        var loading = new GameObject("Loading");
        loading.SetActive(false);
        var probe = loading.AddComponent<LoadingProbe>();
        var prev = new GameObject("InMatchPanel");
        prev.SetActive(false);
        var s = Open(0, loading: loading, prev: prev);
        Assert.Equal(where != Where.Menu ? 0f : 1f, Time.TimeScale);
        // Set only after the store has opened, so Play has to look at the flag when it is pressed
        // and not rely on how the match stood at opening.
        if (where == Where.EndedMatch) gm!.game_end_called = true;

        Assert.True(Ui.Click(s.Play.GameObject));
        Assert.False(s.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        if (call is null)
        {
            Assert.Empty(probe.Calls);
            Assert.True(prev.ActiveSelf);
        }
        else
        {
            Assert.True(loading.ActiveSelf);
            Assert.Equal(new[] { call }, probe.Calls);
        }
    }

    [Fact]
    public void Back_outside_a_match_returns_to_the_previous_panel()
    {
        var prev = new GameObject("MainMenu");
        prev.SetActive(false);
        var s = Open(0, prev: prev);
        Assert.True(Ui.Click(s.Back.GameObject));
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(prev.ActiveSelf);
    }

    [Theory]
    [InlineData(typeof(store), true)]
    [InlineData(typeof(store1), false)]
    public void Simple_stores_write_their_defaults_and_pause_as_they_should(Type kind, bool pausesEveryTime)
    {
        var go = new GameObject("HUD");
        var st = (ImmediateStore)go.AddComponent(kind);
        // The fallback of -5 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PlayerPrefs.GetInt("total_coins", -5));
        // the consumable counts are left to the first launch
        Assert.False(PlayerPrefs.HasKey("air_strike_count"));
        Assert.False(PlayerPrefs.HasKey("medic_pack_count"));
        Assert.Equal(-1, PlayerPrefs.GetInt("armour_selected"));
        Assert.Equal(0, PlayerPrefs.GetInt("armour_equipped", -5));
        // The same flag serves a second expectation: store writes this key and store1 does not.
        Assert.Equal(pausesEveryTime, PlayerPrefs.HasKey("rate_us_pressed"));

        st.is_store_selected = true;
        Frames(1);
        Assert.Equal(0f, Time.TimeScale);
        st.Back();
        Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        // The second opening is what separates the two: store pauses again, while store1 leaves
        // time running at 1.
        st.is_store_selected = true;
        Frames(1);
        Assert.Equal(pausesEveryTime ? 0f : 1f, Time.TimeScale);
    }

    [Fact]
    public void Simple_store_offers_buy_packs_or_bring_up_the_prompt()
    {
        // 600 coins pay for the 325 offer and leave 275, too few for either purchase tried after
        // it.
        PlayerPrefs.SetInt("total_coins", 600);
        PlayerPrefs.SetInt("medic_pack_count", 0);
        var st = new GameObject("HUD").AddComponent<store>();
        Frames(1);
        st.BuyMedicOffer(1); // 3 for 325
        Assert.Equal(275, PlayerPrefs.GetInt("total_coins"));
        Assert.Equal(3, PlayerPrefs.GetInt("medic_pack_count"));
        Assert.Equal(3, st.total_medi_pack);
        st.BuyAirStrikeOffer(2); // 5 for 400
        Assert.True(st.show_not_enough_propmt);
        Assert.Equal(275, PlayerPrefs.GetInt("total_coins"));
        // The prompt flag has to be cleared first, or it would still be true from the air strike
        // and the armour check would prove nothing.
        st.CloseNotEnoughPrompt();
        st.BuyArmour();
        Assert.True(st.show_not_enough_propmt);
        Assert.Equal(-1, PlayerPrefs.GetInt("armour_selected"));
    }
}

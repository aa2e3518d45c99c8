/*
 * Assembles the coin store's screens and wires their buttons to the components that do the work,
 * with no buying logic of its own. Build puts store_selection on the store's root and a
 * purchase_meta on each buy button, then passes that button's object to the click handler, which
 * reads the item count and price from it. Balances live in PlayerPrefs, and
 * store_selection.Refresh brings the labels up to date after a change. When coins run short,
 * store_selection raises the second canvas, whose NotEnoughCoinsPanel leads back to the store. The
 * returned StorePanel only exposes what was built; activating Panel opens the store.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the coin store panel (inactive until opened) and its not-enough-coins panel: two tabs, a quantity
/// selector and a bulk pack on each, armour, a gift button kept hidden for the gift crate, play and back.
/// </summary>
public sealed class StorePanel
{
    public const int BulkPackItems = 8;
    /// <summary>
    /// Works out at 312.5 coins an item for 8, against 400 through the selector, where 8 items
    /// would cost 3200 in two purchases.
    /// </summary>
    public const int BulkPackPrice = 2500;
    /// <summary>
    /// Feeds both the button's caption and the price its purchase_meta charges, so the two can't
    /// drift apart.
    /// </summary>
    public const int ArmourPrice = 325;
    /// <summary>What the not-enough-coins panel's video gives.</summary>
    public const int VideoCoins = 100;

    /// <summary>
    /// The store's root. Activating it makes store_selection show its current tab, re-read the
    /// balance and, in a match, stop time; deactivating it sets the time scale back to 1.
    /// </summary>
    public GameObject Panel { get; private init; } = null!;
    public store_selection Selection { get; private init; } = null!;
    public GameObject NotEnoughPanel { get; private init; } = null!;
    public UiButton[] Tabs { get; private init; } = null!;
    /// <summary>Per tab (0 medical kits, 1 air strikes): the selector's buy button and its +, - buttons, and the bulk pack.</summary>
    public UiButton[] SelectorBuy { get; private init; } = null!;
    /// <summary>
    /// Indexed by tab like SelectorBuy: each button changes the offer held by the buy button at the
    /// same index.
    /// </summary>
    public UiButton[] Plus { get; private init; } = null!;
    public UiButton[] Minus { get; private init; } = null!;
    public UiButton[] BulkBuy { get; private init; } = null!;
    public UiButton Armour { get; private init; } = null!;
    /// <summary>
    /// Activate its GameObject to show the gift. It sits on the frame rather than on a page, so
    /// switching tabs doesn't affect it.
    /// </summary>
    public UiButton Gift { get; private init; } = null!;
    public UiButton Play { get; private init; } = null!;
    public UiButton Back { get; private init; } = null!;
    public UiButton NotEnoughClose { get; private init; } = null!;
    /// <summary>The not-enough-coins panel's video offers: coins, a medical kit, an air strike.</summary>
    public reward_video_interface VideoCoinsOffer { get; private init; } = null!;
    /// <summary>
    /// Unlike the coins offer, this one and the air strike are given no reward panel in Build; the
    /// store picks up what they paid when NotEnoughCoinsPanel closes and refreshes it.
    /// </summary>
    public reward_video_interface VideoMedicOffer { get; private init; } = null!;
    public reward_video_interface VideoAirStrikeOffer { get; private init; } = null!;
    /// <summary>Tells how many coins the video gave.</summary>
    public GameObject CoinsRewardPanel { get; private init; } = null!;

    static readonly Color Panel1 = new(0.09f, 0.11f, 0.13f, 0.96f);
    static readonly Color Tab = new(0.2f, 0.24f, 0.27f, 1f);
    static readonly Color Gold = MenuStyle.Gold;

    /// <summary>
    /// Builds both canvases and returns them hidden. Without loadingPanel, the play button's loads
    /// go straight to the scene with a logged warning; without prevPanel, leaving the store brings
    /// no earlier panel back. The not-enough-coins canvas takes sortOrder + 1, so the default 12
    /// puts it at 13.
    /// </summary>
    public static StorePanel Build(GameObject? loadingPanel = null, GameObject? prevPanel = null, int sortOrder = 12)
    {
        var canvas = UiBuilder.Canvas("StorePanel", sortOrder);
        var root = canvas.GameObject;
        // Hidden before store_selection is added, because that component opens the store when it
        // starts, which would stop time in a match and read its tab arrays before they are filled
        // below.
        root.SetActive(false);
        var t = canvas.Transform;

        ScreenMotion.FadeUp(UiBuilder.Image("Shade", t, 0f, 0f, 1280f, 720f, new Color(0f, 0f, 0f, 0.55f)));
        var frameImage = UiBuilder.Image("Frame", t, 160f, 60f, 960f, 600f, Panel1);
        ScreenMotion.PopIn(frameImage.RectTransform, 0.9f, 4f);
        var frame = frameImage.Transform;
        var title = UiBuilder.Label("Title", frame, "Store", 38f, Color.White);
        title.RectTransform.SetRect(30f, 18f, 300f, 50f);
        title.AlignX = TextAlignX.Left;
        var coins = UiBuilder.Label("Coins", frame, "0", 30f, Gold);
        coins.RectTransform.SetRect(630f, 18f, 300f, 50f);
        coins.AlignX = TextAlignX.Right;
        // Ties the label to the saved balance: store_selection never writes this text itself, it
        // calls show_values.RefreshAll.
        show_values.On(coins, show_values.Coins);

        // Must be on the root, since store_selection closes the store by deactivating its own
        // GameObject and restores the time scale when disabled.
        var sel = root.AddComponent<store_selection>();
        sel.coins_text = coins;
        sel.loading_panel = loadingPanel;
        sel.prev_panel = prevPanel;

        string[] names = { "Medical kits", "Air strikes" };
        var tabs = new UiButton[2];
        var highlights = new GameObject?[2];
        var panels = new GameObject?[2];
        var selectorBuy = new UiButton[2];
        var plus = new UiButton[2];
        var minus = new UiButton[2];
        var bulk = new UiButton[2];
        for (int i = 0; i < 2; i++)
        {
            // The click handler runs long after the loop and a for loop shares one i between its
            // lambdas, so each tab needs its own copy. With i captured directly, both tabs would
            // pass 2, and ShowTab would light neither and warn that there is no such tab.
            int k = i;
            var tab = UiBuilder.Button("Tab " + names[i], frame, 30f + i * 230f, 84f, 220f, 56f);
            tab.GetComponent<UiImage>()!.Color = Tab;
            var hl = UiBuilder.Image("Highlight", tab.Transform, 0f, 50f, 220f, 6f, Gold);
            // The strip covers the bottom 6 units of the 56-unit tab (50 to 56), so it must not
            // take presses meant for the button beneath.
            hl.RaycastTarget = false;
            UiBuilder.Label("Label", tab.Transform, names[i], 24f, Color.White);
            tab.OnClick.AddListener(() => sel.button_active_click(k));
            tabs[i] = tab;
            highlights[i] = hl.GameObject;

            // Both pages occupy the same rectangle; ShowTab keeps them from overlapping by hiding
            // them all before showing one.
            var page = UiBuilder.Rect("Page " + names[i], frame, 30f, 160f, 900f, 300f).GameObject;
            panels[i] = page;
            var owned = UiBuilder.Label("Owned", page.Transform, "0", 24f, new Color(0.8f, 0.85f, 0.9f));
            owned.AlignX = TextAlignX.Left;
            if (i == 0) sel.medi_pack_text = owned; else sel.air_strike_text = owned;
            show_values.On(owned, i == 0 ? show_values.MedicalKits : show_values.AirStrikes);
            var ownedHead = UiBuilder.Label("OwnedHead", page.Transform, "Owned:", 24f, new Color(0.8f, 0.85f, 0.9f));
            ownedHead.RectTransform.SetRect(0f, 0f, 100f, 36f);
            ownedHead.AlignX = TextAlignX.Left;
            ownedHead.ShrinkToFit = true;
            owned.RectTransform.SetRect(108f, 0f, 200f, 36f); // a gap after a shrunk caption

            // the quantity selector: 1 to 5 at 400 coins each
            var box = UiBuilder.Image("Selector", page.Transform, 0f, 50f, 430f, 230f, Tab).Transform;
            var what = UiBuilder.Label("What", box, i == 0 ? "Heals 50 health" : "Missile on every enemy", 22f, Color.White);
            what.RectTransform.SetRect(0f, 10f, 430f, 32f);
            minus[i] = UiBuilder.Button("Minus", box, 40f, 60f, 64f, 64f, "-", 36f);
            var count = UiBuilder.Label("Count", box, "1", 36f, Color.White);
            count.RectTransform.SetRect(115f, 60f, 200f, 64f);
            plus[i] = UiBuilder.Button("Plus", box, 326f, 60f, 64f, 64f, "+", 36f);
            var buy = UiBuilder.Button("Buy", box, 90f, 145f, 250f, 64f);
            buy.GetComponent<UiImage>()!.Color = Gold;
            // Written here because the selector's offer has no text_label for Start to fill; later
            // changes come from ShowSelection, which sets the count and price labels together.
            var price = UiBuilder.Label("Price", buy.Transform, InGameGUI.IntText(purchase_meta.UnitPrice), 28f, Color.Black);
            var meta = buy.GameObject.AddComponent<purchase_meta>();
            // The count, the price and both labels have to agree from the start, as purchase_meta
            // recomputes them only on a + or - press: 1 item at 400 here, then 3 items at 1200
            // after two presses of +.
            meta.number_of_items = 1;
            meta.price = purchase_meta.UnitPrice;
            // Setting this is what makes the offer adjustable; Increment and Decrement leave the
            // quantity alone when it is null.
            meta.Count_text = count;
            meta.price_text = price;
            minus[i].OnClick.AddListener(() => meta.Decrement(purchase_meta.UnitPrice));
            plus[i].OnClick.AddListener(() => meta.Increment(purchase_meta.UnitPrice));
            var buyGo = buy.GameObject;
            // The test on i is settled while building, so each button gets one fixed handler and
            // no copy of i is needed. The handler must receive the object carrying purchase_meta,
            // or the purchase is refused with a warning.
            if (i == 0) buy.OnClick.AddListener(() => sel.buy_medic_pack(buyGo));
            else buy.OnClick.AddListener(() => sel.buy_air_strike_pack(buyGo));
            selectorBuy[i] = buy;

            // a bulk pack at a better rate
            var packBox = UiBuilder.Image("Pack", page.Transform, 470f, 50f, 430f, 230f, Tab).Transform;
            var packLabel = Translate.Label(UiBuilder.Label("What", packBox, "", 30f, Color.White), "Pack of {0}", BulkPackItems);
            packLabel.RectTransform.SetRect(0f, 40f, 430f, 50f);
            var packBuy = UiBuilder.Button("Buy", packBox, 90f, 145f, 250f, 64f);
            packBuy.GetComponent<UiImage>()!.Color = Gold;
            var packPrice = UiBuilder.Label("Price", packBuy.Transform, "", 28f, Color.Black);
            var packMeta = packBuy.GameObject.AddComponent<purchase_meta>();
            packMeta.number_of_items = BulkPackItems;
            packMeta.price = BulkPackPrice;
            // The label is built empty and filled by purchase_meta.Start with the price. With
            // Count_text left null, the pack stays at 8 items for 2500.
            packMeta.text_label = packPrice;
            var packGo = packBuy.GameObject;
            if (i == 0) packBuy.OnClick.AddListener(() => sel.buy_medic_pack(packGo));
            else packBuy.OnClick.AddListener(() => sel.buy_air_strike_pack(packGo));
            bulk[i] = packBuy;
        }
        // Position in both arrays is the tab number that button_active_click receives, so their
        // order must match the order of the tabs.
        sel.highlight_btn = highlights;
        sel.highlight_panel = panels;

        // Placed on the frame, outside both pages, so it stays visible whichever tab is open.
        var armour = UiBuilder.Button("Armour", frame, 30f, 455f, 300f, 56f);
        armour.GetComponent<UiImage>()!.Color = Tab;
        var armourText = Translate.Label(UiBuilder.Label("Label", armour.Transform, "", 24f, Color.White), "Armour  {0}", ArmourPrice);
        var armourMeta = armour.GameObject.AddComponent<purchase_meta>();
        // Only the price matters here: buy_armour_pack ignores number_of_items and marks the
        // armour as selected and equipped.
        armourMeta.price = ArmourPrice;
        var armourGo = armour.GameObject;
        armour.OnClick.AddListener(() => sel.buy_armour_pack(armourGo));
        _ = armourText;

        var gift = UiBuilder.Button("GiftButton", frame, 350f, 455f, 260f, 56f, "Free medical kit", 22f);
        // gift_MediKit adds one kit to the saved count and refreshes, without touching the coins.
        gift.OnClick.AddListener(sel.gift_MediKit);
        gift.GameObject.SetActive(false); // shown by the gift crate

        var back = UiBuilder.Button("Back", frame, 30f, 525f, 200f, 56f, "Back", 26f);
        back.OnClick.AddListener(sel.back_pressed);
        var play = UiBuilder.Button("Play", frame, 730f, 525f, 200f, 56f, "Play", 26f);
        play.GetComponent<UiImage>()!.Color = new Color(0.35f, 0.75f, 0.4f, 1f);
        play.OnClick.AddListener(sel.play_btn_pressed);

        // the not-enough-coins panel, above the store
        var necCanvas = UiBuilder.Canvas("NotEnoughCoinsPanel", sortOrder + 1);
        var nec = necCanvas.GameObject;
        // Stays hidden until store_selection.NotEnoughCoins activates it and tells it to return to
        // the store, which remains active underneath.
        nec.SetActive(false);
        UiBuilder.Image("Shade", necCanvas.Transform, 0f, 0f, 1280f, 720f, new Color(0f, 0f, 0f, 0.5f));
        var necBox = UiBuilder.Image("Box", necCanvas.Transform, 340f, 200f, 600f, 320f, Panel1).Transform;
        var necText = UiBuilder.Label("Text", necBox, "Not enough coins", 32f, Color.White);
        necText.RectTransform.SetRect(0f, 24f, 600f, 56f);
        var close = UiBuilder.Button("Close", necBox, 225f, 240f, 150f, 60f, "OK", 26f);
        var necPanel = nec.AddComponent<NotEnoughCoinsPanel>();
        close.OnClick.AddListener(necPanel.close_pressed);
        // Without this link, a purchase the player can't afford would only log a warning and show
        // nothing.
        sel.nec_panel = nec;

        // or watch a video for them
        var (rewardPanel, rewardCoins, rewardOk) = RewardVideoButton.RewardPanel(necCanvas.Transform, "CoinsRewardPanel", "Free coins!", 430f, 250f);
        var coinsOffer = RewardVideoButton.Build(necBox, "VideoCoinsButton", 20f, 110f, 180f, 90f, "");
        Translate.ButtonText(coinsOffer, "Watch a video\n+{0} coins", VideoCoins);
        coinsOffer.is_any_panel_to_enable = true;
        // The same constant fills the caption's {0}, so the promised amount and the amount handed
        // to the offer stay equal.
        coinsOffer.how_much_coins_to_give = VideoCoins;
        coinsOffer.coins_text = rewardCoins;
        coinsOffer.panel_to_enable_for_reward = rewardPanel;
        rewardOk.OnClick.AddListener(() =>
        {
            rewardPanel.SetActive(false);
            // The store is still open beneath, so its balance is re-read now; only the reward
            // message closes, and the player returns to the not-enough-coins panel.
            sel.Refresh();
            store_selection.Click();
        });
        var medicOffer = RewardVideoButton.Build(necBox, "VideoMedicButton", 210f, 110f, 180f, 90f, "Watch a video\n+1 medical kit");
        medicOffer.ifMedicKit = true;
        var strikeOffer = RewardVideoButton.Build(necBox, "VideoAirStrikeButton", 400f, 110f, 180f, 90f, "Watch a video\n+1 air strike");
        strikeOffer.IfAirstrike = true;

        ScreenMotion.Highlights(t);
        return new StorePanel
        {
            Panel = root,
            Selection = sel,
            NotEnoughPanel = nec,
            Tabs = tabs,
            SelectorBuy = selectorBuy,
            Plus = plus,
            Minus = minus,
            BulkBuy = bulk,
            Armour = armour,
            Gift = gift,
            Play = play,
            Back = back,
            NotEnoughClose = close,
            VideoCoinsOffer = coinsOffer,
            VideoMedicOffer = medicOffer,
            VideoAirStrikeOffer = strikeOffer,
            CoinsRewardPanel = rewardPanel,
        };
    }
}

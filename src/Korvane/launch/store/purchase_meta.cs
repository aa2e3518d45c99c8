using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A buy button's offer: how many items one press buys and for how many coins. With a quantity selector
/// (<see cref="Count_text"/> set) the player picks 1 to 5 items at 400 coins each.
/// </summary>
public class purchase_meta : Component
{
    public const int UnitPrice = 400;
    public const int MaxItems = 5;

    public int number_of_items = 1;
    public int price;
    public UiText? text_label;
    public UiText? Count_text;
    public UiText? price_text;

    protected override void Start()
    {
        if (text_label != null) text_label.Text = InGameGUI.IntText(price);
    }

    /// <summary>The selector's +; <paramref name="base_price"/> is what the button carries and is not used.</summary>
    public void Increment(int base_price)
    {
        if (Count_text != null && number_of_items <= MaxItems - 1)
        {
            number_of_items++;
            ShowSelection();
        }
        store_selection.Click();
    }

    public void Decrement(int base_price)
    {
        if (Count_text != null && number_of_items > 1)
        {
            number_of_items--;
            ShowSelection();
        }
        store_selection.Click();
    }

    void ShowSelection()
    {
        if (Count_text != null) Count_text.Text = InGameGUI.IntText(number_of_items);
        price = number_of_items * UnitPrice;
        if (price_text != null) price_text.Text = InGameGUI.IntText(price);
    }
}

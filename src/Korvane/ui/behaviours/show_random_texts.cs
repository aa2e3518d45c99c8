using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Shows one of <see cref="texts"/>, picked at random when it starts (a loading tip, a caption). The texts are keys
/// of the text table, shown in the player's language (as they stand with no table loaded).
/// </summary>
public class show_random_texts : Component
{
    public string[] texts = Array.Empty<string>();
    public UiText? my_text;
    public int random_number;

    protected override void Start()
    {
        var own = GetComponent<UiText>();
        if (own != null) my_text = own;
        if (texts is null || texts.Length == 0) return; // nothing to pick from: the text stays as it is
        random_number = Rand.Range(0, texts.Length);
        if (my_text == null) return;
        my_text.Text = Translate.Text(texts[random_number]);
        my_text.RightToLeft = (Language_Changer_Manager.Instance?.IsRightToLeft ?? false) && BidiLine.HasRightToLeftLetters(my_text.Text);
    }
}

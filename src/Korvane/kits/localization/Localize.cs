using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The localization kit's text localizer on a label: shows <see cref="Term"/> in the kit's current language when
/// enabled and again whenever the kit's language changes.
/// </summary>
public class Localize : Component
{
    public string Term = "";

    UiText? _label;
    LocalizationKit? _kit;
    int _version = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        // the kit is looked up once, not by every label every frame
        if ((_kit ??= LocalizationKit.Of(World.Current)).Version != _version) Refresh();
    }

    public void Refresh()
    {
        _label ??= GetComponent<UiText>();
        var kit = _kit ??= LocalizationKit.Of(World.Current);
        _version = kit.Version;
        if (_label == null || Term.Length == 0) return;
        _label.Text = kit.Get(Term);
        _label.RightToLeft = kit.IsRightToLeft && BidiLine.HasRightToLeftLetters(_label.Text);
    }

    /// <summary>Attaches a localizer for <paramref name="term"/> to <paramref name="label"/>, as the kit's editor would.</summary>
    public static Localize On(UiText label, string term)
    {
        var l = label.GameObject.GetComponent<Localize>() ?? label.GameObject.AddComponent<Localize>();
        l.Term = term;
        l.Refresh();
        return l;
    }
}

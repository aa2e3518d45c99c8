namespace Korvane.Engine.UI;

/// <summary>Radio behaviour for toggles: at most one on; unless <see cref="AllowSwitchOff"/>, the last one on stays on.</summary>
public sealed class UiToggleGroup : Component
{
    List<UiToggle> _toggles = new();
    // a clone starts with the original's list; typed object so cloning does not remap it, and a mismatch means "not mine yet"
    object _listOwner;

    public UiToggleGroup() { _listOwner = this; }

    List<UiToggle> Own()
    {
        if (!ReferenceEquals(_listOwner, this))
        {
            _toggles = new List<UiToggle>();
            _listOwner = this;
        }
        return _toggles;
    }

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<UiToggle> Toggles => Own();

    /// <summary>The toggle that is on, or null.</summary>
    public UiToggle? ActiveToggle
    {
        get
        {
            var list = Own();
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsOn && !list[i]._destroyed) return list[i];
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle is not null;

    public void SetAllTogglesOff(bool notify = true)
    {
        var list = Own();
        for (int i = 0; i < list.Count; i++) list[i].Set(false, notify, force: true);
    }

    internal void Register(UiToggle t)
    {
        var list = Own();
        if (!list.Contains(t)) list.Add(t);
    }

    internal void Unregister(UiToggle t) => Own().Remove(t);

    internal bool AnyOtherOn(UiToggle t)
    {
        var list = Own();
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], t) && list[i].IsOn && !list[i]._destroyed) return true;
        return false;
    }

    internal void TurnOthersOff(UiToggle on, bool notify)
    {
        var list = Own();
        for (int i = 0; i < list.Count; i++)
            if (!ReferenceEquals(list[i], on)) list[i].Set(false, notify, force: true);
    }
}

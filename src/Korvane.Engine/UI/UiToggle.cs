namespace Korvane.Engine.UI;

/// <summary>An on/off control flipped by a click. Its checkmark graphic is enabled only while on. In a
/// <see cref="UiToggleGroup"/>, turning one on turns the others off.</summary>
public sealed class UiToggle : UiSelectable, IPointerClickHandler
{
    bool _isOn;
    Graphic? _checkmark;
    UiToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null) return;
            value.Register(this);
            if (_isOn) value.TurnOthersOff(this, true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    internal void Set(bool value, bool notify, bool force = false)
    {
        if (value == _isOn) return;
        // a group that may not be all off keeps its last toggle on
        if (!value && !force && _group is not null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value) _group?.TurnOthersOff(this, notify);
        ShowCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !Interactable) return;
        IsOn = !_isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    void ShowCheckmark()
    {
        if (_checkmark is not null && !_checkmark._destroyed) _checkmark.Enabled = _isOn;
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = OnValueChanged.Copy();
        // the group field already points at the copy's group (or the shared one); join it
        var g = _group;
        _group = null;
        Group = g;
    }
}

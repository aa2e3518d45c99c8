using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The key rows of the settings panel and the capture behind them: pressing a row's key button shows "Press a key"
/// and binds the next key, mouse button, wheel turn or pad button pressed (pad buttons go to the pad column); Esc
/// cancels. A key taken from another action is named in the status line. While a capture waits, a clear sheet over
/// the panel takes every pointer press, so a mouse button bound by a click reaches no button below it.
/// </summary>
public class KeyRebinding : Component
{
    /// <summary>One row: the action and the labels of its two key buttons and its pad column.</summary>
    public sealed class Row
    {
        public required string Action;
        public required UiText Primary, Secondary, Gamepad;
    }

    public readonly List<Row> rows = new();
    public UiText? status;
    /// <summary>The sheet shown while a capture waits.</summary>
    public GameObject? capture_sheet;
    public UiText? capture_text;

    public const string PressAKey = "Press a key";

    Row? _capturing;
    BindingSlot _slot;
    int _startedFrame = -1;
    int _mapVersion = -1;
    KeyMap? _map;

    public bool IsCapturing => _capturing != null;

    /// <summary>The frame a capture took its key or was cancelled by Esc: nothing else takes that key as its own.</summary>
    public int HandledFrame { get; private set; } = -1;

    KeyMap Map => _map ??= Input.KeyMap;

    protected override void OnEnable()
    {
        _map = Input.KeyMap;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_capturing != null) EndCapture();
    }

    /// <summary>A row's button was pressed: wait for a key for that slot.</summary>
    public void BeginCapture(Row row, BindingSlot slot)
    {
        if (_capturing != null) EndCapture();
        _capturing = row;
        _slot = slot;
        // the press that started this is not the key to bind
        _startedFrame = Time.FrameCount;
        (slot == BindingSlot.Secondary ? row.Secondary : row.Primary).Text = Translate.Text(PressAKey);
        if (capture_text != null) capture_text.Text = Translate.Format("{0} for {1}   (Esc cancels)", Translate.Text(PressAKey), ActionNames.Shown(row.Action));
        capture_sheet?.SetActive(true);
        Click();
    }

    public void CancelCapture()
    {
        if (_capturing == null) return;
        EndCapture();
        if (status != null) status.Text = Translate.Text("Unchanged");
    }

    public void ResetToDefaults()
    {
        if (_capturing != null) EndCapture();
        Map.ResetToDefaults();
        if (status != null) status.Text = Translate.Text("Every key is back to its default");
        Click();
    }

    protected override void Update()
    {
        if (_map != null && _map != Input.KeyMap) _map = Input.KeyMap;
        if (Map.Version != _mapVersion) Refresh();
        if (_capturing == null || Time.FrameCount == _startedFrame) return;
        if (!Input.TryGetKeyDown(out var key)) return;
        HandledFrame = Time.FrameCount;
        if (key == KeyCode.Escape)
        {
            CancelCapture();
            return;
        }
        Bind(_capturing, _slot, key);
    }

    void Bind(Row row, BindingSlot slot, KeyCode key)
    {
        if (KeyMap.IsGamepad(key)) slot = BindingSlot.Gamepad;
        string action = row.Action;
        EndCapture();
        if (!Map.Rebind(action, key, slot, out var displaced))
        {
            if (status != null) status.Text = Translate.Format("{0} cannot go there; {1} unchanged", ActionNames.KeyInText(key), ActionNames.Shown(action));
            return;
        }
        if (status != null)
        {
            status.Text = displaced != null
                ? Translate.Format("{0} was on {1}: now unbound", ActionNames.KeyInText(key), ActionNames.Shown(displaced))
                : Translate.Format("{0} is on {1}", ActionNames.KeyInText(key), ActionNames.Shown(action));
        }
        Refresh();
    }

    void EndCapture()
    {
        _capturing = null;
        capture_sheet?.SetActive(false);
        Refresh();
    }

    /// <summary>Writes every row's keys from the map (after a change, never every frame).</summary>
    public void Refresh()
    {
        var map = Map;
        _mapVersion = map.Version;
        foreach (var r in rows)
        {
            var b = map.Get(r.Action);
            r.Primary.Text = ActionNames.Key(b.Primary);
            r.Secondary.Text = ActionNames.Key(b.Secondary);
            r.Gamepad.Text = ActionNames.Key(b.Gamepad);
        }
        if (_capturing != null) (_slot == BindingSlot.Secondary ? _capturing.Secondary : _capturing.Primary).Text = Translate.Text(PressAKey);
    }

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
}

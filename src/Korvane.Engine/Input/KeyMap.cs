namespace Korvane.Engine;

/// <summary>The keys of one action: two keyboard/mouse keys and one gamepad button (None = unbound).</summary>
public readonly record struct KeyBinding(KeyCode Primary, KeyCode Secondary, KeyCode Gamepad)
{
    public bool Uses(KeyCode k) => k != KeyCode.None && (Primary == k || Secondary == k || Gamepad == k);

    public override string ToString() => $"{Primary},{Secondary},{Gamepad}";
}

public enum BindingSlot
{
    /// <summary>Gamepad buttons go to the gamepad slot, everything else to the primary slot.</summary>
    Auto,
    Primary,
    Secondary,
    Gamepad,
}

/// <summary>Where the key map is kept between runs.</summary>
public interface IKeyMapStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    void Save();
}

/// <summary>The key map in the player's preference file.</summary>
public sealed class PlayerPrefsKeyMapStore : IKeyMapStore
{
    public bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public void Save() => PlayerPrefs.Save();
}

/// <summary>
/// The one table of named buttons ("Fire1", "Jump", ...) and their keys. Defaults live here; the player's
/// changes are kept in the store under "keymap_" + action as "Primary,Secondary,Gamepad" key names.
/// </summary>
public sealed class KeyMap
{
    public const string PrefsPrefix = "keymap_";

    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";

    static readonly (string Action, KeyBinding Keys)[] DefaultTable =
    {
        // the movement axes read these four, so walking can be rebound like any button; the stick is the pad's way
        (MoveForward, new(KeyCode.W, KeyCode.UpArrow, KeyCode.None)),
        (MoveBack, new(KeyCode.S, KeyCode.DownArrow, KeyCode.None)),
        (MoveLeft, new(KeyCode.A, KeyCode.LeftArrow, KeyCode.None)),
        (MoveRight, new(KeyCode.D, KeyCode.RightArrow, KeyCode.None)),
        ("Fire1", new(KeyCode.Mouse0, KeyCode.None, KeyCode.PadRightTrigger)),
        ("Fire2", new(KeyCode.Mouse2, KeyCode.None, KeyCode.PadRightStick)),
        ("Scope", new(KeyCode.Mouse1, KeyCode.None, KeyCode.PadLeftTrigger)),
        ("Jump", new(KeyCode.Space, KeyCode.None, KeyCode.PadA)),
        ("Crouch", new(KeyCode.C, KeyCode.LeftControl, KeyCode.PadB)),
        ("Sprint", new(KeyCode.LeftShift, KeyCode.None, KeyCode.PadLeftStick)),
        ("Reload", new(KeyCode.R, KeyCode.None, KeyCode.PadX)),
        ("Use", new(KeyCode.F, KeyCode.None, KeyCode.PadRight)),
        ("Lean Left", new(KeyCode.Q, KeyCode.None, KeyCode.PadLeftBumper)),
        ("Lean Right", new(KeyCode.E, KeyCode.None, KeyCode.PadRightBumper)),
        ("Pause", new(KeyCode.Escape, KeyCode.P, KeyCode.PadStart)),
        ("Weapon1", new(KeyCode.Alpha1, KeyCode.None, KeyCode.None)),
        ("Weapon2", new(KeyCode.Alpha2, KeyCode.None, KeyCode.None)),
        ("Weapon3", new(KeyCode.Alpha3, KeyCode.None, KeyCode.None)),
        ("Weapon4", new(KeyCode.Alpha4, KeyCode.None, KeyCode.None)),
        ("Weapon5", new(KeyCode.Alpha5, KeyCode.None, KeyCode.None)),
        ("Weapon6", new(KeyCode.Alpha6, KeyCode.None, KeyCode.None)),
        ("Weapon7", new(KeyCode.Alpha7, KeyCode.None, KeyCode.None)),
        ("Weapon8", new(KeyCode.Alpha8, KeyCode.None, KeyCode.None)),
        ("Weapon9", new(KeyCode.Alpha9, KeyCode.None, KeyCode.None)),
        ("Next Weapon", new(KeyCode.MouseWheelDown, KeyCode.None, KeyCode.PadY)),
        ("Prev Weapon", new(KeyCode.MouseWheelUp, KeyCode.None, KeyCode.PadLeft)),
        ("Toggle View", new(KeyCode.V, KeyCode.None, KeyCode.PadBack)),
        ("Medic", new(KeyCode.H, KeyCode.None, KeyCode.PadDown)),
        ("Air Strike", new(KeyCode.B, KeyCode.None, KeyCode.PadUp)),
        ("Auto Fire", new(KeyCode.T, KeyCode.None, KeyCode.None)),
        // a development build's camera ride; no key until the player binds one
        ("Rail Ride", new(KeyCode.None, KeyCode.None, KeyCode.None)),
    };

    readonly string[] _actions;
    readonly KeyBinding[] _bindings;
    readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    readonly IKeyMapStore? _store;

    /// <summary>A map with the defaults, then whatever <paramref name="store"/> holds (null: defaults only, nothing kept).</summary>
    public KeyMap(IKeyMapStore? store)
    {
        _store = store;
        _actions = new string[DefaultTable.Length];
        _bindings = new KeyBinding[DefaultTable.Length];
        for (int i = 0; i < DefaultTable.Length; i++)
        {
            _actions[i] = DefaultTable[i].Action;
            _bindings[i] = DefaultTable[i].Keys;
            _index[_actions[i]] = i;
        }
        Load();
    }

    public IReadOnlyList<string> Actions => _actions;

    public int Count => _actions.Length;

    /// <summary>Index of an action, or -1.</summary>
    public int IndexOf(string action) => _index.TryGetValue(action, out var i) ? i : -1;

    public bool Has(string action) => _index.ContainsKey(action);

    public KeyBinding Get(string action) => _index.TryGetValue(action, out var i) ? _bindings[i] : default;

    internal KeyBinding GetAt(int index) => _bindings[index];

    public static KeyBinding DefaultFor(string action)
    {
        foreach (var (a, k) in DefaultTable)
            if (a == action) return k;
        return default;
    }

    /// <summary>Bumped on every change (menus redraw their key labels).</summary>
    public int Version { get; private set; }

    /// <summary>Binds a key to an action and keeps it. A key is one action's only: it leaves any other action it was on.</summary>
    public bool Rebind(string action, KeyCode key, BindingSlot slot = BindingSlot.Auto)
        => Rebind(action, key, slot, out _);

    /// <summary>As <see cref="Rebind(string, KeyCode, BindingSlot)"/>; <paramref name="displaced"/> names the action that lost the key.</summary>
    public bool Rebind(string action, KeyCode key, BindingSlot slot, out string? displaced)
    {
        displaced = null;
        if (!_index.TryGetValue(action, out var i))
        {
            Log.Warn($"keymap: no action '{action}' to bind.");
            return false;
        }
        if (key < KeyCode.None || key >= KeyCode.Count)
        {
            Log.Warn($"keymap: key {(int)key} is not a key; '{action}' unchanged.");
            return false;
        }
        bool pad = IsGamepad(key);
        if (slot == BindingSlot.Auto) slot = pad ? BindingSlot.Gamepad : BindingSlot.Primary;
        if (key != KeyCode.None && pad != (slot == BindingSlot.Gamepad))
        {
            Log.Warn($"keymap: {key} does not fit the {slot} slot of '{action}'.");
            return false;
        }

        if (key != KeyCode.None)
        {
            for (int j = 0; j < _bindings.Length; j++)
            {
                if (j == i || !_bindings[j].Uses(key)) continue;
                _bindings[j] = Without(_bindings[j], key);
                displaced = _actions[j];
                Persist(j);
            }
        }
        var b = _bindings[i];
        if (slot != BindingSlot.Gamepad && key != KeyCode.None) b = Without(b, key); // no key twice in one action
        _bindings[i] = slot switch
        {
            BindingSlot.Primary => b with { Primary = key },
            BindingSlot.Secondary => b with { Secondary = key },
            _ => b with { Gamepad = key },
        };
        Persist(i);
        _store?.Save();
        Version++;
        return true;
    }

    public void ResetToDefaults()
    {
        for (int i = 0; i < _bindings.Length; i++)
        {
            _bindings[i] = DefaultTable[i].Keys;
            Persist(i);
        }
        _store?.Save();
        Version++;
    }

    /// <summary>Reads the player's bindings; an unreadable entry is reported and keeps its default.</summary>
    public void Load()
    {
        if (_store is null) return;
        for (int i = 0; i < _actions.Length; i++)
        {
            string key = PrefsPrefix + _actions[i];
            if (!_store.HasKey(key)) continue;
            string text = _store.GetString(key, "");
            if (TryParse(text, out var b)) _bindings[i] = b;
            else Log.Warn($"keymap: '{key}' = \"{text}\" is not a binding; using the default {DefaultTable[i].Keys}.");
        }
        Version++;
    }

    void Persist(int i) => _store?.SetString(PrefsPrefix + _actions[i], _bindings[i].ToString());

    static KeyBinding Without(KeyBinding b, KeyCode k) => new(
        b.Primary == k ? KeyCode.None : b.Primary,
        b.Secondary == k ? KeyCode.None : b.Secondary,
        b.Gamepad == k ? KeyCode.None : b.Gamepad);

    public static bool IsGamepad(KeyCode k) => k >= KeyCode.PadA && k <= KeyCode.PadRight;

    public static bool TryParse(string text, out KeyBinding binding)
    {
        binding = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        if (!ParseKey(parts[0], out var p) || !ParseKey(parts[1], out var s) || !ParseKey(parts[2], out var g)) return false;
        if (IsGamepad(p) || IsGamepad(s) || (g != KeyCode.None && !IsGamepad(g))) return false;
        binding = new KeyBinding(p, s, g);
        return true;
    }

    static bool ParseKey(string s, out KeyCode k)
    {
        // names only: a number would let a hand-edited file bind to a value that is no key
        s = s.Trim();
        if (s.Length == 0 || char.IsDigit(s[0]) || s[0] == '-') { k = KeyCode.None; return false; }
        return Enum.TryParse(s, ignoreCase: false, out k) && k >= KeyCode.None && k < KeyCode.Count && Enum.IsDefined(k);
    }
}

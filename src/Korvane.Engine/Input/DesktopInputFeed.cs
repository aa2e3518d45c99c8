using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The desktop host's mapping from what the window reported to the input system, kept apart from the window
/// library so it can be tested. The window is polled once a frame, so for each key and mouse button the host
/// reports both its state now and whether it went down since the last poll: a tap whose press and release both
/// fall between two frames is up again by then and would otherwise be lost.
/// Key numbers are the desktop window layer's (GLFW's, which raylib's keyboard keys use as they stand).
/// </summary>
public sealed class DesktopInputFeed
{
    /// <summary>Mouse buttons in the window layer's numbering: 0 left, 1 right, 2 middle.</summary>
    public const int MouseButtons = 3;

    /// <summary>The keys the host polls, as (window key number, engine key).</summary>
    public static readonly (int Code, KeyCode Key)[] Keys = BuildKeys();

    static readonly KeyCode[] ByCode = BuildLookup();

    readonly bool[] _down = new bool[(int)KeyCode.Count];
    readonly bool[] _pressed = new bool[(int)KeyCode.Count];
    Vector2 _mouse;

    /// <summary>The engine key for a window key number, or None.</summary>
    public static KeyCode FromWindowKey(int code) => (uint)code < (uint)ByCode.Length ? ByCode[code] : KeyCode.None;

    /// <summary>Whether the key is held now.</summary>
    public void Key(int code, bool down)
    {
        var k = FromWindowKey(code);
        if (k != KeyCode.None) _down[(int)k] = down;
    }

    /// <summary>A key went down since the last frame (the window's queue of pressed keys).</summary>
    public void KeyPressed(int code)
    {
        var k = FromWindowKey(code);
        if (k != KeyCode.None) _pressed[(int)k] = true;
    }

    /// <summary>A mouse button's state now, and whether it went down since the last frame.</summary>
    public void MouseButton(int button, bool down, bool pressedSinceLastFrame)
    {
        if ((uint)button >= MouseButtons) return;
        int k = (int)KeyCode.Mouse0 + button;
        _down[k] = down;
        if (pressedSinceLastFrame) _pressed[k] = true;
    }

    public void MousePosition(Vector2 position) => _mouse = position;

    /// <summary>Hands the frame's reports to the input system and starts collecting the next frame's.</summary>
    public void Flush(InputSystem input)
    {
        var keys = Keys;
        for (int i = 0; i < keys.Length; i++)
        {
            int k = (int)keys[i].Key;
            input.SetKey(keys[i].Key, _down[k], _pressed[k]);
        }
        for (int b = 0; b < MouseButtons; b++)
        {
            int k = (int)KeyCode.Mouse0 + b;
            input.SetKey((KeyCode)k, _down[k], _pressed[k]);
        }
        // the left button is also finger 0, which the on-screen buttons follow
        int left = (int)KeyCode.Mouse0;
        input.SetPointer(0, _mouse, _down[left], _pressed[left]);
        Array.Clear(_pressed);
    }

    static (int, KeyCode)[] BuildKeys()
    {
        var list = new List<(int, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((48 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((290 + i, KeyCode.F1 + i));
        list.Add((32, KeyCode.Space));
        list.Add((257, KeyCode.Enter));
        list.Add((256, KeyCode.Escape));
        list.Add((258, KeyCode.Tab));
        list.Add((259, KeyCode.Backspace));
        list.Add((340, KeyCode.LeftShift));
        list.Add((344, KeyCode.RightShift));
        list.Add((341, KeyCode.LeftControl));
        list.Add((345, KeyCode.RightControl));
        list.Add((342, KeyCode.LeftAlt));
        list.Add((346, KeyCode.RightAlt));
        list.Add((265, KeyCode.UpArrow));
        list.Add((264, KeyCode.DownArrow));
        list.Add((263, KeyCode.LeftArrow));
        list.Add((262, KeyCode.RightArrow));
        return list.ToArray();
    }

    static KeyCode[] BuildLookup()
    {
        var table = new KeyCode[350];
        foreach (var (code, key) in Keys) table[code] = key;
        return table;
    }
}

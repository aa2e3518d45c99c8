namespace Korvane.Engine;

/// <summary>
/// Holding the game's input: while something covers the game (a full-screen advert), keys, buttons, axes and
/// fingers do not reach it. The UI still routes the pointer, so the cover's own buttons work. A key held when the
/// hold began, or pressed during it, stays hidden until it is released, so letting go of the hold never hands the
/// game a press it did not see begin (Esc on the cover never reaches the pause menu beneath).
/// </summary>
public sealed partial class InputSystem
{
    readonly List<object> _gameHolds = new();
    readonly bool[] _swallowed = new bool[(int)KeyCode.Count];
    bool _anySwallowed;

    public void HoldGameInput(object holder)
    {
        if (_gameHolds.Contains(holder)) return;
        _gameHolds.Add(holder);
        ResetInputAxes();
    }

    public void ReleaseGameInput(object holder) => _gameHolds.Remove(holder);

    public bool IsGameInputHeld => _gameHolds.Count > 0;

    void HideFromGame()
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            if (_keys[i]) _swallowed[i] = true;
            _keys[i] = false;
        }
        _anySwallowed = true;
        foreach (var k in _axes.Keys) _axesScratch.Add(k);
        foreach (var k in _axesScratch) _axes[k] = 0f;
        _axesScratch.Clear();
    }

    void ReleaseSwallowed()
    {
        bool any = false;
        for (int i = 1; i < _keys.Length; i++)
        {
            if (!_swallowed[i]) continue;
            if (_keys[i])
            {
                _keys[i] = false;
                any = true;
            }
            else _swallowed[i] = false;
        }
        _anySwallowed = any;
    }
}

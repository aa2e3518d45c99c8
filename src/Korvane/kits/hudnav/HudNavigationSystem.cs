using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The marked objects of the world, kept per world so a fresh world (each test, each run) starts empty. Elements
/// add themselves when enabled and leave when disabled; the canvas and the radar read the list every frame.
/// </summary>
public sealed class HudNavigationSystem : EngineSystem
{
    readonly List<HudNavigationElement> _elements = new();

    public IReadOnlyList<HudNavigationElement> Elements => _elements;

    public int Count => _elements.Count;

    public static HudNavigationSystem Of(World world) => world.GetOrAddSystem<HudNavigationSystem>();

    /// <summary>Room for <paramref name="count"/> marked objects at once (while loading), so none grows the list in play.</summary>
    public void Reserve(int count)
    {
        if (_elements.Capacity < count) _elements.Capacity = count;
    }

    internal void Add(HudNavigationElement e)
    {
        if (e._slot >= 0) return;
        e._slot = _elements.Count;
        _elements.Add(e);
    }

    internal void Remove(HudNavigationElement e)
    {
        int i = e._slot;
        if (i < 0 || i >= _elements.Count || !ReferenceEquals(_elements[i], e)) return;
        int last = _elements.Count - 1;
        if (i != last)
        {
            var moved = _elements[last];
            _elements[i] = moved;
            moved._slot = i;
        }
        _elements.RemoveAt(last);
        e._slot = -1;
    }
}

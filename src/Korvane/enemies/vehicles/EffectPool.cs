using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A few copies of a short effect (an object whose component plays on enable and switches itself off), reused
/// round-robin so a gun that keeps firing creates nothing.
/// </summary>
public sealed class EffectPool
{
    readonly Template _template;
    readonly GameObject?[] _items;
    int _next;

    public EffectPool(Template template, int size)
    {
        _template = template;
        _items = new GameObject?[Math.Max(1, size)];
    }

    public void Play(Vector3 position)
    {
        var go = _items[_next];
        if (go == null)
        {
            go = EngineObject.Instantiate(_template, position, Quaternion.Identity);
            var fx = go.GetComponent<VehicleExplosion>();
            if (fx != null) fx.pooled = true;
            _items[_next] = go;
        }
        else
        {
            go.SetActive(false);
            go.Transform.Position = position;
            go.SetActive(true);
        }
        _next = (_next + 1) % _items.Length;
    }

    public void DestroyAll()
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (_items[i] != null) EngineObject.Destroy(_items[i]);
            _items[i] = null;
        }
    }
}

using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The gift panel's two motions, on real time: <see cref="Kind.Wobble"/> shakes the crate side to side while it waits;
/// <see cref="Kind.Open"/> lifts the lid away and shows the prize. Enabling one starts it from the beginning.
/// </summary>
public class CrateMotion : Component
{
    public enum Kind { Wobble, Open }

    public Kind kind;
    /// <summary>What moves: the crate (wobble) or its lid (open).</summary>
    public RectTransform? target;
    /// <summary>Shown once the lid is off.</summary>
    public GameObject? prize;
    public float amplitude = 8f, speed = 18f, lift = 70f, openSeconds = 0.4f;

    Vector2 _rest;
    bool _haveRest;
    float _t;

    protected override void OnEnable()
    {
        _t = 0f;
        if (target == null) return;
        if (!_haveRest)
        {
            _rest = target.AnchoredPosition;
            _haveRest = true;
        }
        target.AnchoredPosition = _rest;
        if (kind == Kind.Open) prize?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (target != null && _haveRest && kind == Kind.Wobble) target.AnchoredPosition = _rest;
    }

    protected override void Update()
    {
        if (target == null) return;
        _t += Time.UnscaledDeltaTime;
        if (kind == Kind.Wobble)
        {
            target.AnchoredPosition = _rest + new Vector2(MathF.Sin(_t * speed) * amplitude, 0f);
            return;
        }
        float k = openSeconds <= 0f ? 1f : Math.Min(1f, _t / openSeconds);
        target.AnchoredPosition = _rest + new Vector2(k * lift * 0.6f, -k * lift);
        if (k >= 1f && prize != null && !prize.ActiveSelf) prize.SetActive(true);
    }
}

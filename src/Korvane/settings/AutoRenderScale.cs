namespace Korvane;

/// <summary>
/// The automatic render scale: from the real frame times it lowers the share of the window the 3D view is drawn at
/// while the frame rate stays under its target (the frame cap, or 60 without one), and brings it back a step at a
/// time once the rate holds at the target. It never goes above the player's own render scale.
/// <para>
/// With a frame cap the frame time cannot show how much room is left, so going back up is a trial: a step up that
/// drops the rate under the target again is undone at once, and the next trial waits twice as long (up to
/// <see cref="MaxRaiseWait"/>), so a scale on the edge does not swing to and fro. Single slow frames (a load, a
/// hitch) are left out of the reckoning.
/// </para>
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>The lowest share it goes to: half the window's width and height.</summary>
    public const float MinScale = 0.5f;
    /// <summary>Scales are kept to steps of this size, so the off-screen target is not remade for every small change.</summary>
    public const float Step = 0.05f;
    /// <summary>Real seconds of frames averaged into one reading of the frame rate.</summary>
    public const float Window = 0.5f;
    /// <summary>Under this share of the target the rate counts as under it.</summary>
    public const float UnderShare = 0.92f;
    /// <summary>At or over this share of the target the rate counts as holding it.</summary>
    public const float HoldShare = 0.97f;
    /// <summary>Readings in a row under the target before the scale goes down.</summary>
    public const int ReadingsBeforeLowering = 2;
    /// <summary>Real seconds at the target before a first step back up; doubled after each failed one.</summary>
    public const float RaiseWait = 3f, MaxRaiseWait = 48f;
    /// <summary>One step up every time the scale goes back up.</summary>
    public const float RaiseStep = 0.1f;
    /// <summary>A frame longer than this is a hitch, not the frame rate.</summary>
    public const float HitchSeconds = 0.25f;

    float _sum;
    int _frames;
    int _under;
    float _atTarget;
    float _raiseWait = RaiseWait;
    bool _trial; // the last change was a step up that has not yet held for a whole wait
    float _trialFrom;

    /// <summary>The share to draw the 3D view at now.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Back to the player's scale, nothing learnt (the setting was switched on again, a new run).</summary>
    public void Reset(float maxScale)
    {
        Scale = Math.Clamp(maxScale, 0.25f, 1f);
        _sum = 0f;
        _frames = 0;
        _under = 0;
        _atTarget = 0f;
        _raiseWait = RaiseWait;
        _trial = false;
    }

    /// <summary>
    /// One frame of <paramref name="seconds"/> real time, aiming at <paramref name="targetFps"/> (0: no cap, aim at
    /// 60), below <paramref name="maxScale"/>, the player's own render scale.
    /// </summary>
    public void Frame(float seconds, int targetFps, float maxScale)
    {
        maxScale = Math.Clamp(maxScale, 0.25f, 1f);
        float floor = Math.Min(MinScale, maxScale);
        if (Scale > maxScale) Scale = maxScale;
        if (Scale < floor) Scale = floor;
        if (!(seconds > 0f) || seconds > HitchSeconds) return;
        _sum += seconds;
        _frames++;
        if (_sum < Window) return;

        float fps = _frames / _sum;
        _sum = 0f;
        _frames = 0;
        float target = targetFps > 0 ? targetFps : 60f;

        if (fps < target * UnderShare)
        {
            _atTarget = 0f;
            if (_trial)
            {
                // the step up did not hold: back to where it ran at the target, and try again later
                _trial = false;
                _under = 0;
                _raiseWait = Math.Min(MaxRaiseWait, _raiseWait * 2f);
                Scale = _trialFrom;
                return;
            }
            if (++_under < ReadingsBeforeLowering || Scale <= floor) return;
            _under = 0;
            // the pixels drawn go with the square of the scale; aim a little under what would just reach the target
            float wanted = Scale * MathF.Sqrt(fps / target) * 0.95f;
            Scale = Math.Max(floor, Math.Min(Quantize(wanted), Scale - Step));
            return;
        }

        _under = 0;
        if (fps < target * HoldShare) return;
        _atTarget += Window;
        if (_trial && _atTarget >= _raiseWait)
        {
            // the last step up held: the next one may come sooner again
            _trial = false;
            _raiseWait = RaiseWait;
        }
        if (Scale >= maxScale || _atTarget < _raiseWait) return;
        _atTarget = 0f;
        _trial = true;
        _trialFrom = Scale;
        Scale = Math.Min(maxScale, Quantize(Scale + RaiseStep));
    }

    static float Quantize(float scale) => MathF.Round(scale / Step) * Step;
}

namespace Korvane.Engine.Animation;

public enum AnimationWrapMode
{
    /// <summary>Plays once and stops (weight drops to 0).</summary>
    Once,
    Loop,
    /// <summary>Plays once and holds the last pose, still counted as playing.</summary>
    ClampForever,
}

/// <summary>Runtime state of one clip in an <see cref="AnimationPlayer"/>: time, weight and fade.</summary>
public sealed class AnimationClipState
{
    internal float _fadeTarget;
    internal float _fadeSpeed; // weight per second; 0 = no fade running

    internal AnimationClipState(string name, float length, AnimationWrapMode wrap)
    {
        Name = name;
        Length = length;
        WrapMode = wrap;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public AnimationWrapMode WrapMode { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip (grows past the length as it loops).</summary>
    public float Time { get; set; }

    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }

    /// <summary>Blend weight 0..1 the host draws this clip with.</summary>
    public float Weight { get; set; }

    /// <summary>True while the clip advances.</summary>
    public bool Enabled { get; internal set; }

    public bool IsFading => _fadeSpeed > 0f;

    /// <summary>Position to draw, 0..1.</summary>
    public float Phase => WrapMode == AnimationWrapMode.Loop ? NormalizedTime - MathF.Floor(NormalizedTime) : Mathf.Clamp01(NormalizedTime);

    public override string ToString() => $"{Name} t={Time:0.###} w={Weight:0.###}";
}

/// <summary>
/// The simple clip player: named clips with lengths, Play to switch at once, CrossFade to blend over time.
/// It keeps time and weights; content draws the clips from them.
/// </summary>
public sealed class AnimationPlayer : Component
{
    List<AnimationClipState> _clips = new();

    /// <summary>Played when the component starts, if set.</summary>
    public string? DefaultClip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<AnimationClipState> Clips => _clips;

    public AnimationClipState? this[string name] => Find(name);

    public AnimationClipState AddClip(string name, float length, AnimationWrapMode wrap = AnimationWrapMode.Once)
    {
        var existing = Find(name);
        if (existing is not null)
        {
            Log.Warn($"AnimationPlayer on '{Name}': clip {name} added twice; kept the first.");
            return existing;
        }
        if (!(length >= 0.001f))
        {
            Log.Warn($"AnimationPlayer on '{Name}': clip {name} has length {length} s; using 0.001 s.");
            length = 0.001f;
        }
        var s = new AnimationClipState(name, length, wrap);
        _clips.Add(s);
        DefaultClip ??= name;
        return s;
    }

    public AnimationClipState? Find(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (string.Equals(_clips[i].Name, name, StringComparison.Ordinal)) return _clips[i];
        return null;
    }

    public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

    public bool IsPlaying(string name) => Find(name) is { Enabled: true };

    public bool IsPlayingAny
    {
        get
        {
            for (int i = 0; i < _clips.Count; i++)
                if (_clips[i].Enabled) return true;
            return false;
        }
    }

    /// <summary>Plays a clip alone at full weight. A clip already playing keeps its time; one that was stopped starts over.</summary>
    public bool Play(string name)
    {
        var s = Lookup(name, nameof(Play));
        if (s is null) return false;
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (ReferenceEquals(c, s)) continue;
            StopState(c);
        }
        if (!s.Enabled) s.Time = 0f;
        s.Enabled = true;
        s.Weight = 1f;
        s._fadeSpeed = 0f;
        return true;
    }

    /// <summary>Fades a clip in to full weight over <paramref name="fadeLength"/> seconds and every other clip out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var s = Lookup(name, nameof(CrossFade));
        if (s is null) return false;
        if (!(fadeLength > 0f)) return Play(name);
        if (!s.Enabled)
        {
            s.Time = 0f;
            s.Weight = 0f;
            s.Enabled = true;
        }
        FadeTo(s, 1f, fadeLength);
        for (int i = 0; i < _clips.Count; i++)
        {
            var c = _clips[i];
            if (!ReferenceEquals(c, s) && c.Enabled) FadeTo(c, 0f, fadeLength);
        }
        return true;
    }

    /// <summary>Fades one clip towards a weight without touching the others (layered poses like aiming).</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var s = Lookup(name, nameof(Blend));
        if (s is null) return false;
        if (!s.Enabled)
        {
            s.Time = 0f;
            s.Weight = 0f;
            s.Enabled = true;
        }
        targetWeight = Mathf.Clamp01(targetWeight);
        if (!(fadeLength > 0f))
        {
            s.Weight = targetWeight;
            s._fadeSpeed = 0f;
            if (targetWeight == 0f) StopState(s);
        }
        else FadeTo(s, targetWeight, fadeLength);
        return true;
    }

    /// <summary>Back to the start of a clip without changing what plays.</summary>
    public void Rewind(string name)
    {
        var s = Find(name);
        if (s is not null) s.Time = 0f;
    }

    public void Stop()
    {
        for (int i = 0; i < _clips.Count; i++) StopState(_clips[i]);
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s is not null) StopState(s);
    }

    static void FadeTo(AnimationClipState s, float target, float seconds)
    {
        // each clip moves from where it is, so all fades end together
        s._fadeTarget = target;
        s._fadeSpeed = MathF.Max(MathF.Abs(target - s.Weight) / seconds, 1e-6f);
    }

    static void StopState(AnimationClipState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.Time = 0f;
        s._fadeSpeed = 0f;
    }

    AnimationClipState? Lookup(string name, string what)
    {
        var s = Find(name);
        if (s is null) Log.Warn($"AnimationPlayer.{what} on '{Name}': no clip {name}.");
        return s;
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && DefaultClip is not null && !IsPlayingAny) Play(DefaultClip);
    }

    protected internal override void Update() => Advance(UseUnscaledTime ? Korvane.Engine.Time.UnscaledDeltaTime : Korvane.Engine.Time.DeltaTime);

    /// <summary>Moves every playing clip on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (!(dt >= 0f)) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = _clips[i];
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s._fadeSpeed > 0f)
            {
                s.Weight = Mathf.MoveTowards(s.Weight, s._fadeTarget, s._fadeSpeed * dt);
                if (s.Weight == s._fadeTarget)
                {
                    s._fadeSpeed = 0f;
                    if (s._fadeTarget == 0f) { StopState(s); continue; }
                }
            }
            if (s.Time >= s.Length)
            {
                if (s.WrapMode == AnimationWrapMode.Once) StopState(s);
                else if (s.WrapMode == AnimationWrapMode.ClampForever) s.Time = s.Length;
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // clip states are per object; copy them so the two players run apart
        _clips = new List<AnimationClipState>();
        var src = (AnimationPlayer)original;
        foreach (var c in src._clips)
        {
            var s = new AnimationClipState(c.Name, c.Length, c.WrapMode) { Speed = c.Speed, Time = c.Time, Weight = c.Weight, Enabled = c.Enabled };
            s._fadeTarget = c._fadeTarget;
            s._fadeSpeed = c._fadeSpeed;
            _clips.Add(s);
        }
    }
}

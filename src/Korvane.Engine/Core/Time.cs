namespace Korvane.Engine;

/// <summary>The clock of one world. Game time follows the time scale; real time follows the host's frames.</summary>
public sealed class GameClock
{
    float _timeScale = 1f;
    internal double GameTimeD, RealTimeD, LevelStartD, FixedTimeD;
    float _smooth = 1f / 60f;

    public int FrameCount { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float SmoothDeltaTime => _smooth;
    public float FixedDeltaTime { get; set; } = 1f / 60f;
    /// <summary>A frame longer than this counts as this long for game time, so one hitch cannot explode physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Warn($"Time scale {value} refused; kept {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    public float GameTime => (float)GameTimeD;
    public float RealtimeSinceStartup => (float)RealTimeD;
    public float TimeSinceLevelLoad => (float)(GameTimeD - LevelStartD);

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealTimeD += realDelta;
        float dt = MathF.Min(realDelta, MaximumDeltaTime) * _timeScale;
        DeltaTime = dt;
        GameTimeD += dt;
        if (realDelta > 0f) _smooth += (realDelta - _smooth) * 0.2f;
    }

    internal void MarkLevelLoaded() => LevelStartD = GameTimeD;
}

/// <summary>Static view of the current world's clock, for game code.</summary>
public static class Time
{
    static GameClock C => World.Current.Time;

    /// <summary>Seconds of game time of this frame (the physics step inside fixed steps); 0 while frozen.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime * C.TimeScale : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float SmoothDeltaTime => C.SmoothDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float GameTime => C.GameTime;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static float TimeSinceLevelLoad => C.TimeSinceLevelLoad;
    public static int FrameCount => C.FrameCount;
}

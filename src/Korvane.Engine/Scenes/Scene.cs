namespace Korvane.Engine;

/// <summary>A loaded (or loading) scene: a name and the objects built for it.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The scene holding objects that survive loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>Live scenes run their objects; a scene being built in the background is not live yet.</summary>
    public bool IsLive { get; internal set; }

    public int BuildIndex { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>A background scene load. Progress goes from 0 to 0.9 while building and stops there until activation is allowed.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal IEnumerator<float>? _steps;
    internal Scene? _scene;
    internal bool _started;

    public string SceneName { get; internal set; } = "";

    /// <summary>0 to 0.9 while loading; exactly 0.9 when built and held; 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene name was unknown and nothing will load.</summary>
    public bool Failed { get; internal set; }

    /// <summary>While false, a finished load waits at 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    public override bool KeepWaiting => !IsDone;
}

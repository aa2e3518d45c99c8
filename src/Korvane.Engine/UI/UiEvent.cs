namespace Korvane.Engine.UI;

/// <summary>
/// Listeners of a control (a button's click). Unlike a C# event, game code can clear every listener it did not
/// add. Listeners may add or remove listeners while it fires: removals take effect at once, additions from the
/// next call. A listener that throws is logged and the rest still run.
/// </summary>
public abstract class UiEventBase<TDelegate> where TDelegate : Delegate
{
    protected readonly List<TDelegate?> Listeners = new();
    protected int Invoking;
    bool _holes;

    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Listeners.Count; i++) if (Listeners[i] is not null) n++;
            return n;
        }
    }

    public void AddListener(TDelegate? listener)
    {
        if (listener is null) return;
        Listeners.Add(listener);
    }

    /// <summary>Removes the last added copy of the listener; false when it was not there.</summary>
    public bool RemoveListener(TDelegate? listener)
    {
        if (listener is null) return false;
        for (int i = Listeners.Count - 1; i >= 0; i--)
        {
            var l = Listeners[i];
            if (l is null || !l.Equals(listener)) continue;
            if (Invoking > 0) { Listeners[i] = null; _holes = true; }
            else Listeners.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void RemoveAllListeners()
    {
        if (Invoking > 0)
        {
            for (int i = 0; i < Listeners.Count; i++) Listeners[i] = null;
            _holes = true;
        }
        else Listeners.Clear();
    }

    protected void EndInvoke()
    {
        if (--Invoking > 0 || !_holes) return;
        _holes = false;
        Listeners.RemoveAll(static l => l is null);
    }

    protected static void Report(Exception ex) => Log.Error($"UI listener failed: {ex}");

    /// <summary>A separate event with the same listeners, for a cloned control.</summary>
    internal void CopyListenersTo(UiEventBase<TDelegate> other)
    {
        for (int i = 0; i < Listeners.Count; i++)
            if (Listeners[i] is { } l) other.Listeners.Add(l);
    }
}

public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        Invoking++;
        try
        {
            int n = Listeners.Count;
            for (int i = 0; i < n && i < Listeners.Count; i++)
            {
                var l = Listeners[i];
                if (l is null) continue;
                try { l(); }
                catch (Exception ex) { Report(ex); }
            }
        }
        finally { EndInvoke(); }
    }

    internal UiEvent Copy()
    {
        var e = new UiEvent();
        CopyListenersTo(e);
        return e;
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        Invoking++;
        try
        {
            int n = Listeners.Count;
            for (int i = 0; i < n && i < Listeners.Count; i++)
            {
                var l = Listeners[i];
                if (l is null) continue;
                try { l(value); }
                catch (Exception ex) { Report(ex); }
            }
        }
        finally { EndInvoke(); }
    }

    internal UiEvent<T> Copy()
    {
        var e = new UiEvent<T>();
        CopyListenersTo(e);
        return e;
    }
}

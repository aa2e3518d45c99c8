namespace Korvane.Engine;

/// <summary>
/// A component on a pooled object that wants to hear when its object is handed out or handed back, so the pool
/// never has to know what the object is. The pool finds these once, when it makes the object.
/// </summary>
public interface IPooled
{
    /// <summary>The object was just taken (new or reused): it stands where the taker asked and is active.</summary>
    void OnTakenFromPool();

    /// <summary>The object is going back: stop what it does. The pool parks it right after.</summary>
    void OnReturnedToPool();
}

namespace Korvane.Engine;

/// <summary>
/// A world-wide service that the frame loop calls at fixed points (physics, navigation, audio, UI...).
/// Systems are added by the engine layers that need them; the core knows only these hooks.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Once per frame before anything else (input is sampled here).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>Once per physics step, after the components' FixedUpdate.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After Update, routines and delayed calls, before LateUpdate.</summary>
    protected internal virtual void PostUpdate() { }

    /// <summary>After LateUpdate, before the host draws (audio, particles, UI layout).</summary>
    protected internal virtual void PostLateUpdate() { }

    protected internal virtual void OnSceneUnloaded(Scene scene) { }

    protected internal virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>Right after the system joined its world (objects made before it are in <see cref="World.Objects"/>).</summary>
    protected internal virtual void OnAddedToWorld() { }

    /// <summary>A component was attached to an object (made or copied), before its first moment.</summary>
    protected internal virtual void OnComponentAdded(Component c) { }

    /// <summary>Component moments the system cares about (colliders register their bodies, say).</summary>
    protected internal virtual void OnComponentEnabled(Component c) { }

    protected internal virtual void OnComponentDisabled(Component c) { }

    protected internal virtual void OnComponentDestroyed(Component c) { }

    /// <summary>
    /// Gives a registry of enabled components room for <paramref name="count"/> (every one of its kind made so far,
    /// on or off), doubling as it goes, so that switching them on in play grows nothing.
    /// </summary>
    protected static void Room<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }
}

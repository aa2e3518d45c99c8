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

    /// <summary>Component moments the system cares about (colliders register their bodies, say).</summary>
    protected internal virtual void OnComponentEnabled(Component c) { }

    protected internal virtual void OnComponentDisabled(Component c) { }

    protected internal virtual void OnComponentDestroyed(Component c) { }
}

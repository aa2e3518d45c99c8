/*
 * Runs components through their whole life, from being added to an object until they are
 * destroyed, and steps the systems around them. A component enters through OnComponentAdded, which
 * wakes it at once or, while a template is being cloned, holds it back until the copy is complete.
 * Enable then puts it in the per-moment lists and the start queue, and Disable leaves null holes
 * there that are closed at the end of the frame. Destruction asked for during a frame is queued
 * and carried out near its end; outside a frame it happens at once. CloneFields finishes a clone
 * by pointing copied references at the new hierarchy.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// One running game: its objects, clock, routines, scenes and systems. The host (a window, or a test) calls
/// <see cref="Frame"/> with the real time that passed; nothing here touches a window.
/// One frame: early systems, physics steps (FixedUpdate, step, contacts), Start of new components, Update,
/// delayed calls, routines, post-update systems, LateUpdate, post-late systems, end-of-frame routines,
/// destruction, then pending scene changes.
/// </summary>
public sealed class World
{
    /// <summary>
    /// Set by the constructor, MakeCurrent and Frame, so with two worlds the one stepped or made
    /// last answers.
    /// </summary>
    static World? _current;

    /// <summary>The world game code talks to. A new world becomes current when created.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No engine world exists yet.");

    public static bool HasCurrent => _current is not null;

    /// <summary>
    /// Registration order, active or not; the find methods return the first match in this order.
    /// </summary>
    readonly List<GameObject> _objects = new();
    /// <summary>
    /// Holds switched-off objects too, so readers must test ActiveInHierarchy themselves. A tag's
    /// list stays in place once its last object has gone.
    /// </summary>
    readonly Dictionary<string, List<GameObject>> _byTag = new();
    /// <summary>
    /// Each component stores its own index here (_updateSlot, _lateSlot, _fixedSlot), with -1 for
    /// not listed. A null entry is a hole left by Disable, so entries may move only where the slots
    /// are rewritten too, as in Compact.
    /// </summary>
    readonly List<Component?> _updates = new(), _lates = new(), _fixeds = new();
    int _updateHoles, _lateHoles, _fixedHoles;
    // the per-frame lists have room for a busy frame (a wave coming in, a blast's debris), so play grows none of them
    readonly List<Component> _pendingStart = new(256);
    readonly List<EngineObject> _pendingDestroy = new(64);
    /// <summary>
    /// The second value is a due time on the game clock, not a remaining delay.
    /// </summary>
    readonly List<(EngineObject obj, double at)> _timedDestroy = new(64);
    /// <summary>
    /// Components added while _deferDepth is above zero, waiting for EndDeferredAwake.
    /// </summary>
    readonly List<Component> _deferred = new(512);
    int _deferDepth;
    /// <summary>
    /// Game time not yet used up by fixed steps; the remainder carries over to the next frame.
    /// </summary>
    double _fixedAccumulator;
    /// <summary>
    /// Systems are called in the order they were added, in every hook.
    /// </summary>
    readonly List<EngineSystem> _systems = new();

    public World()
    {
        Time = new GameClock();
        Routines = new RoutineScheduler(this);
        Delayed = new DelayedCalls(this);
        // Set before the scene manager is built, so code reached from its constructor that asks
        // for Current gets this world.
        _current = this;
        Scenes = new SceneManager(this);
    }

    /// <summary>Makes this world the current one again (tests that keep two).</summary>
    public void MakeCurrent() => _current = this;

    public GameClock Time { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls Delayed { get; }
    public SceneManager Scenes { get; }

    /// <summary>
    /// Decides in ScheduleDestroy whether an object is queued or destroyed before the call returns.
    /// </summary>
    public bool InFrame { get; private set; }

    /// <summary>When set, every call of the frame books its allocations here (the benchmark's allocation view).</summary>
    public AllocationProbe? AllocationProbe { get; set; }

    /// <summary>
    /// A live view of the list: it changes as objects are made and destroyed, so a caller that
    /// destroys while looping must allow for shifting indexes.
    /// </summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        // World is set and the system listed before the hook runs, so OnAddedToWorld can use both.
        // The frame loops read the count again at each turn, so a system added from a hook is
        // reached within that same loop.
        system.World = this;
        _systems.Add(system);
        system.OnAddedToWorld();
        return system;
    }

    /// <summary>
    /// Matches subclasses as well; the first one added wins.
    /// </summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        InFrame = true;
        Time.BeginFrame(realDelta);
        var systems = _systems;

        // The second argument of Guard picks the hook by its place in HookNames.
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 0, 0f);

        // Starts what was enabled since the last frame, because CallEach skips components that
        // have not started and they would miss this frame's fixed steps. The second call below
        // does the same before Update for components enabled during the steps.
        RunPendingStarts();
        FixedSteps();
        RunPendingStarts();

        CallUpdates();
        Delayed.Run();
        Routines.Resume(RoutineWaitKind.NextFrame);
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 2, 0f);
        CallLateUpdates();
        for (int i = 0; i < systems.Count; i++) Guard(systems[i], 3, 0f);
        Routines.Resume(RoutineWaitKind.EndOfFrame);

        // The order matters: due timed entries move into the pending list, the flush empties that
        // list, and the flush's Disable calls leave the holes that CompactLists closes.
        RunTimedDestroys();
        FlushDestroys();
        CompactLists();
        // Cleared before the scene changes, so a destroy requested during them takes effect at
        // once instead of waiting for the next frame.
        InFrame = false;
        Scenes.ProcessEndOfFrame();
    }

    /// <summary>Runs frames of a fixed length; handy for tests and headless runs.</summary>
    public void RunFrames(int count, float delta = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(delta);
    }

    /// <summary>Runs frames until this much real time has passed.</summary>
    public void RunSeconds(float seconds, float delta = 1f / 60f)
    {
        // The small subtraction absorbs float rounding in the division: a quotient of 60.00001
        // gives 60 frames, where a plain ceiling would give 61. A part frame is rounded up, so 2.5
        // runs 3.
        int n = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(n, delta);
    }

    void FixedSteps()
    {
        var t = Time;
        if (t.DeltaTime <= 0f) return; // frozen: no physics
        // With a step of 0.02 and frames of 0.05, the first frame runs two steps and keeps 0.01;
        // the second starts from 0.06 and runs three, if the cap allows.
        _fixedAccumulator += t.DeltaTime;
        float step = t.FixedDeltaTime;
        // Counts towards the cap. With a cap of 5 and a step of 0.02, a frame of 0.25 runs 5 steps
        // and has 0.15 left; that is more than one step, so it is thrown away. A remainder of one
        // step or less is kept.
        int steps = 0;
        // The tolerance lets a sum that rounding left a hair short of a full step still run it, so
        // the accumulator can end very slightly below zero.
        while (_fixedAccumulator >= step - 1e-7 && steps < t.MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            t.InFixedStep = true;
            // Advanced before the calls, so FixedUpdate and the systems see the time of the step
            // they are in. Components run first, then systems, and routines resume after
            // InFixedStep is cleared.
            t.FixedTimeD += step;
            CallFixedUpdates();
            for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], 1, step);
            t.InFixedStep = false;
            Routines.Resume(RoutineWaitKind.FixedStep);
        }
        // a slow frame drops the rest instead of spiralling
        if (steps == t.MaxFixedStepsPerFrame && _fixedAccumulator > step) _fixedAccumulator = 0;
    }

    /// <summary>
    /// Runs one system hook and, when a probe is set, books its allocations. GuardCall catches
    /// exceptions itself, so Begin is matched by End after a failing hook too. dt matters to hook 1
    /// alone; the others pass 0.
    /// </summary>
    void Guard(EngineSystem s, int hook, float dt)
    {
        if (AllocationProbe is { } probe)
        {
            probe.Begin();
            GuardCall(s, hook, dt);
            probe.End(AllocationProbe.Stage.System, s.GetType(), HookNames[hook]);
            return;
        }
        GuardCall(s, hook, dt);
    }

    /// <summary>
    /// The order must match the case numbers in GuardCall, since the same hook number indexes both.
    /// </summary>
    static readonly string[] HookNames = { "EarlyUpdate", "FixedStep", "PostUpdate", "PostLateUpdate" };

    /// <summary>
    /// A failing system is logged and the frame goes on, so the systems after it still run.
    /// </summary>
    static void GuardCall(EngineSystem s, int hook, float dt)
    {
        try
        {
            switch (hook)
            {
                case 0: s.EarlyUpdate(); break;
                case 1: s.FixedStep(dt); break;
                case 2: s.PostUpdate(); break;
                case 3: s.PostLateUpdate(); break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"{s.GetType().Name} failed: {ex}");
        }
    }

    void CallUpdates() => CallMoment<UpdateMoment>(_updates);

    void CallLateUpdates() => CallMoment<LateUpdateMoment>(_lates);

    void CallFixedUpdates() => CallMoment<FixedUpdateMoment>(_fixeds);

    void CallMoment<TMoment>(List<Component?> list) where TMoment : struct, IMoment
    {
        // The probe is read once per pass, so setting or clearing it from inside a moment takes
        // effect at the next pass and Begin and End stay paired.
        if (AllocationProbe is { } probe) CallEach<TMoment, Probed>(list, probe);
        else CallEach<TMoment, Unprobed>(list, null);
    }

    // The frame's hottest code. The moment and the probe switch are struct type arguments, so the JIT makes one
    // copy of this loop per pair with the moment's call direct and the probe's lines gone from the unprobed copy:
    // no delegate, no extra virtual call and no per-call branch.
    static void CallEach<TMoment, TProbe>(List<Component?> list, AllocationProbe? probe)
        where TMoment : struct, IMoment
        where TProbe : struct, IProbeSwitch
    {
        // The count is taken up front, so components enabled during the pass wait for the next
        // one. The indexes stay valid because Disable writes null instead of removing, and Compact
        // runs at the end of the frame.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            // Null means switched off, perhaps earlier in this very pass; not started means Start
            // is still queued, and no frame moment may come before it.
            if (c is null || !c._started) continue;
            if (TProbe.On) probe!.Begin();
            // Caught per component, so one failure does not cost the rest of the list their call.
            try { TMoment.Call(c); }
            catch (Exception ex) { LogFailure(c, TMoment.Name, ex); }
            if (TProbe.On) probe!.End(TMoment.Stage, c.GetType(), null);
        }
    }

    /// <summary>
    /// Static abstract members let CallEach reach the moment through its type argument, without an
    /// instance. A new moment needs a struct like those below, a list, and a slot field that
    /// Enable, Disable and Compact maintain.
    /// </summary>
    interface IMoment
    {
        static abstract string Name { get; }
        static abstract AllocationProbe.Stage Stage { get; }
        static abstract void Call(Component c);
    }

    struct UpdateMoment : IMoment
    {
        public static string Name => "Update";
        public static AllocationProbe.Stage Stage => AllocationProbe.Stage.Update;
        public static void Call(Component c) => c.Update();
    }

    struct LateUpdateMoment : IMoment
    {
        public static string Name => "LateUpdate";
        public static AllocationProbe.Stage Stage => AllocationProbe.Stage.LateUpdate;
        public static void Call(Component c) => c.LateUpdate();
    }

    struct FixedUpdateMoment : IMoment
    {
        public static string Name => "FixedUpdate";
        public static AllocationProbe.Stage Stage => AllocationProbe.Stage.FixedUpdate;
        public static void Call(Component c) => c.FixedUpdate();
    }

    interface IProbeSwitch { static abstract bool On { get; } }
    struct Probed : IProbeSwitch { public static bool On => true; }
    struct Unprobed : IProbeSwitch { public static bool On => false; }

    internal static void LogFailure(Component c, string moment, Exception ex)
        => Log.Error($"{c.GetType().Name}.{moment} on '{c.GameObject.Name}' failed: {ex}");

    void RunPendingStarts()
    {
        var list = _pendingStart;
        if (list.Count == 0) return;
        // The count is read at each turn, so a component that another's Start creates or enables
        // is started in this same pass.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Cleared before the checks: a component skipped here because it is switched off can
            // then be queued again by its next Enable.
            c._startQueued = false;
            if (c._destroyed || c._started || !c.IsActiveAndEnabled) continue;
            // Set before the call, so Start is tried once even if it throws or switches its own
            // component off and on; the component gets its updates afterwards either way.
            c._started = true;
            AllocationProbe?.Begin();
            try { c.Start(); }
            catch (Exception ex) { LogFailure(c, "Start", ex); }
            AllocationProbe?.End(AllocationProbe.Stage.Start, c.GetType(), null);
        }
        list.Clear();
    }

    void CompactLists()
    {
        Compact(_updates, ref _updateHoles, 0);
        Compact(_lates, ref _lateHoles, 1);
        Compact(_fixeds, ref _fixedHoles, 2);
    }

    /// <summary>
    /// Closes the holes in place and keeps the order. For [A, null, B], B moves to index 1, its
    /// slot becomes 1 and the last entry is cut. which names the slot field that belongs to the
    /// list; a wrong one would make a later Disable blank somebody else's entry.
    /// </summary>
    static void Compact(List<Component?> list, ref int holes, int which)
    {
        if (holes == 0) return;
        // moved through a span: a store into the list's array would check the component's type against the
        // element type through the runtime's shared cast cache, and a first kind of component met here in play
        // could make that cache grow
        var items = CollectionsMarshal.AsSpan(list);
        // The next free index. It never passes i, so no entry is overwritten before it has been
        // read.
        int j = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var c = items[i];
            if (c is null) continue;
            items[j] = c;
            switch (which)
            {
                case 0: c._updateSlot = j; break;
                case 1: c._lateSlot = j; break;
                default: c._fixedSlot = j; break;
            }
            j++;
        }
        list.RemoveRange(j, list.Count - j);
        holes = 0;
    }

    // ---- registration and activation ----

    internal void Register(GameObject go)
    {
        // The scene is set first and the active flag last, once the object can be found by list
        // and tag. Setting the flag wakes nothing; components are woken through OnComponentAdded.
        go._scene = Scenes.SceneForNewObject;
        go._registered = true;
        _objects.Add(go);
        AddTag(go, go.Tag);
        go.SetActiveInHierarchyFlag(go.ComputeActiveInHierarchy());
    }

    /// <summary>
    /// An object without a scene counts as not live.
    /// </summary>
    internal bool IsSceneLive(Scene? scene) => scene is not null && scene.IsLive;

    void AddTag(GameObject go, string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) _byTag[tag] = l = new List<GameObject>();
        l.Add(go);
    }

    internal void OnTagChanged(GameObject go, string old)
    {
        // An unregistered object is skipped because Register files it under the tag it has by
        // then; a destroyed one has already left the lists. go.Tag must hold the new tag before
        // this is called.
        if (!go._registered || go._destroyed) return;
        if (_byTag.TryGetValue(old, out var l)) l.Remove(go);
        AddTag(go, go.Tag);
    }

    /// <summary>
    /// Calls nest, and each needs its EndDeferredAwake, best in a finally: a missed one would leave
    /// the depth above zero and components added later would not wake.
    /// </summary>
    internal void BeginDeferredAwake() => _deferDepth++;

    internal void EndDeferredAwake()
    {
        // The depth is down to zero before the loop, so a component that one of these Awakes adds
        // directly is woken on the spot.
        if (--_deferDepth > 0) return;
        // creation moments of a whole template at once, in the order the components were added
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            // Components on a switched-off object are left unwoken here; SetHierarchyActive wakes
            // them when the object is first switched on.
            if (!c._destroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        _deferred.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        // Must come first, because Enable reads _info to choose the frame lists. Systems hear of
        // the component before its Awake, even when that is deferred.
        c._info = TypeInfoCache.Get(c.GetType());
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentAdded(c);
        if (_deferDepth > 0) { _deferred.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>Awake (once), then OnEnable and the frame lists when enabled.</summary>
    void Wake(Component c)
    {
        if (!c._awoken)
        {
            // Set before the call, so code inside Awake that leads back here does not run it
            // twice.
            c._awoken = true;
            try { c.Awake(); }
            catch (Exception ex) { LogFailure(c, "Awake", ex); }
            // Awake may have destroyed the component or switched its object off. OnEnable is then
            // skipped, and a later wake goes straight to Enable.
            if (c._destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c._enabled) Enable(c);
    }

    void Enable(Component c)
    {
        // This flag pairs OnEnable with OnDisable: neither runs twice in a row. It is set before
        // any callback, so a repeated call from inside one does nothing.
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        var info = c._info!;
        // The slot is the index the entry is about to get: with three entries in the list, the new
        // one gets slot 3. Types that do not override a moment stay out of its list and cost
        // nothing per frame.
        if (info.HasUpdate && c._updateSlot < 0) { c._updateSlot = _updates.Count; _updates.Add(c); }
        if (info.HasLateUpdate && c._lateSlot < 0) { c._lateSlot = _lates.Count; _lates.Add(c); }
        if (info.HasFixedUpdate && c._fixedSlot < 0) { c._fixedSlot = _fixeds.Count; _fixeds.Add(c); }
        // Start is queued once in a component's life unless the queue skipped it; switching off
        // and on later does not repeat it.
        if (!c._started && !c._startQueued) { c._startQueued = true; _pendingStart.Add(c); }
        // Systems are told before OnEnable and, in Disable, after OnDisable, so they know the
        // component for the whole time its own code counts it as enabled.
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentEnabled(c);
        try { c.OnEnable(); }
        catch (Exception ex) { LogFailure(c, "OnEnable", ex); }
    }

    void Disable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        // Nulling the entry takes constant time and moves no other component, which keeps a
        // CallEach pass in progress on the right indexes.
        if (c._updateSlot >= 0) { _updates[c._updateSlot] = null; c._updateSlot = -1; _updateHoles++; }
        if (c._lateSlot >= 0) { _lates[c._lateSlot] = null; c._lateSlot = -1; _lateHoles++; }
        if (c._fixedSlot >= 0) { _fixeds[c._fixedSlot] = null; c._fixedSlot = -1; _fixedHoles++; }
        try { c.OnDisable(); }
        catch (Exception ex) { LogFailure(c, "OnDisable", ex); }
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentDisabled(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (_deferDepth > 0 && !c._awoken) return;
        // A change made before Awake or on a switched-off object needs no action now, because Wake
        // reads _enabled when the time comes.
        if (!c.GameObject.ActiveInHierarchy || !c._awoken) return;
        if (c._enabled) Enable(c); else Disable(c);
    }

    internal void SetHierarchyActive(GameObject go, bool active)
    {
        if (go._destroyed) return;
        if (go.ActiveInHierarchy == active) return;
        if (active)
        {
            // the whole subtree counts as active before any of it wakes, so a component switched on finds its
            // children on (and their components) as a freshly made object does
            MarkActive(go);
            // While a deferral is open only the flags change; EndDeferredAwake wakes the
            // components afterwards.
            if (_deferDepth == 0) WakeHierarchy(go);
            return;
        }
        // switching off: each object's moments run while its children still count as active
        go.SetActiveInHierarchyFlag(false);
        if (_deferDepth == 0)
        {
            var comps = go._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed) continue;
                Disable(c);
                if (go.ActiveInHierarchy) return; // a moment flipped it back
            }
            Routines.StopAllOf(go);
        }
        var ch = go.Transform.Children;
        // A child that is already off returns at the top of the call, so its subtree is not walked
        // again.
        for (int i = 0; i < ch.Count; i++) SetHierarchyActive(ch[i].GameObject, false);
    }

    static void MarkActive(GameObject go)
    {
        go.SetActiveInHierarchyFlag(true);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].GameObject;
            // A child switched off by its own ActiveSelf ends the walk there, and everything below
            // it stays off.
            if (!child._destroyed && child.ActiveSelf && !child.ActiveInHierarchy) MarkActive(child);
        }
    }

    // parents before children, each object's components in the order they were added
    void WakeHierarchy(GameObject go)
    {
        // A component added by an Awake during this loop is reached too, although OnComponentAdded
        // has already woken it; the flags in Wake and Enable make the second visit harmless.
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            Wake(c);
            if (!go.ActiveInHierarchy) return; // a moment switched it (or one above it) off again
        }
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i].GameObject;
            if (!child._destroyed && child.ActiveInHierarchy) WakeHierarchy(child);
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A delayed entry does not mark the object as pending, so it can still be destroyed
        // sooner; the entry then finds it pending or destroyed and has no effect. A zero or
        // negative delay takes the direct path below.
        if (delay > 0f)
        {
            _timedDestroy.Add((obj, Time.GameTimeD + delay));
            return;
        }
        // Repeated requests for the same object collapse into one.
        if (obj._destroyPending) return;
        obj._destroyPending = true;
        _pendingDestroy.Add(obj);
        if (!InFrame) FlushDestroys();
    }

    void RunTimedDestroys()
    {
        if (_timedDestroy.Count == 0) return;
        double now = Time.GameTimeD;
        // Backwards, so RemoveAt does not shift entries still to be visited. Objects due in the
        // same frame are therefore queued with the latest request first.
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroy[i];
            // At game time 10 a delay of 2 is stored as 12, and the object goes in the first frame
            // whose time reaches 12, give or take rounding.
            if (at > now + 1e-9) continue;
            _timedDestroy.RemoveAt(i);
            ScheduleDestroy(obj, 0f);
        }
    }

    void FlushDestroys()
    {
        // The count is read at each turn, so an object that an OnDestroy queues during a frame is
        // destroyed in the same flush.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var o = _pendingDestroy[i];
            if (!o._destroyed) DestroyNow(o);
        }
        _pendingDestroy.Clear();
    }

    /// <summary>
    /// The true marks obj as the top of what is being removed: an object is unhooked from its
    /// parent, a component is taken out of its object's list.
    /// </summary>
    internal void DestroyNow(EngineObject obj)
    {
        if (obj._destroyed) return;
        if (obj is GameObject go) DestroyObject(go, true);
        else if (obj is Component c) DestroyComponent(c, true);
    }

    void DestroyObject(GameObject go, bool detach)
    {
        if (go._destroyed) return;
        // moments first while everything is still reachable
        if (go.ActiveInHierarchy) SetHierarchyActive(go, false);
        // Set again because a moment may have switched the object back on and made the call above
        // return early.
        go.SetActiveInHierarchyFlag(false);
        var ch = go.Transform.Children;
        // Children are not detached one by one, as the whole subtree goes together.
        for (int i = ch.Count - 1; i >= 0; i--) DestroyObject(ch[i].GameObject, false);
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) DestroyComponent(comps[i], false);
        comps.Clear();
        go._destroyed = true;
        // Repeated here for routines that the OnDisable or OnDestroy calls above started on this
        // object.
        Routines.StopAllOf(go);
        _objects.Remove(go);
        if (_byTag.TryGetValue(go.Tag, out var l)) l.Remove(go);
        if (detach) go.Transform.DetachFromParentForDestroy();
    }

    /// <summary>
    /// Order: Disable, OnDestroy, the systems, then the destroyed flag, so the moments and systems
    /// still see a component not yet marked. Routines and delayed calls are cancelled last, to
    /// catch those the moments started. removeFromObject is false when the caller clears the whole
    /// list itself.
    /// </summary>
    void DestroyComponent(Component c, bool removeFromObject)
    {
        if (c._destroyed) return;
        Disable(c);
        // A component that never had Awake gets no OnDestroy either.
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception ex) { LogFailure(c, "OnDestroy", ex); }
        }
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentDestroyed(c);
        c._destroyed = true;
        Routines.StopAll(c);
        Delayed.CancelAllOf(c);
        if (removeFromObject) c.GameObject._components.Remove(c);
    }

    /// <summary>Destroys every object of a scene (a scene change).</summary>
    internal void DestroyScene(Scene scene)
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            // One destroy can remove many entries. With five objects and a root at index 4 whose
            // three children sit at 1 to 3, one entry is left; i = 3, 2 and 1 are skipped here and
            // 0 is still visited.
            if (i >= _objects.Count) continue;
            var go = _objects[i];
            if (ReferenceEquals(go._scene, scene) && go.Transform.Parent is null) DestroyObject(go, true);
        }
        // children whose root was elsewhere but who were in this scene
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            if (i >= _objects.Count) continue;
            var go = _objects[i];
            if (ReferenceEquals(go._scene, scene)) DestroyObject(go, true);
        }
        // Drops timed entries whose objects went with the scene, so the list does not hold on to
        // them until they fall due.
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            if (_timedDestroy[i].obj._destroyed) _timedDestroy.RemoveAt(i);
    }

    internal void ActivateScene(Scene scene)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            // Roots are enough, as SetHierarchyActive walks down to the children. ActiveSelf is
            // tested here because that method does not look at it for the object it is given.
            if (ReferenceEquals(go._scene, scene) && go.Transform.Parent is null && go.ActiveSelf && !go.ActiveInHierarchy)
                SetHierarchyActive(go, true);
        }
    }

    /// <summary>
    /// Each system is guarded by itself, so one that fails is logged and the rest still get the
    /// news.
    /// </summary>
    internal void NotifySceneUnloaded(Scene s)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnSceneUnloaded(s); }
            catch (Exception ex) { Log.Error($"{_systems[i].GetType().Name} failed on unload: {ex}"); }
        }
    }

    internal void NotifySceneLoaded(Scene s)
    {
        Routines.TopUp(); // the handles the last level's routines took are made again now, not in the next match
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].OnSceneLoaded(s); }
            catch (Exception ex) { Log.Error($"{_systems[i].GetType().Name} failed on load: {ex}"); }
        }
    }

    // ---- finding (active objects only) ----

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "A/B/C" finds the first active object named A and asks its transform for "B/C".
            // Another object named A is not tried when that fails, and a target that is switched
            // off gives null.
            int slash = name.IndexOf('/');
            var root = FindByName(name[..slash]);
            return root?.Transform.Find(name[(slash + 1)..])?.GameObject is { ActiveInHierarchy: true } g ? g : null;
        }
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go.ActiveInHierarchy && go.Name == name) return go;
        }
        return null;
    }

    /// <summary>
    /// Null when the tag is unknown or its objects are all switched off.
    /// </summary>
    internal GameObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var l)) return null;
        for (int i = 0; i < l.Count; i++)
            if (l[i].ActiveInHierarchy) return l[i];
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var r = new List<GameObject>();
        FindAllWithTag(tag, r);
        return r.ToArray();
    }

    internal void FindAllWithTag(string tag, List<GameObject> results)
    {
        // Cleared before the tag lookup, so an unknown tag leaves the caller with an empty list
        // and not with old results.
        results.Clear();
        if (!_byTag.TryGetValue(tag, out var l)) return;
        // room for every object of the tag, switched on or not, so the list does not grow again as more of them
        // are on later: a first call while loading (with the level's pools filled) sizes it for the match
        if (results.Capacity < l.Count) results.Capacity = l.Count;
        for (int i = 0; i < l.Count; i++)
            if (l[i].ActiveInHierarchy) results.Add(l[i]);
    }

    /// <summary>The most components any one object holds now.</summary>
    internal int MostComponentsOnOneObject()
    {
        int most = 0;
        for (int i = 0; i < _objects.Count; i++) most = Math.Max(most, _objects[i]._components.Count);
        return most;
    }

    /// <summary>Components of type <typeparamref name="T"/> on every object, switched on or not.</summary>
    internal int CountComponents<T>() where T : Component
    {
        int n = 0;
        for (int i = 0; i < _objects.Count; i++)
        {
            var comps = _objects[i]._components;
            // The destroyed test matters because a component is marked before it leaves its
            // object's list.
            for (int k = 0; k < comps.Count; k++)
                if (!comps[k]._destroyed && ComponentIs<T>.Test(comps[k])) n++;
        }
        return n;
    }

    internal T? FindObjectOfType<T>() where T : Component
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go._components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                // The component itself must be enabled here, while FindObjectsOfType also returns
                // disabled components on active objects.
                if (c._enabled && !c._destroyed && ComponentIs<T>.Test(c)) return ComponentIs<T>.As(c);
            }
        }
        return null;
    }

    internal void FindObjectsOfType<T>(List<T> results) where T : Component
    {
        results.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (!go.ActiveInHierarchy) continue;
            var comps = go._components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c._destroyed && ComponentIs<T>.Test(c)) results.Add(ComponentIs<T>.As(c));
            }
        }
    }

    // ---- cloning ----

    internal GameObject Clone(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var probe = AllocationProbe;
        probe?.Begin();
        // The finally closes the probe's booking even when cloning throws.
        try { return CloneBooked(original, position, rotation, parent); }
        finally { probe?.End(Engine.AllocationProbe.Stage.Instantiate, typeof(GameObject), original.Name); }
    }

    GameObject CloneBooked(GameObject original, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        // Original to copy, for objects, transforms and components. It compares by reference, so a
        // type with its own Equals cannot make two different originals share a copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component orig, Component copy)>();
        // Holds back Awake until the copy is placed and its references remapped; otherwise it
        // would run on a half-built hierarchy with fields still pointing into the original. The
        // finally below closes the deferral even after an exception.
        BeginDeferredAwake();
        GameObject root;
        try
        {
            root = CloneRec(original, parent, map, pairs);
            if (parent is null)
            {
                // keep the original's world placement unless told otherwise
                root.Transform.LocalPosition = original.Transform.Position;
                root.Transform.LocalRotation = original.Transform.Rotation;
                // Without a parent, local and world values are the same, so the original's world
                // scale becomes the local one. A clone given a parent keeps the original's local
                // values instead.
                root.Transform.LocalScale = original.Transform.LossyScale;
            }
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            // Waits until the whole tree is copied, since a field may point at an object cloned
            // later. Each copy is remapped just before its own OnCloned, so at that moment copies
            // later in the list still hold the old references.
            foreach (var (orig, copy) in pairs)
            {
                CloneFields.Remap(copy, map);
                try { copy.OnCloned(orig); }
                catch (Exception ex) { LogFailure(copy, "OnCloned", ex); }
            }
        }
        finally { EndDeferredAwake(); }
        return root;
    }

    GameObject CloneRec(GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        map[src] = go;
        // Mapped separately, as component fields may hold a Transform instead of its object.
        map[src.Transform] = go.Transform;
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        // Done before the components are added, so the check in EndDeferredAwake passes over them.
        if (!src.ActiveSelf) go.SetActive(false);
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var copy = c.CloneShallow();
            // Must precede OnComponentAdded, which passes the copy to the systems as a member of
            // its new object. The deferral is open, so the copy joins _deferred and does not wake
            // yet.
            copy._gameObject = go;
            go._components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
            OnComponentAdded(copy);
        }
        // Children come after their parent's components, which is also the order in which the
        // copies later wake.
        foreach (var ch in src.Transform.Children) CloneRec(ch.GameObject, go.Transform, map, pairs);
        return go;
    }
}

/// <summary>After a clone, fields that pointed into the original hierarchy point into the copy.</summary>
internal static class CloneFields
{
    /// <summary>
    /// The fields worth remapping per component type, so reflection searches a type once and later
    /// clones reuse the result.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    public static void Remap(Component copy, Dictionary<object, object> map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            if (v is Array arr)
            {
                if (!IsRef(arr.GetType().GetElementType()!)) continue;
                // The shallow copy may still share this array with the original, so the entries
                // are changed in a fresh one. For [A, X] with A inside the cloned hierarchy and X
                // outside it, the result is A's copy followed by X itself.
                var na = (Array)arr.Clone();
                for (int i = 0; i < na.Length; i++)
                {
                    var e = na.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out var m)) na.SetValue(m, i);
                }
                f.SetValue(copy, na);
            }
            else if (map.TryGetValue(v, out var mapped)) f.SetValue(copy, mapped);
        }
    }

    /// <summary>
    /// Decides by declared type which fields are remapped. Fields of other types, such as lists,
    /// keep whatever the shallow copy gave them.
    /// </summary>
    static bool IsRef(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform);

    static FieldInfo[] Fields(Type t)
    {
        if (Cache.TryGetValue(t, out var fs)) return fs;
        var list = new List<FieldInfo>();
        // Walks up class by class because GetFields on a derived type leaves out the private
        // fields of its bases. It stops before Component, so the engine's own fields, such as the
        // owning object set in CloneRec, are left alone.
        for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (IsRef(ft) || (ft.IsArray && IsRef(ft.GetElementType()!))) list.Add(f);
            }
        fs = list.ToArray();
        Cache[t] = fs;
        return fs;
    }
}

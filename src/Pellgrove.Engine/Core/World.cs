/*
 * Holds the object trees and runs the frame over them. A component moves through the flags
 * _awoken, _live and _started, and SyncComponent decides on Awake and OnEnable from the object's
 * activity and the component's Enabled. Going live puts a component in the hook lists that
 * RunFrame walks; going dormant takes it out. Build holds hooks back while a tree is wired, and
 * Destroy queues its work for the end of the frame while IsPlaying is set. Hooks are game code
 * that may change trees and lists, so the loops that call them work on copies, indexes or a
 * HookList.
 */
namespace Pellgrove.Engine;

/// <summary>
/// Everything that lives in one running game: the object trees, the clocks, routines, physics,
/// input state and scenes, and the frame order that drives them. Hosts own a world and make it
/// <see cref="Current"/>; the static facades (<see cref="Time"/>, <see cref="Input"/>, …) read that one.
/// </summary>
public sealed partial class World
{
    private static World? s_current;

    private readonly List<GameObject> _roots = new();
    private readonly HookList _update = new();
    private readonly HookList _fixed = new();
    private readonly HookList _late = new();
    /// <summary>
    /// Live components whose Start has not run yet; _startQueued on the component keeps it from
    /// being queued twice.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<GameObject> _scratchRoots = new();
    private readonly List<Component> _scratchComponents = new();
    /// <summary>
    /// A depth and not a flag, because a builder may call Build again; hooks stay held until the
    /// outermost call ends.
    /// </summary>
    private int _buildDepth;

    public World()
    {
        Clock = new GameClock();
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The world the game code runs in. Hosts set it; tests get a fresh one per host.</summary>
    public static World Current
    {
        get => s_current ?? throw new InvalidOperationException("no world is running: start a host first");
        set => s_current = value;
    }

    public static bool HasCurrent => s_current is not null;

    public GameClock Clock { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>True while a host runs the frame loop: destroys are then deferred to the end of the frame.</summary>
    public bool IsPlaying { get; set; }

    /// <summary>Called by the frame loop between late update and the end of the frame.</summary>
    public Action? Draw { get; set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    // ---------------------------------------------------------------- creation

    internal void RegisterNew(GameObject go, Transform? parent)
    {
        if (parent is null) _roots.Add(go);
        else go.Transform.SetParentOnCreate(parent);
        // Needs the parent link made above it. An object is active only if it and its whole chain
        // of parents are.
        go.ActiveInHierarchy = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void OnComponentAdded(Component c)
    {
        // During a build nothing wakes yet; Build syncs the finished tree instead.
        if (_buildDepth > 0) return;
        SyncComponent(c);
    }

    /// <summary>
    /// Runs a builder with hooks held back, so that a whole tree (a template, a scene) is wired
    /// before any of its components wakes; then wakes every object the builder made.
    /// </summary>
    public T Build<T>(Func<T> builder)
    {
        // New roots are appended, so those from this index on came from the builder: with 3 roots
        // before and 5 after, indexes 3 and 4 are woken.
        int before = _roots.Count;
        _buildDepth++;
        T result;
        try
        {
            result = builder();
        }
        finally
        {
            // Runs on failure too, or one throwing builder would hold back hooks for good. The
            // exception still reaches the caller, and the sync below is then skipped.
            _buildDepth--;
        }
        if (_buildDepth == 0)
        {
            // The result may have been built under an existing parent and so not appear among the
            // new roots. If it is a root as well, the second sync finds its components already in
            // the right state.
            if (result is GameObject go) SyncTree(go);
            _scratchRoots.Clear();
            for (int i = before; i < _roots.Count; i++) _scratchRoots.Add(_roots[i]);
            foreach (var r in _scratchRoots)
                if (!r.IsDestroyed) SyncTree(r);
        }
        return result;
    }

    internal bool IsBuilding => _buildDepth > 0;

    // ---------------------------------------------------------------- activity and hooks

    internal void RefreshActive(GameObject go)
    {
        bool parentActive = go.Transform.Parent is null || go.Transform.Parent.GameObject.ActiveInHierarchy;
        // Flags for the whole subtree are set before any hook runs, so a hook that reads
        // ActiveInHierarchy further down sees the new value.
        SetActiveFlags(go, go.ActiveSelf && parentActive);
        if (_buildDepth == 0) SyncTree(go);
    }

    private static void SetActiveFlags(GameObject go, bool active)
    {
        go.ActiveInHierarchy = active;
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child that is switched off itself stays inactive under an active parent, and so
            // does everything below it.
            SetActiveFlags(child, active && child.ActiveSelf);
        }
    }

    internal void RefreshComponent(Component c)
    {
        if (_buildDepth > 0) return;
        SyncComponent(c);
    }

    /// <summary>Brings every component of a subtree to the state its activity asks for.</summary>
    internal void SyncTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var comps = go._components;
        // The count is read again on each pass, since a hook may add components to this object
        // while it is being walked.
        for (int i = 0; i < comps.Count; i++)
        {
            SyncComponent(comps[i]);
            if (go.IsDestroyed) return;
        }
        if (!go.ActiveInHierarchy)
        {
            // Coroutines stop when the object is inactive; merely disabling a component on an
            // active object does not reach this.
            for (int i = 0; i < comps.Count; i++) comps[i].StopAllCoroutines();
        }
        var children = go.Transform._children;
        if (children.Count == 0) return;
        // Hooks may add, move or destroy children, so walk a copy and skip those that have since
        // left this parent.
        var snapshot = children.ToArray();
        foreach (var child in snapshot)
            if (ReferenceEquals(child.Parent, go.Transform)) SyncTree(child.GameObject);
    }

    /// <summary>
    /// Compares the activity and Enabled with the _live flag and calls hooks only for a difference,
    /// so repeated calls with nothing changed do nothing.
    /// </summary>
    private void SyncComponent(Component c)
    {
        if (c.IsDestroyed || c is Transform) return;
        var go = c.GameObject;
        if (!go.ActiveInHierarchy)
        {
            if (c._live) GoDormant(c);
            return;
        }
        // Awake runs once, the first time the object is active, even if the component is disabled.
        // The flag is set before the call so that a sync started from inside Awake does not wake
        // it again.
        if (!c._awoken)
        {
            c._awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
            if (c.IsDestroyed) return;
        }
        // Activity is read again because Awake may have deactivated the object or disabled the
        // component.
        bool should = go.ActiveInHierarchy && c.Enabled;
        if (should && !c._live)
        {
            // Set before OnEnable, so a hook that triggers another sync does not enable the
            // component a second time.
            c._live = true;
            Register(c);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
            if (!c._started && !c._startQueued && !c.IsDestroyed)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
        }
        else if (!should && c._live)
        {
            GoDormant(c);
        }
    }

    private void GoDormant(Component c)
    {
        // Cleared before OnDisable, so RunHooks skips the component at once and a nested sync does
        // not disable it twice.
        c._live = false;
        Unregister(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Adds at the end of each list, so hooks run in the order components went live; disabling and
    /// enabling again moves one to the back.
    /// </summary>
    private void Register(Component c)
    {
        if ((c._hooks & HookMask.Update) != 0) _update.Add(c);
        if ((c._hooks & HookMask.FixedUpdate) != 0) _fixed.Add(c);
        if ((c._hooks & HookMask.LateUpdate) != 0) _late.Add(c);
    }

    private void Unregister(Component c)
    {
        if ((c._hooks & HookMask.Update) != 0) _update.Remove(c);
        if ((c._hooks & HookMask.FixedUpdate) != 0) _fixed.Remove(c);
        if ((c._hooks & HookMask.LateUpdate) != 0) _late.Remove(c);
    }

    internal static void Invoke(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            // A failing component must not take the frame down with it; report and go on.
            Log.Error($"{what} of {c.GetType().Name} on '{c.Name}' failed: {e}");
        }
    }

    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may enable further components; loop until the queue settles.
        for (int guard = 0; guard < 8 && _startQueue.Count > 0; guard++)
        {
            _scratchComponents.Clear();
            _scratchComponents.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _scratchComponents)
            {
                c._startQueued = false;
                if (c.IsDestroyed || c._started) continue;
                if (!c._live) continue; // queued again when it is next enabled
                // Set before Start, so a component that toggles itself inside Start is not queued
                // again.
                c._started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
        }
    }

    public void BroadcastPause(bool paused)
    {
        // Goes by _awoken and not _live, so a disabled component on an active object is told as
        // well.
        foreach (var c in AllComponents(includeInactive: false))
            if ((c._hooks & HookMask.Pause) != 0 && c._awoken)
                Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    internal void BroadcastQuit()
    {
        // Inactive objects are included, but only components that woke at some point hear of it.
        foreach (var c in AllComponents(includeInactive: true))
            if ((c._hooks & HookMask.Pause) != 0 && c._awoken)
                Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
    }

    // ---------------------------------------------------------------- destruction

    internal void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        // Outside the frame loop nothing would flush the queue soon, so the work is done at once.
        if (!IsPlaying)
        {
            DestroyImmediate(obj);
            return;
        }
        if (!_pendingDestroy.Contains(obj)) _pendingDestroy.Add(obj);
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyObject(go); break;
            // A transform cannot go without its object, so destroying one destroys the whole
            // GameObject.
            case Transform t: DestroyObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Leave the hierarchy first so nothing below can be found while it is torn down.
        var parent = go.Transform.Parent;
        if (parent is null) _roots.Remove(go);
        else parent._children.Remove(go.Transform);
        go.Transform.ClearParentOnDestroy();
        TearDown(go);
    }

    private void TearDown(GameObject go)
    {
        // Children are finished completely before their parent, so a parent's OnDestroy runs after
        // those of its descendants.
        foreach (var child in go.Transform._children.ToArray()) TearDown(child.GameObject);
        var comps = go._components.ToArray();
        foreach (var c in comps)
        {
            if (c is Transform) continue;
            // A separate pass, so that OnDisable has run on the object's live components before
            // the first OnDestroy.
            if (c._live) GoDormant(c);
        }
        foreach (var c in comps)
        {
            if (c is Transform) continue;
            c.StopAllCoroutines();
            // A component that never woke gets no OnDestroy. IsDestroyed is set only afterwards,
            // so the hook still sees itself as alive.
            if (c._awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        go.Transform.IsDestroyed = true;
        go.ActiveInHierarchy = false;
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c._live) GoDormant(c);
        c.StopAllCoroutines();
        if (c._awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.IsDestroyed = true;
        // Removed one by one here because the object lives on; TearDown leaves the list alone as
        // the object goes too.
        c.GameObject._components.Remove(c);
    }

    internal void FlushDestroys()
    {
        if (_pendingDestroy.Count == 0) return;
        // Take the batch and clear first: a Destroy called from a hook below lands in the emptied
        // list and waits for the next flush. An entry already gone with its parent is skipped by
        // the IsDestroyed checks.
        var batch = _pendingDestroy.ToArray();
        _pendingDestroy.Clear();
        foreach (var o in batch) DestroyImmediate(o);
    }

    /// <summary>Destroys every root object that is not kept alive across scene loads.</summary>
    internal void DestroySceneObjects()
    {
        foreach (var go in _roots.ToArray())
            if (!go.Persistent) DestroyObject(go);
        // Requests for surviving objects stay queued; only those already fulfilled are dropped.
        _pendingDestroy.RemoveAll(static o => o.IsDestroyed);
    }

    // ---------------------------------------------------------------- finding

    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse so that the first root is popped first. With A holding B and C,
        // followed by root D, the order is A, B, C, D.
        for (int i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            var go = t.GameObject;
            // Skips the children too, which is right because nothing under an inactive object is
            // active.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            yield return go;
            for (int i = t._children.Count - 1; i >= 0; i--) stack.Push(t._children[i]);
        }
    }

    private IEnumerable<Component> AllComponents(bool includeInactive)
    {
        // The object list and each component array are copied, so hooks called by the consumer may
        // change them during the walk.
        foreach (var go in AllObjects(includeInactive).ToList())
            foreach (var c in go._components.ToArray())
                if (!c.IsDestroyed) yield return c;
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var go in AllObjects(false))
            if (go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in AllObjects(false))
            if (go.Tag == tag) return go;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in AllObjects(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var go in AllObjects(includeInactive)) go.GetComponents(list);
        return list;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// One frame: physics steps that are due (each: step hooks, physics, trigger and collision
    /// notices, step routines) → input → frame hooks → routines → late hooks → draw →
    /// end-of-frame routines, deferred destroys and a requested scene load.
    /// </summary>
    public void RunFrame(float deltaTime, float unscaledDeltaTime)
    {
        var clock = Clock;
        clock.FrameCount++;
        // The cap comes before the time scale: 0.5 s with a cap of 0.1 and scale 2 gives 0.2 game
        // seconds. Unscaled time takes the raw value.
        float dt = MathF.Min(MathF.Max(deltaTime, 0f), clock.MaximumDeltaTime);
        clock.UnscaledFrameDelta = unscaledDeltaTime;
        clock.UnscaledTimeD += unscaledDeltaTime;
        clock.FrameDelta = dt * clock.TimeScale;
        clock.GameTimeD += clock.FrameDelta;

        RunStarts();
        double step = clock.FixedDeltaTime;
        // Physics catches up with game time in whole steps, and the remainder carries over. With
        // steps of 0.02 and frames of 1/60, the first frame (0.0167) runs none and the second
        // (0.0333) runs one. The small tolerance keeps rounding from delaying a step that is due,
        // and the step must be positive for the loop to end.
        while (clock.FixedTimeD + step <= clock.GameTimeD + 1e-7)
        {
            clock.FixedTimeD += step;
            // Switches GameClock.DeltaTime and Time to the step clock; the finally block switches
            // them back even if physics or a routine throws.
            clock.InFixedStep = true;
            try
            {
                RunHooks(_fixed, static c => c.FixedUpdate(), "FixedUpdate");
                Physics.Step((float)step);
                Physics.DispatchNotices();
                Routines.Run(Routine.WaitKind.FixedStep);
            }
            finally
            {
                clock.InFixedStep = false;
            }
            // Components that went live during the step get their Start before the next step or
            // Update.
            RunStarts();
        }

        Input.BeginFrame();
        MainThread.Drain();
        // Drained callbacks may have created components, which must start before their first
        // Update.
        RunStarts();
        RunHooks(_update, static c => c.Update(), "Update");
        Routines.Run(Routine.WaitKind.NextFrame);
        RunHooks(_late, static c => c.LateUpdate(), "LateUpdate");
        Draw?.Invoke();
        Routines.Run(Routine.WaitKind.EndOfFrame);
        // Destroys come after drawing and the last routines, so a doomed object stays usable for
        // the rest of its frame, and are done before a scene load.
        FlushDestroys();
        Scenes.ProcessPending();
    }

    private static void RunHooks(HookList list, Action<Component> hook, string what)
    {
        // The count is fixed at the start, so a component added during the pass waits for the next
        // one. Removed entries read as null, and _live catches those that went dormant.
        int count = list.BeginIteration();
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c._live) continue;
            try
            {
                hook(c);
            }
            catch (Exception e)
            {
                Log.Error($"{what} of {c.GetType().Name} on '{c.Name}' failed: {e}");
            }
        }
        list.EndIteration();
    }

    /// <summary>Tears everything down, persistent objects included (end of a run or a test).</summary>
    public void Shutdown()
    {
        BroadcastQuit();
        bool playing = IsPlaying;
        // With this off, a Destroy called from a teardown hook acts at once instead of filling a
        // queue that is about to be cleared.
        IsPlaying = false;
        foreach (var go in _roots.ToArray()) DestroyObject(go);
        _pendingDestroy.Clear();
        Routines.Clear();
        Physics.Clear();
        IsPlaying = playing;
    }
}

/// <summary>A list of components to call each frame that tolerates removal while it is being walked.</summary>
internal sealed class HookList
{
    private readonly List<Component?> _items = new();
    private int _iterating;
    private bool _holes;

    public Component? this[int i] => _items[i];

    public void Add(Component c) => _items.Add(c);

    public void Remove(Component c)
    {
        int i = _items.IndexOf(c);
        if (i < 0) return;
        // Removing the entry now would shift later ones down and make the running walk skip one,
        // so leave a null and tidy up later.
        if (_iterating > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public int BeginIteration()
    {
        // Counts nested walks; each call needs its EndIteration, or removed entries would stay as
        // nulls.
        _iterating++;
        return _items.Count;
    }

    public void EndIteration()
    {
        // Only the outermost walk may close the gaps, since an outer one still depends on its
        // indexes.
        if (--_iterating == 0 && _holes)
        {
            _items.RemoveAll(static c => c is null);
            _holes = false;
        }
    }
}

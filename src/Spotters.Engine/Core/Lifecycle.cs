/*
 * Drives behaviours from registration to destruction, using flags on each behaviour (Registered,
 * Awakened, EnableCalled, StartQueued, Started) to keep hooks from repeating. Added and Activate
 * lead through AwakeAndEnable to Enable, which queues Start; RunStarts drains that queue, and only
 * started behaviours are updated. Destruction is usually requested first and carried out by
 * ProcessDestroys, which alone shrinks the hook lists, so indexes into them hold while an update
 * pass runs. Exceptions from hooks are logged, so one failing behaviour does not stop the rest.
 */
namespace Spotters.Engine;

/// <summary>Calls the behaviour hooks in their documented order and owns the per-frame lists.</summary>
internal sealed class Lifecycle
{
    private static readonly Predicate<Behaviour> s_isDestroyed = b => b.IsDestroyed;

    private readonly World _world;
    private readonly List<Behaviour> _all = [];
    private readonly List<Behaviour> _updaters = [];
    private readonly List<Behaviour> _lateUpdaters = [];

    // Most updaters sit on hidden screens and templates: while nothing is enabled, shown or destroyed, the frame
    // visits only those that were live when the tree last changed.
    private readonly LiveIndexes _liveUpdaters = new();
    private readonly LiveIndexes _liveLateUpdaters = new();
    private readonly List<Behaviour> _startQueue = [];
    /// <summary>
    /// The entries RunStarts is working through, kept apart so that _startQueue can grow meanwhile.
    /// </summary>
    private readonly List<Behaviour> _startBatch = [];
    private readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// Copy of one object's components during DestroyTree, reused to avoid a new list per object.
    /// </summary>
    private readonly List<Component> _scratch = [];
    /// <summary>
    /// Set when a behaviour is destroyed, so passes without one skip the list sweeps.
    /// </summary>
    private bool _needsCompaction;

    public Lifecycle(World world)
    {
        _world = world;
    }

    public int BehaviourCount => _all.Count;

    public void Added(Behaviour b)
    {
        // Hooks must be resolved before the flags below are read; they decide which per-frame
        // lists the behaviour joins.
        b.ResolveHooks();
        b.Registered = true;
        _all.Add(b);
        if (b.Hooks.HasFlag(Behaviour.HookFlags.Update))
            _updaters.Add(b);
        if (b.Hooks.HasFlag(Behaviour.HookFlags.LateUpdate))
            _lateUpdaters.Add(b);
        // On an inactive object the behaviour is only registered; its Awake comes when Activate
        // first reaches it.
        if (b.gameObject.activeInHierarchy)
            AwakeAndEnable(b);
    }

    public void Activate(GameObject go)
    {
        var comps = go.Components;
        var count = comps.Count;
        // The starting count leaves out components added by these hooks, since Added handles those
        // itself; the second test covers removals. Requiring Registered skips clones that have not
        // been handed over yet.
        for (var i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Registered: true, IsDestroyed: false } b)
                AwakeAndEnable(b);
        }
    }

    public void Deactivate(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Registered: true, IsDestroyed: false } b)
            {
                // Routines stop before OnDisable runs.
                _world.Routines.StopOwnedBy(b);
                Disable(b);
            }
        }
    }

    /// <summary>
    /// Does not check the active state; AwakeAndEnable does so before calling.
    /// </summary>
    public void Enable(Behaviour b)
    {
        if (b.EnableCalled)
            return;
        // Set before the hook, so a nested call during OnEnable returns at once.
        b.EnableCalled = true;
        Invoke(b, static x => x.OnEnable(), "OnEnable");
        // Enabling, disabling and enabling again before RunStarts leaves a single queue entry,
        // because StartQueued stays true until the batch takes it.
        if (!b.Started && !b.StartQueued && !b.IsDestroyed)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    public void Disable(Behaviour b)
    {
        // Pairs each OnDisable with an earlier OnEnable: a behaviour that was never enabled gets
        // neither.
        if (!b.EnableCalled)
            return;
        b.EnableCalled = false;
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        // Starts can add behaviours that queue their own Start; they run in the next pass of this loop.
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                // Cleared even if the behaviour is then skipped, so a later Enable can queue it
                // again; otherwise one hidden before its Start would never start.
                b.StartQueued = false;
                if (b.Started || !b.isActiveAndEnabled || IsDoomed(b))
                    continue;
                b.Started = true;
                using var timed = FrameProbe.Section("Start", b);
                Invoke(b, static x => x.Start(), "Start");
            }

            _startBatch.Clear();
        }
    }

    public void RunUpdate()
    {
        var live = _liveUpdaters.For(_updaters, _world.StructureVersion);
        // Fixed for the pass: behaviours added during it wait for the next one.
        var count = _updaters.Count;
        var version = _world.StructureVersion;
        for (var k = 0; k < live.Count; k++)
        {
            var i = live[k];
            if (i >= count)
                break;
            UpdateOne(_updaters[i]);
            // A change makes the cached indexes unreliable. With live indexes 2 and 5 out of 8, if
            // updater 2 shows the behaviour at 3, the scan tries 3 to 7, so 3 is not missed;
            // UpdateOne filters out those not ready.
            if (_world.StructureVersion != version)
            {
                // Something was enabled, shown or destroyed: the rest are looked at one by one.
                for (i++; i < count; i++)
                    UpdateOne(_updaters[i]);
                break;
            }
        }
    }

    public void RunLateUpdate()
    {
        var live = _liveLateUpdaters.For(_lateUpdaters, _world.StructureVersion);
        var count = _lateUpdaters.Count;
        var version = _world.StructureVersion;
        for (var k = 0; k < live.Count; k++)
        {
            var i = live[k];
            if (i >= count)
                break;
            LateUpdateOne(_lateUpdaters[i]);
            // Same fallback as in RunUpdate: after a change, the remaining entries are checked
            // singly in list order.
            if (_world.StructureVersion != version)
            {
                for (i++; i < count; i++)
                    LateUpdateOne(_lateUpdaters[i]);
                break;
            }
        }
    }

    private static void UpdateOne(Behaviour b)
    {
        // Started is tested here because the live indexes cover only active and enabled
        // behaviours, and running a Start does not itself report a structure change.
        if (!b.Started || !b.isActiveAndEnabled)
            return;
        using var timed = FrameProbe.Section("Update", b);
        try
        {
            b.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.Update on '{SafeName(b)}'");
        }
    }

    private static void LateUpdateOne(Behaviour b)
    {
        if (!b.Started || !b.isActiveAndEnabled)
            return;
        using var timed = FrameProbe.Section("LateUpdate", b);
        try
        {
            b.LateUpdate();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.LateUpdate on '{SafeName(b)}'");
        }
    }

    public void SendPause(bool pause)
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _all[i];
            // Needs Awake to have run but not the behaviour to be enabled, so hidden or disabled
            // ones are told too.
            if (b.IsDestroyed || !b.Awakened || !b.Hooks.HasFlag(Behaviour.HookFlags.Pause))
                continue;
            try
            {
                b.OnApplicationPause(pause);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b.GetType().Name}.OnApplicationPause");
            }
        }
    }

    public void SendQuit()
    {
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _all[i];
            if (b.IsDestroyed || !b.Awakened || !b.Hooks.HasFlag(Behaviour.HookFlags.Quit))
                continue;
            Invoke(b, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
    }

    public void RequestDestroy(EngineObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
            return;
        if (obj is Transform)
            throw new InvalidOperationException("Destroy the game object, not its transform");
        // Prevents a second queue entry, and through IsDoomed already holds back OnEnable and
        // Start for this object and everything below it.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void ProcessDestroys()
    {
        // A destroy can request further destroys; they run in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_needsCompaction)
        {
            _all.RemoveAll(s_isDestroyed);
            _updaters.RemoveAll(s_isDestroyed);
            _lateUpdaters.RemoveAll(s_isDestroyed);
            // Removal shifts positions: with entry 1 gone, a cached index 4 would belong to what
            // is now 3.
            _liveUpdaters.Invalidate();
            _liveLateUpdaters.Invalidate();
            _needsCompaction = false;
        }
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go, detach: true);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the game object, not its transform");
            case Component c:
                DestroyComponent(c);
                // Removed only after its hooks, so OnDestroy still finds it in the object's list.
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go, bool detach)
    {
        // Children first, so a parent's OnDestroy can still trust its own state but not its children's.
        var children = go.transform.Children;
        // Only the top of the tree is detached; descendants stay linked to their destroyed
        // parents.
        for (var i = children.Count - 1; i >= 0; i--)
            DestroyTree(children[i].gameObject, detach: false);

        _scratch.Clear();
        // Iterates over a copy because hooks can change the object's component list. It is filled
        // after the recursion, which uses the same list.
        _scratch.AddRange(go.Components);
        foreach (var c in _scratch)
            DestroyComponent(c);
        _scratch.Clear();

        // Marked after the component hooks, so the object itself does not yet count as destroyed
        // during OnDestroy.
        go.IsDestroyed = true;
        go.IsDestroyPending = false;
        _world.StructureChanged();
        if (detach)
        {
            var parent = go.transform.parent;
            if (parent is not null)
                parent.DetachChildForDestroy(go.transform);
            else
                go.Scene?.RemoveRoot(go);
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            _world.Routines.StopOwnedBy(b);
            Disable(b);
            // OnDestroy answers an earlier Awake: a behaviour that was never on an active object
            // goes without either hook.
            if (b.Awakened)
                Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            _needsCompaction = true;
        }

        c.IsDestroyed = true;
        c.IsDestroyPending = false;
        _world.StructureChanged();
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (!b.Awakened)
        {
            // Set before the hook, so that reactivating the object from inside Awake does not run
            // Awake twice. A disabled behaviour on an active object still gets Awake, but no
            // OnEnable.
            b.Awakened = true;
            Invoke(b, static x => x.Awake(), "Awake");
        }

        // Awake may have destroyed or deactivated the object.
        if (!b.IsDestroyed && !IsDoomed(b) && b.enabled && b.gameObject.activeInHierarchy)
            Enable(b);
    }

    /// <summary>A destroy was requested for the behaviour or an object above it; it runs at frame end.</summary>
    private static bool IsDoomed(Behaviour b)
    {
        if (b.IsDestroyPending)
            return true;
        // Only the object named in the request carries the pending flag, so the ancestors have to
        // be searched.
        for (var t = b.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.IsDestroyPending)
                return true;
        }

        return false;
    }

    private static void Invoke(Behaviour b, Action<Behaviour> hook, string what)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{b.GetType().Name}.{what} on '{SafeName(b)}'");
        }
    }

    /// <summary>
    /// The gameObject property throws on an unattached component; catching that keeps the logging
    /// of one exception from raising another.
    /// </summary>
    private static string SafeName(Component c)
    {
        try
        {
            return c.gameObject.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    /// <summary>The indexes of a hook list's active and enabled behaviours, as of a structure version.</summary>
    private sealed class LiveIndexes
    {
        private readonly List<int> _indexes = [];
        private long _version = -1;
        /// <summary>
        /// No list has a negative count, so the first call to For builds the indexes.
        /// </summary>
        private int _count = -1;

        public void Invalidate() => _version = -1;

        /// <summary>
        /// Returns its own reused list, valid until the next rebuild, so callers should not keep
        /// it.
        /// </summary>
        public List<int> For(List<Behaviour> list, long structureVersion)
        {
            // The count is compared too because Added reports no structure change itself: a clone
            // handed over at an unchanged version is noticed when the count goes from 3 to 4.
            if (_version == structureVersion && _count == list.Count)
                return _indexes;
            _version = structureVersion;
            _count = list.Count;
            _indexes.Clear();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].isActiveAndEnabled)
                    _indexes.Add(i);
            }

            return _indexes;
        }
    }
}

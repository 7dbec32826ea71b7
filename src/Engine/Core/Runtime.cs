/*
 * Keeps track of active behaviours, runs their callbacks phase by phase and carries out
 * destruction in two steps. A change of parent or active state spreads down the hierarchy, waking
 * and activating components or deactivating them, while Enable and Disable enter and remove
 * behaviours in the phase lists. Queued destruction marks a whole subtree at once, so loops and
 * searches skip it, and the queue later runs the teardown. The lists are static, unlocked state
 * shared by all these steps, and callbacks may change them in mid-loop, which is why the loops
 * recheck flags and removal leaves holes.
 */
namespace Skelvane.Engine;

/// <summary>
/// The scheduler behind objects and behaviours: who is active, what gets which callback when,
/// and deferred destruction. Lists are slot-based so the frame loop allocates nothing.
/// </summary>
internal static class Runtime
{
    /// <summary>
    /// Each behaviour remembers its index in the list, so removal needs no search. A removed entry
    /// becomes null and Holes asks for compaction after the loop.
    /// </summary>
    private sealed class SlotList
    {
        public readonly List<Behaviour?> Items = new(256);
        public bool Holes;
    }

    private static readonly SlotList UpdateList = new(), FixedList = new(), LateList = new();
    private static readonly List<Behaviour> AppList = new(32);
    /// <summary>
    /// Behaviours whose Start is due; StartQueued on the behaviour keeps it from being entered
    /// twice.
    /// </summary>
    private static readonly List<Behaviour> PendingStart = new(64);
    private static readonly List<EngineObject> DestroyQueue = new(32);
    private static readonly List<(EngineObject obj, float remaining)> DelayedDestroys = new(16);

    /// <summary>
    /// Forgets everything without running OnDisable or OnDestroy, and leaves the slots and flags
    /// stored on the behaviours as they are.
    /// </summary>
    internal static void Reset()
    {
        UpdateList.Items.Clear(); UpdateList.Holes = false;
        FixedList.Items.Clear(); FixedList.Holes = false;
        LateList.Items.Clear(); LateList.Holes = false;
        AppList.Clear();
        PendingStart.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
    }

    /// <summary>Runs a callback, logging instead of throwing: one faulty component must not stop the frame.</summary>
    internal static void Guard<T>(T target, Action<T> call, string what) where T : Component
    {
        try { call(target); }
        catch (Exception ex) { Log.Error($"Exception in {target.GetType().Name}.{what} on '{target.Name}': {ex}"); }
    }

    /// <summary>
    /// The argument is handed through separately so that callers can pass a static lambda instead
    /// of a closure that allocates.
    /// </summary>
    internal static void Guard<T, TArg>(T target, TArg arg, Action<T, TArg> call, string what) where T : Component
    {
        try { call(target, arg); }
        catch (Exception ex) { Log.Error($"Exception in {target.GetType().Name}.{what} on '{target.Name}': {ex}"); }
    }

    // ---- scenes and hierarchy ----

    internal static void AddRoot(GameObject go)
    {
        var scene = SceneManager.SceneForNewObjects;
        go.Scene = scene;
        scene.AddRootInternal(go);
    }

    /// <summary>
    /// Given a child, this warns and moves its whole root object instead, so the siblings become
    /// persistent too.
    /// </summary>
    internal static void MakePersistent(GameObject go)
    {
        if (go.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects ('{go.Name}')");
            go = go.Transform.Root.GameObject;
        }
        var target = SceneManager.PersistentScene;
        if (go.Scene == target) return;
        // The old scene must drop the root before the recursive call overwrites go.Scene, or the
        // reference needed to find it is gone.
        go.Scene?.RemoveRootInternal(go);
        SetSceneRecursive(go, target);
        target.AddRootInternal(go);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetSceneRecursive(t.GetChild(i).GameObject, scene);
    }

    /// <summary>
    /// Call after the transform has its new parent: only objects without a parent stay in a scene's
    /// root list, and the subtree takes the scene of whatever it now hangs from.
    /// </summary>
    internal static void ParentChanged(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent == null)
        {
            // An object that loses its parent stays in its own scene while that is loaded;
            // otherwise it joins the scene that receives new objects.
            var scene = go.Scene is { IsLoaded: true } s ? s : SceneManager.SceneForNewObjects;
            if (!scene.ContainsRoot(go)) scene.AddRootInternal(go);
            SetSceneRecursive(go, scene);
        }
        else
        {
            go.Scene?.RemoveRootInternal(go);
            SetSceneRecursive(go, parent.GameObject.Scene ?? SceneManager.SceneForNewObjects);
        }
        RefreshActive(go);
    }

    internal static void RefreshActive(GameObject go)
    {
        var parent = go.Transform.Parent;
        // A root has no parent to hold it back, so it counts as having an active one.
        Propagate(go, parent == null || parent.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// An object is active in the hierarchy only if its own switch and all its ancestors' are on.
    /// Switching a parent off turns off a child whose ActiveSelf is true; switching it on again
    /// leaves a child with ActiveSelf false inactive, and its components are not touched.
    /// </summary>
    private static void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        bool now = parentActive && go.ActiveSelf;
        if (now != go.ActiveInHierarchy)
        {
            // Stored before the callbacks run, so they see the new state and a nested call can
            // detect a further change.
            go.ActiveInHierarchy = now;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (now) AwakeAndActivate(c);
                else
                {
                    c.InternalDeactivate();
                    if (c is Behaviour b) Routines.StopAll(b);
                }
                if (go.ActiveInHierarchy != now) return; // a callback flipped it back; that call did the rest
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Propagate(t.GetChild(i).GameObject, go.ActiveInHierarchy);
    }

    internal static void AwakeAndActivate(Component c)
    {
        if (c.IsDestroyed || c.IsDestroying) return;
        if (!c.Awoken) c.InternalAwake();
        // Checked again because Awake may have destroyed the component or deactivated its object.
        if (!c.IsDestroying && c.GameObject.ActiveInHierarchy) c.InternalActivate();
    }

    // ---- enable and disable ----

    internal static void Enable(Behaviour b)
    {
        if (b.Registered || b.IsDestroying) return;
        // Set before OnEnable runs, so that a nested Enable returns at once and a nested Disable
        // can undo the registration.
        b.Registered = true;
        var f = b.Flags;
        if ((f & Behaviour.LoopFlags.Update) != 0) b.UpdateSlot = Add(UpdateList, b);
        if ((f & Behaviour.LoopFlags.FixedUpdate) != 0) b.FixedSlot = Add(FixedList, b);
        if ((f & Behaviour.LoopFlags.LateUpdate) != 0) b.LateSlot = Add(LateList, b);
        if ((f & Behaviour.LoopFlags.App) != 0) AppList.Add(b);
        Guard(b, static x => x.CallOnEnable(), "OnEnable");
        // OnEnable may have disabled the behaviour again, in which case no Start is queued.
        if (!b.Started && b.Registered)
        {
            // Run skips behaviours that have not started, so one without a Start method is marked
            // as started straight away.
            if ((f & Behaviour.LoopFlags.Start) == 0) b.Started = true;
            else if (!b.StartQueued)
            {
                b.StartQueued = true;
                PendingStart.Add(b);
            }
        }
    }

    /// <summary>
    /// A Start still queued stays in PendingStart; FlushStarts drops it if the behaviour is still
    /// disabled then, and a later Enable queues it again.
    /// </summary>
    internal static void Disable(Behaviour b)
    {
        if (!b.Registered) return;
        b.Registered = false;
        Remove(UpdateList, ref b.UpdateSlot);
        Remove(FixedList, ref b.FixedSlot);
        Remove(LateList, ref b.LateSlot);
        if ((b.Flags & Behaviour.LoopFlags.App) != 0) AppList.Remove(b);
        Guard(b, static x => x.CallOnDisable(), "OnDisable");
    }

    private static int Add(SlotList list, Behaviour b)
    {
        list.Items.Add(b);
        return list.Items.Count - 1;
    }

    private static void Remove(SlotList list, ref int slot)
    {
        if (slot < 0) return;
        // Nulling the entry keeps the other slots valid and lets a loop now walking the list go on
        // without skipping anyone.
        list.Items[slot] = null;
        list.Holes = true;
        slot = -1;
    }

    /// <summary>
    /// Closes the holes in order and rewrites the stored slots: A, null, B becomes A, B, with B's
    /// slot going from 2 to 1. The value of which must match the list, or the wrong slot field is
    /// rewritten.
    /// </summary>
    private static void Compact(SlotList list, int which)
    {
        if (!list.Holes) return;
        var items = list.Items;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            items[w] = b;
            switch (which)
            {
                case 0: b.UpdateSlot = w; break;
                case 1: b.FixedSlot = w; break;
                default: b.LateSlot = w; break;
            }
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        list.Holes = false;
    }

    // ---- the loop's phases ----

    internal static void FlushStarts()
    {
        // Count is read on every pass, so behaviours enabled by another's Start get their own
        // Start in this same flush.
        for (int i = 0; i < PendingStart.Count; i++)
        {
            var b = PendingStart[i];
            b.StartQueued = false;
            if (b.IsDestroying || b.IsDestroyed || b.Started || !b.Registered) continue;
            // Set before the call, so a Start that throws is not tried again and the behaviour
            // still gets its updates.
            b.Started = true;
            Guard(b, static x => x.CallStart(), "Start");
        }
        PendingStart.Clear();
    }

    internal static void RunFixedUpdate() => Run(FixedList, 1, static b => b.CallFixedUpdate(), "FixedUpdate");
    internal static void RunUpdate() => Run(UpdateList, 0, static b => b.CallUpdate(), "Update");
    internal static void RunLateUpdate() => Run(LateList, 2, static b => b.CallLateUpdate(), "LateUpdate");

    private static void Run(SlotList list, int which, Action<Behaviour> call, string what)
    {
        var items = list.Items;
        // objects registered during the loop wait for the next frame
        for (int i = 0, n = items.Count; i < n; i++)
        {
            var b = items[i];
            if (b == null || b.IsDestroying || !b.Started) continue;
            Guard(b, call, what);
        }
        // Compaction waits until the loop is over, because moving entries earlier would shift them
        // under the index.
        Compact(list, which);
    }

    internal static void SendPause(bool paused)
    {
        // Loops over a copy since a callback may enable or disable behaviours and so change
        // AppList; the check then skips those disabled meanwhile.
        foreach (var b in AppList.ToArray())
            if (b.Registered && !b.IsDestroying) Guard(b, paused, static (x, p) => x.CallPause(p), "OnApplicationPause");
    }

    internal static void SendFocus(bool focused)
    {
        foreach (var b in AppList.ToArray())
            if (b.Registered && !b.IsDestroying) Guard(b, focused, static (x, f) => x.CallFocus(f), "OnApplicationFocus");
    }

    internal static void SendQuit()
    {
        foreach (var b in AppList.ToArray())
            if (b.Registered && !b.IsDestroying) Guard(b, static x => x.CallQuit(), "OnApplicationQuit");
    }

    // ---- destruction ----

    internal static event Action<Component>? ComponentDestroyed;

    /// <summary>Raised after an immediate destruction, so the frame's lists let go of what it destroyed.</summary>
    internal static event Action? DestroyedNow;

    /// <summary>
    /// Drops destroyed objects from the lists the frame would clear (starts to run, objects queued for destruction,
    /// routines, tweens): a tool that destroys with no frame after it must not keep them reachable.
    /// </summary>
    internal static void ReleaseDestroyed()
    {
        PendingStart.RemoveAll(static b =>
        {
            if (!b.IsDestroyed) return false;
            // Cleared along with the entry, so the flag agrees with the list.
            b.StartQueued = false;
            return true;
        });
        DestroyQueue.RemoveAll(static o => o.IsDestroyed);
        DelayedDestroys.RemoveAll(static d => d.obj.IsDestroyed);
        Routines.Compact();
        DestroyedNow?.Invoke();
    }

    /// <summary>
    /// Marks now and tears down later, in ProcessDestroyQueue. A second request for the same object
    /// is ignored, and a transform stands for its whole game object.
    /// </summary>
    internal static void QueueDestroy(EngineObject obj)
    {
        if (obj.IsDestroying || obj.IsDestroyed) return;
        if (obj is Transform t) obj = t.GameObject;
        MarkDestroying(obj);
        DestroyQueue.Add(obj);
    }

    /// <summary>
    /// Covers the components and all descendants, so children of a doomed object also stop
    /// receiving updates before the queue is processed.
    /// </summary>
    private static void MarkDestroying(EngineObject obj)
    {
        obj.IsDestroying = true;
        if (obj is GameObject go)
        {
            // by index: a foreach over the read-only list would box its enumerator for every object destroyed
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) comps[i].IsDestroying = true;
            var t = go.Transform;
            for (int i = 0; i < t.ChildCount; i++) MarkDestroying(t.GetChild(i).GameObject);
        }
    }

    internal static void DestroyLater(EngineObject obj, float delay) => DelayedDestroys.Add((obj, delay));

    /// <summary>
    /// Counts down by dt and hands expired objects to the destroy queue. A delay of 0.05 with steps
    /// of 0.02 leaves 0.03, then 0.01, and expires on the third tick. Going backwards keeps
    /// RemoveAt from skipping entries.
    /// </summary>
    internal static void TickDelayedDestroys(float dt)
    {
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, remaining) = DelayedDestroys[i];
            remaining -= dt;
            if (remaining <= 0f || obj.IsDestroyed)
            {
                DelayedDestroys.RemoveAt(i);
                if (!obj.IsDestroyed) QueueDestroy(obj);
            }
            else DelayedDestroys[i] = (obj, remaining);
        }
    }

    internal static void ProcessDestroyQueue()
    {
        // OnDestroy may destroy more; keep going until nothing is left
        int guard = 0;
        // The cap stops endless OnDestroy chains from hanging the frame; whatever is left stays
        // queued for the next call.
        while (DestroyQueue.Count > 0 && guard++ < 10000)
        {
            var obj = DestroyQueue[0];
            DestroyQueue.RemoveAt(0);
            DestroyNow(obj);
        }
    }

    /// <summary>
    /// Destroys without waiting for the queue. Deactivation comes before destruction, so OnDisable
    /// runs while the object is not yet flagged as destroyed, and repeated calls on a destroyed
    /// object do nothing.
    /// </summary>
    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case Transform t:
                DestroyNow(t.GameObject);
                return;
            case Component c:
                MarkDestroying(c);
                c.InternalDeactivate();
                if (c is Behaviour b) Routines.StopAll(b);
                c.InternalDestroy();
                c.GameObject.RemoveComponentInternal(c);
                c.IsDestroyed = true;
                ComponentDestroyed?.Invoke(c);
                return;
            case GameObject go:
                MarkDestroying(go);
                // The whole tree is deactivated before any part of it is destroyed, so a child's
                // OnDisable does not find its parent's components already destroyed by this pass.
                DeactivateTree(go);
                DestroyTree(go);
                var parent = go.Transform.Parent;
                // Detaching comes last, so OnDestroy callbacks can still reach the former parent.
                if (parent != null) go.Transform.SetParentInternal(null, false);
                go.Scene?.RemoveRootInternal(go);
                return;
            default:
                obj.IsDestroyed = true;
                return;
        }
    }

    private static void DeactivateTree(GameObject go)
    {
        if (go.ActiveInHierarchy)
        {
            // Cleared before the callbacks, as in Propagate; objects already inactive skip this
            // block, but their children are still visited.
            go.ActiveInHierarchy = false;
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                c.InternalDeactivate();
                if (c is Behaviour b) Routines.StopAll(b);
            }
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) DeactivateTree(t.GetChild(i).GameObject);
    }

    /// <summary>
    /// Components go in reverse order and before the child objects. The game object's own flag is
    /// set last, once its subtree is done.
    /// </summary>
    private static void DestroyTree(GameObject go)
    {
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            // An earlier OnDestroy may have destroyed this component already; skipping it avoids a
            // second callback and event.
            if (c.IsDestroyed) continue;
            c.InternalDestroy();
            c.IsDestroyed = true;
            ComponentDestroyed?.Invoke(c);
        }
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        go.IsDestroyed = true;
    }

    // ---- finding ----

    internal static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in SceneManager.LoadedScenesInternal())
            foreach (var root in scene.RootsSnapshot())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
    }

    /// <summary>
    /// Yields parents before children, lazily, so changes made while enumerating can affect what
    /// follows. A skipped object takes its whole subtree with it, which loses no active object
    /// because nothing below an inactive parent is active.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || go.IsDestroying) yield break;
        if (!includeInactive && !go.ActiveInHierarchy) yield break;
        yield return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in Walk(t.GetChild(i).GameObject, includeInactive))
                yield return c;
    }
}

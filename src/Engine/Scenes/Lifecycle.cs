using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Scenes;

/// <summary>
/// Runs the component hooks: wakes, enables and disables components as activity changes, keeps the per-frame hook
/// lists in execution order, runs pending start hooks and carries out destruction.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly HookList fixedUpdates;
    private readonly HookList updates;
    private readonly HookList lateUpdates;

    private List<Component> pendingStarts = new List<Component>();
    private List<Component> startBatch = new List<Component>();

    private readonly Stack<List<GameObject>> scratchLists = new Stack<List<GameObject>>();

    public Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        fixedUpdates = new HookList(runtime, HookKind.FixedUpdate);
        updates = new HookList(runtime, HookKind.Update);
        lateUpdates = new HookList(runtime, HookKind.LateUpdate);
    }

    public int UpdateHookCount => updates.Count;

    // Enables counted since start: a component re-enabled (a pooled one handed out again) runs after those enabled
    // before it, as a new one would, so the order of play follows what happened rather than when objects were made.
    private long enables;

    public void ComponentAdded(Component c) => Reconcile(c);

    /// <summary>Re-evaluates activity below an object whose own flag or parent changed, then runs the hooks.</summary>
    public void RefreshActivity(GameObject go)
    {
        var changed = rentList();
        try
        {
            var parent = go.Transform.Parent;
            bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
            propagate(go, parentActive, changed);

            foreach (var obj in changed)
            {
                var list = obj.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    Reconcile(list[i]);

                if (!obj.ActiveInHierarchy)
                {
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i].RoutineCount > 0)
                            runtime.Routines.StopAll(list[i]);
                    }
                }
            }
        }
        finally
        {
            returnList(changed);
        }
    }

    private static void propagate(GameObject go, bool parentActive, List<GameObject> changed)
    {
        bool active = go.ActiveSelf && parentActive && !go.IsDestroyed;
        if (active == go.ActiveInHierarchy)
            return;
        go.ActiveInHierarchy = active;
        changed.Add(go);
        foreach (var child in go.Transform.ChildList)
            propagate(child.GameObject, active, changed);
    }

    /// <summary>Brings one component's woken and enabled state in line with its object, running hooks as needed.</summary>
    public void Reconcile(Component c)
    {
        var go = c.GameObject;
        if (c.IsDestroyed)
            return;

        if (!c.Awoken && go.ActiveInHierarchy && !c.Dying)
        {
            c.Awoken = true;
            InvokeHook(c, HookKind.Awake);
        }

        bool desired = c.Awoken && c.Enabled && go.ActiveInHierarchy && !c.Dying && !c.IsDestroyed;
        if (desired && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.EnableOrder = ++enables;
            addHooks(c);
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                pendingStarts.Add(c);
            }

            InvokeHook(c, HookKind.OnEnable);
        }
        else if (!desired && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            removeHooks(c);
            InvokeHook(c, HookKind.OnDisable);
        }
    }

    /// <summary>Room in every per-frame hook list, and in the start queue, for this many components at once.</summary>
    public void ReserveHooks(int count)
    {
        fixedUpdates.Reserve(count);
        updates.Reserve(count);
        lateUpdates.Reserve(count);
        pendingStarts.EnsureCapacity(count);
        startBatch.EnsureCapacity(count);
    }

    /// <summary>Runs the start hook of every component enabled since the last call, by execution order.</summary>
    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            (startBatch, pendingStarts) = (pendingStarts, startBatch);
            // PERF: sorting through the comparer object makes a comparison delegate on every call; the cached one does not.
            startBatch.Sort(ExecutionOrderComparer.Comparison);

            foreach (var c in startBatch)
            {
                c.StartQueued = false;
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
                    continue;
                c.Started = true;
                InvokeHook(c, HookKind.Start);
            }

            startBatch.Clear();
        }
    }

    public void RunFixedUpdates() => fixedUpdates.Run();

    public void RunUpdates() => updates.Run();

    public void RunLateUpdates() => lateUpdates.Run();

    /// <summary>Destroys an object or component now, with its disable and destruction hooks.</summary>
    public void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                destroyObject(go);
                break;

            case Component c:
                destroyComponent(c);
                break;
        }
    }

    private void destroyObject(GameObject go)
    {
        if (go.IsDestroyed)
            return;

        var subtree = rentList();
        try
        {
            collect(go, subtree);
            foreach (var obj in subtree)
            {
                obj.Dying = true;
                foreach (var c in obj.ComponentList)
                    c.Dying = true;
            }

            // Disable hooks first, parents before children, then destruction hooks in the same order.
            foreach (var obj in subtree)
            {
                var list = obj.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    Reconcile(list[i]);
            }

            foreach (var obj in subtree)
            {
                var list = obj.ComponentList;
                for (int i = 0; i < list.Count; i++)
                    finishComponent(list[i]);
                obj.ActiveInHierarchy = false;
                obj.IsDestroyed = true;
            }

            runtime.Scenes.ObjectDestroyed(go);
            go.Transform.Parent?.ChildList.Remove(go.Transform);
        }
        finally
        {
            returnList(subtree);
        }
    }

    private void destroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        c.Dying = true;
        if (c.HasGameObject)
        {
            Reconcile(c);
            finishComponent(c);
            c.GameObject.RemoveComponent(c);
        }
        else
            c.IsDestroyed = true;
    }

    private void finishComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c.RoutineCount > 0)
            runtime.Routines.StopAll(c);
        runtime.DelayedCalls.CancelAll(c);
        if (c.Awoken)
            InvokeHook(c, HookKind.OnDestroy);
        c.IsDestroyed = true;
    }

    private static void collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList)
            collect(child.GameObject, into);
    }

    private void addHooks(Component c) => addHooks(c, ~c.PausedHooks);

    private void removeHooks(Component c) => removeHooks(c, ~c.PausedHooks);

    private void addHooks(Component c, FrameHooks which)
    {
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasFixedUpdate && (which & FrameHooks.FixedUpdate) != 0) fixedUpdates.Add(c);
        if (info.HasUpdate && (which & FrameHooks.Update) != 0) updates.Add(c);
        if (info.HasLateUpdate && (which & FrameHooks.LateUpdate) != 0) lateUpdates.Add(c);
    }

    private void removeHooks(Component c, FrameHooks which)
    {
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasFixedUpdate && (which & FrameHooks.FixedUpdate) != 0) fixedUpdates.Remove(c);
        if (info.HasUpdate && (which & FrameHooks.Update) != 0) updates.Remove(c);
        if (info.HasLateUpdate && (which & FrameHooks.LateUpdate) != 0) lateUpdates.Remove(c);
    }

    /// <summary>Sets which per-frame hooks of the component sit out their passes; an enabled one leaves or rejoins them now.</summary>
    /// <remarks>A hook list is kept in execution order and a component's place in it follows from its order and its
    /// last enable, so one that rejoins stands where it would have stood all along.</remarks>
    internal void SetPausedHooks(Component c, FrameHooks paused)
    {
        paused &= FrameHooks.All;
        var before = c.PausedHooks;
        if (before == paused)
            return;
        c.PausedHooks = paused;
        if (!c.EnabledCalled)
            return;
        removeHooks(c, paused & ~before);
        addHooks(c, before & ~paused);
    }

    internal void InvokeHook(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Awake: c.Awake(); break;
                case HookKind.OnEnable: c.OnEnable(); break;
                case HookKind.Start: c.Start(); break;
                case HookKind.FixedUpdate: c.FixedUpdate(); break;
                case HookKind.Update: c.Update(); break;
                case HookKind.LateUpdate: c.LateUpdate(); break;
                case HookKind.OnDisable: c.OnDisable(); break;
                case HookKind.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            runtime.Logger.Exception(e, $"{kind} of {c}");
        }
    }

    // PERF: a new scratch list starts with room for a pooled copy's whole tree, so turning on a copy deeper in a
    // chain of enables than before grows nothing beyond the list itself.
    private List<GameObject> rentList() => scratchLists.Count > 0 ? scratchLists.Pop() : new List<GameObject>(scratch_room);

    private const int scratch_room = 64;

    private void returnList(List<GameObject> list)
    {
        list.Clear();
        scratchLists.Push(list);
    }
}

internal enum HookKind
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}

/// <summary>Orders components by execution order, then creation.</summary>
internal sealed class ExecutionOrderComparer : IComparer<Component>
{
    public static readonly ExecutionOrderComparer Instance = new ExecutionOrderComparer();

    /// <summary>The same order as a delegate made once, for list sorts.</summary>
    public static readonly Comparison<Component> Comparison = Instance.Compare;

    public int Compare(Component? a, Component? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        if (a is null) return -1;
        if (b is null) return 1;
        int c = a.HookOrder.CompareTo(b.HookOrder);
        if (c != 0)
            return c;
        c = a.EnableOrder.CompareTo(b.EnableOrder);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }
}

/// <summary>
/// The components of one per-frame hook, kept in execution order. Changes made while the list runs take effect
/// safely: removed entries are skipped at once, added ones run from the next pass.
/// </summary>
internal sealed class HookList
{
    private readonly Runtime runtime;
    private readonly HookKind kind;
    private readonly List<Component?> items = new List<Component?>();
    private readonly List<Component> added = new List<Component>();
    private bool running;
    private bool hasHoles;

    public HookList(Runtime runtime, HookKind kind)
    {
        this.runtime = runtime;
        this.kind = kind;
    }

    public int Count => items.Count + added.Count;

    /// <summary>Room for this many components, also when they all come in while the list runs.</summary>
    public void Reserve(int count)
    {
        items.EnsureCapacity(count);
        added.EnsureCapacity(count);
    }

    public void Add(Component c)
    {
        if (running)
            added.Add(c);
        else
            insertSorted(c);
    }

    public void Remove(Component c)
    {
        if (added.Count > 0 && added.Remove(c))
            return;
        int i = indexOf(c);
        if (i < 0)
            return;
        if (running)
        {
            items[i] = null;
            hasHoles = true;
        }
        else
            items.RemoveAt(i);
    }

    public void Run()
    {
        running = true;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c == null || !c.Started || !c.EnabledCalled)
                    continue;
                runtime.Lifecycle.InvokeHook(c, kind);
            }
        }
        finally
        {
            running = false;
        }

        if (hasHoles)
        {
            items.RemoveAll(static c => c == null);
            hasHoles = false;
        }

        if (added.Count > 0)
        {
            foreach (var c in added)
                insertSorted(c);
            added.Clear();
        }
    }

    /// <summary>Where the component stands in the list, or -1.</summary>
    /// <remarks>PERF: found by halving, as the list is kept in execution order (a component's place in it never
    /// changes while it is listed): a crowd's deaths each take several components out of lists of thousands. The
    /// holes a run leaves are stepped over.</remarks>
    private int indexOf(Component c)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            // The nearest listed component at or after the middle stands for it; none there, and the search goes on
            // below it.
            int at = mid;
            while (at < hi && items[at] == null)
                at++;
            if (at == hi)
            {
                hi = mid;
                continue;
            }

            var listed = items[at]!;
            if (ReferenceEquals(listed, c))
                return at;
            if (ExecutionOrderComparer.Instance.Compare(listed, c) < 0)
                lo = at + 1;
            else
                hi = mid;
        }

        return -1;
    }

    private void insertSorted(Component c)
    {
        // Most additions are the newest component of the default order: check the end first.
        int n = items.Count;
        if (n == 0 || ExecutionOrderComparer.Instance.Compare(items[n - 1], c) < 0)
        {
            items.Add(c);
            return;
        }

        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ExecutionOrderComparer.Instance.Compare(items[mid], c) < 0) lo = mid + 1;
            else hi = mid;
        }

        items.Insert(lo, c);
    }
}

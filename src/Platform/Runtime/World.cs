using Platform.Host.Windowing;

namespace Platform.Runtime;

/// <summary>
/// The object tree of the running app: its roots, find by type or name, destruction (applied at
/// the end of the frame), keep across scene loads, and build scopes that hold creation calls
/// until a whole template or scene stands.
/// </summary>
public static class World
{
    static readonly List<SceneObject> roots = [];
    static readonly List<Component> components = [];
    // The components whose types override the per-frame calls, in the same order: most parts of
    // the interface do not, and the frame need not look at them.
    static readonly List<Component> updaters = [];
    static readonly List<Component> lateUpdaters = [];
    static readonly List<Component> startQueue = [];
    static readonly List<SceneObject> destroyObjects = [];
    static readonly List<Component> destroyComponents = [];
    static readonly List<Component> heldActivation = [];
    static int buildDepth;

    /// <summary>The root objects in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => roots;

    internal static List<SceneObject> RootList => roots;

    /// <summary>Every component not yet destroyed, in the order they were added.</summary>
    internal static List<Component> AllComponents => components;

    /// <summary>Changes whenever a component is added to or removed from <see cref="AllComponents"/>.</summary>
    internal static int ComponentsVersion { get; private set; }

    /// <summary>
    /// Holds the creation and enable calls of everything built inside the scope until the scope
    /// ends, so a component's <see cref="Component.OnCreate"/> sees its whole template.
    /// Scopes nest; templates and scene builders run inside one.
    /// </summary>
    public static BuildScope Build()
    {
        buildDepth++;
        return new BuildScope();
    }

    /// <summary>The first component of type <typeparamref name="T"/> in creation order.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy))
            {
                return t;
            }
        }
        return null;
    }

    public static List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Owner.ActiveInHierarchy))
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>
    /// An object by name, or by a path from a root ("Canvas/Panel/Title"); active objects only,
    /// depth-first in tree order.
    /// </summary>
    public static SceneObject? FindByName(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var r in roots)
            {
                if (r.Name == rootName && r.ActiveInHierarchy && !r.IsDestroyed)
                {
                    var found = r.Find(nameOrPath[(slash + 1)..]);
                    if (found is not null && found.ActiveInHierarchy)
                    {
                        return found;
                    }
                }
            }
            return null;
        }
        foreach (var r in roots)
        {
            var found = FindIn(r, nameOrPath);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Asks for destruction of an object and its subtree at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        destroyObjects.Add(obj);
    }

    /// <summary>Asks for destruction of a single component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.DestroyQueued || !component.Attached)
        {
            return;
        }
        component.DestroyQueued = true;
        destroyComponents.Add(component);
    }

    /// <summary>Keeps a root object across scene loads (a child's mark moves to its root).</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        root.KeptAcrossLoads = true;
    }

    /// <summary>Destroys every root object not kept across loads (applied at once; used by scene loads).</summary>
    internal static void DestroyUnkept()
    {
        foreach (var r in roots.ToArray())
        {
            if (!r.KeptAcrossLoads)
            {
                Destroy(r);
            }
        }
        ApplyDestroys();
    }

    /// <summary>Destroys every object, kept ones too (applied at once; used by a runtime reset).</summary>
    internal static void DestroyAll()
    {
        buildDepth = 0;
        foreach (var r in roots.ToArray())
        {
            Destroy(r);
        }
        ApplyDestroys();
    }

    internal static void AddRoot(SceneObject o) => roots.Add(o);

    internal static void ComponentAdded(Component c)
    {
        components.Add(c);
        if (c.HasUpdate)
        {
            updaters.Add(c);
        }
        if (c.HasLateUpdate)
        {
            lateUpdaters.Add(c);
        }
        ComponentsVersion++;
        if (buildDepth > 0)
        {
            Hold(c);
            return;
        }
        ActivateComponent(c);
    }

    internal static void RefreshComponent(Component c)
    {
        if (buildDepth > 0 && !c.IsCreated)
        {
            return; // the scope's end handles it
        }
        Live(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> and sends the calls it changes.</summary>
    internal static void RefreshActivation(SceneObject obj)
    {
        var parentActive = obj.Parent?.ActiveInHierarchy ?? true;
        var changed = new List<SceneObject>();
        Recompute(obj, parentActive, changed);
        if (changed.Count == 0)
        {
            return;
        }
        foreach (var o in changed)
        {
            if (!o.ActiveInHierarchy)
            {
                // Deactivation ends the routines of everything below.
                foreach (var c in o.ComponentList)
                {
                    c.StopAllRoutines();
                }
            }
        }
        foreach (var o in changed)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (buildDepth > 0)
                {
                    Hold(c);
                }
                else
                {
                    ActivateComponent(c);
                }
            }
        }
    }

    internal static void EndBuild()
    {
        if (buildDepth == 0)
        {
            return;
        }
        buildDepth--;
        if (buildDepth > 0 || heldActivation.Count == 0)
        {
            return;
        }
        var held = heldActivation.ToArray();
        heldActivation.Clear();
        foreach (var c in held)
        {
            c.HeldForBuild = false;
        }
        // All creation calls first, so each sees the whole built tree; then the enables.
        foreach (var c in held)
        {
            Create(c);
        }
        foreach (var c in held)
        {
            Live(c);
        }
    }

    /// <summary>Start calls for everything enabled since the last pass (also those enabled by a start).</summary>
    internal static void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in batch)
            {
                c.StartQueued = false;
                if (c.IsStarted || c.IsDestroyed || !c.IsLive)
                {
                    continue; // a component disabled before its start is queued again when enabled
                }
                c.IsStarted = true;
                Call(c, static x => x.CallStart());
            }
        }
    }

    internal static void RunUpdates()
    {
        var count = updaters.Count;
        for (var i = 0; i < count && i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.IsStarted && c.IsLive)
            {
                Call(c, static x => x.CallUpdate());
            }
        }
    }

    internal static void RunLateUpdates()
    {
        var count = lateUpdaters.Count;
        for (var i = 0; i < count && i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.IsStarted && c.IsLive)
            {
                Call(c, static x => x.CallLateUpdate());
            }
        }
    }

    internal static void SendPause(bool paused)
    {
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed && c.IsCreated)
            {
                Call(c, x => x.CallPause(paused));
            }
        }
    }

    internal static void SendQuit()
    {
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed && c.IsCreated)
            {
                Call(c, static x => x.CallQuit());
            }
        }
    }

    /// <summary>Applies every destruction asked for (also those asked for by destroy calls).</summary>
    internal static void ApplyDestroys()
    {
        var any = false;
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            any = true;
            var comps = destroyComponents.ToArray();
            destroyComponents.Clear();
            foreach (var c in comps)
            {
                if (!c.IsDestroyed)
                {
                    DestroyComponent(c);
                }
            }
            var objs = destroyObjects.ToArray();
            destroyObjects.Clear();
            foreach (var o in objs)
            {
                if (!o.IsDestroyed)
                {
                    DestroyTree(o);
                }
            }
        }
        if (any)
        {
            components.RemoveAll(static c => c.IsDestroyed);
            updaters.RemoveAll(static c => c.IsDestroyed);
            lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            ComponentsVersion++;
        }
    }

    internal static void Reset()
    {
        roots.Clear();
        components.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        ComponentsVersion++;
        startQueue.Clear();
        destroyObjects.Clear();
        destroyComponents.Clear();
        heldActivation.Clear();
        buildDepth = 0;
    }

    static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (var c in o.ChildList)
        {
            var f = FindIn(c, name);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    static void Recompute(SceneObject o, bool parentActive, List<SceneObject> changed)
    {
        var now = parentActive && o.ActiveSelf && !o.IsDestroyed;
        if (now != o.ActiveInHierarchy)
        {
            o.ActiveInHierarchy = now;
            changed.Add(o);
        }
        foreach (var c in o.ChildList)
        {
            Recompute(c, now, changed);
        }
    }

    static void Hold(Component c)
    {
        if (!c.HeldForBuild)
        {
            c.HeldForBuild = true;
            heldActivation.Add(c);
        }
    }

    static void ActivateComponent(Component c)
    {
        Create(c);
        Live(c);
    }

    static void Create(Component c)
    {
        if (c.IsCreated || c.IsDestroyed || !c.Owner.ActiveInHierarchy)
        {
            return;
        }
        c.IsCreated = true;
        Call(c, static x => x.CallCreate());
    }

    static void Live(Component c)
    {
        var should = !c.IsDestroyed && c.IsCreated && c.Enabled && c.Owner.ActiveInHierarchy;
        if (should == c.IsLive)
        {
            return;
        }
        c.IsLive = should;
        if (should)
        {
            if (!c.IsStarted && !c.StartQueued)
            {
                c.StartQueued = true;
                startQueue.Add(c);
            }
            Call(c, static x => x.CallEnable());
        }
        else
        {
            Call(c, static x => x.CallDisable());
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.IsLive)
        {
            c.IsLive = false;
            Call(c, static x => x.CallDisable());
        }
        c.StopAllRoutines();
        c.CancelCalls();
        var wasCreated = c.IsCreated;
        c.IsDestroyed = true;
        c.Owner.ComponentList.Remove(c);
        c.Owner.Recount();
        if (wasCreated)
        {
            Call(c, static x => x.CallDestroy());
        }
    }

    static void DestroyTree(SceneObject o)
    {
        // Children first leave the active state top-down, then each component is told.
        var all = new List<SceneObject>();
        Collect(o, all);
        foreach (var x in all)
        {
            foreach (var c in x.ComponentList)
            {
                c.StopAllRoutines();
                c.CancelCalls();
                if (c.IsLive)
                {
                    c.IsLive = false;
                    Call(c, static y => y.CallDisable());
                }
            }
        }
        foreach (var x in all)
        {
            x.IsDestroyed = true;
            x.IsDestroyPending = false;
            x.ActiveInHierarchy = false;
            foreach (var c in x.ComponentList.ToArray())
            {
                if (c.IsDestroyed)
                {
                    continue;
                }
                c.StopAllRoutines();
                c.CancelCalls();
                c.IsDestroyed = true;
                if (c.IsCreated)
                {
                    Call(c, static y => y.CallDestroy());
                }
            }
        }
        var parent = o.Parent;
        if (parent is null)
        {
            roots.Remove(o);
        }
        else
        {
            parent.ChildList.Remove(o);
            o.SetParentRaw(null);
        }
    }

    static void Collect(SceneObject o, List<SceneObject> all)
    {
        all.Add(o);
        foreach (var c in o.ChildList)
        {
            Collect(c, all);
        }
    }

    static void Call(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Frame.ReportError(e);
        }
    }
}

using Platform.UI;

namespace Platform.Runtime;

/// <summary>
/// A node of the object tree: a name, an active flag, a parent, ordered children (the order is
/// the draw order), a layer, a transform and components.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> children = [];
    readonly List<Component> components = [];
    SceneObject? parent;
    bool activeSelf = true;
    int layer;

    /// <summary>Creates an active object at the root, or as the last child of <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
        World.AddRoot(this);
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The layer (0 to 31) that ray casts and cameras filter on.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Free text for the game's own grouping.</summary>
    public string Tag { get; set; } = "";

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True once the destruction was applied (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for and will be applied at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object survives scene loads (only root objects can; reparenting keeps the mark).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    /// <summary>The <see cref="ComponentKinds"/> of the components held.</summary>
    internal int Kinds { get; private set; }

    /// <summary>The first rectangle component held: what GetComponent&lt;RectTransform&gt; finds.</summary>
    internal RectTransform? Rect { get; private set; }

    /// <summary>GetComponent&lt;T&gt;, skipped when the object holds no component of that kind.</summary>
    internal T? GetComponentOfKind<T>(int kind) where T : class => (Kinds & kind) != 0 ? GetComponent<T>() : null;

    void Note(Component c)
    {
        Kinds |= ComponentKinds.Of(c);
        if (Rect is null && c is RectTransform r)
        {
            Rect = r;
        }
    }

    /// <summary>Takes the kinds and the rectangle again after a component left.</summary>
    internal void Recount()
    {
        Kinds = 0;
        Rect = null;
        foreach (var c in components)
        {
            if (!c.IsDestroyed)
            {
                Note(c);
            }
        }
    }

    /// <summary>The position among the parent's children (or among the roots).</summary>
    public int SiblingIndex
    {
        get => parent is null ? World.RootList.IndexOf(this) : parent.children.IndexOf(this);
        set
        {
            var list = parent is null ? World.RootList : parent.children;
            var i = list.IndexOf(this);
            var target = Math.Clamp(value, 0, list.Count - 1);
            if (i < 0 || i == target)
            {
                return;
            }
            list.RemoveAt(i);
            list.Insert(target, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
        {
            return;
        }
        activeSelf = active;
        World.RefreshActivation(this);
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the roots) at
    /// <paramref name="index"/> (negative: last). With <paramref name="keepWorld"/> the world
    /// position, rotation and scale stay as they were; otherwise the local values stay.
    /// </summary>
    public void SetParent(SceneObject? newParent, int index = -1, bool keepWorld = false)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of itself or of its own child");
            }
        }
        if (newParent is not null && newParent.IsDestroyed)
        {
            throw new InvalidOperationException($"'{newParent.Name}' is destroyed");
        }

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var worldScale = Transform.LossyScale;

        if (parent is null)
        {
            World.RootList.Remove(this);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = newParent;
        var list = parent is null ? World.RootList : parent.children;
        if (index < 0 || index > list.Count)
        {
            list.Add(this);
        }
        else
        {
            list.Insert(index, this);
        }
        Transform.ParentChanged();

        if (keepWorld)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
            var ps = parent?.Transform.LossyScale ?? System.Numerics.Vector3.One;
            Transform.LocalScale = new System.Numerics.Vector3(
                ps.X == 0 ? 0 : worldScale.X / ps.X,
                ps.Y == 0 ? 0 : worldScale.Y / ps.Y,
                ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        World.RefreshActivation(this);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }
        if (component.Attached)
        {
            throw new InvalidOperationException("The component already belongs to an object");
        }
        component.Attach(this);
        components.Add(component);
        Note(component);
        World.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (classes or interfaces), destroyed ones excluded.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The existing component of type <typeparamref name="T"/>, or a new one.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>Depth-first, this object first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var c = GetComponent<T>();
        if (c is not null)
        {
            return c;
        }
        for (var i = 0; i < children.Count; i++)
        {
            c = children[i].GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then up the parent chain.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A descendant by a name path such as "Panel/Title" (inactive ones included); null when absent.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part && !c.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Asks for destruction of this object and its subtree at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Keeps this root object (and its subtree) when a scene is loaded.</summary>
    public void KeepAcrossLoads() => World.KeepAcrossLoads(this);

    public bool IsChildOf(SceneObject other)
    {
        for (var p = parent; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => Name;

    internal void SetParentRaw(SceneObject? p) => parent = p;

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
            {
                list.Add(t);
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].CollectInChildren(list, includeInactive);
        }
    }
}

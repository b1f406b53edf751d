using System.Runtime.CompilerServices;

namespace Vantorra.Engine.Scenes;

/// <summary>
/// A scene object: a named node of the scene tree with a transform and an ordered list of components.
/// </summary>
/// <remarks>
/// <para>An object is active in the hierarchy when it and every parent are active; an inactive parent silences its
/// children (no hooks, no routines, no physics).</para>
/// <para>Creating an object registers it in the running engine's active scene. Components added to an active object
/// are woken at once; on an inactive object they wake when it first becomes active. To set fields before the
/// creation hook runs, create the object inactive, add and fill the components, then activate it.</para>
/// </remarks>
public sealed class GameObject : EngineObject
{
    /// <summary>Number of layers; layer masks are 32-bit values.</summary>
    public const int LAYER_COUNT = 32;

    public const string UNTAGGED = "Untagged";

    private readonly List<Component> components = new List<Component>();
    private int layer;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject", bool active = true)
    {
        Name = name;
        Transform = new Transform(this);
        ActiveSelf = active;
        ActiveInHierarchy = active;
        Runtime = Runtime.Current;
        Runtime.Scenes.AddRoot(this);
    }

    /// <summary>Creates an object under the given parent (local values as given to the transform afterwards).</summary>
    public GameObject(string name, Transform parent, bool active = true)
        : this(name, false)
    {
        Transform.SetParent(parent);
        SetActive(active);
    }

    public string Name { get; set; }

    /// <summary>A free label used for lookups and filtering ("Untagged" by default).</summary>
    public string Tag { get; set; } = UNTAGGED;

    /// <summary>The physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= LAYER_COUNT)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A layer is a number from 0 to {LAYER_COUNT - 1}.");
            layer = value;
        }
    }

    /// <summary>The layer as a mask with one bit set.</summary>
    public int LayerMask => 1 << layer;

    public Transform Transform { get; }

    /// <summary>The engine this object lives in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene this object belongs to (the scene of its root).</summary>
    public Scene Scene => Transform.Root.GameObject.OwnScene!;

    internal Scene? OwnScene { get; set; }

    internal bool Dying;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; }

    /// <summary>Whether the object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Goes up whenever a component is added to or removed from this object (for caches of its components).</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>Whether the tag equals the given one.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Goes up by one with every object activated or deactivated and every component enabled or disabled, anywhere; caches of what is showing compare it.</summary>
    internal static int ActivityVersion;

    /// <summary>Sets the object's own active flag, running enable or disable hooks below it as activity changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || ActiveSelf == value)
            return;
        ActiveSelf = value;
        Interlocked.Increment(ref ActivityVersion);
        Runtime.Lifecycle.RefreshActivity(this);
    }

    /// <summary>Adds a new component of the given type.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        attach(c);
        return c;
    }

    /// <summary>Adds a new component of the given type, made with its parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        var c = (Component)(Activator.CreateInstance(type)
                            ?? throw new InvalidOperationException($"Could not create a '{type.FullName}'."));
        attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (by a template or a test) without waking it.</summary>
    internal void AttachUnawakened(Component c)
    {
        ensureUsable();
        c.Bind(this);
        components.Add(c);
        ComponentsVersion++;
    }

    private void attach(Component c)
    {
        ensureUsable();
        c.Bind(this);
        components.Add(c);
        ComponentsVersion++;
        Runtime.Lifecycle.ComponentAdded(c);
    }

    private void ensureUsable()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // Its disable and destruction hooks are running: a component added now would never be disabled or destroyed.
        if (Dying)
            throw new InvalidOperationException($"Cannot add a component to '{Name}' while it is being destroyed.");
    }

    /// <summary>The first live component of the type (class, base class or interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    // The look-up GetComponentKept remembers: the type asked, its answer (null for none) and the components' version then.
    private Type? keptType;
    private Component? kept;
    private int keptVersion = -1;

    /// <summary>
    /// The same answer as <see cref="GetComponent{T}"/>, remembered for the next ask of the same type until a component
    /// is added, removed or destroyed: for a look-up made on every contact (the target on a collider that enters a
    /// range). One type is remembered per object; asking for another looks it up and remembers that one instead.
    /// </summary>
    /// <remarks>PERF: a look-up walks the components with a type test on each, and a crowd's contacts ask it
    /// thousands of times a step.</remarks>
    public T? GetComponentKept<T>() where T : class
    {
        if (keptVersion == ComponentsVersion && keptType == typeof(T) && (kept == null || !kept.IsDestroyed))
            return Unsafe.As<T?>(kept);
        var found = GetComponent<T>();
        keptType = typeof(T);
        kept = Unsafe.As<Component?>(found);
        keptVersion = ComponentsVersion;
        return found;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first live component assignable to the given type, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }

        return null;
    }

    /// <summary>Appends every live component of the type on this object to the list, in order.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or a parent (nearest first); inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
                continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    /// <summary>The first component of the type on this object or below it, depth first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.ChildList)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }

        return null;
    }

    /// <summary>
    /// Appends the components of the type on this object and below it, depth first: an object's own components
    /// (in order) before its children (in sibling order). Inactive objects are skipped unless asked.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Finds a live, active object by name in any loaded scene, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.Find(name);

    /// <summary>Finds a live, active object with the tag in any loaded scene, or null.</summary>
    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);

    internal void RemoveComponent(Component c)
    {
        if (components.Remove(c))
            ComponentsVersion++;
    }

    internal void ParentChanged(GameObject? oldParent)
    {
        Runtime.Scenes.ParentChanged(this, oldParent);
        Runtime.Lifecycle.RefreshActivity(this);
    }

    public override string ToString() => $"GameObject '{Name}'";
}

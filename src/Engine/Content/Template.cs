using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Content;

/// <summary>
/// A tree of scene objects with their components and field values, from which live copies are made: the
/// engine's equivalent of a saved object that is copied whenever a tower, projectile or effect is needed.
/// </summary>
/// <remarks>
/// <para>A template is authored as a JSON file whose root has <c>"$type": "Template"</c>, or built in code with
/// <see cref="Build"/> (tests, small engine-made objects).</para>
/// <para><b>Identity.</b> A template is compared by reference: the content database keeps exactly one instance per
/// content path, so a template is a stable dictionary key (pools keep one pool per template).</para>
/// <para><b>Copies.</b> <see cref="Instantiate"/> builds the whole tree inactive, creates every component, sets every
/// field (references to objects and components of the same template point into the new copy), and only then
/// activates the copy, so every creation hook already sees its fields and the tree's creation hooks all run before any
/// start hook. The copy's root is always active, whatever the template's own <see cref="TemplateObject.Active"/>
/// says: callers copying a template (pools first among them) expect a usable object and deactivate it themselves when
/// they want it parked. Children keep their authored active flags.</para>
/// </remarks>
public sealed class Template
{
    private readonly TemplateObject[] objects;

    internal Template(string contentPath, string? sourceFile, TemplateObject root)
    {
        ContentPath = contentPath;
        SourceFile = sourceFile;
        Root = root;
        var list = new List<TemplateObject>();
        collect(root, list);
        objects = list.ToArray();
        for (int i = 0; i < objects.Length; i++)
            objects[i].Index = i;
    }

    /// <summary>The template's content path ("towers/penny-slinger"), or "code:" and the root's name when built in code.</summary>
    public string ContentPath { get; }

    /// <summary>The file it was read from, relative to the content folder; null when built in code.</summary>
    public string? SourceFile { get; }

    /// <summary>The root object of the tree.</summary>
    public TemplateObject Root { get; }

    public string Name => Root.Name;

    /// <summary>Every object of the tree, root first, then depth first in sibling order.</summary>
    public IReadOnlyList<TemplateObject> Objects => objects;

    /// <summary>Starts a template in code: <c>Template.Build("Bullet", b => b.Layer(3).Component&lt;Mover&gt;(m => m.Speed = 5))</c>.</summary>
    public static Template Build(string name, Action<TemplateBuilder>? build = null)
    {
        var builder = new TemplateBuilder(name);
        build?.Invoke(builder);
        return new Template("code:" + name, null, builder.Finish(null));
    }

    /// <summary>Finds an object by path: "." is the root, "Body/Muzzle" a grandchild; null when no object or more than one has the path.</summary>
    public TemplateObject? FindObject(string path)
    {
        TemplateObject? found = null;
        foreach (var o in objects)
        {
            if (o.Path != path)
                continue;
            if (found != null)
                return null;
            found = o;
        }

        return found;
    }

    /// <summary>
    /// Makes a new live copy of the tree under <paramref name="parent"/> (or at the root of the active scene), keeping
    /// the template's local position, rotation and scale. The copy is active; its hooks run as described on the type.
    /// </summary>
    /// <exception cref="InvalidOperationException">A field could not be set; nothing of the copy is left behind.</exception>
    public GameObject Instantiate(Transform? parent = null)
    {
        var instance = new TemplateInstance(this, objects.Length);
        GameObject? root = null;
        try
        {
            for (int i = 0; i < objects.Length; i++)
            {
                var spec = objects[i];
                GameObject go;
                if (i == 0)
                {
                    go = root = new GameObject(spec.Name, active: false);
                    if (parent != null)
                        go.Transform.SetParent(parent);
                }
                else
                    go = new GameObject(spec.Name, instance.ObjectAt(spec.Parent!.Index).Transform, spec.Active);

                go.Tag = spec.Tag;
                go.Layer = spec.Layer;
                go.Transform.LocalPosition = spec.LocalPosition;
                go.Transform.LocalRotation = spec.LocalRotation;
                go.Transform.LocalScale = spec.LocalScale;

                var components = new Component[spec.Components.Count];
                for (int c = 0; c < components.Length; c++)
                {
                    var component = spec.Components[c].CreateComponent();
                    go.AttachUnawakened(component);
                    components[c] = component;
                }

                instance.Add(i, go, components);
            }

            for (int i = 0; i < objects.Length; i++)
            {
                var spec = objects[i];
                for (int c = 0; c < spec.Components.Count; c++)
                    spec.Components[c].Apply(instance.ComponentAt(i, c), instance);
            }
        }
        catch (Exception e)
        {
            if (root != null)
                EngineObject.DestroyImmediate(root);
            throw new InvalidOperationException($"Could not copy {this}: {e.Message}", e);
        }

        root!.SetActive(true);
        return root;
    }

    private static void collect(TemplateObject o, List<TemplateObject> into)
    {
        into.Add(o);
        foreach (var c in o.ChildList)
            collect(c, into);
    }

    public override string ToString() => SourceFile != null ? $"template '{ContentPath}' ({SourceFile})" : $"template '{ContentPath}'";
}

/// <summary>One object of a template: its name, tag, layer, active flag, local placement, components and children.</summary>
public sealed class TemplateObject
{
    internal readonly List<TemplateComponent> ComponentList = new List<TemplateComponent>();
    internal readonly List<TemplateObject> ChildList = new List<TemplateObject>();

    internal TemplateObject(string name, TemplateObject? parent)
    {
        Name = name;
        Parent = parent;
        Path = parent == null ? "." : parent.Parent == null ? name : parent.Path + "/" + name;
    }

    public string Name { get; }

    /// <summary>The object's path from the root: "." for the root, "Body/Muzzle" below it.</summary>
    public string Path { get; }

    public TemplateObject? Parent { get; }

    public string Tag { get; internal set; } = GameObject.UNTAGGED;

    public int Layer { get; internal set; }

    /// <summary>The object's own active flag. Copies keep it for children; a copy's root is always active.</summary>
    public bool Active { get; internal set; } = true;

    public Vector3 LocalPosition { get; internal set; }

    /// <summary>Local rotation about z, degrees.</summary>
    public float LocalRotation { get; internal set; }

    public Vector3 LocalScale { get; internal set; } = Vector3.One;

    public IReadOnlyList<TemplateComponent> Components => ComponentList;

    public IReadOnlyList<TemplateObject> Children => ChildList;

    internal int Index { get; set; }

    public override string ToString() => $"template object '{Path}'";
}

/// <summary>A component of a template object: its type and how its fields are set on each copy.</summary>
public sealed class TemplateComponent
{
    private readonly Action<Component, TemplateInstance> apply;
    private readonly MemberValue[]? settings;

    internal TemplateComponent(Type type, Action<Component, TemplateInstance> apply, MemberValue[]? settings = null, string? jsonPath = null)
    {
        Type = type;
        this.apply = apply;
        this.settings = settings;
        JsonPath = jsonPath;
    }

    public Type Type { get; }

    /// <summary>Where the component stands in its file ("$.components[2]"); null when built in code.</summary>
    public string? JsonPath { get; }

    /// <summary>
    /// Reads a field as the component's file sets it, by its JSON key or member name ("maxLevel", "levelData"): a
    /// number, string, enum, vector, a referenced asset or template (resolved once the content has loaded), or a list or
    /// nested value of those kinds. False when the file leaves the field at its default, when the value points into the
    /// template itself, or for a component built in code. Load checks use it to hold a template to what its data needs
    /// (the JSON path comes back for their errors).
    /// </summary>
    /// <param name="jsonName">The field's JSON key or member name.</param>
    /// <param name="value">The value as the field would receive it (a fresh list for a list).</param>
    /// <param name="jsonPath">Where the value stands in the file.</param>
    public bool TryGetValue(string jsonName, out object? value, out string jsonPath)
    {
        foreach (var m in settings ?? Array.Empty<MemberValue>())
        {
            if ((m.Member.JsonName != jsonName && m.Member.Member.Name != jsonName) || m.Value.UsesInstance)
                continue;
            value = m.Value.Create(null);
            jsonPath = m.JsonPath;
            return true;
        }

        value = null;
        jsonPath = JsonPath ?? "$";
        return false;
    }

    /// <summary>Whether the component's file sets the key.</summary>
    public bool Sets(string jsonName)
    {
        if (settings == null)
            return false;
        foreach (var m in settings)
        {
            if (m.Member.JsonName == jsonName)
                return true;
        }

        return false;
    }

    internal Component CreateComponent()
        => (Component)(Activator.CreateInstance(Type, nonPublic: true)
                       ?? throw new InvalidOperationException($"Could not create a {Type.Name}."));

    internal void Apply(Component component, TemplateInstance instance) => apply(component, instance);

    public override string ToString() => Type.Name;
}

/// <summary>
/// The copy being made from a template, as seen while its fields are set: objects and components by template path.
/// </summary>
public sealed class TemplateInstance
{
    private readonly GameObject[] objects;
    private readonly Component[][] components;

    internal TemplateInstance(Template template, int count)
    {
        Template = template;
        objects = new GameObject[count];
        components = new Component[count][];
    }

    public Template Template { get; }

    /// <summary>The copy's root object.</summary>
    public GameObject Root => objects[0];

    internal void Add(int index, GameObject go, Component[] list)
    {
        objects[index] = go;
        components[index] = list;
    }

    internal GameObject ObjectAt(int index) => objects[index];

    internal Component ComponentAt(int objectIndex, int componentIndex) => components[objectIndex][componentIndex];

    /// <summary>The copy of the template object at <paramref name="path"/> ("." for the root).</summary>
    /// <exception cref="InvalidOperationException">No object, or more than one, has the path.</exception>
    public GameObject Object(string path)
    {
        var spec = Template.FindObject(path)
                   ?? throw new InvalidOperationException($"{Template} has no single object at path \"{path}\".");
        return objects[spec.Index];
    }

    public Transform Transform(string path) => Object(path).Transform;

    /// <summary>The first component of type <typeparamref name="T"/> on the copy of the object at <paramref name="path"/>.</summary>
    public T Component<T>(string path) where T : class
    {
        var spec = Template.FindObject(path)
                   ?? throw new InvalidOperationException($"{Template} has no single object at path \"{path}\".");
        foreach (var c in components[spec.Index])
        {
            if (c is T t)
                return t;
        }

        throw new InvalidOperationException($"The object \"{path}\" of {Template} has no {typeof(T).Name}.");
    }
}

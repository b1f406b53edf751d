using System.Numerics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Content;

/// <summary>
/// Builds one object of a template in code (see <see cref="Template.Build"/>). Field values are set by the
/// configure actions on each copy; the two-argument form reaches other objects and components of the same copy.
/// </summary>
public sealed class TemplateBuilder
{
    private readonly string name;
    private readonly List<Action<TemplateObject>> steps = new List<Action<TemplateObject>>();

    internal TemplateBuilder(string name)
    {
        if (string.IsNullOrEmpty(name))
            throw new ArgumentException("A template object needs a name.", nameof(name));
        if (name.Contains('/') || name == ".")
            throw new ArgumentException($"\"{name}\" cannot name a template object: '/' and \".\" are path syntax.", nameof(name));
        this.name = name;
    }

    public TemplateBuilder Tag(string tag) => step(o => o.Tag = tag);

    public TemplateBuilder Layer(int layer)
    {
        if ((uint)layer >= GameObject.LAYER_COUNT)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"A layer is a number from 0 to {GameObject.LAYER_COUNT - 1}.");
        return step(o => o.Layer = layer);
    }

    /// <summary>The object's own active flag (a copy's root is active regardless).</summary>
    public TemplateBuilder Active(bool active) => step(o => o.Active = active);

    public TemplateBuilder Position(float x, float y, float z = 0) => step(o => o.LocalPosition = new Vector3(x, y, z));

    /// <summary>Local rotation about z, degrees.</summary>
    public TemplateBuilder Rotation(float degrees) => step(o => o.LocalRotation = degrees);

    public TemplateBuilder Scale(float x, float y, float z = 1) => step(o => o.LocalScale = new Vector3(x, y, z));

    /// <summary>Adds a component whose fields are set by <paramref name="configure"/> on each copy, before any hook runs.</summary>
    public TemplateBuilder Component<T>(Action<T>? configure = null) where T : Component, new()
        => step(o => o.ComponentList.Add(new TemplateComponent(typeof(T), (c, _) => configure?.Invoke((T)c))));

    /// <summary>Adds a component whose fields may refer to other objects and components of the same copy.</summary>
    public TemplateBuilder Component<T>(Action<T, TemplateInstance> configure) where T : Component, new()
        => step(o => o.ComponentList.Add(new TemplateComponent(typeof(T), (c, instance) => configure((T)c, instance))));

    /// <summary>Adds a child object, built by <paramref name="build"/>.</summary>
    public TemplateBuilder Child(string childName, Action<TemplateBuilder>? build = null)
    {
        var child = new TemplateBuilder(childName);
        build?.Invoke(child);
        return step(o => o.ChildList.Add(child.Finish(o)));
    }

    private TemplateBuilder step(Action<TemplateObject> s)
    {
        steps.Add(s);
        return this;
    }

    internal TemplateObject Finish(TemplateObject? parent)
    {
        var o = new TemplateObject(name, parent);
        foreach (var s in steps)
            s(o);
        return o;
    }
}

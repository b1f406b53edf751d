namespace Vantorra.Engine.Content;

/// <summary>
/// Loads a non-public field or property of a component or plain data class from content
/// (public writable members load without it).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentFieldAttribute : Attribute
{
}

/// <summary>Gives a content type the name used for it in "$type", beside its class name and full name.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = true)]
public sealed class ContentTypeAttribute : Attribute
{
    public ContentTypeAttribute(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>
/// The range a number field of a component or an asset must hold in content; a value outside it is a content error
/// at load (the field's default is taken as given).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max = double.MaxValue)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}

/// <summary>
/// A template field whose template must carry the component type on its root object, because the run-time code
/// takes it from every copy; a template without it is a content error at load.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TemplateRootAttribute : Attribute
{
    public TemplateRootAttribute(Type component)
    {
        Component = component;
    }

    public Type Component { get; }
}

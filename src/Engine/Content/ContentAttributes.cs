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

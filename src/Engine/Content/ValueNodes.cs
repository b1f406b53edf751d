using System.Collections;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Content;

/// <summary>
/// A loaded JSON value waiting to become a field value. Assets realise their nodes once; templates realise them on
/// every copy, so that lists and nested objects are never shared between copies.
/// </summary>
internal abstract class ValueNode
{
    public abstract object? Create(TemplateInstance? instance);

    /// <summary>Whether the value points into the template copy being made (so it can only be made for a copy).</summary>
    public virtual bool UsesInstance => false;
}

/// <summary>An immutable value: number, string, enum, vector, colour or null.</summary>
internal sealed class ConstantNode : ValueNode
{
    public static readonly ConstantNode Null = new ConstantNode(null);

    private readonly object? value;

    public ConstantNode(object? value)
    {
        this.value = value;
    }

    public override object? Create(TemplateInstance? instance) => value;
}

/// <summary>A reference by content path to an asset or a template, resolved after every file has loaded.</summary>
internal sealed class ContentRefNode : ValueNode
{
    public required string Path { get; init; }
    public required Type Expected { get; init; }
    public required string File { get; init; }
    public required string JsonPath { get; init; }

    public object? Target { get; set; }

    public override object? Create(TemplateInstance? instance) => Target;
}

/// <summary>A reference from a component field to an object or component of the same template.</summary>
internal sealed class ObjectRefNode : ValueNode
{
    public required string ObjectPath { get; init; }
    public required Type Expected { get; init; }
    public required string JsonPath { get; init; }

    public int ObjectIndex { get; set; } = -1;

    /// <summary>Index in the object's components, or -1 for the object or its transform.</summary>
    public int ComponentIndex { get; set; } = -1;

    public override bool UsesInstance => true;

    public override object? Create(TemplateInstance? instance)
    {
        if (instance == null)
            throw new InvalidOperationException("A template-internal reference was realised outside a template instance.");
        var go = instance.ObjectAt(ObjectIndex);
        if (ComponentIndex >= 0)
            return instance.ComponentAt(ObjectIndex, ComponentIndex);
        return Expected == typeof(Transform) ? go.Transform : go;
    }
}

/// <summary>A list, array or read-only list built fresh each time.</summary>
internal sealed class ListNode : ValueNode
{
    private readonly Type elementType;
    private readonly bool asArray;
    private readonly ValueNode[] items;
    // The constructed list type, made once rather than on every copy.
    private readonly Type? listType;

    public ListNode(Type elementType, bool asArray, ValueNode[] items)
    {
        this.elementType = elementType;
        this.asArray = asArray;
        this.items = items;
        listType = asArray ? null : typeof(List<>).MakeGenericType(elementType);
    }

    public override bool UsesInstance => Array.Exists(items, static i => i.UsesInstance);

    public override object? Create(TemplateInstance? instance)
    {
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i].Create(instance), i);
            return array;
        }

        var list = (IList)Activator.CreateInstance(listType!, items.Length)!;
        foreach (var item in items)
            list.Add(item.Create(instance));
        return list;
    }
}

/// <summary>A dictionary keyed by string, built fresh each time.</summary>
internal sealed class DictionaryNode : ValueNode
{
    private readonly Type dictionaryType;
    private readonly KeyValuePair<string, ValueNode>[] entries;

    public DictionaryNode(Type valueType, KeyValuePair<string, ValueNode>[] entries)
    {
        dictionaryType = typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType);
        this.entries = entries;
    }

    public override bool UsesInstance => Array.Exists(entries, static e => e.Value.UsesInstance);

    public override object? Create(TemplateInstance? instance)
    {
        var dict = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var e in entries)
            dict.Add(e.Key, e.Value.Create(instance));
        return dict;
    }
}

/// <summary>A nested plain object or struct, made and filled fresh each time.</summary>
internal sealed class ObjectNode : ValueNode
{
    private readonly Type type;
    private readonly MemberValue[] members;

    public ObjectNode(Type type, MemberValue[] members)
    {
        this.type = type;
        this.members = members;
    }

    public override bool UsesInstance => Array.Exists(members, static m => m.Value.UsesInstance);

    public override object? Create(TemplateInstance? instance)
    {
        var obj = Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var m in members)
            m.Member.Set(obj, m.Value.Create(instance));
        return obj;
    }
}

/// <summary>A data asset: made once when its file is read, filled once after references are resolved.</summary>
internal sealed class AssetNode : ValueNode
{
    public AssetNode(DataAsset asset, MemberValue[] members)
    {
        Asset = asset;
        Members = members;
    }

    public DataAsset Asset { get; }

    public MemberValue[] Members { get; }

    public override object? Create(TemplateInstance? instance) => Asset;
}

internal readonly record struct MemberValue(MemberBinding Member, ValueNode Value, string JsonPath);

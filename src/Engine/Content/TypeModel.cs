using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Content;

/// <summary>One loadable field or property of a content type.</summary>
internal sealed class MemberBinding
{
    public required string JsonName { get; init; }
    public required MemberInfo Member { get; init; }
    public required Type Type { get; init; }
    public required bool Required { get; init; }
    public required NullabilityInfo? Nullability { get; init; }

    /// <summary>
    /// The field an automatic property keeps its value in, set in place of calling the property's setter; null for
    /// fields and properties with setters of their own.
    /// </summary>
    /// <remarks>
    /// PERF: a setter called through reflection is compiled, and from its second call on so is a stub that calls it;
    /// over the content's hundreds of properties that was most of a launch's compiling. An automatic setter only
    /// stores the value, so storing it straight into its field does the same without either.
    /// </remarks>
    public FieldInfo? BackingField { get; init; }

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f)
            f.SetValue(target, value);
        else if (BackingField != null)
            BackingField.SetValue(target, value);
        else
            ((PropertyInfo)Member).SetValue(target, value);
    }

    /// <summary>The compiler's field behind an automatic property whose setter is not virtual; null otherwise.</summary>
    public static FieldInfo? BackingFieldOf(PropertyInfo property)
    {
        var setter = property.SetMethod;
        if (setter == null || setter.IsVirtual || property.DeclaringType == null || !setter.IsDefined(typeof(CompilerGeneratedAttribute)))
            return null;
        var field = property.DeclaringType.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return field != null && field.FieldType == property.PropertyType ? field : null;
    }
}

/// <summary>The loadable members of a type, by JSON key, found once per type.</summary>
internal sealed class TypeModel
{
    private static readonly ConcurrentDictionary<Type, TypeModel> cache = new ConcurrentDictionary<Type, TypeModel>();

    private TypeModel(Type type)
    {
        Type = type;
        var nullability = new NullabilityInfoContext();
        bool isAsset = typeof(DataAsset).IsAssignableFrom(type);
        var problems = new List<string>();

        for (var t = type; t != null && t != typeof(object) && t != typeof(DataAsset) && t != typeof(EngineObject); t = t.BaseType)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute)))
                    continue;
                var setter = p.SetMethod;
                bool marked = p.IsDefined(typeof(ContentFieldAttribute));
                bool publicSetter = setter is { IsPublic: true };
                if (setter == null || (!publicSetter && !marked))
                    continue;
                if (t == typeof(Component) && p.Name != nameof(Component.Enabled))
                    continue;
                if (isAsset && publicSetter && !isInitOnly(setter))
                    problems.Add($"{type.Name}.{p.Name} has a public setter; asset properties must be init-only ({{ get; init; }}) because assets are read-only at run time");
                add(p, p.PropertyType, nullability.Create(p));
            }

            foreach (var f in t.GetFields(flags))
            {
                if (f.IsDefined(typeof(CompilerGeneratedAttribute)) || f.IsDefined(typeof(JsonIgnoreAttribute)))
                    continue;
                bool marked = f.IsDefined(typeof(ContentFieldAttribute));
                if (isAsset && f.IsPublic && !f.IsInitOnly)
                {
                    problems.Add($"{type.Name}.{f.Name} is a writable public field; use an init-only property because assets are read-only at run time");
                    continue;
                }

                if (f.IsInitOnly && !marked)
                    continue;
                if (!(f.IsPublic && !isAsset) && !marked)
                    continue;
                add(f, f.FieldType, nullability.Create(f));
            }
        }

        if (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            problems.Add($"{type.Name} has no parameterless constructor, so content cannot create it");
        Problem = problems.Count == 0 ? null : string.Join("; ", problems);
    }

    public Type Type { get; }

    public Dictionary<string, MemberBinding> Members { get; } = new Dictionary<string, MemberBinding>(StringComparer.Ordinal);

    /// <summary>Members in declaration order, base class members last.</summary>
    public List<MemberBinding> Ordered { get; } = new List<MemberBinding>();

    /// <summary>Why the type cannot be loaded, or null.</summary>
    public string? Problem { get; }

    public static TypeModel Get(Type type) => cache.GetOrAdd(type, static t => new TypeModel(t));

    private void add(MemberInfo member, Type type, NullabilityInfo info)
    {
        string name = member.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? camelCase(member.Name);
        if (Members.ContainsKey(name))
            return; // hidden by a member of a derived class
        var binding = new MemberBinding
        {
            JsonName = name,
            Member = member,
            Type = type,
            Required = member.IsDefined(typeof(RequiredMemberAttribute)) || member.IsDefined(typeof(JsonRequiredAttribute)),
            Nullability = info,
            BackingField = member is PropertyInfo p ? MemberBinding.BackingFieldOf(p) : null,
        };
        Members.Add(name, binding);
        Ordered.Add(binding);
    }

    private static bool isInitOnly(MethodInfo setter)
    {
        foreach (var m in setter.ReturnParameter.GetRequiredCustomModifiers())
        {
            if (m == typeof(IsExternalInit))
                return true;
        }

        return false;
    }

    private static string camelCase(string name)
    {
        if (name.Length == 0 || char.IsLower(name[0]))
            return name;
        return char.ToLowerInvariant(name[0]) + name.Substring(1);
    }
}

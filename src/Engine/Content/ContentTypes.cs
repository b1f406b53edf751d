using System.Reflection;

namespace Vantorra.Engine.Content;

/// <summary>
/// The types content may name in "$type": the types of the registered assemblies and any registered one by one.
/// </summary>
/// <remarks>
/// <para>A name is a type's alias (<see cref="ContentTypeAttribute"/> or <see cref="Register"/>), its class name or its
/// full name. A name is only accepted where the field's declared type allows it: the named type must be a concrete
/// subclass (or implementation) of the declared type. Nothing is ever looked up outside the registered types, so a
/// content file cannot make the loader create an arbitrary type.</para>
/// <para>The engine's own assembly is always registered.</para>
/// </remarks>
public sealed class ContentTypes
{
    /// <summary>The "$type" that marks a file as a template rather than a data asset.</summary>
    public const string TEMPLATE_TYPE_NAME = "Template";

    private readonly Dictionary<string, List<Type>> byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
    private readonly HashSet<Type> known = new HashSet<Type>();
    private readonly HashSet<Assembly> assemblies = new HashSet<Assembly>();

    public ContentTypes()
    {
        RegisterAssembly(typeof(DataAsset).Assembly);
    }

    /// <summary>Registers every class and struct of the assembly (the game's assembly, or a test assembly).</summary>
    public ContentTypes RegisterAssembly(Assembly assembly)
    {
        if (!assemblies.Add(assembly))
            return this;

        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }

        foreach (var t in types)
        {
            if (t != null && isNameable(t))
                add(t, null);
        }

        return this;
    }

    /// <summary>Registers one type, optionally under an extra name.</summary>
    public ContentTypes Register(Type type, string? name = null)
    {
        if (!isNameable(type))
            throw new ArgumentException($"'{type.FullName}' cannot be named in content (generic, compiler-made or not a class or struct).", nameof(type));
        if (name == TEMPLATE_TYPE_NAME)
            throw new ArgumentException($"\"{TEMPLATE_TYPE_NAME}\" is reserved for template files.", nameof(name));
        add(type, name);
        return this;
    }

    public ContentTypes Register<T>(string? name = null) => Register(typeof(T), name);

    private static bool isNameable(Type t)
        => (t.IsClass || (t.IsValueType && !t.IsEnum && !t.IsPrimitive)) && !t.IsGenericTypeDefinition && !t.ContainsGenericParameters
           && !t.Name.Contains('<') && !typeof(Delegate).IsAssignableFrom(t) && !typeof(Attribute).IsAssignableFrom(t);

    private void add(Type t, string? alias)
    {
        if (known.Add(t))
        {
            addName(t.Name, t);
            if (t.FullName != null)
            {
                addName(t.FullName, t);
                if (t.FullName.Contains('+'))
                    addName(t.FullName.Replace('+', '.'), t);
            }

            foreach (var a in t.GetCustomAttributes<ContentTypeAttribute>(false))
                addName(a.Name, t);
        }

        if (alias != null)
            addName(alias, t);
    }

    private void addName(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list))
            byName[name] = list = new List<Type>(1);
        if (!list.Contains(t))
            list.Add(t);
    }

    /// <summary>
    /// Finds the concrete type named <paramref name="name"/> that can stand where <paramref name="declared"/> is expected.
    /// </summary>
    /// <param name="error">Why nothing was found (unknown name, not a kind of the declared type, ambiguous).</param>
    public bool TryResolve(string name, Type declared, out Type? type, out string? error)
    {
        type = null;
        error = null;
        if (!byName.TryGetValue(name, out var named))
        {
            error = $"unknown type \"{name}\"{knownKinds(declared)}";
            return false;
        }

        Type? found = null;
        int matches = 0;
        foreach (var t in named)
        {
            if (!declared.IsAssignableFrom(t) || t.IsAbstract || t.IsInterface)
                continue;
            matches++;
            found = t;
        }

        if (matches == 0)
        {
            var first = named[0];
            error = first.IsAbstract || first.IsInterface
                ? $"\"{name}\" is abstract; name one of its concrete kinds{knownKinds(declared)}"
                : $"\"{name}\" is not a kind of {declared.Name}{knownKinds(declared)}";
            return false;
        }

        if (matches > 1)
        {
            var names = new List<string>();
            foreach (var t in named)
            {
                if (declared.IsAssignableFrom(t))
                    names.Add(t.FullName ?? t.Name);
            }

            error = $"\"{name}\" names more than one type ({string.Join(", ", names)}); use the full name";
            return false;
        }

        type = found;
        return true;
    }

    private string knownKinds(Type declared)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in known)
        {
            if (declared.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                names.Add(t.Name);
        }

        if (names.Count == 0)
            return $" (no {declared.Name} kinds are registered)";
        if (names.Count > 12)
            return "";
        return $" (expected one of: {string.Join(", ", names)})";
    }
}

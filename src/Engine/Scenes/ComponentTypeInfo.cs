/*
 * Finds by reflection which per-frame hooks a component type overrides and its execution order,
 * then caches the answer by type; Component.Bind copies the order from it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vantorra.Engine.Scenes;

/// <summary>What the engine needs to know of a component type, found once per type by reflection.</summary>
internal sealed class ComponentTypeInfo
{
    /// <summary>
    /// Shared by the runtimes of all threads, hence concurrent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new ConcurrentDictionary<Type, ComponentTypeInfo>();

    public readonly bool HasFixedUpdate;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;
    public readonly int Order;

    private ComponentTypeInfo(Type type)
    {
        HasFixedUpdate = overrides(type, nameof(Component.FixedUpdate));
        HasUpdate = overrides(type, nameof(Component.Update));
        HasLateUpdate = overrides(type, nameof(Component.LateUpdate));
        // The attribute may come from a base class; without one the order is 0.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
    }

    public static ComponentTypeInfo Get(Type type) => cache.GetOrAdd(type, t => new ComponentTypeInfo(t));

    private static bool overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override in an intermediate base class counts too; a hook nobody overrides still
        // reports Component as its declaring type, giving false.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

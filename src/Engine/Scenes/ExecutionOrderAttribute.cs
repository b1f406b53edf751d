namespace Vantorra.Engine.Scenes;

/// <summary>
/// Puts a component type earlier (negative) or later (positive) than the default order 0 in the start, fixed-step,
/// update and late-update passes. Within one order value, components run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order)
    {
        Order = order;
    }

    public int Order { get; }
}

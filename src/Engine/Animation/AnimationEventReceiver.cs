using System.Reflection;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Animation;

/// <summary>
/// A typed call of the method an animation event names, made once per component type and method from its
/// <see cref="MethodInfo"/>, so that firing an event is a plain delegate call.
/// </summary>
/// <remarks>PERF: reflection's <c>Invoke</c> allocated on every event (an array of the parameters and the call
/// itself); the delegate allocates nothing.</remarks>
internal abstract class AnimationEventReceiver
{
    protected AnimationEventReceiver(MethodInfo method)
    {
        Method = method;
    }

    public MethodInfo Method { get; }

    /// <summary>Calls the method on the component, with the event's argument when it takes one.</summary>
    /// <exception cref="InvalidOperationException">The argument is of a type the method does not take.</exception>
    public abstract void Invoke(Component target, object? argument);

    /// <summary>A receiver of an instance method with no parameter or one, declared on a component type.</summary>
    public static AnimationEventReceiver Create(MethodInfo method)
    {
        var declaring = method.DeclaringType!;
        var parameters = method.GetParameters();
        if (method.ReturnType != typeof(void) || (parameters.Length == 1 && parameters[0].ParameterType.IsByRef))
            return new Reflected(method); // rare shapes keep the slower call

        var type = parameters.Length == 0
            ? typeof(NoArgument<>).MakeGenericType(declaring)
            : typeof(OneArgument<,>).MakeGenericType(declaring, parameters[0].ParameterType);
        return (AnimationEventReceiver)Activator.CreateInstance(type, method)!;
    }

    /// <summary>A method that returns a value or takes its parameter by reference, called through reflection.</summary>
    private sealed class Reflected : AnimationEventReceiver
    {
        private readonly bool takesArgument;

        public Reflected(MethodInfo method)
            : base(method)
        {
            takesArgument = method.GetParameters().Length == 1;
        }

        public override void Invoke(Component target, object? argument)
        {
            try
            {
                Method.Invoke(target, takesArgument ? new[] { argument } : null);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
            catch (ArgumentException e)
            {
                throw new InvalidOperationException($"{Method.DeclaringType!.Name}.{Method.Name} cannot take the event's argument: {e.Message}", e);
            }
        }
    }

    private sealed class NoArgument<TComponent> : AnimationEventReceiver
        where TComponent : Component
    {
        private readonly Action<TComponent> call;

        public NoArgument(MethodInfo method)
            : base(method)
        {
            call = method.CreateDelegate<Action<TComponent>>();
        }

        public override void Invoke(Component target, object? argument) => call((TComponent)target);
    }

    private sealed class OneArgument<TComponent, TArgument> : AnimationEventReceiver
        where TComponent : Component
    {
        private readonly Action<TComponent, TArgument> call;

        public OneArgument(MethodInfo method)
            : base(method)
        {
            call = method.CreateDelegate<Action<TComponent, TArgument>>();
        }

        public override void Invoke(Component target, object? argument)
        {
            if (argument is TArgument value)
                call((TComponent)target, value);
            else if (argument is null)
                call((TComponent)target, default!);
            else
                throw new InvalidOperationException(
                    $"{typeof(TComponent).Name}.{Method.Name} takes a {typeof(TArgument).Name}, but the event's argument is a {argument.GetType().Name}. Give the event an argument of that type.");
        }
    }
}

using Vantorra.Engine;
using Vantorra.Engine.Scenes;

namespace Vantorra.Core.Utility;

/// <summary>
/// Base of a scene service that exists once. The first copy that wakes registers itself as <see cref="instance"/>;
/// a later copy destroys its own scene object. The registration is cleared when the registered copy is destroyed.
/// </summary>
/// <typeparam name="T">The service type itself.</typeparam>
/// <remarks>
/// Subclasses that override <see cref="Awake"/> or <see cref="OnDestroy"/> call the base first. A duplicate's own
/// creation work after the base call still runs, on a copy that dies at the end of the frame.
/// </remarks>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? registered;

    static Singleton()
    {
        SingletonRegistry.Add(static () => registered = null);
    }

    /// <summary>The registered instance, or null. Callers that may run without the service test <see cref="instanceExists"/>.</summary>
    public static T? instance
    {
        get => belongsToCurrentRuntime(registered) ? registered : null;
        protected set => registered = value;
    }

    /// <summary>Whether an instance is registered and has not been destroyed.</summary>
    public static bool instanceExists => registered is { IsDestroyed: false } r && belongsToCurrentRuntime(r);

    /// <summary>Registration: a copy made while a live instance exists destroys its own scene object.</summary>
    protected override void Awake()
    {
        if (instanceExists)
        {
            Destroy(GameObject);
            return;
        }

        instance = (T)this;
    }

    /// <summary>Deregistration: only the registered copy clears the instance.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(registered, this))
            registered = null;
    }

    // A copy left over from an engine runtime that has since been shut down (a finished test, a restarted host)
    // is not this runtime's service.
    private static bool belongsToCurrentRuntime(T? candidate)
        => candidate != null && Runtime.HasCurrent && ReferenceEquals(candidate.GameObject.Runtime, Runtime.Current);
}

namespace Vantorra.Engine.Scenes;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and their components.
/// </summary>
/// <remarks>
/// Destruction is deferred to the end of the frame. Until then the object is still alive; afterwards
/// <see cref="IsDestroyed"/> is true and <see cref="IsAlive"/> says it is gone. Code that keeps references to
/// scene objects tests them with <see cref="IsAlive"/> (or the <c>IsAlive()</c> extension) rather than against null.
/// </remarks>
public abstract class EngineObject
{
    private static long nextId;

    internal readonly long Id = Interlocked.Increment(ref nextId);

    /// <summary>Whether the engine has destroyed this object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether a destruction of this object is waiting for the end of the frame.</summary>
    public bool IsDestroyQueued { get; internal set; }

    /// <summary>The engine's liveness test: not null and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object at the end of the current frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Current.QueueDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys an object at once, running its disable and destruction hooks now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a scene object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj as GameObject ?? (obj as Component)?.GameObject
            ?? throw new ArgumentException("Only scene objects and components can survive scene loads.", nameof(obj));
        Runtime.Current.Scenes.MarkPersistent(go);
    }
}

/// <summary>Null-safe liveness test for any engine object.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => EngineObject.IsAlive(obj);
}

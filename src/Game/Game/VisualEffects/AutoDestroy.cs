using Vantorra.Core.Utility;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Releases its object (back to its pool, or destroyed) a fixed game time after each enabling.</summary>
public class AutoDestroy : Component, IPoolHooks
{
    /// <summary>Seconds of game time from enabling to release.</summary>
    public float timer = 1f;

    // PERF: one reusable call, armed again at every enabling, instead of a new call and delegate per use of the copy.
    private DelayedCall? releaseCall;

    protected override void OnEnable()
    {
        releaseCall ??= new DelayedCall(release);
        Invoke(releaseCall, timer);
    }

    void IPoolHooks.Prepare()
    {
    }

    /// <summary>Given back early by someone else: the pending release goes.</summary>
    void IPoolHooks.Clean() => releaseCall?.Cancel();

    private void release()
    {
        // Guarded on purpose: the release is only for an object still out; one already parked (or parked under an
        // inactive parent by its owner) is left alone rather than returned a second time.
        if (GameObject.ActiveInHierarchy)
            Poolable.TryPool(GameObject);
    }
}

using Vantorra.Core.Utility;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.VisualEffects;

/// <summary>Releases its object (back to its pool, or destroyed) a fixed game time after each enabling.</summary>
public class AutoDestroy : Component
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

    private void release()
    {
        if (GameObject.ActiveInHierarchy)
            Poolable.TryPool(GameObject);
    }
}

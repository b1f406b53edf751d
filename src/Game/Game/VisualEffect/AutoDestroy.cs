using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.VisualEffect;

/// <summary>Releases its object (back to its pool, or destroyed) a fixed game time after each enabling.</summary>
public class AutoDestroy : Component
{
    /// <summary>Seconds of game time from enabling to release.</summary>
    public float timer = 1f;

    protected override void OnEnable()
    {
        CancelInvoke(nameof(release));
        Invoke(nameof(release), timer);
    }

    private void release()
    {
        if (GameObject.ActiveInHierarchy)
            Poolable.TryPool(GameObject);
    }
}

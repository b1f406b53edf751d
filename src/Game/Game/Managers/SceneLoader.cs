using Vantorra.Core.Utility;
using Vantorra.Engine;

namespace Vantorra.Game.Managers;

/// <summary>Switches scenes by name. Lives for the whole application.</summary>
public class SceneLoader : Singleton<SceneLoader>
{
    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(instance, this))
            DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// Stops every running tween without completing it (no tween outlives the objects it animates), then loads the
    /// named scene in place of the current one at the end of this frame.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static void ChangeScene(string sceneName)
    {
        var runtime = Runtime.Current;
        // A name that is not a scene fails before anything is stopped, so the running fades and slides go on.
        if (!runtime.Scenes.IsRegistered(sceneName))
            throw new ArgumentException($"No scene named '{sceneName}' is registered, so the scene stays as it is.", nameof(sceneName));
        runtime.Tweens.KillAll();
        runtime.Scenes.LoadScene(sceneName);
    }
}

using Vantorra.Game.Managers;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// What enemy skills see of the level's dark mist: whether it runs, the event of its start, and its gauge, which
/// kills (and the gloom skill) fill until the mist comes.
/// </summary>
public interface IDarkMist
{
    /// <summary>The mist runs (from its start until the end of that defend).</summary>
    bool onMist { get; }

    /// <summary>Raised as the mist starts.</summary>
    event Action? startMist;

    /// <summary>Raises the gauge by the increment; nothing while the mist runs or the gauge is full.</summary>
    void IncreaseStack(int increment);
}

/// <summary>Finds the level's dark mist among the level effects of the scene.</summary>
public static class DarkMist
{
    /// <summary>The dark mist under the scene's level-effect holder; none in a level without one.</summary>
    public static IDarkMist? Find()
    {
        if (!FinderObject.instanceExists)
            return null;
        var holder = FinderObject.instance!.LevelEffects;
        if (holder == null || holder.GameObject.IsDestroyed)
            return null;
        return holder.GameObject.GetComponentInChildren<IDarkMist>();
    }
}

using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>A dark mist for skill duels: the gauge and the start are the duel's to drive.</summary>
public sealed class DuelMist : Component, IDarkMist
{
    public int stack;

    public bool onMist { get; private set; }

    public event Action? startMist;

    public void IncreaseStack(int increment)
    {
        if (!onMist)
            stack += increment;
    }

    public void StartMist()
    {
        onMist = true;
        startMist?.Invoke();
    }

    public void EndMist()
    {
        onMist = false;
        stack = 0;
    }

    /// <summary>Puts a mist under the scene's level-effect holder (made when there is none).</summary>
    public static DuelMist AddTo(FinderObject finder)
    {
        finder.LevelEffects ??= new GameObject("LevelEffects").Transform;
        var go = new GameObject("Dark Mist", finder.LevelEffects);
        return go.AddComponent<DuelMist>();
    }
}

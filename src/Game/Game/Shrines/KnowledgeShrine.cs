/*
 * Adds a set amount of experience to the run's level when its effect runs; Initalize must come
 * first, because it takes that amount from the shrine's data.
 */
using Vantorra.Game.Managers;

namespace Vantorra.Game.Shrines;

/// <summary>Tapped: the run's level gains experience (without the bonus).</summary>
public sealed class KnowledgeShrine : TouchShrine
{
    public int incrementXP;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        incrementXP = scriptableShrine.incrementXP ?? incrementXP;
        base.Initalize(scriptableShrine);
    }

    public override void OnEffect()
    {
        if (LevelManager.instanceExists)
            LevelManager.instance!.level.AddXP(incrementXP, false);
    }
}

using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// An enemy skill that acts on a repeating timer from the spawn until the enemy dies: the timer (on an unparented
/// driver, or one that walks with the enemy) runs its first period from each life's start, and the agent serves the pooled enemy's next life (its own counts
/// reset by <see cref="ResetLife"/>). <see cref="SkillAgent.OnEffect"/> runs at each period.
/// </summary>
public abstract class RepeatingEnemySkillAgent : EnemySkillAgent
{
    private readonly float period;
    private readonly bool onEnemy;

    /// <param name="onEnemy">The timer's driver is parented to the enemy (and goes with it) instead of standing alone.</param>
    protected RepeatingEnemySkillAgent(EnemySkillData data, GameObject obj, Template timerTemplate, float period, bool onEnemy = false)
        : base(data, obj)
    {
        this.period = period;
        this.onEnemy = onEnemy;
        repeatTimer = CreateTimer(timerTemplate);
        start();
    }

    /// <summary>The repeating timer; cleared with the agent's removal.</summary>
    protected readonly SkillTimer repeatTimer;

    protected sealed override bool reusable => true;

    protected sealed override void OnRestart()
    {
        ResetLife();
        start();
    }

    /// <summary>Sets the agent's own counts back to those of a new agent, before its next life starts.</summary>
    protected abstract void ResetLife();

    protected override void OnRemoved() => repeatTimer.Clear();

    private void start()
    {
        if (!enemyGoneOrDead)
            repeatTimer.Start(period, onEffect, repeat: true, onEnemy ? controller.Transform : null);
    }
}

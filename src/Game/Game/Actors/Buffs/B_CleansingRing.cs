/*
 * Pushes enemies away on a share of a tower's basic hits. The asset holds the chance, force and
 * duration, and each running buff reads them from it at every hit. Hook ties OnHitTarget to the
 * affector's onHit event, and OnHitTarget filters the hit, rolls the chance and then applies the
 * force.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: a basic hit now and then knocks its (non-boss) enemy back along the path.</summary>
public sealed class B_CleansingRing : ScriptableBuff
{
    /// <summary>Chance of a knock-back per basic hit, in percent.</summary>
    public int percent { get; init; } = 10;

    public float knockBackForce { get; init; } = 2f;

    /// <summary>Seconds.</summary>
    public float knockBackDuration { get; init; } = 0.3f;

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedCleansingRing(this, target, caster);
}

public sealed class B_TimedCleansingRing : TowerHookedBuff
{
    private readonly B_CleansingRing m_Buff;

    public B_TimedCleansingRing(B_CleansingRing buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Buff = buff;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
            tower.affector.onHit += OnHitTarget;
        else
            tower.affector.onHit -= OnHitTarget;
    }

    private void OnHitTarget(Targetable target, HitInfo hit)
    {
        if (hit.attackType != AttackType.Base || !Damager.IsAlive(target))
            return;
        // A roll at or above percent drops the hit: at the default 10, a 9 pushes and a 10 does
        // not, and a percent of 0 never pushes.
        if (GameRandom.Shared.Range(0, 100) >= m_Buff.percent)
            return;
        // The direction below is measured from the current node, so an enemy without one is
        // skipped.
        if (target is not EnemyController enemy || enemy.tier == EnemyData.EnemyTier.Boss || enemy.m_CurrentNode == null)
            return;
        Vector2 away = enemy.Transform.Position2D - enemy.m_CurrentNode.Transform.Position2D;
        // Normalizing a zero vector would give NaN, so an enemy practically on the node gets a
        // zero direction; an offset of (3, 4) becomes (0.6, 0.8).
        Vector2 dir = away.LengthSquared() > 1e-10f ? Vector2.Normalize(away) : Vector2.Zero;
        enemy.AddForce(dir, m_Buff.knockBackForce, m_Buff.knockBackDuration);
    }
}

/*
 * Turns a tower's hits into debuffs: the base class calls Hook when the buff takes effect and
 * again when it ends, and in between OnHit hands a new debuff instance to the struck unit's
 * AddBuff.
 */
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: basic hits and the main hits of skills put a debuff on the enemy hit.</summary>
public sealed class B_VipersFang : ScriptableBuff
{
    public required ScriptableBuff debuff { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedVipersFang(this, target, caster);
}

public sealed class B_TimedVipersFang : TowerHookedBuff
{
    private readonly B_VipersFang m_Buff;

    public B_TimedVipersFang(B_VipersFang buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Buff = buff;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        // Both branches must name the same handler, or the ended buff would keep reacting to hits.
        if (on)
            tower.affector.onHit += OnHit;
        else
            tower.affector.onHit -= OnHit;
    }

    private void OnHit(Targetable target, HitInfo info)
    {
        // Damage over time carries Effect_Adjective, so a burn's tick would stop here and not
        // renew the debuff.
        if (info.attackType is not (AttackType.Base or AttackType.Effect_Base) || !Damager.IsAlive(target))
            return;
        // With a null caster, a B_TickDamage debuff computes its damage without caster stats and
        // credits no affector. On repeat hits AddBuff decides by buffID and order whether to
        // extend, stack, replace or refuse.
        target.buffableEntity.AddBuff(m_Buff.debuff.InitializeBuff(target.GameObject, null));
    }
}

using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>
/// While it runs, every ordinary hit of its tower starts an <see cref="ArsenalDamager"/> series on the enemy hit:
/// one more hit per entry of <see cref="damageInfoList"/>.
/// </summary>
public sealed class B_Arsenal : ScriptableBuff
{
    /// <summary>The damage of each follow-up hit, in order (the Arsenal skill's list).</summary>
    public required DamageInfo[] damageInfoList { get; init; }

    /// <summary>The follow-up damager (carries an <see cref="ArsenalDamager"/>; pooled).</summary>
    public required Template damagerTemplate { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedArsenal(this, target, caster);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (damageInfoList.Length == 0)
            validation.Error(this, "the Arsenal buff needs at least one follow-up hit in damageInfoList", "$.damageInfoList");
        if (!damagerTemplate.Root.Components.Any(c => typeof(ArsenalDamager).IsAssignableFrom(c.Type)))
            validation.Error(this, $"{damagerTemplate} has no {nameof(ArsenalDamager)} on its root", "$.damagerTemplate");
    }
}

/// <summary>A running Arsenal buff on a tower body.</summary>
public sealed class B_TimedArsenal : TowerHookedBuff
{
    private readonly B_Arsenal m_Buff;

    public B_TimedArsenal(B_Arsenal buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        m_Buff = buff;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
            tower.affector.onHit += OnHit;
        else
            tower.affector.onHit -= OnHit;
    }

    private void OnHit(Targetable target, HitInfo info)
    {
        if (info.attackType != AttackType.Base || !Damager.IsAlive(target) || m_Tower == null)
            return;
        var damager = Poolable.TryGetPoolable<ArsenalDamager>(m_Buff.damagerTemplate);
        if (damager == null)
            return;
        EffectPlayback.Play(damager.fx, target.position);
        damager.Inititalize(m_Tower.affector, m_Buff.damageInfoList);
        damager.DealDamage(target);
    }
}

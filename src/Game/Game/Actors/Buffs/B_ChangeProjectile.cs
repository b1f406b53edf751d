using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>
/// Changes its caster's basic attack while it runs: the basic shot becomes <see cref="dummyProjectileTemplate"/>
/// (a harmless look-alike) and every shot also launches <see cref="projectileTemplate"/> with the buff's damage.
/// </summary>
public sealed class B_ChangeProjectile : ScriptableBuff
{
    /// <summary>The basic shot while the buff runs (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template dummyProjectileTemplate { get; init; }

    /// <summary>The shot launched with every basic shot (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>The damage of the extra shot: resolved against the caster's stats when it has <c>statAffect</c>, else its raw damage.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>The origin tag of the extra shot.</summary>
    public AttackType attackType { get; init; } = AttackType.Effect;

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedChangeProjectile(this, target, caster);
}

/// <summary>A running change-projectile buff on its caster's attack.</summary>
public sealed class B_TimedChangeProjectile : TimedBuff
{
    private readonly B_ChangeProjectile fireBuff;
    private readonly AttackAffector? affector;
    private bool hooked;

    public B_TimedChangeProjectile(B_ChangeProjectile buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        fireBuff = buff;
        affector = caster?.GetComponent<AttackAffector>();
    }

    protected override void ApplyEffect()
    {
        if (affector == null || hooked)
            return;
        affector.onFire += FireProjectile;
        affector.OverrideProjectile(fireBuff.dummyProjectileTemplate);
        hooked = true;
    }

    /// <summary>The extra shot, with every basic shot at a living target.</summary>
    public void FireProjectile(Targetable target)
    {
        if (affector == null || !Damager.IsAlive(target))
            return;
        var projectile = Poolable.TryGetPoolable<BaseProjectile>(fireBuff.projectileTemplate);
        if (projectile == null)
            return;
        var info = fireBuff.damageInfo;
        float damage = info.statAffect ? info.GetCalculatedDamage(affector.stat) : info.damage;
        projectile.Initalize(affector, fireBuff.attackType);
        projectile.SetDamage(damage, false, info.damageType);
        projectile.FireAtTarget(affector.firePosition, target);
    }

    protected override void OnEnd()
    {
        if (affector == null || !hooked)
            return;
        affector.onFire -= FireProjectile;
        affector.RestoreProjectile();
        hooked = false;
    }
}

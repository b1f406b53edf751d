using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// Bulwark: a shot at an enemy with at least kv0 of its health stuns everything within <see cref="radius"/> of it
/// for kv1 seconds (× <see cref="bossReductionRate"/> when the shot's target is a boss). Each enemy it stuns is
/// guarded for the stun and <see cref="stunGuardBuff"/>'s duration after it, so a board that cannot wear a boss
/// down below kv0 cannot hold it on the path for good either.
/// </summary>
public sealed class TT_Vanguard : ScriptableTrait
{
    /// <summary>The stun (its start duration is set per shot).</summary>
    public required ScriptableBuff stunBuff { get; init; }

    /// <summary>
    /// Marks an enemy the trait stunned: while it holds it, no Bulwark stuns it again. Its start duration is set to
    /// the stun plus its own duration (the time the enemy walks free before the next stun can land).
    /// </summary>
    public required ScriptableBuff stunGuardBuff { get; init; }

    public float bossReductionRate { get; init; } = 0.5f;

    public float radius { get; init; } = 0.8f;

    /// <summary>Played at the target; optional.</summary>
    public Template? fxTemplate { get; init; }

    protected override int requiredKeyValues => 2;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_VanguardAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f), shownWhole(shownKeyValue(1, d)));

    public override int GetKeyValueMultiplier() => 1;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(radius > 0))
            validation.Error(this, $"radius is {radius}; the stun needs a reach above 0", "$.radius");
        if (stunBuff is not B_StatusEffect { effect: StatusEffectEntity.StatusEffect.Stun })
            validation.Error(this, $"stunBuff is a {stunBuff.GetType().Name}; Bulwark stuns, so it needs a B_StatusEffect of Stun", "$.stunBuff");
        checkCountsDown(validation, stunBuff, "$.stunBuff");
        checkCountsDown(validation, stunGuardBuff, "$.stunGuardBuff");
        if (stunGuardBuff.buffID == stunBuff.buffID)
            validation.Error(this, $"stunGuardBuff has the stun's buffID {stunBuff.buffID}; the guard must outlive the stun, so it needs an id of its own", "$.stunGuardBuff.buffID");
        if (!(stunGuardBuff.Duration > 0))
            validation.Error(this, $"stunGuardBuff's duration is {stunGuardBuff.Duration}; a guard of 0 lets the next shot stun again at once", "$.stunGuardBuff.duration");
    }

    // A stun or guard that never counts down, or that a shot can add again, would hold an enemy for good.
    private void checkCountsDown(ContentValidation validation, ScriptableBuff buff, string path)
    {
        if (buff.persistence != ScriptableBuff.BuffPersistence.Volatile)
            validation.Error(this, $"{path[2..]} is {buff.persistence}; it has to count down (Volatile)", path + ".persistence");
        if (buff.allowDuplicates || buff.IsDurationStatcked)
            validation.Error(this, $"{path[2..]} allows duplicates or stacks its duration; every shot would lengthen the hold", path);
    }
}

public sealed class TT_VanguardAffector : TraitAffector
{
    private readonly TT_Vanguard vanguardTrait;

    // PERF: reused by every shot.
    private readonly List<Targetable> crowd = new List<Targetable>(Projectiles.Damagers.SplashDamager.crowdRoom);

    public TT_VanguardAffector(TT_Vanguard trait, TowerLevel owner)
        : base(trait, owner)
    {
        vanguardTrait = trait;
        owner.affector.onFire += OnFire;
    }

    public Targetable? currentTarget { get; private set; }

    private void OnFire(Targetable target)
    {
        if (!Damager.IsAlive(target))
            return;
        currentTarget = target;
        Activate();
    }

    public override void Activate()
    {
        var target = currentTarget;
        if (!Damager.IsAlive(target) || target!.normalizedHealth < CalculateFinalKeyValue(0) || target is not EnemyController enemy)
            return;
        float stun = CalculateFinalKeyValue(1);
        if (enemy.tier == EnemyData.EnemyTier.Boss)
            stun *= vanguardTrait.bossReductionRate;
        var at = target.position;
        crowd.Clear();
        TargetQuery.OverlapCircle(at, vanguardTrait.radius, owner.affector.mask, crowd);
        for (int i = 0; i < crowd.Count; i++)
        {
            var t = crowd[i];
            if (!Damager.IsAlive(t) || t.buffableEntity.IsContain(vanguardTrait.stunGuardBuff.buffID))
                continue;
            var b = vanguardTrait.stunBuff.InitializeBuff(t.GameObject, owner.GameObject);
            b.ChangeStartDuration(stun);
            t.buffableEntity.AddBuff(b);
            var guard = vanguardTrait.stunGuardBuff.InitializeBuff(t.GameObject, owner.GameObject);
            guard.ChangeStartDuration(stun + vanguardTrait.stunGuardBuff.Duration);
            t.buffableEntity.AddBuff(guard);
        }

        crowd.Clear();
        playFX(vanguardTrait.fxTemplate, at);
    }

    protected override bool fillsAllAdditionalValues => true;

    public override void Deactivate()
    {
        owner.affector.onFire -= OnFire;
        currentTarget = null;
    }
}

using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Changes its target's stats while it runs: one modifier per entry, of source Buff and the buff's id.</summary>
/// <remarks>A stacking asset holds each entry's value × the stack count, from the first stack on.</remarks>
public sealed class B_ModifyActorStat : ScriptableBuff
{
    /// <summary>The stat changes (each the value of one stack for a stacking asset).</summary>
    public AbilityInfo[] modifyAbility { get; init; } = Array.Empty<AbilityInfo>();

    /// <summary>Hang the effect on the target tower's weapon (its fire point) instead of its body.</summary>
    public bool attachTowerWeapon { get; init; }

    /// <summary>A pooled effect shown while the buff runs; optional.</summary>
    public Template? fxTemplate { get; init; }

    public FXPointer fxPointer { get; init; } = new FXPointer();

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedModifyActorStat(this, target, caster);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (modifyAbility.Length == 0)
            validation.Error(this, "a stat buff needs at least one entry in modifyAbility", "$.modifyAbility");
        for (int i = 0; i < modifyAbility.Length; i++)
        {
            var a = modifyAbility[i];
            if (a == null)
                validation.Error(this, "an entry is empty", $"$.modifyAbility[{i}]");
            else if (a.type is < Ability.PhysicalDamage or > Ability.Reduction)
                validation.Error(this, $"{a.type} is not a stat a buff can change; use PhysicalDamage to Reduction", $"$.modifyAbility[{i}].type");
        }
    }
}

/// <summary>A running stat buff on one unit.</summary>
public sealed class B_TimedModifyActorStat : TimedBuff
{
    private readonly B_ModifyActorStat modifyBuff;
    private readonly ActorStats? stats;
    private readonly Actor? actor;
    private readonly AbilityInfo[] abilityInfos;
    private HeldEffect buffFX;

    // Whether this instance's modifiers (one per entry) are on the stats.
    private bool applied;

    public B_TimedModifyActorStat(B_ModifyActorStat buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        modifyBuff = buff;
        actor = target.GetComponent<Actor>();
        stats = actor?.stat;
        abilityInfos = new AbilityInfo[buff.modifyAbility.Length];
        for (int i = 0; i < abilityInfos.Length; i++)
            abilityInfos[i] = new AbilityInfo();
    }

    protected override void ApplyEffect()
    {
        if (stats == null)
            return;
        if (!applied)
        {
            if (modifyBuff.IsEffectStacekd)
                addStacked();
            else
                add(modifyBuff.modifyAbility);
        }

        attachFX();
    }

    protected override void StackChanged()
    {
        if (stats == null)
            return;
        if (applied)
            stats.RemoveStat(modifyBuff.modifyAbility, StatModifier.SourceType.Buff, buffID);
        applied = false;
        addStacked();
    }

    protected override void OnEnd()
    {
        buffFX.Release();
        if (stats != null && applied)
            stats.RemoveStat(modifyBuff.modifyAbility, StatModifier.SourceType.Buff, buffID);
        applied = false;
    }

    private void addStacked()
    {
        var entries = modifyBuff.modifyAbility;
        for (int i = 0; i < entries.Length; i++)
        {
            abilityInfos[i].type = entries[i].type;
            abilityInfos[i].modType = entries[i].modType;
            abilityInfos[i].value = entries[i].value * effectStacks;
        }

        add(abilityInfos);
    }

    private void add(AbilityInfo[] infos)
    {
        if (infos.Length == 1)
            stats!.AddStat(infos[0], StatModifier.SourceType.Buff, buffID);
        else
            stats!.AddStat(infos, StatModifier.SourceType.Buff, buffID);
        applied = true;
    }

    private void attachFX()
    {
        if (modifyBuff.fxTemplate == null || buffFX.Effect != null)
            return;
        if (!modifyBuff.attachTowerWeapon)
        {
            buffFX.Hold(BuffEffects.Attach(modifyBuff.fxTemplate, target.Transform, actor?.GetUnitBound(), modifyBuff.fxPointer));
            return;
        }

        var fx = Poolable.TryGetPoolable<FXBase>(modifyBuff.fxTemplate);
        if (fx == null)
            return;
        var weapon = (actor as AttackAffector)?.firePoint ?? target.Transform;
        fx.Transform.SetParent(weapon);
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Transform.LocalScale = Vector3.One;
        fx.Transform.LocalRotation = 0f;
        buffFX.Hold(fx);
    }
}

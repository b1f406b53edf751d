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

    // Slows and marks land many times a second in a busy defend: the instances come from the asset's pool.
    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => HandOut(makeInstance, target, caster);

    private static readonly Func<ScriptableBuff, TimedBuff> makeInstance = static asset => new B_TimedModifyActorStat((B_ModifyActorStat)asset);

    /// <summary>The pool, and the modifiers of every stack count up to the most stacks.</summary>
    public override void Warm()
    {
        WarmPool(makeInstance);
        for (int stacks = 1; stacks <= Math.Max(1, maxStack); stacks++)
            ModifiersFor(stacks);
    }

    // PERF: the modifiers of each stack count, made at its first use: a slow put on many times a second allocates nothing.
    private StatModifier[]?[]? m_Modifiers;

    /// <summary>The modifiers of the entries at the stack count (each entry's value × the count), one per entry.</summary>
    internal StatModifier[] ModifiersFor(int stacks)
    {
        int count = Math.Max(1, stacks);
        m_Modifiers ??= new StatModifier[]?[Math.Max(1, maxStack) + 1];
        if (count >= m_Modifiers.Length)
            return make(count);
        return m_Modifiers[count] ??= make(count);
    }

    private StatModifier[] make(int stacks)
    {
        var made = new StatModifier[modifyAbility.Length];
        for (int i = 0; i < made.Length; i++)
        {
            var a = modifyAbility[i];
            made[i] = new StatModifier(a.value * stacks, a.modType, (int)a.modType, StatModifier.SourceType.Buff, buffID);
        }

        return made;
    }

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
    private ActorStats? stats;
    private Actor? actor;
    private HeldEffect buffFX;

    // Whether this instance's modifiers (one per entry) are on the stats.
    private bool applied;

    /// <summary>A pooled instance of the asset, bound to a target at each hand-out.</summary>
    public B_TimedModifyActorStat(B_ModifyActorStat buff)
        : base(buff)
    {
        modifyBuff = buff;
    }

    protected override void OnBound()
    {
        actor = target.GetComponent<Actor>();
        stats = actor?.stat;
        applied = false;
    }

    protected override void OnUnbound()
    {
        buffFX.Release();
        actor = null;
        stats = null;
        applied = false;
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
                add(modifyBuff.ModifiersFor(1));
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

    private void addStacked() => add(modifyBuff.ModifiersFor(effectStacks));

    // The asset's own modifiers: taken off by source and id, so every instance may put on the same ones.
    private void add(StatModifier[] modifiers)
    {
        var entries = modifyBuff.modifyAbility;
        if (entries.Length == 1)
            stats!.AddStat(entries[0].type, modifiers[0]);
        else
            stats!.AddStat(entries, modifiers);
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

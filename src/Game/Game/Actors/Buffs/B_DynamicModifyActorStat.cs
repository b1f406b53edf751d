using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>A stat buff whose changes are given by its caller at run time (<see cref="B_TimedDynamicModifyActorStat.AddAbilityInfo"/>).</summary>
public sealed class B_DynamicModifyActorStat : ScriptableBuff
{
    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedDynamicModifyActorStat(this, target, caster);
}

/// <summary>
/// A running dynamic stat buff: the caller adds its changes before handing it to the buff list. One modifier per
/// change; a stacking asset rewrites them to value × stacks when the stack count changes.
/// </summary>
public sealed class B_TimedDynamicModifyActorStat : TimedBuff
{
    private readonly ActorStats? stats;
    private readonly List<AbilityInfo> modifier = new List<AbilityInfo>();
    private AbilityInfo[] stacked = Array.Empty<AbilityInfo>();
    private bool applied;

    public B_TimedDynamicModifyActorStat(B_DynamicModifyActorStat buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        stats = target.GetComponent<Actor>()?.stat;
    }

    /// <summary>The changes this instance makes (the value of one stack each).</summary>
    public IReadOnlyList<AbilityInfo> modifiers => modifier;

    /// <summary>Adds a change; call before the buff is added to a list.</summary>
    public void AddAbilityInfo(AbilityInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        if (applied || isEnded)
            throw new InvalidOperationException($"{this} is already running; give its changes before adding it to a buff list.");
        modifier.Add(info);
    }

    protected override void ApplyEffect()
    {
        if (stats == null || modifier.Count == 0 || applied)
            return;
        stats.AddStat(modifier, StatModifier.SourceType.Buff, buffID);
        applied = true;
    }

    protected override void StackChanged()
    {
        if (stats == null || modifier.Count == 0)
            return;
        if (applied)
            stats.RemoveStat(modifier, StatModifier.SourceType.Buff, buffID);
        if (stacked.Length != modifier.Count)
        {
            stacked = new AbilityInfo[modifier.Count];
            for (int i = 0; i < stacked.Length; i++)
                stacked[i] = new AbilityInfo();
        }

        for (int i = 0; i < stacked.Length; i++)
        {
            stacked[i].type = modifier[i].type;
            stacked[i].modType = modifier[i].modType;
            stacked[i].value = modifier[i].value * effectStacks;
        }

        stats.AddStat(stacked, StatModifier.SourceType.Buff, buffID);
        applied = true;
    }

    protected override void OnEnd()
    {
        if (stats != null && applied)
            stats.RemoveStat(modifier, StatModifier.SourceType.Buff, buffID);
        applied = false;
    }
}

namespace Vantorra.Core.Abilities;

/// <summary>The thirteen stats of a unit, looked up by <see cref="Ability"/> (0 to 12), with a change event.</summary>
public class ActorStats
{
    public readonly ActorStat physicalDamage = new ActorStat(0);
    public readonly ActorStat skillDamageIncrement = new ActorStat(0);
    public readonly ActorStat range = new ActorStat(0);
    public readonly ActorStat fireRate = new ActorStat(0);
    public readonly ActorStat criticalChance = new ActorStat(0);
    public readonly ActorStat criticalRate = new ActorStat(0);
    public readonly ActorStat startingMana = new ActorStat(0);
    public readonly ActorStat fullMana = new ActorStat(0);
    public readonly ActorStat gainMana = new ActorStat(0);
    public readonly ActorStat speed = new ActorStat(0);
    public readonly ActorStat physicalArmor = new ActorStat(0);
    public readonly ActorStat magicalArmor = new ActorStat(0);
    public readonly ActorStat reduction = new ActorStat(0);

    /// <summary>The stats by ability, 0 to 12.</summary>
    public readonly Dictionary<Ability, ActorStat> dic;

    public ActorStats()
    {
        dic = new Dictionary<Ability, ActorStat>(13)
        {
            [Ability.PhysicalDamage] = physicalDamage,
            [Ability.SkillDamageIncrement] = skillDamageIncrement,
            [Ability.Range] = range,
            [Ability.FireRate] = fireRate,
            [Ability.CriticalChance] = criticalChance,
            [Ability.CriticalRate] = criticalRate,
            [Ability.Mana] = startingMana,
            [Ability.FullMana] = fullMana,
            [Ability.GainMana] = gainMana,
            [Ability.Speed] = speed,
            [Ability.PhysicalArmor] = physicalArmor,
            [Ability.MagicalArmor] = magicalArmor,
            [Ability.Reduction] = reduction,
        };
    }

    /// <summary>Raised after modifier changes (see each operation).</summary>
    public event Action? statChanged;

    /// <summary>The stat of an ability.</summary>
    /// <exception cref="KeyNotFoundException"><see cref="Ability.ReductionRate"/> and <see cref="Ability.EndIndex"/> are not stats.</exception>
    public ActorStat this[Ability ability] => dic[ability];

    /// <summary>Copies the thirteen base values (not <c>reductionRate</c>). Raises nothing.</summary>
    public void SetBaseStat(ActorBaseStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        physicalDamage.baseValue = stats.physicalDamage;
        skillDamageIncrement.baseValue = stats.skillDamageIncrement;
        range.baseValue = stats.range;
        fireRate.baseValue = stats.fireRate;
        criticalChance.baseValue = stats.criticalChance;
        criticalRate.baseValue = stats.criticalRate;
        startingMana.baseValue = stats.startingMana;
        fullMana.baseValue = stats.fullMana;
        gainMana.baseValue = stats.gainMana;
        speed.baseValue = stats.speed;
        physicalArmor.baseValue = stats.physicalArmor;
        magicalArmor.baseValue = stats.magicalArmor;
        reduction.baseValue = stats.reduction;
    }

    /// <summary>Adds one modifier for the record, tagged with the source; a record of value 0 does nothing (no event).</summary>
    public void AddStat(AbilityInfo info, StatModifier.SourceType sourceType, int id)
    {
        if (info.value == 0)
            return;
        addModifier(info, sourceType, id);
        statChanged?.Invoke();
    }

    /// <summary>Adds one modifier per record (records of value 0 skipped); raises <see cref="statChanged"/> once, always.</summary>
    public void AddStat(AbilityInfo[] infos, StatModifier.SourceType sourceType, int id)
    {
        foreach (var info in infos)
        {
            if (info.value != 0)
                addModifier(info, sourceType, id);
        }

        statChanged?.Invoke();
    }

    /// <summary>
    /// Adds the caller's modifiers, the one at each index to the ability of the record at that index (records of value
    /// 0 skipped), so a bonus put on again and again allocates nothing; raises <see cref="statChanged"/> once, always.
    /// </summary>
    /// <exception cref="ArgumentException">The two arrays differ in length.</exception>
    public void AddStat(AbilityInfo[] infos, StatModifier[] modifiers)
    {
        if (infos.Length != modifiers.Length)
            throw new ArgumentException($"{modifiers.Length} modifiers for {infos.Length} records", nameof(modifiers));
        for (int i = 0; i < infos.Length; i++)
        {
            if (modifiers[i].value != 0)
                dic[infos[i].type].AddModifier(modifiers[i]);
        }

        statChanged?.Invoke();
    }

    /// <inheritdoc cref="AddStat(AbilityInfo[], StatModifier.SourceType, int)"/>
    public void AddStat(List<AbilityInfo> infos, StatModifier.SourceType sourceType, int id)
    {
        foreach (var info in infos)
        {
            if (info.value != 0)
                addModifier(info, sourceType, id);
        }

        statChanged?.Invoke();
    }

    /// <summary>
    /// Adds a modifier made by the caller (one it keeps and adds again, so a bonus that changes often allocates
    /// nothing); a value of 0 does nothing (no event), otherwise raises <see cref="statChanged"/>.
    /// </summary>
    public void AddStat(Ability ability, StatModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        if (modifier.value == 0)
            return;
        dic[ability].AddModifier(modifier);
        statChanged?.Invoke();
    }

    /// <summary>Adds a modifier without a source; a value of 0 does nothing. Raises no event.</summary>
    public void AddStat(Ability ability, float value, StatModifier.StatModType modType)
    {
        if (value == 0)
            return;
        dic[ability].AddModifier(new StatModifier(value, modType, (int)modType));
    }

    /// <summary>Removes one modifier of the source from the ability's stat, then raises <see cref="statChanged"/>.</summary>
    public void RemoveStat(Ability ability, StatModifier.SourceType sourceType, int id)
    {
        dic[ability].RemoveModifierFromSource(sourceType, id);
        statChanged?.Invoke();
    }

    /// <inheritdoc cref="RemoveStat(Ability, StatModifier.SourceType, int)"/>
    public void RemoveStat(AbilityInfo info, StatModifier.SourceType sourceType, int id)
        => RemoveStat(info.type, sourceType, id);

    /// <summary>
    /// Removes one modifier of the source per record (zero-valued records included), then raises
    /// <see cref="statChanged"/> once. Removing with the collection an addition used undoes that addition exactly.
    /// </summary>
    public void RemoveStat(AbilityInfo[] infos, StatModifier.SourceType sourceType, int id)
    {
        foreach (var info in infos)
            dic[info.type].RemoveModifierFromSource(sourceType, id);
        statChanged?.Invoke();
    }

    /// <inheritdoc cref="RemoveStat(AbilityInfo[], StatModifier.SourceType, int)"/>
    public void RemoveStat(List<AbilityInfo> infos, StatModifier.SourceType sourceType, int id)
    {
        foreach (var info in infos)
            dic[info.type].RemoveModifierFromSource(sourceType, id);
        statChanged?.Invoke();
    }

    /// <summary>Sets both clamp bounds of the ability's stat, then raises <see cref="statChanged"/>.</summary>
    public void SetMinMax(Ability ability, float min, float max)
    {
        var stat = dic[ability];
        stat.SetMinValue(min);
        stat.SetMaxValue(max);
        statChanged?.Invoke();
    }

    /// <summary>Removes every modifier of every stat. Raises no event.</summary>
    public void ClearAll()
    {
        // PERF: the fields themselves; the dictionary's view of its values is made at its first use, once per unit.
        physicalDamage.ClearAll();
        skillDamageIncrement.ClearAll();
        range.ClearAll();
        fireRate.ClearAll();
        criticalChance.ClearAll();
        criticalRate.ClearAll();
        startingMana.ClearAll();
        fullMana.ClearAll();
        gainMana.ClearAll();
        speed.ClearAll();
        physicalArmor.ClearAll();
        magicalArmor.ClearAll();
        reduction.ClearAll();
    }

    private void addModifier(AbilityInfo info, StatModifier.SourceType sourceType, int id)
        => dic[info.type].AddModifier(new StatModifier(info.value, info.modType, (int)info.modType, sourceType, id));
}

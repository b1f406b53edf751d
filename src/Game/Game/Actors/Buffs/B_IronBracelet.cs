using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: a stat bonus while the tower holds at least one item.</summary>
public sealed class B_IronBracelet : ScriptableBuff
{
    public required AbilityInfo applyAbility { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedIronBracelet(this, target, caster);
}

/// <summary>Item buff: a stat bonus while the tower holds no item.</summary>
public sealed class B_StoneMask : ScriptableBuff
{
    public required AbilityInfo applyAbility { get; init; }

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedStoneMask(this, target, caster);
}

/// <summary>
/// The bonus of the equipment-count buffs, re-checked on every equip and every roll-back; the end takes it off
/// when it is on.
/// </summary>
public abstract class EquipmentConditionBuff : TowerHookedBuff
{
    private readonly AbilityInfo applyAbility;

    protected EquipmentConditionBuff(ScriptableBuff buff, AbilityInfo applyAbility, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        this.applyAbility = applyAbility;
    }

    /// <summary>Whether the bonus is on the tower.</summary>
    public bool isApplied { get; private set; }

    /// <summary>Whether the bonus holds for this many equipped items.</summary>
    protected abstract bool holds(int equipCount);

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
        {
            tower.equiableEntity.onEquipItem += refresh;
            tower.equiableEntity.onRollbackItem += refresh;
        }
        else
        {
            tower.equiableEntity.onEquipItem -= refresh;
            tower.equiableEntity.onRollbackItem -= refresh;
        }
    }

    protected override void OnHooked(TowerLevel tower) => refresh();

    protected override void OnUnhooked(TowerLevel tower)
    {
        if (isApplied)
            tower.towerStats.RemoveStat(applyAbility, StatModifier.SourceType.Buff, buffID);
        isApplied = false;
    }

    private void refresh()
    {
        if (m_Tower == null)
            return;
        bool want = holds(m_Tower.equiableEntity.equipCount);
        if (want && !isApplied)
        {
            m_Tower.towerStats.AddStat(applyAbility, StatModifier.SourceType.Buff, buffID);
            isApplied = true;
        }
        else if (!want && isApplied)
        {
            m_Tower.towerStats.RemoveStat(applyAbility, StatModifier.SourceType.Buff, buffID);
            isApplied = false;
        }
    }
}

public sealed class B_TimedIronBracelet : EquipmentConditionBuff
{
    public B_TimedIronBracelet(B_IronBracelet buff, GameObject target, GameObject? caster)
        : base(buff, buff.applyAbility, target, caster)
    {
    }

    protected override bool holds(int equipCount) => equipCount > 0;
}

public sealed class B_TimedStoneMask : EquipmentConditionBuff
{
    public B_TimedStoneMask(B_StoneMask buff, GameObject target, GameObject? caster)
        : base(buff, buff.applyAbility, target, caster)
    {
    }

    protected override bool holds(int equipCount) => equipCount == 0;
}

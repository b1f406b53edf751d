using Vantorra.Core.Utility;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items.EquipmentConditions;

/// <summary>Fires (without a target) when the tower's level compares with <see cref="targetLevel"/>: at once, and at every level change.</summary>
public class EIC_TowerLevelChanged : EquipmentItemCondition
{
    /// <summary>More: at least the target; Equal: the same; Less: at most the target.</summary>
    public enum EqualSign
    {
        More = 0,
        Equal = 1,
        Less = 2,
    }

    public EqualSign sign { get; init; }

    /// <summary>The 0-based level compared with.</summary>
    public int targetLevel { get; init; }

    public bool triggerOnlyOnce { get; init; }

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_TowerLevelChangedTrigger(this, owner);

    /// <summary>Whether a value compares with the target as the sign says (both bounds included).</summary>
    public static bool Compare(EqualSign sign, int value, int target) => sign switch
    {
        EqualSign.More => value >= target,
        EqualSign.Equal => value == target,
        _ => value <= target,
    };
}

public class EIC_TowerLevelChangedTrigger : EquipmentItemTrigger
{
    private readonly Action levelHandler;
    private bool subscribed;

    public EIC_TowerLevelChangedTrigger(EIC_TowerLevelChanged condition, Tower owner)
        : base(condition, owner)
    {
        levelCondition = condition;
        levelHandler = TryOnTrigger;
    }

    public EIC_TowerLevelChanged levelCondition { get; }

    public bool onTriggered { get; private set; }

    public override void LazyInitalize()
    {
        TryOnTrigger();
        if (subscribed)
            return;
        m_Tower.levelChanged += levelHandler;
        subscribed = true;
    }

    public override void Removed()
    {
        if (subscribed)
            m_Tower.levelChanged -= levelHandler;
        subscribed = false;
    }

    public void TryOnTrigger()
    {
        if (levelCondition.triggerOnlyOnce && onTriggered)
            return;
        if (!EIC_TowerLevelChanged.Compare(levelCondition.sign, m_Tower.currentLevel, levelCondition.targetLevel))
            return;
        onTriggered = true;
        OnTrigger();
    }
}

/// <summary>Fires once (without a target), when the ability starts on a tower whose tier compares with <see cref="targetTier"/>.</summary>
public class EIC_TowerTier : EquipmentItemCondition
{
    public EIC_TowerLevelChanged.EqualSign sign { get; init; }

    public Tier targetTier { get; init; }

    public override EquipmentItemTrigger Initalize(Tower owner) => new EIC_TowerTierTrigger(this, owner);
}

public class EIC_TowerTierTrigger : EquipmentItemTrigger
{
    public EIC_TowerTierTrigger(EIC_TowerTier condition, Tower owner)
        : base(condition, owner)
    {
        tierCondition = condition;
    }

    public EIC_TowerTier tierCondition { get; }

    public bool onTriggered { get; private set; }

    public override void LazyInitalize()
    {
        if (onTriggered || !EIC_TowerLevelChanged.Compare(tierCondition.sign, (int)m_Tower.towerGrade, (int)tierCondition.targetTier))
            return;
        onTriggered = true;
        OnTrigger();
    }
}

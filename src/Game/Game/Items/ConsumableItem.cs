using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>An item used once on a tower: it raises a tower of its tier by one level.</summary>
public class ConsumableItem : ScriptableItem
{
    /// <summary>The tier of the towers it works on.</summary>
    public Tier targetTier { get; init; }

    /// <summary>The pooled effect played at the tower when used; its root carries an <see cref="FXBase"/>.</summary>
    public Template? fxTemplate { get; init; }

    protected override bool AcceptsType(ItemType itemType) => itemType == ItemType.Consumable;

    /// <summary>A tower of the target tier below its highest level.</summary>
    public virtual bool IsValidTarget(Tower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        return tower.towerData != null && tower.towerData.tier == targetTier && !tower.isAtMaxLevel;
    }

    /// <summary>Levels the tower up once, then plays the effect at it.</summary>
    public virtual void OnEffect(Tower target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LevelUp(1);
        PlayEffect(target);
    }

    protected void PlayEffect(Tower target)
    {
        if (fxTemplate != null)
            Poolable.TryGetPoolable<FXBase>(fxTemplate)?.PlayFX(target.Transform.Position2D);
    }
}

/// <summary>The consumable that takes every item off a tower; the items fly back to the equipment inventory.</summary>
public class SandOfTimeItem : ConsumableItem
{
    /// <summary>A tower that wears at least one item, whatever its tier and level.</summary>
    public override bool IsValidTarget(Tower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        return tower.towerLevel != null && tower.towerLevel.equiableEntity.equipCount > 0;
    }

    /// <summary>Every worn item comes off, last equipped first, and drops back as a pick-up; then the effect plays.</summary>
    public override void OnEffect(Tower target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.towerLevel == null || target.towerLevel.equiableEntity.equipCount == 0)
            return;
        target.towerLevel.RollbackItems();

        PlayEffect(target);
    }
}

/// <summary>An item held in the treasure inventory.</summary>
public class TreasureItem : ScriptableItem
{
    /// <summary>
    /// The treasure's effect while it is held; a treasure whose effect is not authored yet has none and is never
    /// offered (the item library's pools refuse it).
    /// </summary>
    public Treasures.TreasureSpecialOption? specialOption { get; init; }

    protected override bool AcceptsType(ItemType itemType) => itemType == ItemType.Tressure;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (tier == Tier.Legendary)
            validation.Error(this, "treasures go from Common to Epic; there is no Legendary treasure pool", "$.tier");
    }
}

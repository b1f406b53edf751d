using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Events;

/// <summary>A card that does nothing in its first and third passes.</summary>
public abstract class SecondPassEvent : ScriptableEvent
{
    public override void PreEffect(EventEffectController controller, OpenedEventCard self)
    {
    }

    public override void PostEffect(EventEffectController controller, OpenedEventCard self)
    {
    }

    public override string GetEventDescription() => GetLocalizedDescription();
}

/// <summary>A card that adds an amount drawn from the range of the current wave difficulty to one of the sums.</summary>
public abstract class AmountEvent : SecondPassEvent
{
    /// <summary>The range per wave difficulty; a difficulty past the end uses the last one.</summary>
    protected abstract IntMinMax[] ranges { get; }

    /// <summary>The content field that holds <see cref="ranges"/>, for the validation messages.</summary>
    protected abstract string rangesField { get; }

    protected IntMinMax RangeNow()
    {
        int difficulty = LevelManager.instance?.currentWaveDifficulty ?? 0;
        return ranges[Math.Clamp(difficulty, 0, ranges.Length - 1)];
    }

    /// <summary>The amount paid: a draw of the gameplay stream.</summary>
    protected int Draw() => RangeNow().GetRandomValue();

    // The amount on the card is only a look: it comes from the cosmetic stream, so showing a card never moves the run.
    public override string GetEventDescription()
    {
        IntMinMax r = RangeNow();
        int shown = GameRandom.Cosmetic.Range(r.min, r.max == int.MaxValue ? r.max : r.max + 1);
        return Described(GetLocalizedDescription(), shown);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        string field = rangesField;
        if (ranges.Length == 0)
            validation.Error(this, "the card needs at least one range (one per wave difficulty)", "$." + field);
        for (int i = 0; i < ranges.Length; i++)
        {
            if (ranges[i] == null || ranges[i].min > ranges[i].max)
                validation.Error(this, "a range's min is above its max", $"$.{field}[{i}]");
        }
    }
}

/// <summary>Pays gold.</summary>
public class GoldRewardEvent : AmountEvent
{
    public IntMinMax[] goldReward { get; init; } = Array.Empty<IntMinMax>();

    protected override IntMinMax[] ranges => goldReward;
    protected override string rangesField => nameof(goldReward);

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
        => controller.goldValue += Draw();
}

/// <summary>Gives (or takes) life.</summary>
public class LifeRewardEvent : AmountEvent
{
    public IntMinMax[] lifeReward { get; init; } = Array.Empty<IntMinMax>();

    protected override IntMinMax[] ranges => lifeReward;
    protected override string rangesField => nameof(lifeReward);

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
        => controller.lifeValue += Draw();
}

/// <summary>Gives experience.</summary>
public class XpRewardEvent : AmountEvent
{
    public IntMinMax[] xpReward { get; init; } = Array.Empty<IntMinMax>();

    protected override IntMinMax[] ranges => xpReward;
    protected override string rangesField => nameof(xpReward);

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
        => controller.xpValue += Draw();

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        foreach (IntMinMax r in xpReward)
        {
            if (r != null && r.min < 0)
                validation.Error(this, "experience is never taken away; an experience range starts at 0 or more", "$." + nameof(xpReward));
        }
    }
}

/// <summary>
/// Cancels the first bad card opened with it (that card's later passes are skipped) and then pays gold. Whether it
/// cancelled something is kept on this opened copy, so two copies in one deal each know their own.
/// </summary>
public class PurificationEvent : AmountEvent
{
    public IntMinMax[] goldReward { get; init; } = Array.Empty<IntMinMax>();

    protected override IntMinMax[] ranges => goldReward;
    protected override string rangesField => nameof(goldReward);

    public override void PreEffect(EventEffectController controller, OpenedEventCard self)
    {
        self.blockedBadCard = false;
        List<OpenedEventCard> list = controller.events;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].card.isBeneficial)
            {
                list.RemoveAt(i);
                self.blockedBadCard = true;
                return;
            }
        }
    }

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
    {
        if (self.blockedBadCard)
            controller.goldValue += Draw();
    }
}

/// <summary>Destroys one held treasure, chosen uniformly, in the first pass.</summary>
public class DestructionEvent : SecondPassEvent
{
    public override void PreEffect(EventEffectController controller, OpenedEventCard self)
    {
        TreasureInventory? held = InventoryManger.instance?.tressureInventory;
        if (held == null || held.itemCount == 0)
            return;
        held.RemoveItem(GameRandom.Shared.Range(0, held.itemCount));
    }

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
    {
    }
}

/// <summary>Exchanges a held treasure, chosen uniformly, for a Rare or Epic treasure not yet held.</summary>
public class DiceEvent : SecondPassEvent
{
    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
    {
        TreasureInventory? held = InventoryManger.instance?.tressureInventory;
        ItemLibrary? library = GameContent.Current?.itemLibrary;
        if (held == null || library == null || held.itemCount == 0)
            return;
        List<int> ids = held.ItemIds();
        var candidates = new List<ScriptableItem>();
        foreach (ScriptableItem item in library.rareTreasureItems)
        {
            if (!ids.Contains(item.id))
                candidates.Add(item);
        }

        foreach (ScriptableItem item in library.epicTreasureItems)
        {
            if (!ids.Contains(item.id))
                candidates.Add(item);
        }

        if (candidates.Count == 0)
            return;
        held.RemoveItem(GameRandom.Shared.Range(0, held.itemCount));
        held.AddItem(candidates[GameRandom.Shared.Range(0, candidates.Count)]);
    }
}

/// <summary>Drops one equipment item of a tier drawn from its range where the card lies.</summary>
public class EquipmentItemRewardEvent : SecondPassEvent
{
    public IntMinMax tierMinMax { get; init; } = new IntMinMax(0, 0);

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
    {
        ItemLibrary? library = GameContent.Current?.itemLibrary;
        if (library == null || DropManager.instance == null)
            return;
        int t = tierMinMax.GetRandomValue();
        ScriptableItem[] pool = t switch
        {
            1 => library.uncommonEquipmentItems,
            2 => library.rareEquipmentItems,
            3 => library.epicEquipmentItems,
            4 => library.legendaryEquipmentItems,
            _ => library.commonEquipmentItems,
        };
        if (pool.Length == 0)
            return;
        DropManager.instance.DropEffectItem(pool[GameRandom.Shared.Range(0, pool.Length)], effectPosition, false, false);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (tierMinMax == null || tierMinMax.min < 0 || tierMinMax.max > 4 || tierMinMax.min > tierMinMax.max)
            validation.Error(this, "the tier range runs from 0 (Common) to 4 (Legendary), min no higher than max", "$.tierMinMax");
    }
}

/// <summary>Drops one of its items, chosen uniformly, where the card lies.</summary>
public class WorldtreeEvent : SecondPassEvent
{
    public ScriptableItem[] items { get; init; } = Array.Empty<ScriptableItem>();

    public override void OnEffect(EventEffectController controller, OpenedEventCard self, Vector2 effectPosition)
    {
        if (items.Length == 0 || DropManager.instance == null)
            return;
        DropManager.instance.DropEffectItem(items[GameRandom.Shared.Range(0, items.Length)], effectPosition, false, false);
    }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (items.Length == 0)
            validation.Error(this, "the card needs at least one item to drop", "$.items");
    }
}

using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Treasures;

/// <summary>Event screens let the player open more cards.</summary>
public sealed class OracleSphereOption : TreasureSpecialOption
{
    public int incrementCount { get; init; } = 1;

    public override TreasureAffector Initalize(int id) => new OracleSphereAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        if (incrementCount < 0)
            validation.Error(this, $"incrementCount is {incrementCount}; the sphere opens 0 or more cards", "$.incrementCount");
    }
}

public sealed class OracleSphereAffector : TreasureAffector
{
    public OracleSphereAffector(int id, OracleSphereOption option)
        : base(id, option)
    {
        // The rule starts at 0 on every level and continued level, so a restored sphere adds it afresh.
        incrementCount = option.incrementCount;
        LevelOption.event_AddableEventCount += incrementCount;
    }

    /// <summary>The cards added, and taken back on the loss.</summary>
    public int incrementCount { get; }

    public override void Removed() => LevelOption.event_AddableEventCount -= incrementCount;
}

/// <summary>The treasure screen offers no Common or Uncommon treasure.</summary>
public sealed class LuckyDuckyOption : TreasureSpecialOption
{
    public override TreasureAffector Initalize(int id) => new LuckyDuckyAffector(id, this);
}

public sealed class LuckyDuckyAffector : TreasureAffector
{
    public LuckyDuckyAffector(int id, LuckyDuckyOption option)
        : base(id, option)
    {
        Active();
    }

    public void Active()
    {
        TreasureLoader.RaiseLockTreasure(Tier.Common, true);
        TreasureLoader.RaiseLockTreasure(Tier.Uncommon, true);
    }

    public override void Removed()
    {
        TreasureLoader.RaiseLockTreasure(Tier.Common, false);
        TreasureLoader.RaiseLockTreasure(Tier.Uncommon, false);
    }
}

/// <summary>A treasure chosen on a treasure screen brings another one a tier lower (Uncommon, Rare and Epic choices).</summary>
public sealed class MirrorofDuplicationOption : TreasureSpecialOption
{
    public override TreasureAffector Initalize(int id) => new MirrorofDuplicationAffector(id, this);
}

public sealed class MirrorofDuplicationAffector : TreasureAffector
{
    private readonly Action<ScriptableItem?, Vector2> earned;
    private TreasureResultWindow? window;

    public MirrorofDuplicationAffector(int id, MirrorofDuplicationOption option)
        : base(id, option)
    {
        // Earned on a treasure screen, the next confirmation is the mirror's own.
        isFirst = levelManager.flowState == LevelFlowState.Treasure;
        earned = OnEffect;
        window = FinderObject.instanceExists ? FinderObject.instance!.treasureLoader?.resultWindow : null;
        if (window != null)
            window.onEarnTreasure += earned;
    }

    /// <summary>The next earned treasure is the mirror itself.</summary>
    public bool isFirst { get; private set; }

    /// <summary>After a confirmed choice of the treasure screen (the chosen treasure is already held).</summary>
    public void OnEffect(ScriptableItem? item, Vector2 dropPosition)
    {
        if (isFirst)
        {
            isFirst = false;
            return;
        }

        if (item == null || item.tier is Tier.Common or Tier.Legendary)
            return;
        List<int> held = heldTreasures.ItemIds();
        ItemLibrary library = ContentChecks.GameContent.Current?.itemLibrary
                              ?? throw new InvalidOperationException("The mirror needs the item library of the game's content.");
        ScriptableItem? drawn = library.GetRandomTreasureItem(item.tier - 1, held);
        if (drawn == null)
            return;
        if (DropManager.instanceExists)
            DropManager.instance!.DropEffectItem(drawn, dropPosition, true, false);
        else
            InventoryManger.RaiseAddItem(drawn);
    }

    public override void Removed()
    {
        if (window != null)
            window.onEarnTreasure -= earned;
        window = null;
    }
}

/// <summary>Every few Uncommon items in the equipment inventory are melted into one equipment item of a weighted tier.</summary>
public sealed class AncientHammerOption : TreasureSpecialOption
{
    public WeightedTier[] weightedTier { get; init; } = Array.Empty<WeightedTier>();

    public int targetCount { get; init; } = 3;

    public override TreasureAffector Initalize(int id) => new AncientHammerAffector(id, this);

    protected override void Validate(ContentValidation validation)
    {
        int sum = 0;
        foreach (WeightedTier w in weightedTier)
        {
            if (w.weight < 0)
                validation.Error(this, $"the weight of {w.tier} is {w.weight}; weights are 0 or more", "$.weightedTier");
            sum += Math.Max(0, w.weight);
        }

        if (sum <= 0)
            validation.Error(this, "the hammer needs at least one tier with a positive weight", "$.weightedTier");
        if (targetCount < 1)
            validation.Error(this, $"targetCount is {targetCount}; the hammer melts 1 item or more", "$.targetCount");
    }
}

/// <summary>
/// Melts Uncommon items whenever the equipment inventory grows. While the player drags an item the melting waits
/// until the inventory has ended the drag: removing a slot renumbers the slots after it, and the drag's end removes
/// (or gives back) its slot by number.
/// </summary>
public sealed class AncientHammerAffector : TreasureAffector
{
    private readonly Action activate, dragEnded;
    private EquimentInventory? inventory;
    private GameUI? ui;
    private bool changing;

    public AncientHammerAffector(int id, AncientHammerOption option)
        : base(id, option)
    {
        inventory = InventoryManger.instance?.equipmentInvetory
                    ?? throw new InvalidOperationException("A treasure needs the battle scene's equipment inventory.");
        activate = TryActivate;
        dragEnded = DragEnded;
        inventory.addEquipmentItem += activate;
        inventory.dragEnded += dragEnded;
        ui = GameUI.instance;
        foreach (WeightedTier w in option.weightedTier)
            weightSum += w.weight;
        TryActivate();
    }

    public AncientHammerOption m_Option => (AncientHammerOption)ability;

    public int weightSum { get; }

    /// <summary>A melting waits for the end of the item drag in progress.</summary>
    public bool deferred { get; private set; }

    private bool dragging => inventory is { isDrag: true } || (ui != null && ui.state == GameUI.State.ItemWithDrag);

    public void TryActivate()
    {
        if (changing || inventory == null)
            return;
        if (dragging)
        {
            deferred = IsValid() || deferred;
            return;
        }

        if (IsValid())
            ChangeItem();
    }

    private void DragEnded()
    {
        if (!deferred)
            return;
        deferred = false;
        TryActivate();
    }

    /// <summary>The slots hold at least the target count of Uncommon items, of any type.</summary>
    public bool IsValid()
    {
        if (inventory == null)
            return false;
        int count = 0;
        foreach (ItemSlot slot in inventory.Items)
        {
            if (slot.m_Item is { tier: Tier.Uncommon } && ++count >= m_Option.targetCount)
                return true;
        }

        return false;
    }

    public void ChangeItem()
    {
        ItemLibrary library = ContentChecks.GameContent.Current?.itemLibrary
                              ?? throw new InvalidOperationException("The hammer needs the item library of the game's content.");
        changing = true;
        try
        {
            while (IsValid())
            {
                for (int i = 0; i < m_Option.targetCount; i++)
                    RemoveItem();
                Tier tier = m_Option.weightedTier.WeightedSelection(weightSum, w => w.weight).tier;
                // An Uncommon item made here counts again at the next turn of the loop.
                inventory!.AddItem(library.GetRandomEquipmentItem(tier));
            }
        }
        finally
        {
            changing = false;
        }
    }

    /// <summary>Takes out the last Uncommon slot; a slot being dragged is taken out of the drag first.</summary>
    public void RemoveItem()
    {
        if (inventory == null)
            return;
        int slot = -1;
        for (int i = inventory.Items.Count - 1; i >= 0; i--)
        {
            if (inventory.Items[i].m_Item is { tier: Tier.Uncommon })
            {
                slot = i;
                break;
            }
        }

        if (slot < 0)
            return;
        if (inventory.isDrag && inventory.draggedIndex == slot && ui != null && ui.state == GameUI.State.ItemWithDrag)
            ui.CancelGhostItem();
        inventory.RemoveItem(slot);
    }

    public override void Removed()
    {
        if (inventory != null)
        {
            inventory.addEquipmentItem -= activate;
            inventory.dragEnded -= dragEnded;
        }

        inventory = null;
        ui = null;
        deferred = false;
    }
}

using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>
/// The loot of a boss: the phases of its table pay as its health falls past each threshold (one health change may pay
/// several, in order), and on a credited death the ordinary drop is followed by a treasure not yet held.
/// </summary>
public class BossDropableItem : DropableItem
{
    /// <summary>Played at the boss when a phase pays while it still lives; its root carries an <see cref="FXBase"/>.</summary>
    public Template? phaseDropEffectTemplate;

    private Action? onHealthChanged;

    public int currentPhaseIndex { get; private set; }

    public int dropPhaseLength { get; private set; }

    public PhaseDropTable[] phaseDropTables { get; private set; } = Array.Empty<PhaseDropTable>();

    protected override void Awake()
    {
        base.Awake();
        if (controller == null)
            return;
        onHealthChanged = OnHealthChanged;
        controller.healthChanged += onHealthChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (controller != null && onHealthChanged != null)
            controller.healthChanged -= onHealthChanged;
    }

    public override void Initalize(DropTable table)
    {
        if (table is not BossDropTable boss)
            throw new InvalidOperationException($"{controller} is a boss and needs a boss drop table, not {table}.");
        base.Initalize(table);
        phaseDropTables = boss.phaseDropTable;
        dropPhaseLength = phaseDropTables.Length;
        currentPhaseIndex = 0;
    }

    protected override void OnDisable() => currentPhaseIndex = 0;

    public void OnHealthChanged()
    {
        if (controller == null || currentPhaseIndex >= dropPhaseLength)
            return;
        int max = controller.modifedStartingHealth;
        float h = max > 0 ? (float)controller.currentHP / max : 0f;
        bool paid = false;
        while (currentPhaseIndex < dropPhaseLength && h <= phaseDropTables[currentPhaseIndex].notifyHealthPercent)
        {
            PhaseDropItem();
            currentPhaseIndex++;
            paid = true;
        }

        if (paid && controller.currentHP > 0 && phaseDropEffectTemplate != null)
            Poolable.TryGetPoolable<FXBase>(phaseDropEffectTemplate)?.PlayFX(controller.position);
    }

    public void PhaseDropItem()
    {
        if (controller == null || !DropManager.instanceExists)
            return;
        PhaseDropTable phase = phaseDropTables[currentPhaseIndex];
        DropManager.instance!.DropItemAgent(phase, phase.GetDropItemCount(0), controller.position);
    }

    public override void TryDropItem()
    {
        if (table == null)
            return;
        base.TryDropItem();
        if (table is BossDropTable boss && boss.dropTreasure)
            TreasureDrop(boss, boss.dropBRTreasure);
    }

    /// <summary>A treasure not yet held, of a drawn tier (the tier is drawn also when the boss-rush pool is used).</summary>
    public void TreasureDrop(BossDropTable boss, bool brTreasure)
    {
        if (controller == null || !DropManager.instanceExists || boss.library == null)
            return;
        List<int> held = InventoryManger.instanceExists && InventoryManger.instance!.tressureInventory != null
            ? InventoryManger.instance!.tressureInventory.ItemIds()
            : new List<int>();
        Tier tier = boss.GetTreasureTier();
        ScriptableItem? treasure = brTreasure ? boss.library.GetRandomBossRushTreasureItem(held) : boss.library.GetRandomTreasureItem(tier, held);
        if (treasure != null)
            DropManager.instance!.DropEffectItem(treasure, controller.position, true, true);
    }
}

using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Defense;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;

namespace Vantorra.Game.Treasures;

/// <summary>
/// The run-time effect of one held treasure. What holds while the treasure is held (subscriptions, field-wide
/// effects) is set up by the constructor, which also runs on a continued run; what happens once on gain is
/// <see cref="OnEffect"/>; <see cref="OverwriteTreasureState"/> brings that back from a save record without paying
/// a one-off gain again; <see cref="Removed"/> undoes the lasting effects and every subscription.
/// </summary>
/// <remarks>
/// Every stat, trait key value, bonus experience or shop modifier a treasure makes carries the source
/// (<see cref="StatModifier.SourceType.Item"/>, <see cref="id"/>), so it is taken back exactly; a buff it keeps on
/// towers is taken back by the buff asset's id. Treasures are only gained inside a battle scene, so the scene's
/// services are expected to exist.
/// </remarks>
public abstract class TreasureAffector
{
    protected readonly int id;

    protected readonly TreasureSpecialOption ability;

    protected TreasureAffector(int id, TreasureSpecialOption ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        this.id = id;
        this.ability = ability;
    }

    /// <summary>The treasure's item id.</summary>
    public int ID => id;

    /// <summary>The option that made this effect.</summary>
    public TreasureSpecialOption Option => ability;

    /// <summary>Undoes the treasure's lasting effects and subscriptions (one-off gains stay).</summary>
    public abstract void Removed();

    /// <summary>The save record: the item id, and the lists the kind fills (none here).</summary>
    public virtual AS_TreasureInfo GetAutoSaveTreasureInfo() => new AS_TreasureInfo { itemId = id };

    /// <summary>Re-establishes on a continued run what <see cref="OnEffect"/> established; nothing here.</summary>
    public virtual void OverwriteTreasureState(AS_TreasureInfo treasureInfo)
    {
    }

    /// <summary>What happens once, at the moment the treasure is gained; nothing here.</summary>
    public virtual void OnEffect()
    {
    }

    public override string ToString() => $"{GetType().Name} of item {id}";

    // ----- The scene's services -----

    protected static LevelManager levelManager
        => LevelManager.instance ?? throw new InvalidOperationException("A treasure needs the battle scene's level manager.");

    protected static WaveManager waveManager => levelManager.m_WaveManager;

    protected static TreasureInventory heldTreasures
        => InventoryManger.instance?.tressureInventory ?? throw new InvalidOperationException("A treasure needs the battle scene's treasure inventory.");

    // ----- The field sweep -----

    /// <summary>The step applied to every tower on the main grid, x outer, y inner; nothing without a grid.</summary>
    protected static void SweepField(Action<Tower> step)
    {
        if (TowerManagement.GetGrid() is not { } grid)
            return;
        foreach (var tower in grid.Towers())
            step(tower);
    }

    /// <summary>The step applied to the towers of one column of the main grid, y going up.</summary>
    protected static void SweepColumn(int x, Action<Tower> step)
    {
        TowerPlacementGrid? grid = TowerManagement.GetGrid();
        if (grid == null)
            return;
        IntVector2 d = grid.GetDimensions();
        if (x < 0 || x >= d.x)
            return;
        for (int y = 0; y < d.y; y++)
        {
            if (grid.isOccupied(x, y) && grid.GetTile(x, y).m_Tower is { } tower)
                step(tower);
        }
    }

    // ----- Buffs on towers -----

    /// <summary>
    /// Gives the tower a fresh instance of the buff on its attack's buffs. The buff's target object is the attack's own
    /// (whose stats a stat buff changes), or the body for the buffs that read the body.
    /// </summary>
    protected static void GiveBuff(Tower tower, ScriptableBuff? buff, bool targetBody = false)
    {
        TowerLevel? body = tower.towerLevel;
        if (buff == null || body == null)
            return;
        var target = targetBody ? body.GameObject : body.affector.GameObject;
        body.affector.buffableEntity.AddBuff(buff.InitializeBuff(target, null));
    }

    /// <summary>Takes the buff back from the tower by the asset's id; nothing when the tower has none.</summary>
    protected static void TakeBuff(Tower tower, ScriptableBuff? buff)
    {
        if (buff == null || tower.towerLevel == null)
            return;
        tower.towerLevel.affector.buffableEntity.RemoveBuff(buff.buffID);
    }
}

/// <summary>A subscription to the interaction controller's new-tower event, taken out by <see cref="Dispose"/> (none without a controller).</summary>
public sealed class GameUIHook : IDisposable
{
    private readonly Action<Tower> handler;
    private UI.GameUI? ui;

    public GameUIHook(Action<Tower> handler)
    {
        this.handler = handler;
        ui = UI.GameUI.instance;
        if (ui != null)
            ui.buildTower += handler;
    }

    public void Dispose()
    {
        if (ui != null)
            ui.buildTower -= handler;
        ui = null;
    }
}

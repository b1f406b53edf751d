/*
 * Sets up one battle scene for each treasure test and gives the tests short ways to find, gain and
 * lose treasures and to place towers. The constructor resets the game's static state, loads the
 * scene and then keeps references to the level, inventory and libraries that the helpers work on.
 * Tests usually pick an item with Treasure or ByOption, pass it to Gain and keep the returned
 * affector. Dispose clears the static state again for the next test.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>
/// The base-mode battle scene with the shipped content, for treasures: towers of a chosen trait or tier granted onto
/// cells, treasures gained and lost through the treasure inventory.
/// </summary>
public abstract class TreasureBattle : HostedTest
{
    protected TreasureBattle(int seed = 7)
        : base(seed: seed)
    {
        // The mode and difficulty are static, so they are set after the reset, which could wipe
        // them, and before the scene is built from them.
        GameMaster.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        Host.LoadScene("TreasureTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true }));
        // The instances are read only after LoadScene, since building the scene is what creates
        // them.
        Level = LevelManager.instance!;
        UI = GameUI.instance!;
        Grid = TowerManagement.GetGrid()!;
        Inventory = InventoryManger.instance!.tressureInventory!;
        Library = GameContent.Shared.itemLibrary;
        Towers = GameContent.Shared.Database.Get<TowerLibrary>("towers/library");
    }

    protected LevelManager Level { get; }
    protected GameUI UI { get; }
    protected TowerPlacementGrid Grid { get; }
    protected TreasureInventory Inventory { get; }
    protected ItemLibrary Library { get; }
    protected TowerLibrary Towers { get; }

    public override void Dispose()
    {
        // Done before the base class tears down the runtime, while the scene can still be
        // searched.
        Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.PlayerStateUI>()?.GameObject.SetActive(false);
        base.Dispose();
        GameMaster.ResetForTests();
    }

    /// <summary>The shipped treasure whose effect is of the option kind.</summary>
    protected TreasureItem Treasure<TOption>() where TOption : TreasureSpecialOption => ShippedTreasures.Of<TOption>(Library);

    /// <summary>The shipped treasure whose effect is of the named option kind (for tables of kinds).</summary>
    protected TreasureItem ByOption(string optionType)
    {
        foreach (var (_, pool) in Library.Pools())
        {
            foreach (ScriptableItem item in pool)
            {
                // Compares the exact type name, so an option of a derived type does not match,
                // unlike in the generic lookup, where it would.
                if (item is TreasureItem { specialOption: { } o } t && o.GetType().Name == optionType)
                    return t;
            }
        }

        throw new InvalidOperationException($"No shipped treasure carries a {optionType}.");
    }

    protected static TOption OptionOf<TOption>(TreasureItem item) where TOption : TreasureSpecialOption => (TOption)item.specialOption!;

    /// <summary>The first buildable tower kind that fits.</summary>
    protected TowerData Kind(Func<TowerData, bool> fits)
    {
        // Tiers are tried from the lowest up, so Kind(_ => true) gives a common tower if one is
        // buildable. The solar tower is passed over even when it fits.
        foreach (Tier tier in new[] { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary })
        {
            foreach (TowerData d in Towers.GetTowers(tier))
            {
                if (TowerCatalog.IsBuildable(d) && d.id != TowerData.SOLAR_TOWER_ID && fits(d))
                    return d;
            }
        }

        throw new InvalidOperationException("No shipped tower kind fits.");
    }

    /// <summary>
    /// A tower without a trait compares null with the id and does not match.
    /// </summary>
    protected TowerData KindOfTrait(int traitId) => Kind(d => d.trait?.ID == traitId);

    /// <summary>A tower granted onto the cell, announced as a new tower.</summary>
    protected Tower Build(TowerData kind, int x, int y)
    {
        UI.BuyTower(kind, new IntVector2(x, y), Grid);
        // One step lets the game react to the new tower before the caller looks at it.
        Host.Step();
        return Grid.GetTile(x, y).m_Tower ?? throw new InvalidOperationException($"No tower stands at {x},{y} after granting {kind}.");
    }

    protected TreasureAffector Gain(TreasureItem item)
    {
        InventoryManger.instance!.AddItem(item);
        return Inventory.GetTreasureAffector(item.id)!;
    }

    protected void Lose(TreasureItem item)
    {
        // RemoveItem wants the position among the held ids, so the item must be held; the list is
        // read afresh because positions shift as treasures go.
        List<int> ids = Inventory.ItemIds();
        Inventory.RemoveItem(ids.IndexOf(item.id));
    }

    protected static bool HasBuff(Tower t, int buffId) => t.towerLevel!.affector.buffableEntity.IsContain(buffId);

    /// <summary>
    /// Counts every instance of the buff, which tells one copy from several where HasBuff only
    /// tells that it is there.
    /// </summary>
    protected static int BuffCount(Tower t, int buffId)
    {
        int n = 0;
        foreach (var b in t.towerLevel!.affector.buffableEntity.buffs)
        {
            if (b.buff.buffID == buffId)
                n++;
        }

        return n;
    }
}

using Vantorra.Core.Utility;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.UI;

/// <summary>
/// The boss rush's interaction controller: the same drags, merges and sales, plus the summon shop's purchase, which pays
/// and puts a tower on a given free cell of the main grid without a drag.
/// </summary>
public class BR_GameUI : GameUI
{
    /// <summary>The main grid, taken when the scene starts.</summary>
    public IPlacementArea? placementArea;

    protected override void Start()
    {
        base.Start();
        placementArea ??= TowerManagement.GetGrid();
    }

    /// <summary>
    /// Pays <paramref name="cost"/> from the level's gold and puts the kind on the cell; nothing at all when the gold
    /// does not cover it. True when a tower was placed.
    /// </summary>
    public bool BR_BuyTower(TowerData towerData, int cost, IntVector2 placementGrid)
    {
        ArgumentNullException.ThrowIfNull(towerData);
        if (!LevelManager.instanceExists || placementArea == null)
            return false;
        // Asked before paying: a cell that does not take the tower costs nothing.
        if (!TowerCatalog.IsBuildable(towerData) || placementArea.Fits(placementGrid) != TowerFitStatus.Fits)
            return false;
        if (!LevelManager.instance!.gold.TryPurchase(cost))
            return false;
        buyTower?.Invoke();
        audioPlayer?.BuyTower();
        return BR_PlaceTower(towerData, placementGrid);
    }

    /// <summary>A pooled tower of the kind on the cell, with the put effect and <see cref="GameUI.buildTower"/>.</summary>
    public bool BR_PlaceTower(TowerData towerData, IntVector2 placementGrid)
    {
        if (placementArea == null || placementArea.Fits(placementGrid) != TowerFitStatus.Fits)
            return false;
        Tower? tower = Poolable.TryGetPoolable<Tower>(towerCatalog.TemplateOf(towerData));
        if (tower == null)
            return false;
        tower.Initalize(placementArea, placementGrid);
        playPutEffect(tower.Transform.Position2D);
        SaftyCallBuildTower(tower);
        return true;
    }
}

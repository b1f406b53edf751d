using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI;

namespace Vantorra.Game.Shrines;

/// <summary>Towers the shrines give: a kind drawn from a tier, built without payment on a random free cell.</summary>
public static class FreeTowers
{
    /// <summary>
    /// Draws a kind of the tier uniformly among those the field can build and places it on a random free cell of the
    /// main grid; returns the cell, or none when the grid is full or the tier has no buildable kind.
    /// </summary>
    public static IntVector2? Build(Tier tier)
    {
        TowerPlacementGrid? grid = TowerManagement.GetGrid();
        var library = ShrineManagement.instanceExists ? ShrineManagement.instance!.towerLibrary : null;
        if (grid == null || library == null || !GameUI.instanceExists || grid.IsFullPlacementArea())
            return null;
        var kinds = library.GetTowers(tier);
        int buildable = 0;
        foreach (var kind in kinds)
        {
            if (TowerCatalog.IsBuildable(kind))
                buildable++;
        }

        if (buildable == 0)
        {
            Engine.Diagnostics.Log.Warning($"A shrine would give a {tier} tower, but no {tier} kind can be built yet.");
            return null;
        }

        int pick = GameRandom.Shared.Range(0, buildable);
        TowerData? chosen = null;
        foreach (var kind in kinds)
        {
            if (!TowerCatalog.IsBuildable(kind))
                continue;
            if (pick-- == 0)
            {
                chosen = kind;
                break;
            }
        }

        IntVector2 cell = grid.GetRandomAvailableGrid();
        GameUI.instance!.BuyTower(chosen!, cell, grid);
        return cell;
    }
}

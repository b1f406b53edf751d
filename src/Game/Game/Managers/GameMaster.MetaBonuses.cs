using Vantorra.Core.Abilities;

namespace Vantorra.Game.Managers;

// The meta bonuses precomputed by the game manager at launch.
public static partial class GameMaster
{
    /// <summary>Lab level of every tower of the tower library, by tower id.</summary>
    public static Dictionary<int, int> towerUpgradeLevel = new Dictionary<int, int>();

    /// <summary>Summed lab stat bonuses of each tower, by tower id.</summary>
    public static Dictionary<int, TowerStatDelivery> towerUpgradeDelivery = new Dictionary<int, TowerStatDelivery>();

    /// <summary>Summed lab value bonuses of each trait, by trait id.</summary>
    public static Dictionary<int, TraitValueDelivery> traitUpgradeDelivery = new Dictionary<int, TraitValueDelivery>();

    /// <summary>Summed stat bonuses of every reached achievement level.</summary>
    public static TowerStatDelivery achievementAbilityDelivery = new TowerStatDelivery();

    static partial void resetProgramStartExtensions()
    {
        towerUpgradeLevel = new Dictionary<int, int>();
        towerUpgradeDelivery = new Dictionary<int, TowerStatDelivery>();
        traitUpgradeDelivery = new Dictionary<int, TraitValueDelivery>();
        achievementAbilityDelivery = new TowerStatDelivery();
    }
}

namespace Vantorra.Game.Managers;

/// <summary>The five difficulties of the base mode, in the order the map data and enemy rows are indexed by.</summary>
public enum BaseModeDifficulty
{
    Normal = 0,
    Hard = 1,
    NightMare = 2,
    Hell = 3,
    Stygian = 4,
}

namespace Vantorra.Game.Towers.Placement;

/// <summary>Whether a tower can stand on a cell.</summary>
public enum TowerFitStatus
{
    /// <summary>Inside the grid and free.</summary>
    Fits = 0,

    /// <summary>Inside the grid and occupied.</summary>
    Overlaps = 1,

    OutOfBounds = 2,
}

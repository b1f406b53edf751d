using Vantorra.Game.Managers;

namespace Vantorra.Game.Maps;

/// <summary>The tower mode's map data for one floor band: the floor of its first step besides the base data.</summary>
public class TOS_MapDB : MapDB
{
    /// <summary>The floor band the data is made for.</summary>
    public TowerOfSilenceFloor floor { get; init; }

    /// <summary>The floor number of the run's first step; the current floor is this plus the run's progress.</summary>
    public int startingFloor { get; init; } = 1;
}

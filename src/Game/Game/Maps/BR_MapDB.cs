namespace Vantorra.Game.Maps;

/// <summary>The boss rush's map data for one stage: its rounds are the base waves of the first act.</summary>
public class BR_MapDB : MapDB
{
    /// <summary>The stage the data is made for (0 to 4).</summary>
    public int stage { get; init; }

    /// <summary>Live enemies at which the run is lost.</summary>
    public int unitCount { get; init; } = 70;
}

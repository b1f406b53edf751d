using Vantorra.Core.Utility;

namespace Vantorra.Game.Maps;

/// <summary>Finds the run's map data by mode and level.</summary>
public interface IMapDataSource
{
    /// <summary>The map data of a mode and level, or none when there is none.</summary>
    MapDB? GetMapDB(LevelMode mode, int level);
}

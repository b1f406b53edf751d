namespace Vantorra.Core.Utility;

/// <summary>The game modes. Each has its own battle scene.</summary>
public enum LevelMode
{
    Base = 0,
    TowerOfSilence = 1,
    BossRush = 2,
    Survival = 3,

    /// <summary>No mode: the mode of <c>VLevel(Invalid, -1, -1, -1)</c>, the quest level when there is no quest.</summary>
    Invalid = 4,
}

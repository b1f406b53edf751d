namespace Vantorra.Game.Manager;

/// <summary>The game modes. Each has its own battle scene.</summary>
public enum LevelMode
{
    Base = 0,
    TowerOfSilence = 1,
    BossRush = 2,
    Survival = 3,
}

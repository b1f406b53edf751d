namespace Vantorra.Game.Managers;

/// <summary>The states a level moves through. Win and Lose end the level.</summary>
public enum LevelFlowState
{
    Intro = 0,
    Defend = 1,
    Event = 2,
    Shop = 3,
    Treasure = 4,
    MapBoard = 5,
    Win = 6,
    Lose = 7,
    Rest = 8,
    Tutorial = 9,
    Maintenance = 10,
}

namespace Vantorra.Game.Managers;

/// <summary>The floor bands of the tower mode, in the order the map data and enemy rows are indexed by.</summary>
public enum TowerOfSilenceFloor
{
    OneToTwentyFive = 0,
    TwentySixToFifty = 1,
    FiftyOneToSeventy = 2,
    SeventyToOneHundred = 3,
    HundredOneToHundredThirty = 4,
    HundredThirtyToHundredSeventy = 5,
}

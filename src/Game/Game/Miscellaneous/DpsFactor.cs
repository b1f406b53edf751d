namespace Vantorra.Game.Miscellaneous;

/// <summary>One tower's damage record for the level's statistics: its picture, level, and damage this wave and in total.</summary>
public sealed class DpsFactor
{
    /// <summary>Content path of the tower's icon.</summary>
    public string? towerSprite;

    public int level;

    /// <summary>Damage dealt in the current wave.</summary>
    public int waveDps;

    /// <summary>Damage dealt since the tower was placed.</summary>
    public int cumulativeDps;
}

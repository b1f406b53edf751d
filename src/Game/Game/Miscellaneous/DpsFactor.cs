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

    /// <summary>Clears both totals (a tower placed anew).</summary>
    public void ResetAllDps()
    {
        waveDps = 0;
        cumulativeDps = 0;
    }

    /// <summary>Clears the wave's total (a tower put to sleep after a defend).</summary>
    public void ResetWaveDps() => waveDps = 0;
}

namespace Vantorra.Game.Miscellaneous;

/// <summary>The level's damage records, one per tower. Only the reset that a new run needs exists so far.</summary>
public static partial class DataGather
{
    /// <summary>Empties the damage records of the run.</summary>
    public static void ResetFactors()
    {
        resetFactorsCore();
    }

    static partial void resetFactorsCore();
}

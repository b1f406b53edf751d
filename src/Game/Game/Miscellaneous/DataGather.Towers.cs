namespace Vantorra.Game.Miscellaneous;

// The towers' damage records of the level.
public static partial class DataGather
{
    private static readonly List<DpsFactor> factors = new List<DpsFactor>();

    /// <summary>The damage records of the towers on the field, in order of placement.</summary>
    public static IReadOnlyList<DpsFactor> dpsFactors => factors;

    /// <summary>Registers a tower's record; a record already registered is not added twice.</summary>
    public static void AddDpsFactor(DpsFactor factor)
    {
        ArgumentNullException.ThrowIfNull(factor);
        if (!factors.Contains(factor))
            factors.Add(factor);
    }

    public static void RemoveDpsFactor(DpsFactor factor) => factors.Remove(factor);

    /// <summary>The record with the most damage in total (the first of equals), or none when no tower stood.</summary>
    public static DpsFactor? GetHighestFactor()
    {
        DpsFactor? best = null;
        for (int i = 0; i < factors.Count; i++)
        {
            if (best == null || factors[i].cumulativeDps > best.cumulativeDps)
                best = factors[i];
        }

        return best;
    }

    static partial void resetFactorsCore() => factors.Clear();
}

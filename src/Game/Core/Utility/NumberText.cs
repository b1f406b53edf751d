using System.Globalization;

namespace Vantorra.Core.Utility;

/// <summary>
/// The decimal text of whole numbers from 0 to <see cref="CACHED_MAX"/>, made once, for labels that change every kill
/// (gold, souls, damage numbers); other numbers are formatted on each call.
/// </summary>
/// <remarks>PERF: a counter that rises by one per kill would otherwise make a new string per kill. The table is made
/// whole on first use (about 400 KB) so that no later frame grows it.</remarks>
public static class NumberText
{
    /// <summary>The largest number whose text is kept.</summary>
    public const int CACHED_MAX = 9999;

    private static string[]? texts;

    /// <summary>The invariant decimal text of the number.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value > CACHED_MAX)
            return value.ToString(CultureInfo.InvariantCulture);
        var table = texts ??= make();
        return table[value];
    }

    private static string[] make()
    {
        var table = new string[CACHED_MAX + 1];
        for (int i = 0; i < table.Length; i++)
            table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }
}

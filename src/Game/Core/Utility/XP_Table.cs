namespace Vantorra.Core.Utility;

/// <summary>The experience table of the player's run level.</summary>
public class XP_Table
{
    /// <summary>Entry i is the experience needed to go from level i - 1 to level i; entry 0 is never read.</summary>
    public int[] requirement = Array.Empty<int>();

    public int maxLv => requirement.Length - 1;
}

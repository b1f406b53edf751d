using Vantorra.Engine.Randomness;

namespace Vantorra.Core.Utility;

/// <summary>Random picks from lists.</summary>
public static class VT_Utility
{
    /// <summary>
    /// Draws <paramref name="pickCount"/> elements without repetition. When the list is shorter, the remaining entries
    /// keep their default value.
    /// </summary>
    public static T[] GetRandomPick<T>(T[] list, int pickCount)
    {
        var result = new T[Math.Max(0, pickCount)];
        var pool = new List<T>(list);
        for (int i = 0; i < result.Length; i++)
        {
            if (pool.Count == 0)
                break;
            int k = GameRandom.Shared.Range(0, pool.Count);
            result[i] = pool[k];
            pool.RemoveAt(k);
        }

        return result;
    }
}

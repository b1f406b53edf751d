namespace Vantorra.Engine.Randomness;

/// <summary>The four 32-bit words of a <see cref="GameRandom"/>, as the run auto-save keeps them.</summary>
public readonly record struct RandomState(int S0, int S1, int S2, int S3);

/// <summary>
/// A xorshift128 generator. The engine keeps one shared instance (<see cref="Shared"/>) whose state a saved run records;
/// code that needs a private stream makes its own instance.
/// </summary>
/// <remarks>
/// Integer draws exclude the upper bound; float draws include both bounds.
/// </remarks>
public sealed class GameRandom
{
    private uint x, y, z, w;

    /// <summary>A generator seeded with the given value.</summary>
    public GameRandom(int seed = 0)
    {
        InitState(seed);
    }

    /// <summary>The running engine's shared generator.</summary>
    public static GameRandom Shared => Runtime.Current.Random;

    /// <summary>The running engine's generator for looks only; gameplay draws from <see cref="Shared"/>.</summary>
    public static GameRandom Cosmetic => Runtime.Current.CosmeticRandom;

    /// <summary>Re-seeds the generator. The same seed always gives the same sequence.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over the four words with a 32-bit linear congruence, as is usual for xorshift128.
        x = (uint)seed;
        y = x * 1812433253u + 1;
        z = y * 1812433253u + 1;
        w = z * 1812433253u + 1;
        if ((x | y | z | w) == 0)
            w = 1;
    }

    /// <summary>The state as four 32-bit integers; setting it resumes the sequence exactly from there.</summary>
    public RandomState State
    {
        get => new RandomState((int)x, (int)y, (int)z, (int)w);
        set
        {
            // Checked before anything changes: a rejected state leaves the generator as it was.
            if ((value.S0 | value.S1 | value.S2 | value.S3) == 0)
                throw new ArgumentException("A random state of four zero words would only ever produce zero.", nameof(value));
            x = (uint)value.S0;
            y = (uint)value.S1;
            z = (uint)value.S2;
            w = (uint)value.S3;
        }
    }

    /// <summary>The next raw 32-bit draw.</summary>
    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>An integer in [min, max): the upper bound is excluded. When max &lt;= min the result is min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            NextUInt();
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A float in [min, max]: both bounds can be drawn. Bounds in either order.</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        // This form gives min at t = 0 and max at t = 1 exactly (min + (max - min) * t can miss max by a rounding),
        // and the clamp keeps in-between roundings inside the bounds.
        float v = min * (1 - t) + max * t;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>A float in [0, 1], both included.</summary>
    public float Value => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>True or false with even odds.</summary>
    public bool NextBool() => (NextUInt() & 1u) == 1u;
}

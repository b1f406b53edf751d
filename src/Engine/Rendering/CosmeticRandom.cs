namespace Vantorra.Engine.Rendering;

/// <summary>
/// A small generator for looks only (particles, shakes), kept apart from the gameplay generator so effects never
/// change a run.
/// </summary>
public struct CosmeticRandom
{
    private uint state;

    public CosmeticRandom(uint seed)
    {
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}

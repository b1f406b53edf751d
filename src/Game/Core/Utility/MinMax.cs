using Vantorra.Engine.Randomness;

namespace Vantorra.Core.Utility;

/// <summary>An authored float range with a random pick.</summary>
public class MinMax
{
    public float min;
    public float max;

    public MinMax()
    {
    }

    public MinMax(float a, float b)
    {
        min = a;
        max = b;
    }

    /// <summary>A uniform value from min to max, both ends possible (one draw of the shared generator).</summary>
    public float GetRandomValue() => GameRandom.Shared.Range(min, max);
}

/// <summary>An authored integer range with a random pick, maximum included.</summary>
public class IntMinMax
{
    public int min;
    public int max;

    public IntMinMax()
    {
    }

    public IntMinMax(int a, int b)
    {
        min = a;
        max = b;
    }

    /// <summary>A uniform integer from min to max, both included (one draw of the shared generator).</summary>
    public int GetRandomValue() => GameRandom.Shared.Range(min, max == int.MaxValue ? max : max + 1);
}

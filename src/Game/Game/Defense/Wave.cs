namespace Vantorra.Game.Defense;

/// <summary>One wave of a defend: its rounds and the spawn rows every round replays.</summary>
public class Wave
{
    public enum WaveType
    {
        Base = 0,
        Elite = 1,
        Boss = 2,
    }

    public required WaveType waveType { get; init; }

    /// <summary>Spawning rounds; at least 1.</summary>
    public int numOfRound { get; init; } = 3;

    /// <summary>Seconds of each spawning round.</summary>
    public int timeToNextWave { get; init; } = 20;

    /// <summary>The wave-difficulty row the wave belongs to.</summary>
    public required int difficulty { get; init; }

    /// <summary>A per-wave gold amount; the wave reward pays experience only and does not read it.</summary>
    public int roundRewardGold { get; init; }

    public required IReadOnlyList<WaveConfiguration> waveConfigurations { get; init; }

    /// <summary>Starts every row afresh.</summary>
    public void Init()
    {
        for (int i = 0; i < waveConfigurations.Count; i++)
            waveConfigurations[i].Initlaize();
    }
}

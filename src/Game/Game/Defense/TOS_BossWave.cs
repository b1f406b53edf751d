namespace Vantorra.Game.Defense;

/// <summary>A tower-mode boss wave: after its last round the field may be hunted for a while before the defend ends.</summary>
public class TOS_BossWave : Wave
{
    /// <summary>Seconds of the hunting phase after the last round; 0 or less means none.</summary>
    public float huntTime { get; init; }
}

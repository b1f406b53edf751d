namespace Vantorra.Game.Towers;

/// <summary>Field-wide bonuses that treasures set, kept by the tower service for the level.</summary>
public sealed class FieldTreasureHelper
{
    /// <summary>Seconds added to every summon's lifetime.</summary>
    public float witchsHatValue;

    public void Init() => witchsHatValue = 0f;
}

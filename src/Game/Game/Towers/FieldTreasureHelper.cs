namespace Vantorra.Game.Towers;

/// <summary>Field-wide bonuses that treasures set.</summary>
public sealed class FieldTreasureHelper
{
    /// <summary>Seconds added to every summon's lifetime.</summary>
    public float witchsHatValue;
}

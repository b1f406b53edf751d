namespace Vantorra.Game.Towers.Trait;

/// <summary>A tower trait's identity (stand-in until the trait framework lands: only what the battle screens read).</summary>
public class ScriptableTrait
{
    /// <summary>The Solar trait: one such tower on the field at a time.</summary>
    public const int SOLAR_ID = 14;

    public ScriptableTrait(int id)
    {
        ID = id;
    }

    public int ID { get; }
}

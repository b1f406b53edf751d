using Vantorra.Engine.Content;

namespace Vantorra.Game.Treasures;

/// <summary>
/// The designer's side of one treasure kind: its amounts, buffs and templates. It makes the run-time
/// <see cref="TreasureAffector"/> that carries the effect when the treasure enters the treasure inventory.
/// </summary>
public abstract class TreasureSpecialOption : DataAsset
{
    /// <summary>
    /// Makes the held treasure's effect for the item <paramref name="id"/>. On return it listens to its events and has
    /// already put on its field-wide effects.
    /// </summary>
    public abstract TreasureAffector Initalize(int id);
}

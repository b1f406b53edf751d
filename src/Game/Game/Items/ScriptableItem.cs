using Vantorra.Core.Utility;
using Vantorra.Engine.Content;

namespace Vantorra.Game.Items;

/// <summary>
/// An item kind: its id, tier and kind. Only what the drops read so far; the items themselves (their effects, texts
/// and catalogue) are not in the game yet.
/// </summary>
public class ScriptableItem : DataAsset
{
    public int id { get; init; }

    public Tier tier { get; init; }

    public ItemType type { get; init; }
}

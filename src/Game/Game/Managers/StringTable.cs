using Vantorra.Engine.Content;

namespace Vantorra.Game.Managers;

/// <summary>
/// One string table of one locale: the file "strings/{locale}/{Table}.json" under the content folder, mapping each key
/// to its text.
/// </summary>
public sealed class StringTable : DataAsset
{
    /// <summary>The texts by key.</summary>
    public required IReadOnlyDictionary<string, string> entries { get; init; }

}

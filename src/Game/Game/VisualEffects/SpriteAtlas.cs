using Vantorra.Engine.Content;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// The art index (<c>content/art/index.json</c>) as a content asset, so it loads with the rest of the content;
/// <see cref="SpriteLibrary"/> reads the same file on its own and is what the game draws from.
/// </summary>
public sealed class SpriteAtlas : DataAsset
{
    /// <summary>Texture pixels per world unit of entries that give none.</summary>
    public float pixelsPerUnit { get; init; } = 64f;

    /// <summary>Pictures by content path.</summary>
    public Dictionary<string, SpriteAtlasEntry> sprites { get; init; } = new();
}

/// <summary>One picture of the art index; see <see cref="SpriteEntry"/> for the meaning of each field.</summary>
public sealed class SpriteAtlasEntry
{
    public string file { get; init; } = "";
    public int[] region { get; init; } = Array.Empty<int>();
    public float[] pivot { get; init; } = { 0.5f, 0.5f };
    public float pixelsPerUnit { get; init; } = 64f;
    public int frames { get; init; } = 1;
    public float[] border { get; init; } = Array.Empty<float>();
}

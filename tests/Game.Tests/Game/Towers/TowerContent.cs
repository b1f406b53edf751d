using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>The shipped towers, skills and enemies (the folders the battle needs), loaded once for the tests that read them.</summary>
internal static class TowerContent
{
    private static readonly Lazy<ContentDatabase> database = new(load);

    public static ContentDatabase Database => database.Value;

    /// <summary>The tower kinds whose bodies are authored, by their data's content path.</summary>
    public static readonly string[] AuthoredKinds =
    {
        "towers/penny-slinger", "towers/volley-scout", "towers/duskstep-blade", "towers/lucky-bombardier", "towers/wellspring-acolyte", "towers/glyph-sage",
        "towers/gale-dervish", "towers/quake-ogre", "towers/sanctum-pyreblade", "towers/phantom-quartet",
        "towers/fernshot-ranger", "towers/stormhatchet", "towers/sphere-cantor", "towers/skyfire-warlock",
        "towers/ricochet-warden", "towers/horn-bruiser", "towers/halo-sweeper", "towers/wildfire-caller", "towers/ridge-titan", "towers/gloamchain-gambler", "towers/volt-whaler", "towers/quartz-archer", "towers/scrap-tinker",
    };

    private static ContentDatabase load()
        => MapDataLoader.LoadFolders(null, [.. Vantorra.Game.Actors.Skills.Helpers.SkillContent.CONTENT_FOLDERS]);
}

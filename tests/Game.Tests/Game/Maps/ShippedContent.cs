/*
 * Loads the shipped map and skill folders into one ContentDatabase on first use and shares it
 * between tests.
 */
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Maps;

/// <summary>The game's real content folder, loaded once for the tests that read it.</summary>
internal static class ShippedContent
{
    /// <summary>
    /// Lazy keeps a failed load as well, so one broken file fails every test that reads Database.
    /// </summary>
    private static readonly Lazy<ContentDatabase> database = new(() => MapDataLoader.LoadFolders(null, [MapDataLoader.MAPS_FOLDER,
        .. Vantorra.Game.Actors.Skills.Helpers.SkillContent.CONTENT_FOLDERS]));

    public static ContentDatabase Database => database.Value;

    public static MapDB Map(string difficulty) => Database.Get<MapDB>("maps/base/" + difficulty);

    public static string FileText(string relative) => File.ReadAllText(Path.Combine(ContentDatabase.FindContentRoot(), relative));
}

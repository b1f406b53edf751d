using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// Loads every typed content file (everything but the data tables of data/ and the art index, which have forms of
/// their own) as one content database, so that files may refer to each other and each asset checks its own rules.
/// </summary>
public sealed class DatabaseCheck : IContentCheck
{
    /// <summary>Top folders read by their own checks.</summary>
    public static readonly string[] OTHER_FORMS = { "data", "art" };

    public string Name => "typed content";

    public void Check(ContentCheckContext context)
    {
        var files = new List<KeyValuePair<string, string>>();
        foreach (string path in Directory.EnumerateFiles(context.Root, "*.json", SearchOption.AllDirectories))
        {
            string relative = context.RelativePath(path);
            int slash = relative.IndexOf('/');
            if (slash > 0 && Array.IndexOf(OTHER_FORMS, relative[..slash]) >= 0)
                continue;
            try
            {
                files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.Report.Error(relative, "$", $"cannot be read ({e.Message})");
            }
        }

        // Kept when only assets' own rules failed, so that the later checks still report what they find.
        var errors = new List<ContentError>();
        context.Database = ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes(), errors);
        context.Report.AddRange(errors);
    }
}

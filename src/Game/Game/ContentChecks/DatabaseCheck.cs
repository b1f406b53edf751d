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
        // PERF: the game's type list is made on a worker while the files are read (or was started before the check).
        var types = context.TypesAhead ?? Task.Run(MapDataLoader.GameTypes);
        var paths = new List<string>();
        foreach (string path in Directory.EnumerateFiles(context.Root, "*.json", SearchOption.AllDirectories))
        {
            string relative = context.RelativePath(path);
            int slash = relative.IndexOf('/');
            if (slash <= 0 || Array.IndexOf(OTHER_FORMS, relative[..slash]) < 0)
                paths.Add(path);
        }

        // PERF: the files are read on several cores; what failed is reported in the order the folder listed it.
        var texts = new string?[paths.Count];
        var failures = new string?[paths.Count];
        Parallel.For(0, paths.Count, i =>
        {
            try
            {
                texts[i] = File.ReadAllText(paths[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures[i] = e.Message;
            }
        });

        var files = new List<KeyValuePair<string, string>>(paths.Count);
        for (int i = 0; i < paths.Count; i++)
        {
            string relative = context.RelativePath(paths[i]);
            if (texts[i] is { } text)
                files.Add(new KeyValuePair<string, string>(relative, text));
            else
                context.Report.Error(relative, "$", $"cannot be read ({failures[i]})");
        }

        // Kept when only assets' own rules failed, so that the later checks still report what they find.
        var errors = new List<ContentError>();
        context.Database = ContentDatabase.LoadFiles(files, types.GetAwaiter().GetResult(), errors);
        context.Report.AddRange(errors);
    }
}

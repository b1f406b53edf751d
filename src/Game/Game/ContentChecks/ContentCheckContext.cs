using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.ContentChecks;

/// <summary>What the content checks share while they run: the folder, the report and what has been loaded so far.</summary>
public sealed class ContentCheckContext
{
    public ContentCheckContext(string root, Task<ContentTypes>? types = null)
    {
        Root = Path.GetFullPath(root);
        TypesAhead = types;
    }

    /// <summary>The game's content types, listed ahead on a worker (a launch starts it with the process); null: the check lists them.</summary>
    public Task<ContentTypes>? TypesAhead { get; }

    /// <summary>The content folder every loader reads.</summary>
    public string Root { get; }

    public ContentReport Report { get; } = new ContentReport();

    /// <summary>The typed content (towers, skills, enemies, maps, shop, texts, string tables...); null when it failed.</summary>
    public ContentDatabase? Database { get; set; }

    /// <summary>The data tables of data/; null when they failed.</summary>
    public DBReader? Tables { get; set; }

    public StringTables? Strings { get; set; }

    /// <summary>The art index over art/; null when the index failed.</summary>
    public SpriteLibrary? Sprites { get; set; }

    public SoundLibrary? Sounds { get; set; }

    /// <summary>How long each check that finished took, ms, in order (for the start-up log; never part of a result).</summary>
    public List<KeyValuePair<string, double>> Timings { get; } = new List<KeyValuePair<string, double>>();

    /// <summary>The timings as one line: "typed content 210 ms, string tables 6 ms, ...".</summary>
    public string DescribeTimings()
        => string.Join(", ", Timings.Select(t => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.Key} {t.Value:F0} ms")));

    /// <summary>The path of a file under the content folder, with '/' separators.</summary>
    public string RelativePath(string fullPath) => Path.GetRelativePath(Root, fullPath).Replace(Path.DirectorySeparatorChar, '/');
}

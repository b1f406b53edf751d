using System.Diagnostics.CodeAnalysis;

namespace Vantorra.Engine.Content;

/// <summary>
/// Every data asset and template of the game, loaded from the JSON files under the content folder.
/// </summary>
/// <remarks>
/// <para>Each file holds one asset (its root names the asset type in <c>"$type"</c>) or one template
/// (<c>"$type": "Template"</c>). Its content path, by which others refer to it, is its path under the content folder
/// with '/' separators and without ".json": <c>content/towers/penny-slinger.json</c> is "towers/penny-slinger".</para>
/// <para>Loading is strict and all-or-nothing: unknown fields, values of the wrong type, missing required fields,
/// unknown or unsuitable "$type" names and references to nothing are all errors. Every file is read and every
/// reference checked before failing, and <see cref="ContentLoadException"/> lists every problem with its file and
/// JSON path.</para>
/// <para>Loading order: every file is read (sorted by path, so the result never depends on the file system), then
/// references are resolved, then assets are filled, then <see cref="DataAsset.Validate"/> runs on each asset (reading,
/// filling and checking each spread over several cores, with results and errors joined in file and asset order).</para>
/// </remarks>
public sealed class ContentDatabase
{
    /// <summary>The folder name searched for by <see cref="FindContentRoot"/>.</summary>
    public const string CONTENT_FOLDER_NAME = "content";

    private readonly Dictionary<string, DataAsset> assets = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> templates = new Dictionary<string, Template>(StringComparer.Ordinal);
    private readonly List<DataAsset> assetList = new List<DataAsset>();

    private ContentDatabase(string? rootFolder)
    {
        RootFolder = rootFolder;
    }

    /// <summary>The folder the content was read from, or null when read from memory.</summary>
    public string? RootFolder { get; }

    public int AssetCount => assets.Count;

    public int TemplateCount => templates.Count;

    /// <summary>
    /// Finds the content folder: <paramref name="explicitPath"/> when given (it must exist), else a "content" folder in
    /// the application's base folder or the nearest one above it (a build output sits below the repository root).
    /// </summary>
    /// <exception cref="DirectoryNotFoundException">The given folder does not exist, or no content folder was found.</exception>
    public static string FindContentRoot(string? explicitPath = null, string? baseDirectory = null)
    {
        if (explicitPath != null)
        {
            var full = Path.GetFullPath(explicitPath);
            if (!Directory.Exists(full))
                throw new DirectoryNotFoundException($"The content folder '{full}' does not exist.");
            return full;
        }

        var start = Path.GetFullPath(baseDirectory ?? AppContext.BaseDirectory);
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, CONTENT_FOLDER_NAME);
            if (Directory.Exists(candidate))
                return candidate;
        }

        throw new DirectoryNotFoundException(
            $"No '{CONTENT_FOLDER_NAME}' folder was found in '{start}' or any folder above it; give the content folder explicitly.");
    }

    /// <summary>Loads the content folder found by <see cref="FindContentRoot"/>.</summary>
    /// <exception cref="ContentLoadException">Any file or reference is wrong; every error is listed.</exception>
    public static ContentDatabase Load(ContentTypes types, string? explicitRoot = null)
        => LoadFolder(FindContentRoot(explicitRoot), types);

    /// <summary>Loads every *.json file below <paramref name="folder"/>.</summary>
    /// <exception cref="ContentLoadException">Any file or reference is wrong; every error is listed.</exception>
    public static ContentDatabase LoadFolder(string folder, ContentTypes types)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"The content folder '{root}' does not exist.");
        var files = new List<KeyValuePair<string, string>>();
        foreach (var path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
        }

        return load(root, files, types);
    }

    /// <summary>
    /// Loads content held in memory: file names relative to a content folder ("towers/a.json") with their JSON text.
    /// </summary>
    /// <exception cref="ContentLoadException">Any file or reference is wrong; every error is listed.</exception>
    public static ContentDatabase LoadFiles(IEnumerable<KeyValuePair<string, string>> files, ContentTypes types)
        => load(null, new List<KeyValuePair<string, string>>(files), types);

    /// <summary>
    /// Loads content held in memory as <see cref="LoadFiles(IEnumerable{KeyValuePair{string, string}}, ContentTypes)"/>
    /// does, adding every problem to <paramref name="errors"/> instead of throwing. The database is returned when
    /// every file was read and every reference resolved, even when assets then broke rules of their own (so that
    /// further checks can still look at it); null otherwise.
    /// </summary>
    public static ContentDatabase? LoadFiles(IEnumerable<KeyValuePair<string, string>> files, ContentTypes types, List<ContentError> errors)
        => LoadFiles(files, types, errors, null);

    /// <param name="runs">How many runs the files are read, the assets filled and checked in (null: by the cores).</param>
    internal static ContentDatabase? LoadFiles(IEnumerable<KeyValuePair<string, string>> files, ContentTypes types, List<ContentError> errors, int? runs)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            return load(null, new List<KeyValuePair<string, string>>(files), types, runs);
        }
        catch (ContentLoadException e)
        {
            errors.AddRange(e.Errors);
            return e.Partial;
        }
    }

    private static ContentDatabase load(string? root, List<KeyValuePair<string, string>> files, ContentTypes types, int? runs = null)
    {
        files.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var errors = new List<ContentError>();
        var reader = readAll(files, types, errors, runs ?? runsFor(files.Count));
        var db = new ContentDatabase(root);

        foreach (var node in reader.Assets)
        {
            db.assets[node.Asset.ContentPath] = node.Asset;
            db.assetList.Add(node.Asset);
        }

        db.assetList.Sort(static (a, b) => string.CompareOrdinal(a.ContentPath, b.ContentPath));
        foreach (var t in reader.Templates)
            db.templates[t.ContentPath] = t;

        foreach (var r in reader.Refs)
            db.resolve(r, errors, reader.FailedIds);

        fillAll(reader.Assets, errors, runs ?? runsFor(reader.Assets.Count));

        bool filled = errors.Count == 0;
        if (filled)
            validateAll(db, errors, runs ?? runsFor(db.assetList.Count));

        if (errors.Count > 0)
        {
            // Stable sort: by file, keeping the order problems were found in within a file.
            var sorted = new List<ContentError>(errors.Count);
            var byFile = new SortedDictionary<string, List<ContentError>>(StringComparer.Ordinal);
            foreach (var e in errors)
            {
                if (!byFile.TryGetValue(e.File, out var list))
                    byFile[e.File] = list = new List<ContentError>();
                list.Add(e);
            }

            foreach (var list in byFile.Values)
                sorted.AddRange(list);
            throw new ContentLoadException(sorted) { Partial = filled ? db : null };
        }

        return db;
    }

    /// <summary>Files under this count are read on the calling thread: spreading them costs more than it saves.</summary>
    private const int parallel_file_count = 64;

    private static int runsFor(int count) => count < parallel_file_count ? 1 : Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>
    /// Reads every file into value nodes. PERF: the files are read in contiguous runs on several cores, and the runs
    /// are joined in file order, so the assets, references and errors come out exactly as one reader going through the
    /// files in order makes them.
    /// </summary>
    private static ContentReader readAll(List<KeyValuePair<string, string>> files, ContentTypes types, List<ContentError> errors, int runs)
    {
        runs = Math.Clamp(runs, 1, Math.Max(1, files.Count));
        if (runs == 1)
        {
            var single = new ContentReader(types, errors);
            readRun(single, files, 0, files.Count, errors);
            return single;
        }

        // Runs of about the same amount of text, so no core is left with all the big files.
        var starts = new int[runs + 1];
        long total = 0;
        foreach (var f in files)
            total += f.Value.Length;
        long seen = 0;
        int run = 1;
        for (int i = 0; i < files.Count && run < runs; i++)
        {
            seen += files[i].Value.Length;
            if (seen * runs >= total * run)
                starts[run++] = i + 1;
        }

        for (; run <= runs; run++)
            starts[run] = files.Count;

        var readers = new ContentReader[runs];
        var runErrors = new List<ContentError>[runs];
        runInParallel(runs, r =>
        {
            runErrors[r] = new List<ContentError>();
            readers[r] = new ContentReader(types, runErrors[r]);
            readRun(readers[r], files, starts[r], starts[r + 1], runErrors[r]);
        });

        var joined = readers[0];
        errors.AddRange(runErrors[0]);
        for (int r = 1; r < runs; r++)
        {
            joined.Assets.AddRange(readers[r].Assets);
            joined.Refs.AddRange(readers[r].Refs);
            joined.Templates.AddRange(readers[r].Templates);
            joined.FailedIds.UnionWith(readers[r].FailedIds);
            errors.AddRange(runErrors[r]);
        }

        return joined;
    }

    private static void readRun(ContentReader reader, List<KeyValuePair<string, string>> files, int from, int to, List<ContentError> errors)
    {
        for (int i = from; i < to; i++)
        {
            var (name, text) = files[i];
            if (!name.EndsWith(".json", StringComparison.Ordinal))
            {
                errors.Add(new ContentError(name, "$", "a content file name ends with \".json\""));
                continue;
            }

            reader.ReadFile(name, name.Substring(0, name.Length - ".json".Length), text);
        }
    }

    /// <summary>
    /// Sets every asset's fields from its nodes. Each asset is filled by one thread and only its own fields are set,
    /// so assets are filled on several cores; the errors are joined in asset order.
    /// </summary>
    private static void fillAll(List<AssetNode> nodes, List<ContentError> errors, int runs)
    {
        runs = Math.Clamp(runs, 1, Math.Max(1, nodes.Count));
        var runErrors = new List<ContentError>[runs];
        runInParallel(runs, r =>
        {
            var found = runErrors[r] = new List<ContentError>();
            int from = nodes.Count * r / runs, to = nodes.Count * (r + 1) / runs;
            for (int i = from; i < to; i++)
            {
                var node = nodes[i];
                foreach (var m in node.Members)
                {
                    try
                    {
                        m.Member.Set(node.Asset, m.Value.Create(null));
                    }
                    catch (Exception e)
                    {
                        found.Add(new ContentError(node.Asset.SourceFile!, m.JsonPath, $"could not be set: {(e.InnerException ?? e).Message}"));
                    }
                }
            }
        });
        foreach (var found in runErrors)
            errors.AddRange(found);
    }

    /// <summary>
    /// Runs every asset's <see cref="DataAsset.Validate"/>. PERF: the assets are checked on several cores; every
    /// asset's problems are kept apart and joined in asset order, so the errors come out exactly as one thread going
    /// through the assets in order finds them. A check only reads the content and reports through its own
    /// <see cref="ContentValidation"/>.
    /// </summary>
    /// <remarks>
    /// PERF: a thread takes a whole kind of asset at a time. The first check of a kind waits for its code to be
    /// compiled; threads taking the assets one by one, in path order, would mostly take assets of one kind together
    /// and wait for the same compile.
    /// </remarks>
    private static void validateAll(ContentDatabase db, List<ContentError> errors, int runs)
    {
        var assets = db.assetList;
        var found = new List<ContentError>?[assets.Count];
        var kinds = new List<List<int>>();
        var byType = new Dictionary<Type, List<int>>();
        for (int i = 0; i < assets.Count; i++)
        {
            if (!byType.TryGetValue(assets[i].GetType(), out var kind))
            {
                byType.Add(assets[i].GetType(), kind = new List<int>());
                kinds.Add(kind);
            }

            kind.Add(i);
        }

        int next = -1;
        runInParallel(Math.Clamp(runs, 1, Math.Max(1, kinds.Count)), _ =>
        {
            for (int k = Interlocked.Increment(ref next); k < kinds.Count; k = Interlocked.Increment(ref next))
            {
                foreach (int i in kinds[k])
                    found[i] = validate(db, assets[i]);
            }
        });
        foreach (var list in found)
        {
            if (list != null)
                errors.AddRange(list);
        }
    }

    private static List<ContentError>? validate(ContentDatabase db, DataAsset asset)
    {
        var validation = new ContentValidation(db);
        try
        {
            asset.Validate(validation);
        }
        catch (Exception e)
        {
            validation.Add(new ContentError(asset.SourceFile!, "$", $"checking {asset} failed: {e.Message}"));
        }

        return validation.Found;
    }

    /// <summary>Runs the work for each run index, the first on the calling thread; a failure is thrown as it was thrown.</summary>
    private static void runInParallel(int runs, Action<int> work)
    {
        if (runs == 1)
        {
            work(0);
            return;
        }

        var others = new Task[runs - 1];
        for (int r = 1; r < runs; r++)
        {
            int run = r;
            others[r - 1] = Task.Run(() => work(run));
        }

        Exception? failed = null;
        try
        {
            work(0);
        }
        catch (Exception e)
        {
            failed = e;
        }

        foreach (var t in others)
        {
            try
            {
                t.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                failed ??= e;
            }
        }

        if (failed != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failed);
    }

    private void resolve(ContentRefNode r, List<ContentError> errors, HashSet<string> failed)
    {
        if (r.Expected == typeof(Template))
        {
            if (templates.TryGetValue(r.Path, out var t))
                r.Target = t;
            else if (!failed.Contains(r.Path))
                errors.Add(new ContentError(r.File, r.JsonPath,
                    assets.TryGetValue(r.Path, out var a) ? $"\"{r.Path}\" is a {a.GetType().Name}, not a template" : $"no template \"{r.Path}\" in the content"));
            return;
        }

        if (assets.TryGetValue(r.Path, out var asset))
        {
            if (r.Expected.IsInstanceOfType(asset))
                r.Target = asset;
            else
                errors.Add(new ContentError(r.File, r.JsonPath, $"\"{r.Path}\" is a {asset.GetType().Name}, expected a {r.Expected.Name}"));
        }
        else if (!failed.Contains(r.Path))
        {
            errors.Add(new ContentError(r.File, r.JsonPath,
                templates.ContainsKey(r.Path) ? $"\"{r.Path}\" is a template, expected a {r.Expected.Name}" : $"no asset \"{r.Path}\" in the content (expected a {r.Expected.Name})"));
        }
    }

    /// <summary>The asset at the content path.</summary>
    /// <exception cref="KeyNotFoundException">No asset has the path, or it is not a <typeparamref name="T"/>.</exception>
    public T Get<T>(string contentPath) where T : DataAsset
    {
        if (!assets.TryGetValue(contentPath, out var asset))
            throw new KeyNotFoundException($"No asset \"{contentPath}\" in the content{where()}.");
        return asset as T ?? throw new KeyNotFoundException($"The asset \"{contentPath}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
    }

    public bool TryGet<T>(string contentPath, [NotNullWhen(true)] out T? asset) where T : DataAsset
    {
        asset = assets.TryGetValue(contentPath, out var a) ? a as T : null;
        return asset != null;
    }

    /// <summary>The template at the content path.</summary>
    /// <exception cref="KeyNotFoundException">No template has the path.</exception>
    public Template GetTemplate(string contentPath)
        => templates.TryGetValue(contentPath, out var t) ? t : throw new KeyNotFoundException($"No template \"{contentPath}\" in the content{where()}.");

    public bool TryGetTemplate(string contentPath, [NotNullWhen(true)] out Template? template)
        => templates.TryGetValue(contentPath, out template);

    /// <summary>Appends every asset of the type (inline ones included) to the list, in content-path order.</summary>
    public void GetAll<T>(List<T> results) where T : DataAsset
    {
        foreach (var a in assetList)
        {
            if (a is T t)
                results.Add(t);
        }
    }

    /// <summary>Appends every template to the list, in content-path order.</summary>
    public void GetAllTemplates(List<Template> results)
    {
        int start = results.Count;
        results.AddRange(templates.Values);
        results.Sort(start, results.Count - start, Comparer<Template>.Create(static (a, b) => string.CompareOrdinal(a.ContentPath, b.ContentPath)));
    }

    private string where() => RootFolder == null ? "" : $" ('{RootFolder}')";
}

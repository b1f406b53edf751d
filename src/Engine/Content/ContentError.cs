namespace Vantorra.Engine.Content;

/// <summary>One problem found in the content: the file (relative to the content folder), the JSON path in it and what was wrong.</summary>
public sealed record ContentError(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}

/// <summary>Thrown when content fails to load; <see cref="Errors"/> holds every problem found, not just the first.</summary>
public sealed class ContentLoadException : Exception
{
    public ContentLoadException(IReadOnlyList<ContentError> errors)
        : base(format(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>The database as loaded when only the assets' own rules failed (every file read, every reference resolved); else null.</summary>
    internal ContentDatabase? Partial { get; init; }

    private static string format(IReadOnlyList<ContentError> errors)
    {
        var lines = new System.Text.StringBuilder();
        lines.Append("The content failed to load with ").Append(errors.Count).Append(errors.Count == 1 ? " error:" : " errors:");
        foreach (var e in errors)
            lines.Append("\n  ").Append(e);
        return lines.ToString();
    }
}

/// <summary>Given to <see cref="DataAsset.Validate"/> to report rules that span assets; one per asset checked.</summary>
public sealed class ContentValidation
{
    private List<ContentError>? found;

    internal ContentValidation(ContentDatabase database)
    {
        Database = database;
    }

    /// <summary>What the asset's check reported, in order; null when nothing.</summary>
    internal List<ContentError>? Found => found;

    /// <summary>The content being loaded, with every asset and template in place.</summary>
    public ContentDatabase Database { get; }

    /// <summary>Records a broken rule of the asset, at the given JSON path of its file ("$" for the whole asset).</summary>
    public void Error(DataAsset asset, string message, string jsonPath = "$")
        => Add(new ContentError(asset.SourceFile ?? asset.ToString(), jsonPath, message));

    internal void Add(ContentError error) => (found ??= new List<ContentError>()).Add(error);

    /// <summary>
    /// Records an error when the template the asset names (at <paramref name="jsonPath"/>) lacks a
    /// <typeparamref name="T"/> on its root object, which the run-time code takes from every copy. A null template is
    /// left to the caller (some are optional).
    /// </summary>
    public void RequireRootComponent<T>(DataAsset asset, Template? template, string jsonPath)
    {
        if (template == null)
            return;
        foreach (var c in template.Root.Components)
        {
            if (typeof(T).IsAssignableFrom(c.Type))
                return;
        }

        Error(asset, $"the template \"{template.ContentPath}\" has no {typeof(T).Name} on its root object; name a template made for it", jsonPath);
    }
}

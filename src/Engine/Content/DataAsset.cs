namespace Vantorra.Engine.Content;

/// <summary>
/// Base of every data asset: a plain object whose properties are set from a JSON file under the content folder.
/// </summary>
/// <remarks>
/// <para>Things to know when writing an asset type:</para>
/// <list type="bullet">
/// <item>Every loaded property is an init-only property (<c>{ get; init; }</c>); a public setter or a writable public
/// field is rejected at load, because an asset is shared by every run-time object made from it and must not change.
/// Run-time state (cooldowns, stacks, remaining time) lives in the run-time object the asset creates.</item>
/// <item>The JSON key is the property name in camelCase (<c>TowerName</c> → <c>towerName</c>), or the name given by
/// <c>[JsonPropertyName]</c>. Unknown keys are errors. Mark a property <c>required</c> (or <c>[JsonRequired]</c>)
/// when it has no sensible default; the default otherwise is the property's initializer.</item>
/// <item>A property typed as an asset holds a reference: the other asset's content path as a string
/// (<c>"skills/fireball"</c>), or an inline object which becomes an asset of its own. A property typed
/// <see cref="Template"/> holds a template's content path. References are resolved after every file has loaded.</item>
/// <item>A property typed as an abstract class, an interface or a class with subclasses may hold any registered
/// subclass, named by <c>"$type"</c>.</item>
/// <item>Rules that span assets go in <see cref="Validate"/>, which runs once after everything has loaded.</item>
/// </list>
/// </remarks>
public abstract class DataAsset
{
    private string contentPath = "";
    private string? sourceFile;

    /// <summary>
    /// The asset's identity: its file's path under the content folder, with '/' separators and without ".json"
    /// ("towers/penny-slinger"). An inline asset has its owner's path, '#' and its JSON path.
    /// Empty for an asset made in code.
    /// </summary>
    public string ContentPath
    {
        get => contentPath;
        init => contentPath = value;
    }

    /// <summary>The file the asset was read from (relative to the content folder), or null when made in code.</summary>
    public string? SourceFile => sourceFile;

    internal void SetOrigin(string path, string file)
    {
        contentPath = path;
        sourceFile = file;
    }

    /// <summary>
    /// Checks rules that involve other assets, once every file has loaded and every reference is resolved.
    /// Report each broken rule with <see cref="ContentValidation.Error"/>; do not throw.
    /// </summary>
    /// <remarks>
    /// The assets are checked on several threads at once. A check reads this asset, the assets and templates it
    /// reaches and <see cref="ContentValidation.Database"/>, and reports through <paramref name="validation"/>; it
    /// writes nothing else (no other asset, no cache filled on first use, no static, no random draw).
    /// </remarks>
    protected internal virtual void Validate(ContentValidation validation)
    {
    }

    public override string ToString() => contentPath.Length == 0 ? GetType().Name : $"{GetType().Name} '{contentPath}'";
}

/*
 * Passes a store's JSON text, unencrypted, to the inherited WriteText and reads it back through
 * ReadStore, which handle paths, replacement and backup fallback.
 */
namespace Vantorra.Data;

/// <summary>Saves a store as its plain JSON text (UTF-8, no header).</summary>
public class JsonSaver : FileSaver
{
    public JsonSaver(string dataFolder)
        : base(dataFolder)
    {
    }

    public override void Save(DataStoreBase data, string fileName)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Serialized before any writer opens, so a failure here leaves the existing file
        // untouched.
        string text = GetJson(data);
        WriteText(text, fileName);
    }

    public override void Save(string json, string fileName)
    {
        ArgumentNullException.ThrowIfNull(json);
        WriteText(json, fileName);
    }

    /// <summary>
    /// Without the class constraint, T? in an override means a nullable value type and would not
    /// compile.
    /// </summary>
    public override bool Load<T>(out T? data, string fileName) where T : class => ReadStore(out data, fileName);

    public override string GetJson(DataStoreBase data) => StoreJson.Serialize(data);
}

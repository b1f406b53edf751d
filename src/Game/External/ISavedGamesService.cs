namespace Vantorra.External;

/// <summary>
/// Saved games kept by a games service, opened by name and read and written as text. Callbacks run later on the main
/// thread, exactly once per call.
/// </summary>
public interface ISavedGamesService
{
    /// <summary>Writes the text under the name; calls back true on success.</summary>
    void SaveCloud(string fileName, string text, Action<bool> callback);

    /// <summary>Reads the text of the name; calls back (true, text), or (false, "") on any failure.</summary>
    void LoadCloud(string fileName, Action<bool, string> callback);

    /// <summary>Deletes the saved game of the name; calls back true when it is gone.</summary>
    void DeleteCloud(string fileName, Action<bool> callback);
}

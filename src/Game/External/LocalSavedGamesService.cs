/*
 * Keeps each saved game as a file directly in one folder. Save, load and delete do their disk work
 * during the call, on the caller's thread, and post just the outcome to the main thread. Expected
 * file errors are logged and become a failed result. A null callback or text, or a refused name,
 * throws to the caller instead, and then no callback follows.
 */
using System.Text;
using Vantorra.Engine;
using Vantorra.Engine.Platform;

namespace Vantorra.External;

/// <summary>
/// Saved games in a local folder ("cloud" in the data folder by default), standing in for an online games service:
/// one UTF-8 file per name, written atomically; last write wins. Results are handed back on the next frame.
/// </summary>
public sealed class LocalSavedGamesService : ISavedGamesService
{
    public const string DEFAULT_FOLDER_NAME = "cloud";

    private readonly Runtime runtime;

    public LocalSavedGamesService(Runtime runtime, string? folder = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Folder = folder ?? runtime.Platform.DataPath(DEFAULT_FOLDER_NAME);
    }

    public string Folder { get; }

    public void SaveCloud(string fileName, string text, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(callback);
        bool ok;
        try
        {
            SafeFile.WriteAllText(pathOf(fileName), text);
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Logger.Warning($"Saved game '{fileName}' could not be written: {e.Message}");
            ok = false;
        }

        runtime.MainThread.Post(() => callback(ok));
    }

    public void LoadCloud(string fileName, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string text = "";
        bool ok;
        try
        {
            string path = pathOf(fileName);
            // Comes before the read, so that a file refused here is not loaded into memory.
            SafeFile.CheckSize(path);
            // Strict decoding makes damaged bytes throw, so the load fails instead of returning
            // text with replacement characters.
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidDataException)
        {
            // A name that was never saved also ends here, since a missing file raises an
            // IOException.
            runtime.Logger.Info($"Saved game '{fileName}' could not be read: {e.Message}");
            ok = false;
        }

        string result = ok ? text : "";
        runtime.MainThread.Post(() => callback(ok, result));
    }

    public void DeleteCloud(string fileName, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        bool ok;
        try
        {
            // File.Delete accepts a missing file, so deleting an absent save reports true; a
            // missing folder throws and reports false.
            File.Delete(pathOf(fileName));
            ok = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Logger.Warning($"Saved game '{fileName}' could not be deleted: {e.Message}");
            ok = false;
        }

        runtime.MainThread.Post(() => callback(ok));
    }

    private string pathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        // Both separators are refused on every system: "a/b" throws, while "slot1" becomes that
        // file in Folder.
        if (fileName.IndexOfAny(new[] { '/', '\\' }) >= 0 || fileName is "." or "..")
            throw new ArgumentException($"A saved-game name is a plain name, not '{fileName}'.", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }
}

namespace Vantorra.Engine.Platform;

/// <summary>
/// Crash-safe file writes: the data goes to a temporary file beside the target, is flushed to disk, and then
/// replaces the target in one rename. With a backup the previous good file is kept as "&lt;name&gt;.bak".
/// A write that fails throws and leaves the target (and its backup) as they were.
/// </summary>
public static class SafeFile
{
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Writes all bytes to the path so that a crash leaves either the old or the new file whole.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool keepBackup = false)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        string temp = path + TEMP_SUFFIX;
        bool tempWritten = false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempWritten = true;
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }

            if (keepBackup && File.Exists(path))
                File.Replace(temp, path, path + BACKUP_SUFFIX, ignoreMetadataErrors: true);
            else
                File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // The target was not touched; do not leave a partial temporary file behind.
            if (tempWritten)
                tryDelete(temp);
            throw;
        }
    }

    private static void tryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it anyway.
        }
    }

    public static void WriteAllText(string path, string text, bool keepBackup = false)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);
}

namespace Vantorra.Engine.Platform;

/// <summary>
/// Crash-safe file writes: the data goes to a temporary file beside the target, is flushed to disk, and then
/// replaces the target in one rename. With a backup the previous good file is kept as "&lt;name&gt;.bak", and a file
/// that had no backup yet gets one from its first write. A write that fails throws and leaves the target (and its
/// backup) as they were.
/// </summary>
public static class SafeFile
{
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>The largest file the game reads whole (16 MiB); its saves and settings are a few kilobytes.</summary>
    public const long MAX_READ_BYTES = 16L * 1024 * 1024;

    /// <summary>Writes all bytes to the path so that a crash leaves either the old or the new file whole.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data, bool keepBackup = false)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);

        string backup = path + BACKUP_SUFFIX;
        writeTemp(path + TEMP_SUFFIX, data);
        try
        {
            if (keepBackup && File.Exists(path))
            {
                File.Replace(path + TEMP_SUFFIX, path, backup, ignoreMetadataErrors: true);
                return;
            }

            // The first write of a file with a backup writes the backup too (before the file, so a failure leaves
            // neither half-made): a file damaged later always has a good copy to fall back on.
            if (keepBackup && !File.Exists(backup))
            {
                writeTemp(backup + TEMP_SUFFIX, data);
                File.Move(backup + TEMP_SUFFIX, backup, overwrite: true);
            }

            File.Move(path + TEMP_SUFFIX, path, overwrite: true);
        }
        catch
        {
            // The target was not touched; do not leave partial temporary files behind.
            tryDelete(path + TEMP_SUFFIX);
            tryDelete(backup + TEMP_SUFFIX);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, bool keepBackup = false)
        => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text), keepBackup);

    /// <summary>
    /// Refuses a file larger than <paramref name="maxBytes"/> before anything reads it whole.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is larger than the limit.</exception>
    public static void CheckSize(string path, long maxBytes = MAX_READ_BYTES)
    {
        long length = new FileInfo(path).Length;
        if (length > maxBytes)
        {
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the file '{Path.GetFileName(path)}' is {length} bytes long, more than the {maxBytes} bytes such a file can be, so it is not read"));
        }
    }

    /// <summary>Reads a text file whole after checking its size (see <see cref="CheckSize"/>).</summary>
    public static string ReadAllText(string path, long maxBytes = MAX_READ_BYTES)
    {
        CheckSize(path, maxBytes);
        return File.ReadAllText(path);
    }

    /// <summary>
    /// Removes the temporary files ("*.tmp") a crash left in a folder (not below it); returns their names.
    /// Only call it while no write into the folder can be running (the folder's lock is held).
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemporaryFiles(string folder)
    {
        var removed = new List<string>();
        if (!Directory.Exists(folder))
            return removed;
        foreach (string file in Directory.EnumerateFiles(folder, "*" + TEMP_SUFFIX, SearchOption.TopDirectoryOnly))
        {
            if (tryDelete(file))
                removed.Add(Path.GetFileName(file));
        }

        return removed;
    }

    private static void writeTemp(string temp, ReadOnlySpan<byte> data)
    {
        bool opened = false;
        try
        {
            using var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            opened = true;
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        catch
        {
            if (opened)
                tryDelete(temp);
            throw;
        }
    }

    private static bool tryDelete(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write replaces it anyway.
            return false;
        }
    }
}

using System.Text;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;

namespace Vantorra.Data;

/// <summary>
/// Names save files and declares the save operations. Files live in the data folder given at construction, named
/// by their store without an extension.
/// </summary>
/// <remarks>
/// Things to know:
/// <list type="bullet">
/// <item>Writes are crash-safe: the new contents go to "&lt;name&gt;.tmp", are flushed to disk and then replace the
/// file in one rename, keeping the previous file as "&lt;name&gt;.bak" (<see cref="SafeFile"/>); a file's first write
/// makes its backup too. A crash or a full disk therefore leaves the old file whole.</item>
/// <item>A load that fails on the file tries the backup before giving up; when both fail, the failure of the file
/// itself passes to the caller (in words, see <see cref="DescribeReadFailure"/>) and neither file is changed.</item>
/// <item>When the backup had to be loaded, the broken file is moved aside once as "&lt;name&gt;.broken-&lt;time&gt;"
/// (kept for a look, never read again) and the backup stays the last good file until the next save.</item>
/// <item>A file larger than <see cref="SafeFile.MAX_READ_BYTES"/> is refused before it is read.</item>
/// </list>
/// </remarks>
public abstract class FileSaver
{
    /// <summary>Suffix of a file that could not be read and was moved aside (followed by "-" and the UTC time).</summary>
    public const string BROKEN_SUFFIX = ".broken";

    // Files whose own contents failed to load while their backup loaded and that could not be moved aside: their
    // next save replaces them without rotating them into the backup, so the backup stays the last good file.
    private readonly HashSet<string> brokenFiles = new HashSet<string>(StringComparer.Ordinal);

    protected FileSaver(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
    }

    /// <summary>The folder of the save files.</summary>
    public string DataFolder { get; }

    public abstract void Save(DataStoreBase data, string fileName);

    public abstract void Save(string json, string fileName);

    /// <summary>
    /// Loads a store: false with <paramref name="data"/> null when neither the file nor its backup exists;
    /// otherwise true with a new store, or a raised failure (never true without a store).
    /// </summary>
    public abstract bool Load<T>(out T? data, string fileName) where T : DataStoreBase;

    /// <summary>The plain store text (never enciphered).</summary>
    public abstract string GetJson(DataStoreBase data);

    /// <summary>Opens a writer whose contents replace the file at the full path when it is closed.</summary>
    public virtual TextWriter GetWriteStream(string fileName)
        => new SaveFileWriter(new PendingFileStream(fileName, WriteFileBytes), new UTF8Encoding(false));

    /// <summary>Opens a UTF-8 reader over the existing file at the full path.</summary>
    public virtual TextReader GetReadStream(string fileName)
        => new StreamReader(File.OpenRead(fileName), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);

    /// <summary>Removes the file (and its backup) if they exist.</summary>
    public void Delete(string fileName)
    {
        string path = GetFinalSaveFilename(fileName);
        File.Delete(path);
        File.Delete(path + SafeFile.BACKUP_SUFFIX);
        brokenFiles.Remove(path);
    }

    public bool IsExistFile(string fileName) => File.Exists(GetFinalSaveFilename(fileName));

    /// <summary>The full path of a save file.</summary>
    public string GetFinalSaveFilename(string baseFilename)
    {
        ArgumentException.ThrowIfNullOrEmpty(baseFilename);
        if (baseFilename.IndexOfAny(new[] { '/', '\\' }) >= 0 || baseFilename is "." or "..")
            throw new ArgumentException($"A save file name is a plain name without folders, not '{baseFilename}'.", nameof(baseFilename));
        return Path.Combine(DataFolder, baseFilename);
    }

    /// <summary>Puts the finished bytes of a file in place; the one point where a save touches the disk.</summary>
    protected virtual void WriteFileBytes(string path, byte[] bytes)
    {
        bool broken = brokenFiles.Contains(path);
        SafeFile.WriteAllBytes(path, bytes, keepBackup: !broken);
        if (broken)
            brokenFiles.Remove(path);
    }

    /// <summary>Writes a text through <see cref="GetWriteStream"/>; on a failure nothing replaces the file.</summary>
    protected void WriteText(string text, string fileName)
    {
        string path = GetFinalSaveFilename(fileName);
        TextWriter writer = GetWriteStream(path);
        try
        {
            writer.Write(text);
        }
        catch
        {
            (writer as SaveFileWriter)?.Abandon();
            throw;
        }
        finally
        {
            writer.Dispose();
        }
    }

    /// <summary>Reads one store from the file, falling back to its backup when the file fails or is missing.</summary>
    protected bool ReadStore<T>(out T? data, string fileName) where T : DataStoreBase
    {
        data = null;
        string path = GetFinalSaveFilename(fileName);
        string backup = path + SafeFile.BACKUP_SUFFIX;
        Exception? failure = null;

        if (File.Exists(path))
        {
            try
            {
                data = readOne<T>(path);
                makeMissingBackup(path);
                return true;
            }
            catch (Exception e) when (isLoadFailure(e))
            {
                failure = e;
            }
        }

        if (!File.Exists(backup))
        {
            if (failure != null)
                throw failure;
            return false;
        }

        try
        {
            data = readOne<T>(backup);
        }
        catch (Exception e) when (isLoadFailure(e))
        {
            if (failure != null)
                throw failure;
            throw;
        }

        if (failure != null)
        {
            string kept = keepAside(path);
            Log.Warning($"Save file '{fileName}' could not be read ({failure.Message}); its backup was loaded, and {kept}.");
        }
        else
        {
            Log.Warning($"Save file '{fileName}' was missing; its backup was loaded.");
        }

        return true;
    }

    /// <summary>
    /// Moves a file aside as "&lt;path&gt;.broken-&lt;UTC time&gt;" (numbered when that name is taken) and returns the
    /// new path.
    /// </summary>
    public static string MoveAside(string path)
    {
        string stamp = PlatformServices.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + BROKEN_SUFFIX + "-" + stamp;
        for (int n = 2; File.Exists(aside); n++)
            aside = path + BROKEN_SUFFIX + "-" + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>
    /// Turns a failure to read a save file into one that says in words what is wrong with it; the original is kept
    /// as the inner exception. The plain saver keeps the failure as it is.
    /// </summary>
    protected virtual Exception DescribeReadFailure(string path, Exception failure) => failure;

    private string keepAside(string path)
    {
        try
        {
            return "the unreadable file was kept as '" + Path.GetFileName(MoveAside(path)) + "'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            brokenFiles.Add(path);
            return $"the unreadable file could not be moved aside ({e.Message}) and is replaced at the next save";
        }
    }

    // A store that loaded from its own file but has no backup yet (saved by an older build) gets one now.
    private static void makeMissingBackup(string path)
    {
        string backup = path + SafeFile.BACKUP_SUFFIX;
        if (File.Exists(backup))
            return;
        try
        {
            SafeFile.WriteAllBytes(backup, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No backup of '{Path.GetFileName(path)}' could be made ({e.Message}); its next save makes one.");
        }
    }

    private T readOne<T>(string path) where T : DataStoreBase
    {
        SafeFile.CheckSize(path);
        string text;
        try
        {
            using (TextReader reader = GetReadStream(path))
                text = reader.ReadToEnd();
        }
        catch (Exception e) when (isLoadFailure(e))
        {
            throw DescribeReadFailure(path, e);
        }

        return StoreJson.Deserialize<T>(text);
    }

    private static bool isLoadFailure(Exception e)
        => e is InvalidDataException or IOException or UnauthorizedAccessException
            or System.Security.Cryptography.CryptographicException or DecoderFallbackException;

    /// <summary>A text writer that can be told not to replace the file when it is closed.</summary>
    protected sealed class SaveFileWriter : StreamWriter
    {
        private readonly PendingFileStream target;

        public SaveFileWriter(PendingFileStream target, Encoding encoding)
            : this(target, target, encoding)
        {
        }

        public SaveFileWriter(Stream stream, PendingFileStream target, Encoding encoding)
            : base(stream, encoding)
        {
            this.target = target;
        }

        public void Abandon() => target.Abandon();
    }

    /// <summary>Collects a file's bytes and hands them to the commit step when closed (unless abandoned).</summary>
    protected sealed class PendingFileStream : MemoryStream
    {
        private readonly string path;
        private readonly Action<string, byte[]> commit;
        private bool abandoned;
        private bool done;

        public PendingFileStream(string path, Action<string, byte[]> commit)
        {
            this.path = path;
            this.commit = commit;
        }

        public void Abandon() => abandoned = true;

        protected override void Dispose(bool disposing)
        {
            if (disposing && !done)
            {
                done = true;
                byte[] bytes = ToArray();
                base.Dispose(disposing);
                if (!abandoned)
                    commit(path, bytes);
                return;
            }

            base.Dispose(disposing);
        }
    }
}

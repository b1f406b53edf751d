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
/// file in one rename, keeping the previous file as "&lt;name&gt;.bak" (<see cref="SafeFile"/>). A crash or a full disk
/// therefore leaves the old file whole.</item>
/// <item>A load that fails on the file tries the backup before giving up; when both fail, the failure of the file
/// itself passes to the caller. A file that fails to load is never changed here.</item>
/// <item>After a load that had to use the backup, the next save of that file replaces the broken file without
/// rotating it into the backup, so the backup stays the last good file.</item>
/// </list>
/// </remarks>
public abstract class FileSaver
{
    // Files whose own contents failed to load while their backup loaded: their next save keeps the backup as it is.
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
            brokenFiles.Add(path);
        Log.Warning(failure == null
            ? $"Save file '{fileName}' was missing; its backup was loaded."
            : $"Save file '{fileName}' could not be read ({failure.Message}); its backup was loaded.");
        return true;
    }

    private T readOne<T>(string path) where T : DataStoreBase
    {
        string text;
        using (TextReader reader = GetReadStream(path))
            text = reader.ReadToEnd();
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

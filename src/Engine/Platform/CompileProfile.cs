using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Platform;

/// <summary>Records the methods a launch compiles and plays a record back on other cores (the runtime's own profiling).</summary>
public interface ICompileRecorder
{
    /// <summary>Plays the record in the file back, if it can use it, and records into the same file from now on.</summary>
    void Start(string folder, string file);

    /// <summary>Stops recording and writes the record out.</summary>
    void Stop();
}

/// <summary>The runtime's multi-core compiling: it reads and writes the record itself, in a form of its own.</summary>
public sealed class RuntimeCompileRecorder : ICompileRecorder
{
    public void Start(string folder, string file)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(file);
    }

    // Starting no profile stops the one under way, which writes its record out.
    public void Stop() => System.Runtime.ProfileOptimization.StartProfile(null);
}

/// <summary>
/// PERF: the record of the methods a launch compiled, kept in the data folder, so that the next launch compiles them
/// on other cores ahead of their first call (the content check, the window's first frames and the first battle wait
/// less for the compiler).
/// </summary>
/// <remarks>
/// The runtime plays a record back from the same file it records into, and writes it out whenever the recording
/// stops, over whatever was there. So a launch records into a file of its own beside the kept record (starting as a
/// copy of it), and the finished recording replaces the kept record in one rename: a launch killed on the way leaves
/// the last whole record. A kept record that is empty or far too big to be one is thrown away rather than copied; any
/// other record the runtime cannot use (from an older build, cut short, garbage) it ignores, and the launch's own
/// recording replaces it. Without a usable record a launch only gets no head start.
/// </remarks>
public sealed class CompileProfile
{
    /// <summary>The kept record in the data folder.</summary>
    public const string FILE = "startup.jitprofile";

    /// <summary>The suffix of the file a launch records into, beside the kept record.</summary>
    public const string RECORDING_SUFFIX = ".recording";

    /// <summary>The largest record kept (a launch's record is a hundred kilobytes or so).</summary>
    public const long MAX_BYTES = 8L * 1024 * 1024;

    private readonly string folder;
    private readonly ICompileRecorder recorder;
    private readonly Logger? log;
    private bool recording;

    public CompileProfile(string folder, ICompileRecorder? recorder = null, Logger? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = folder;
        this.recorder = recorder ?? new RuntimeCompileRecorder();
        this.log = log;
    }

    public string KeptPath => Path.Combine(folder, FILE);

    public string RecordingPath => KeptPath + RECORDING_SUFFIX;

    /// <summary>Plays the kept record back (when there is one) and records this launch.</summary>
    /// <returns>Whether the recording started (a data folder that cannot hold the files gives no head start, with a warning).</returns>
    public bool Start()
    {
        if (recording)
            return true;
        try
        {
            // A recording left by a launch that did not finish may be cut short anywhere.
            if (File.Exists(RecordingPath))
                File.Delete(RecordingPath);
            if (File.Exists(KeptPath))
            {
                long size = new FileInfo(KeptPath).Length;
                if (size == 0 || size > MAX_BYTES)
                    File.Delete(KeptPath);
                else
                    File.Copy(KeptPath, RecordingPath);
            }

            recorder.Start(folder, FILE + RECORDING_SUFFIX);
            recording = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log?.Warning($"The record of compiled methods cannot be kept in the data folder: {e.Message}");
        }

        return recording;
    }

    /// <summary>
    /// Stops recording and puts the recording in place of the kept record in one rename; a recording the runtime did
    /// not write out leaves the kept record as it was.
    /// </summary>
    public void Finish()
    {
        if (!recording)
            return;
        recording = false;
        try
        {
            recorder.Stop();
            var written = new FileInfo(RecordingPath);
            if (!written.Exists)
                return;
            if (written.Length == 0 || written.Length > MAX_BYTES)
            {
                written.Delete();
                return;
            }

            // On the disk before the rename, so that a power cut leaves the old record or the new one whole.
            using (var stream = new FileStream(RecordingPath, FileMode.Open, FileAccess.ReadWrite, FileShare.Read))
                stream.Flush(flushToDisk: true);
            File.Move(RecordingPath, KeptPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The record of compiled methods could not be kept: {e.Message}");
        }
    }
}

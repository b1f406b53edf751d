/*
 * Puts real files and folders in the way of the engine's start, its logger and its preferences,
 * then checks the error text and what is left on disk. Most tests build a fault under a temporary
 * root, start a runtime through one helper and inspect the folder afterwards. The log fault test
 * and the preferences test use those classes directly, without a runtime. Standard error and the
 * current runtime are shared by the whole process, so the tests sit in a collection that does not
 * run in parallel, and each runtime has to be disposed before another can open the folder.
 */
using System.Diagnostics;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

/// <summary>
/// The empty class only carries the attribute. Console.SetError acts on the whole process, so a
/// test running alongside could write into the captured text or lose its own output.
/// </summary>
[CollectionDefinition(nameof(StandardErrorCollection), DisableParallelization = true)]
public sealed class StandardErrorCollection
{
}

/// <summary>
/// The data folder, the device identifier, the folder lock and the log on folders that fail: each refuses in words
/// or carries on, and none leaves a half-started engine or a damaged file behind.
/// </summary>
[Collection(nameof(StandardErrorCollection))]
public sealed class FileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own root and no fault
    /// leaks into the next.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vantorra-faults-" + Guid.NewGuid().ToString("N"));

    public FileFaultTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// The constructor makes the root but not this folder: one case needs a file at this path, and
    /// others leave it to the start to create.
    /// </summary>
    private string folder => Path.Combine(root, "data");

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Starts a runtime on the test's folder. No device identifier is given and the preferences are
    /// not kept in memory, so the start has to go through the files that the tests tamper with. The
    /// language is fixed to keep the machine's locale out of it.
    /// </summary>
    private Runtime open(bool lockFolder = true, bool logToFile = false)
        => new Runtime(new RuntimeOptions
        {
            AppName = "some-app", DataFolder = folder, LogToConsole = false, SystemLanguage = "en", LockDataFolder = lockFolder, LogToFile = logToFile,
        });

    /// <summary>
    /// The strings are both the case names and the keys of the two switches in the test below. A
    /// string that neither switch names falls to their default branches, which stand for the second
    /// running copy, so a new case needs a branch in both.
    /// </summary>
    public static TheoryData<string> UnusableFolders() => new TheoryData<string>
    {
        "a file stands where the data folder goes",
        "the device identifier is a folder",
        "the device identifier cannot be stored",
        "the device identifier file is far too large",
        "another copy of the game holds the folder",
        "a folder stands where the lock file goes",
    };

    /// <summary>
    /// Runs in three steps: the first switch builds the fault and picks the expected words, the
    /// start must then throw, and the second switch checks that what stood in the folder is still
    /// there.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_data_folder_that_cannot_be_used_stops_the_start_in_words_and_is_left_as_it_was(string fault)
    {
        // Set only in the case of a second copy; null afterwards means that no runtime should be
        // current.
        Runtime? holder = null;
        string expected;
        switch (fault)
        {
            case "a file stands where the data folder goes":
                File.WriteAllText(folder, "not a folder");
                expected = $"The data folder '{folder}' could not be made";
                break;
            case "the device identifier is a folder":
                // Creates the data folder too, as CreateDirectory makes the missing parents.
                Directory.CreateDirectory(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE));
                expected = $"The device identifier '{Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)}' is a folder, not a file.";
                break;
            case "the device identifier cannot be stored":
                // As a read-only folder would, a folder at the temporary file's place makes the write fail.
                Directory.CreateDirectory(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE + SafeFile.TEMP_SUFFIX));
                expected = $"The device identifier could not be stored in '{Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)}'";
                break;
            case "the device identifier file is far too large":
                Directory.CreateDirectory(folder);
                // The digits take one byte each, so the file is 5000 bytes long, past the limit of
                // 1024 that the message names.
                File.WriteAllText(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE), new string('7', 5000));
                expected = "could not be read (the file 'device-id' is 5000 bytes long, more than the 1024 bytes such a file can be";
                break;
            case "a folder stands where the lock file goes":
                Directory.CreateDirectory(Path.Combine(folder, PlatformServices.LOCK_FILE));
                expected = $"The lock file '{Path.Combine(folder, PlatformServices.LOCK_FILE)}' could not be opened";
                break;
            default:
                // This runtime stays open and keeps its lock, so the start below meets a folder in
                // use.
                holder = open();
                expected = $"Another copy of the game is already running on the data folder '{folder}'";
                break;
        }

        var e = Assert.Throws<DataFolderException>(() => open());
        Assert.Contains(expected, e.Message);
        // The current runtime is static state. A start that fails must not leave itself there, and
        // must not push out a copy that was already running.
        if (holder == null)
            Assert.False(Runtime.HasCurrent, "no half-started engine is left current");
        else
            Assert.True(Runtime.HasCurrent && ReferenceEquals(Runtime.Current, holder), "the running copy stays current");

        switch (fault)
        {
            case "a file stands where the data folder goes":
                Assert.Equal("not a folder", File.ReadAllText(folder));
                break;
            case "the device identifier is a folder":
                Assert.True(Directory.Exists(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)));
                break;
            case "the device identifier cannot be stored":
                // The failed write must not leave an identifier file behind, since a later start
                // would take it for a stored one.
                Assert.False(File.Exists(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)));
                break;
            case "the device identifier file is far too large":
                // The same length shows that the oversized file was neither cut short nor replaced
                // by a new identifier.
                Assert.Equal(5000, new FileInfo(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)).Length);
                break;
            case "a folder stands where the lock file goes":
                // Nothing else was written: the lock comes before the identifier and the settings.
                Assert.False(File.Exists(Path.Combine(folder, PlatformServices.DEVICE_ID_FILE)));
                break;
            default:
                // Read after the refused start, so it also shows that the first copy still works.
                // The next start must report the same identifier.
                string id = holder!.Platform.DeviceId;
                holder.Dispose();
                // Closing the first copy frees the folder.
                using (var next = open())
                    Assert.Equal(id, next.Platform.DeviceId);
                break;
        }
    }

    [Fact]
    public void The_folder_lock_of_a_process_that_died_does_not_keep_the_game_out()
    {
        // Fails with a clear reason where the tool is missing, instead of with an obscure error
        // from starting the process.
        Assert.True(File.Exists("/usr/bin/flock"), "this test holds the lock from another process with flock(1)");
        Directory.CreateDirectory(folder);
        string lockFile = Path.Combine(folder, PlatformServices.LOCK_FILE);
        // The shell prints its word only once flock has the exclusive lock, then exec turns it
        // into sleep without a new process. The process that is killed below is therefore the one
        // that holds the lock, and the sleep ends it after a minute if the test never gets that
        // far.
        using var other = Process.Start(new ProcessStartInfo("/usr/bin/flock", new[] { "--no-fork", "-x", lockFile, "-c", "echo held; exec sleep 60" })
        {
            RedirectStandardOutput = true,
        })!;
        // ReadLine blocks until the lock is held. Without this wait the start below could win the
        // race and take the lock itself.
        Assert.Equal("held", other.StandardOutput.ReadLine());

        var refused = Assert.Throws<DataFolderException>(() => open());
        Assert.Contains("Another copy of the game is already running", refused.Message);

        // One process holds the lock (flock runs the command in its own place): killing it is the crash.
        other.Kill();
        // Kill only asks for the end. The system drops the lock when the process is really gone,
        // so opening earlier could still be refused.
        other.WaitForExit();
        using var rt = open();
        // The lock file outlives its holder, so its mere presence must not count as a running
        // copy; only the lock on it does.
        Assert.True(File.Exists(lockFile));
    }

    [Fact]
    public void The_start_clears_the_temporary_files_a_crash_left_and_nothing_else()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "store" + SafeFile.TEMP_SUFFIX), "half");
        File.WriteAllText(Path.Combine(folder, "store"), "whole");
        Directory.CreateDirectory(Path.Combine(folder, "cloud"));
        // The same suffix one level down: the clearing covers the data folder itself and not its
        // subfolders.
        File.WriteAllText(Path.Combine(folder, "cloud", "x" + SafeFile.TEMP_SUFFIX), "not ours to clear");

        using var rt = open();
        Assert.False(File.Exists(Path.Combine(folder, "store" + SafeFile.TEMP_SUFFIX)));
        Assert.Equal("whole", File.ReadAllText(Path.Combine(folder, "store")));
        Assert.True(File.Exists(Path.Combine(folder, "cloud", "x" + SafeFile.TEMP_SUFFIX)));
        // The count of one confirms that the nested temporary file was not touched.
        Assert.True(rt.Logger.Contains("Removed 1 temporary file(s)", LogLevel.Warning));
    }

    /// <summary>
    /// The test compares only with the full disk text; any other string takes the branch with the
    /// blocked folder.
    /// </summary>
    public static TheoryData<string> BrokenLogs() => new TheoryData<string>
    {
        "a file stands where the log's folder goes",
        "the disk is full",
    };

    [Theory]
    [MemberData(nameof(BrokenLogs))]
    public void A_log_that_cannot_be_written_goes_to_standard_error_and_never_stops_the_game(string fault)
    {
        var captured = new StringWriter();
        TextWriter before = Console.Error;
        // Redirected before the logger exists, so nothing it writes to standard error escapes the
        // capture.
        Console.SetError(captured);
        try
        {
            using var log = new Logger { WriteToConsole = false };
            string expected;
            if (fault == "the disk is full")
            {
                Assert.True(File.Exists("/dev/full"), "this test writes to the always-full device /dev/full");
                // The device opens without complaint and fails on writing, so this case reaches
                // the write error, while the other one fails on opening.
                log.OpenFile("/dev/full");
                expected = "The log file '/dev/full' could not be written";
            }
            else
            {
                File.WriteAllText(Path.Combine(root, "taken"), "a file");
                // The parent of the log file is itself a file, so neither the folder nor the log
                // can be made.
                log.OpenFile(Path.Combine(root, "taken", "log.txt"), keepPrevious: true);
                expected = "could not be opened";
            }

            log.Info("first line");
            log.Warning("second line");
            // Disposed before the text is read, so that lines still buffered are out by then. The
            // using disposes it a second time, which has to be harmless.
            log.Dispose();

            string err = captured.ToString();
            Assert.Contains(expected, err);
            Assert.Contains("the log goes to standard error", err);
            Assert.Contains("INFO  first line", err);
            Assert.Contains("WARN  second line", err);
            Assert.False(log.WritesToFile);
            // Just the two messages are kept in memory; the notice about the broken file is not
            // counted as an entry.
            Assert.Equal(2, log.RecentEntries().Length);
        }
        finally
        {
            // Restored even when an assertion fails, or later tests would go on writing into this
            // test's buffer.
            Console.SetError(before);
        }
    }

    [Fact]
    public void The_log_of_the_previous_launch_is_kept_beside_the_new_one()
    {
        // Each using block closes the log before the next launch moves it aside, and the second
        // closes before the files are read.
        using (var first = open(logToFile: true))
            first.Logger.Info("from the first launch");
        using (var second = open(logToFile: true))
            second.Logger.Info("from the second launch");

        string log = File.ReadAllText(Path.Combine(folder, Runtime.LOG_FILE));
        string previous = File.ReadAllText(Path.Combine(folder, "log.prev.txt"));
        Assert.Contains("from the second launch", log);
        Assert.DoesNotContain("from the first launch", log);
        Assert.Contains("from the first launch", previous);
    }

    [Fact]
    public void Preferences_that_cannot_be_saved_stay_in_memory_and_say_so_and_oversized_ones_are_not_read()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PlatformServices.PREFERENCES_FILE);
        var log = new Logger { WriteToConsole = false };
        var prefs = new Preferences(path, log);
        var failures = new List<string>();
        prefs.SaveFailed += (file, _) => failures.Add(file);
        // Saved while the path is still free, so the disk holds a good file with this key before
        // the fault is set up.
        prefs.SetInt("kept", 1);
        // A folder in place of the temporary file makes each later save fail until it is deleted.
        Directory.CreateDirectory(path + SafeFile.TEMP_SUFFIX);

        prefs.SetInt("runs", 2);
        Assert.Equal(2, prefs.GetInt("runs"));
        // One failed save raises the event once, with the path of the preferences file and not of
        // the temporary one.
        Assert.Equal(new[] { path }, failures);
        Assert.True(log.Contains("could not be saved", LogLevel.Error));
        // A fresh store reads only what is on disk: the earlier key is there, the one whose save
        // failed is not.
        Assert.Equal(1, new Preferences(path).GetInt("kept"));
        Assert.False(new Preferences(path).HasKey("runs"));

        Directory.Delete(path + SafeFile.TEMP_SUFFIX);
        // Save writes the whole store, so the key that failed earlier reaches the disk without
        // being set again.
        Assert.True(prefs.Save());
        Assert.Equal(2, new Preferences(path).GetInt("runs"));

        // A file far larger than any settings is refused (with its backup) and the store starts empty.
        foreach (string f in new[] { path, path + SafeFile.BACKUP_SUFFIX })
        {
            using var fs = File.Create(f);
            // One byte over the limit: 16777217 against the 16777216 in the warning. SetLength
            // gives the size without writing the content.
            fs.SetLength(SafeFile.MAX_READ_BYTES + 1);
        }

        var big = new Preferences(path, log);
        Assert.False(big.HasKey("runs"));
        Assert.True(log.Contains("more than the 16777216 bytes", LogLevel.Warning));
    }
}

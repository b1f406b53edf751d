using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Platform;

/// <summary>
/// What the game asks of the machine: its private data folder, preferences, a stable device identifier,
/// the system language, and quitting.
/// </summary>
/// <remarks>
/// Defaults: the data folder is "$XDG_DATA_HOME/<app name>" (or "~/.local/share/<app name>"; the local application-data
/// folder on other systems), the name coming from <see cref="RuntimeOptions.AppName"/>; the device identifier is kept in
/// the file "device-id" of that folder, and when that file is missing it is derived from the machine's identifier
/// ("/etc/machine-id") and the app's name, so the same machine
/// gets the same identifier again after a reinstall (a random one only where the machine has no identifier);
/// the system language comes from LANGUAGE, LC_ALL, LC_MESSAGES or LANG. Each can be overridden by the host.
/// </remarks>
public sealed class PlatformServices
{
    public const string DEVICE_ID_FILE = "device-id";
    public const string PREFERENCES_FILE = "preferences.json";

    public const string LOCK_FILE = "lock";

    /// <summary>The largest device identifier file that is read (an identifier is 32 characters).</summary>
    public const int MAX_DEVICE_ID_BYTES = 1024;

    // Held open without sharing for the life of the process: the OS lock on it keeps a second copy of the game off
    // the folder, and it goes away with the process, also after a crash.
    private FileStream? folderLock;

    /// <exception cref="DataFolderException">The data folder cannot be used; the message says why in words.</exception>
    internal PlatformServices(RuntimeOptions options, Logger log)
    {
        DataFolder = Path.GetFullPath(options.DataFolder ?? DefaultDataFolder(appName(options, "the default data folder is named after it")));
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The data folder '{DataFolder}' could not be made ({e.Message}). The game keeps its saves there, so it cannot start; free that path (a file may stand where the folder should be) or choose another folder.", e);
        }

        try
        {
            // The lock comes first: a second copy must not touch the first one's log or files.
            if (options.LockDataFolder)
                folderLock = takeLock(DataFolder);
            if (options.LogToFile)
                log.OpenFile(DataPath(Runtime.LOG_FILE), keepPrevious: true);
            if (options.LockDataFolder)
                removeStaleTemporaryFiles(DataFolder, log);

            Headless = options.Headless;
            SystemLanguage = options.SystemLanguage ?? DetectSystemLanguage();
            DeviceId = options.DeviceId ?? loadOrMakeDeviceId(DataFolder, options, log);
            Preferences = new Preferences(options.InMemoryPreferences ? null : Path.Combine(DataFolder, PREFERENCES_FILE), log);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The exit code the application ends with (0 unless <see cref="Quit(int)"/> was given another).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Releases the data folder's lock.</summary>
    internal void Dispose()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>The app's private data folder (exists).</summary>
    public string DataFolder { get; }

    public Preferences Preferences { get; }

    /// <summary>A stable identifier of this installation; the save encryption depends on it.</summary>
    public string DeviceId { get; }

    /// <summary>Two-letter code of the system language ("en", "ko", ...).</summary>
    public string SystemLanguage { get; }

    /// <summary>Running without a window.</summary>
    public bool Headless { get; }

    /// <summary>Whether <see cref="Quit"/> was called; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public event Action? QuitCalled;

    /// <summary>Asks the application to end after the current frame.</summary>
    public void Quit() => Quit(0);

    /// <summary>Asks the application to end after the current frame with the given exit code (not 0: a failure).</summary>
    public void Quit(int exitCode)
    {
        if (exitCode != 0)
            ExitCode = exitCode;
        QuitRequested = true;
        QuitCalled?.Invoke();
    }

    /// <summary>The application is in the background (its window lost the focus).</summary>
    public bool InBackground { get; private set; }

    /// <summary>Raised with true when the application goes to the background and false when it comes back.</summary>
    public event Action<bool>? BackgroundChanged;

    /// <summary>The host reports the window's focus; a change raises <see cref="BackgroundChanged"/>.</summary>
    public void SetInBackground(bool inBackground)
    {
        if (InBackground == inBackground)
            return;
        InBackground = inBackground;
        BackgroundChanged?.Invoke(inBackground);
    }

    /// <summary>
    /// The machine's clock in UTC, the one place the game reads it: for real-world stamps (a file moved aside). Never
    /// for game time, which is the engine clock's; real-world days come from the network-time check.
    /// </summary>
    public static DateTime UtcNow => DateTime.UtcNow;

    /// <summary>The full path of a file in the data folder.</summary>
    public string DataPath(string fileName) => Path.Combine(DataFolder, fileName);

    /// <summary>The platform's data folder of an app: the folder named <paramref name="appName"/> under the user's data home.</summary>
    public static string DefaultDataFolder(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrEmpty(xdg) || !Path.IsPathRooted(xdg))
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(xdg, appName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appName);
    }

    public static string DetectSystemLanguage()
    {
        foreach (string name in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v) || v == "C" || v == "POSIX")
                continue;
            string first = v.Split(':')[0];
            if (first.Length >= 2 && char.IsAsciiLetter(first[0]) && char.IsAsciiLetter(first[1]))
                return first[..2].ToLowerInvariant();
        }

        return "en";
    }

    private static FileStream takeLock(string folder)
    {
        string path = Path.Combine(folder, LOCK_FILE);
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new DataFolderException($"Another copy of the game is already running on the data folder '{folder}' (it holds the file '{LOCK_FILE}' there). Close that copy first: two copies on one folder would overwrite each other's progress.", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The lock file '{path}' could not be opened ({e.Message}); the game needs to write into its data folder '{folder}' to start.", e);
        }
    }

    private static void removeStaleTemporaryFiles(string folder, Logger log)
    {
        try
        {
            var removed = SafeFile.RemoveStaleTemporaryFiles(folder);
            if (removed.Count > 0)
                log.Warning($"Removed {removed.Count} temporary file(s) an earlier launch left in '{folder}': {string.Join(", ", removed)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The temporary files in '{folder}' could not be listed ({e.Message}); they are replaced at the next write.");
        }
    }

    private static string appName(RuntimeOptions options, string why)
        => string.IsNullOrWhiteSpace(options.AppName)
            ? throw new InvalidOperationException(
                $"{nameof(RuntimeOptions)}.{nameof(RuntimeOptions.AppName)} is not set, and {why}: set it, or give both the data folder and the device identifier.")
            : options.AppName;

    private static string loadOrMakeDeviceId(string folder, RuntimeOptions options, Logger log)
    {
        string path = Path.Combine(folder, DEVICE_ID_FILE);
        const string why = "The saves are locked to this identifier, so the game cannot start without it.";
        if (Directory.Exists(path))
            throw new DataFolderException($"The device identifier '{path}' is a folder, not a file. {why} Move that folder away and start the game again.");
        try
        {
            if (File.Exists(path))
            {
                string id = SafeFile.ReadAllText(path, MAX_DEVICE_ID_BYTES).Trim();
                if (id.Length > 0)
                    return id;
                log.Warning($"The device identifier file '{path}' was empty; it is made again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Never replace an identifier we could not read: the saves are bound to it.
            throw new DataFolderException($"The device identifier file '{path}' could not be read ({e.Message}). {why} Make the file readable, or move it away to start with a new identifier (saves made with the old one then cannot be read).", e);
        }

        string made = DeriveDeviceId(appName(options, "a new device identifier is derived from it"), readMachineId()) ?? Guid.NewGuid().ToString("N");
        try
        {
            SafeFile.WriteAllText(path, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"The device identifier could not be stored in '{path}' ({e.Message}). {why} Make the data folder '{folder}' writable, or choose another folder.", e);
        }

        return made;
    }

    /// <summary>
    /// The identifier of this app on a machine: a hash of the machine identifier and the app's name (32 hex digits),
    /// so that it reveals nothing of the machine identifier; null without a machine identifier.
    /// </summary>
    public static string? DeriveDeviceId(string appName, string? machineId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (string.IsNullOrWhiteSpace(machineId))
            return null;
        byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(appName + ":" + machineId.Trim()));
        return Convert.ToHexStringLower(hash, 0, 16);
    }

    private static string? readMachineId()
    {
        foreach (string file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file))
                {
                    string id = File.ReadAllText(file).Trim();
                    if (id.Length > 0)
                        return id;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next place; without any, a random identifier is kept instead.
            }
        }

        return null;
    }
}

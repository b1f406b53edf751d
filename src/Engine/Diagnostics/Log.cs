using System.Globalization;
using System.Text;

namespace Vantorra.Engine.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line that went through the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, double RealTime);

/// <summary>
/// The engine's log: lines go to the console and, once <see cref="OpenFile"/> was called, to a file.
/// The last lines are kept in memory so tests and the debug overlay can read them.
/// </summary>
public sealed class Logger : IDisposable
{
    private const int kept_entries = 256;

    private readonly Queue<LogEntry> recent = new Queue<LogEntry>(kept_entries);
    private readonly object gate = new object();
    private StreamWriter? file;
    private string? filePath;
    private bool fileFailed;

    /// <summary>Whether lines are echoed to the console (stdout for info, stderr for warnings and errors).</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The lowest level that reaches the console; everything reaches the file and the memory.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogEntry>? Logged;

    /// <summary>Number of error lines (exceptions included) since start.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Number of warning lines since start.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Source of the time stamp written beside each line, in seconds.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>Whether lines go to a log file (false before <see cref="OpenFile"/> and after the file failed).</summary>
    public bool WritesToFile
    {
        get
        {
            lock (gate)
                return file != null;
        }
    }

    /// <summary>
    /// Writes every further line to the given file as well (its folder is created). With
    /// <paramref name="keepPrevious"/> an existing file is first renamed to "&lt;name&gt;.prev&lt;extension&gt;"
    /// (the log of the previous launch), replacing the one before it.
    /// </summary>
    /// <remarks>
    /// The log never stops the game: a file that cannot be opened or written (a read-only folder, a full disk) is
    /// dropped with one line on standard error saying why, and from then on every line goes to standard error (the
    /// console echo, where it is on, already shows them).
    /// </remarks>
    public void OpenFile(string path, bool keepPrevious = false)
    {
        lock (gate)
        {
            closeFile();
            fileFailed = false;
            FileMode mode = FileMode.Create;
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                if (keepPrevious && File.Exists(path))
                {
                    try
                    {
                        File.Move(path, PreviousLogPath(path), overwrite: true);
                    }
                    catch (Exception e) when (isFileFailure(e))
                    {
                        // Add to the old log rather than empty it.
                        mode = FileMode.Append;
                        toStandardError($"The previous log '{path}' could not be renamed ({e.Message}); this launch adds to it.");
                    }
                }

                file = new StreamWriter(new FileStream(path, mode, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (isFileFailure(e))
            {
                fileFailed = true;
                toStandardError($"The log file '{path}' could not be opened ({e.Message}); the log goes to standard error instead.");
            }
        }
    }

    /// <summary>Where <see cref="OpenFile"/> keeps the previous log: "log.txt" gives "log.prev.txt".</summary>
    public static string PreviousLogPath(string path)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".prev" + Path.GetExtension(path));

    public void Info(string message) => write(LogLevel.Info, message);

    public void Warning(string message) => write(LogLevel.Warning, message);

    public void Error(string message) => write(LogLevel.Error, message);

    /// <summary>Logs an exception with what it happened in (an object name, a hook).</summary>
    public void Exception(Exception exception, string context)
        => write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>The most recent lines, oldest first.</summary>
    public LogEntry[] RecentEntries()
    {
        lock (gate)
            return recent.ToArray();
    }

    /// <summary>Whether a recent line contains the given text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
            {
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                    return true;
            }
        }

        return false;
    }

    private void write(LogLevel level, string message)
    {
        double t = Clock?.Invoke() ?? 0;
        var entry = new LogEntry(level, message, t);

        lock (gate)
        {
            if (recent.Count == kept_entries)
                recent.Dequeue();
            recent.Enqueue(entry);

            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;

            string line = string.Create(CultureInfo.InvariantCulture, $"[{t,9:F3}] {label(level)} {message}");
            if (file != null)
            {
                try
                {
                    file.WriteLine(line);
                }
                catch (Exception e) when (isFileFailure(e) || e is ObjectDisposedException)
                {
                    fileFailed = true;
                    closeFile();
                    toStandardError($"The log file '{filePath}' could not be written ({e.Message}); the log goes to standard error from here on.");
                }
            }

            bool echoed = WriteToConsole && level >= ConsoleLevel;
            if (echoed)
            {
                if (level == LogLevel.Info) toConsole(Console.Out, line);
                else toConsole(Console.Error, line);
            }

            // The lines a failed file would have held go to standard error instead (unless the console shows them).
            if (fileFailed && !echoed)
                toConsole(Console.Error, line);
        }

        Logged?.Invoke(entry);
    }

    private static string label(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (gate)
            closeFile();
    }

    private void closeFile()
    {
        var f = file;
        file = null;
        if (f == null)
            return;
        try
        {
            f.Dispose();
        }
        catch (Exception e) when (isFileFailure(e))
        {
            // The last lines could not be flushed (a full disk); nothing more can be done with the file.
            toStandardError($"The log file '{filePath}' could not be closed cleanly ({e.Message}).");
        }
    }

    private static bool isFileFailure(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private static void toStandardError(string message) => toConsole(Console.Error, "[log] " + message);

    // A closed or broken console must not stop the game either.
    private static void toConsole(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }
}

/// <summary>
/// Static entry to the running engine's log. Outside a running engine (plain unit tests) lines go to the console only.
/// </summary>
public static class Log
{
    private static readonly Logger fallback = new Logger { ConsoleLevel = LogLevel.Warning };

    private static Logger current => Runtime.HasCurrent ? Runtime.Current.Logger : fallback;

    public static void Info(string message) => current.Info(message);

    public static void Warning(string message) => current.Warning(message);

    public static void Error(string message) => current.Error(message);

    public static void Exception(Exception exception, string context) => current.Exception(exception, context);
}

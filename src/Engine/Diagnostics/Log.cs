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

    /// <summary>Appends every further line to the given file (its folder is created).</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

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
            file?.WriteLine(line);

            if (WriteToConsole && level >= ConsoleLevel)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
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
        {
            file?.Dispose();
            file = null;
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

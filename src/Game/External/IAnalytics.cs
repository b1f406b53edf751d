using System.Text.Json;
using Vantorra.Engine;
using Vantorra.Engine.Platform;

namespace Vantorra.External;

/// <summary>Analytics events: a fixed event name and a short category, never free text from the machine.</summary>
public interface IAnalytics
{
    /// <summary>Records an event; the name is one of the game's fixed names, the category a short word.</summary>
    void LogEvent(string name, string category);
}

/// <summary>The crash reporter: once switched on, an uncaught exception is reported as fatal.</summary>
public interface ICrashReporter
{
    void ReportUncaughtExceptionsAsFatal();
}

/// <summary>Names and categories as analytics take them: letters, digits, '_', '-', '.' and ':', at most 40 of them.</summary>
public static class AnalyticsText
{
    public const int MAX_LENGTH = 40;

    /// <summary>The text reduced to what an event may carry: other characters dropped, cut at the length limit; "unknown" when nothing is left.</summary>
    public static string Sanitise(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "unknown";
        var chars = new char[Math.Min(text.Length, MAX_LENGTH)];
        int n = 0;
        foreach (char c in text)
        {
            if (n == chars.Length)
                break;
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ':')
                chars[n++] = c;
        }

        return n == 0 ? "unknown" : new string(chars, 0, n);
    }

    public static bool IsName(string? name)
        => !string.IsNullOrEmpty(name) && name.Length <= MAX_LENGTH && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}

/// <summary>Analytics kept on this machine: one JSON line per event in "logs/analytics.jsonl" of the data folder.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FILE_NAME = "analytics.jsonl";

    private readonly Runtime runtime;

    public LocalAnalytics(Runtime runtime, string? folder = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Folder = folder ?? runtime.Platform.DataPath("logs");
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FILE_NAME);

    public void LogEvent(string name, string category)
    {
        if (!AnalyticsText.IsName(name))
            throw new ArgumentException($"An analytics event is named with letters, digits and '_' (at most {AnalyticsText.MAX_LENGTH}), not '{name}'.", nameof(name));
        string line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["time"] = PlatformServices.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["name"] = name,
            ["category"] = AnalyticsText.Sanitise(category),
        });
        try
        {
            Directory.CreateDirectory(Folder);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Logger.Warning($"Analytics: the event '{name}' could not be kept: {e.Message}");
        }
    }
}

/// <summary>Crash reports kept on this machine: an uncaught exception is written to "logs/crash-TIME.log".</summary>
public sealed class LocalCrashReporter : ICrashReporter
{
    private readonly string folder;
    private bool hooked;

    public LocalCrashReporter(Runtime runtime, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.folder = folder ?? runtime.Platform.DataPath("logs");
    }

    public void ReportUncaughtExceptionsAsFatal()
    {
        if (hooked)
            return;
        hooked = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject as Exception);
    }

    /// <summary>Writes one crash report; returns its path, or null when it could not be written.</summary>
    public string? Write(Exception? e)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, "crash-" + PlatformServices.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".log");
            File.WriteAllText(path, "fatal: " + (e?.ToString() ?? "an unknown failure") + "\n");
            return path;
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

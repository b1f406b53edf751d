using Vantorra.Engine.Hosting;

namespace Vantorra.Engine.Tests;

/// <summary>
/// Base of kernel tests: a headless host (seed 0, temporary data folder, no console echo) and a journal that
/// <see cref="Recorder"/> components write their hooks into. Disposed after each test.
/// </summary>
public abstract class KernelTest : IDisposable
{
    protected KernelTest(float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, frameTime);
        Recorder.Journal = Journal;
    }

    protected HeadlessHost Host { get; }

    protected Runtime Runtime => Host.Runtime;

    /// <summary>Hook calls in the order they happened, as "object.Hook" (or "object/label.Hook").</summary>
    protected List<string> Journal { get; } = new List<string>();

    /// <summary>The journal entries of the given hooks only, in order.</summary>
    protected List<string> JournalOf(params string[] hooks)
    {
        var result = new List<string>();
        foreach (string e in Journal)
        {
            foreach (string h in hooks)
            {
                if (e.EndsWith("." + h, StringComparison.Ordinal))
                {
                    result.Add(e);
                    break;
                }
            }
        }

        return result;
    }

    /// <summary>Asserts an error line containing all the given parts was logged.</summary>
    protected void AssertLogged(params string[] parts)
    {
        foreach (var entry in Runtime.Logger.RecentEntries())
        {
            bool all = entry.Level == Diagnostics.LogLevel.Error;
            foreach (string p in parts)
                all &= entry.Message.Contains(p, StringComparison.Ordinal);
            if (all)
                return;
        }

        Assert.Fail($"No error line containing [{string.Join(", ", parts)}] was logged. Log:\n"
                    + string.Join("\n", Array.ConvertAll(Runtime.Logger.RecentEntries(), e => e.Message)));
    }

    public virtual void Dispose()
    {
        Recorder.Journal = null;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

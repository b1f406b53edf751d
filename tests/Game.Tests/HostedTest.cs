using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;

namespace Vantorra.Game.Tests;

/// <summary>Base of tests that need a running engine: a headless host with seed 0 and no console echo.</summary>
public abstract class HostedTest : IDisposable
{
    protected HostedTest(float frameTime = 1f / 60f, int seed = 0)
    {
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = seed }, frameTime);
    }

    protected HeadlessHost Host { get; }

    protected Runtime Runtime => Host.Runtime;

    /// <summary>How many lines of the level contain the text.</summary>
    protected int CountLogged(string text, LogLevel level)
    {
        int n = 0;
        foreach (var e in Runtime.Logger.RecentEntries())
        {
            if (e.Level == level && e.Message.Contains(text, StringComparison.Ordinal))
                n++;
        }

        return n;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;

namespace Vantorra.Game.Tests;

/// <summary>
/// Base of tests that need a running engine: a headless host with seed 0 and no console echo. All static state of the
/// game is put back to program start before the test and again after it (<see cref="GameStatics.ResetForTests"/>).
/// </summary>
/// <remarks>The game's run state is static, so hosted tests run one at a time (see AssemblyInfo.cs).</remarks>
public abstract class HostedTest : IDisposable
{
    protected HostedTest(float frameTime = 1f / 60f, int seed = 0)
    {
        GameStatics.ResetForTests();
        Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false, Seed = seed }, frameTime);
        Steps = new StepRunner(Host);
    }

    protected HeadlessHost Host { get; }

    /// <summary>Named steps on the host: scenarios wait and check through these, so a failure names its step and frame.</summary>
    protected StepRunner Steps { get; }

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
        GameStatics.ResetForTests();
        GC.SuppressFinalize(this);
    }
}

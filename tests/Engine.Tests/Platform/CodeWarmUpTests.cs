using Vantorra.Engine.Platform;

namespace Vantorra.Engine.Tests.Platform;

public sealed class CodeWarmUpTests
{
    /// <summary>On which thread <see cref="Guarded"/>'s and <see cref="Eager"/>'s static set-ups ran (0: not yet).</summary>
    private static int ranOnThread, eagerRanOnThread;

    /// <summary>Set up by a field initializer alone, which lets the runtime run it as early as it likes.</summary>
    private static class Eager
    {
        public static readonly int Value = note();

        private static int note()
        {
            eagerRanOnThread = Environment.CurrentManagedThreadId;
            return 1;
        }
    }

    /// <summary>Holds a value its static constructor sets.</summary>
    private static class Guarded
    {
        public static readonly int Value;

        static Guarded()
        {
            ranOnThread = Environment.CurrentManagedThreadId;
            Value = 41;
        }
    }

    private sealed class Reader
    {
        public int Read() => Guarded.Value + Eager.Value;

        public static int Twice() => Guarded.Value * 2;
    }

    [Fact]
    public void Compiling_ahead_on_a_worker_runs_no_static_constructor_there()
    {
        // A static constructor run early on the worker could see the wrong runtime (it is per thread) or draw from
        // the game's random stream out of turn.
        int compiled = 0;
        var worker = new Thread(() => compiled = CodeWarmUp.Prepare(new[] { typeof(Reader) }).Prepared);
        worker.Start();
        worker.Join();

        Assert.Equal(3, compiled);
        Assert.Equal((0, 0), (ranOnThread, eagerRanOnThread));
        Assert.Equal(42, new Reader().Read());
        Assert.Equal((Environment.CurrentManagedThreadId, Environment.CurrentManagedThreadId), (ranOnThread, eagerRanOnThread));
    }

    [Fact]
    public void The_worker_compiles_the_methods_of_assemblies_not_compiled_ahead_of_time()
    {
        var engine = typeof(Runtime).Assembly;
        Assert.False(CodeWarmUp.IsPrecompiled(engine));

        var warm = CodeWarmUp.Start(new[] { engine });
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!warm.Done && waited.Elapsed < TimeSpan.FromMinutes(2))
            Thread.Sleep(10);

        Assert.True(warm.Done);
        Assert.True(warm.Prepared > 1000, $"{warm.Prepared} methods compiled");
        Assert.Equal(0, warm.Failed);
    }
}

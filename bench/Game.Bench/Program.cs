using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks; <c>probe [board...]</c> instead runs each stress board for a while and prints the mean
    /// time of a fixed-step frame, the contacts, the deaths per second and the bytes allocated (a quick look while
    /// working, not a measurement).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            probe(args.Length > 1 ? args.Skip(1).Select(StressBoard.Named).ToArray() : StressBoard.All);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void probe(StressBoard[] boards)
    {
        foreach (var board in boards)
        {
            using var stress = new DefendStress(board, 1f / 60f);
            stress.WarmUp();
            var runtime = stress.Host.Runtime;
            long deaths = stress.Deaths;
            const int frames = 500;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
                runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);
            double ms = watch.Elapsed.TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double seconds = frames * Clock.DEFAULT_FIXED_DELTA_TIME;
            // The contact search alone, on shapes that stay put.
            watch.Restart();
            for (int i = 0; i < 100; i++)
                runtime.Physics.FixedStep();
            double physicsMs = watch.Elapsed.TotalMilliseconds / 100;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{board.Name,-10} towers {board.Towers,4} enemies {board.Enemies,4}: {ms:F3} ms per fixed step ({physicsMs:F3} ms contact search), contacts {runtime.Physics.ContactCount}, deaths {(stress.Deaths - deaths) / seconds:F1}/s, {bytes / frames} B per frame"));
        }
    }
}

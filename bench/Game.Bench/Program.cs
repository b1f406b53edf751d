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
    /// working, not a measurement); <c>allocations [board] [frames] [warm-up seconds] [skilled]</c> prints where the warm
    /// frames of a board still allocate, by type and call stack (see <see cref="AllocationTrace"/>; with <c>skilled</c>, of the
    /// skilled crowd);
    /// <c>every-allocation [board] [frames] [warm-up seconds] [skilled]</c> runs the warm frames in a process started with
    /// the runtime's allocation events on and <c>read-allocations FILE</c> prints that trace by type and stack (see
    /// <see cref="EveryAllocation"/>: a source of a few bytes shows too); <c>pools [board] [warm]</c> prints every
    /// 20 s the copies out, the peak and the copies made of each busy pool, and the pending delayed calls (with
    /// <c>warm</c>, after the warm-up's sizing); <c>defend-start [seed] [defends]</c> prints the bytes of the first
    /// 5 s of each of a base-mode run's first defends (see <see cref="DefendStart"/>); <c>skilled [board]</c> runs
    /// the board with a crowd of kinds that carry skills and prints its first 5 s and its warm frames; <c>bosses [board]</c>
    /// the same with a crowd of the bosses and elites (every allocation mode takes <c>bosses</c> where it takes <c>skilled</c>).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "probe")
        {
            var rest = args.Skip(1).ToList();
            double warmSeconds = 20;
            int at = rest.IndexOf("--warm");
            if (at >= 0)
            {
                warmSeconds = double.Parse(rest[at + 1], CultureInfo.InvariantCulture);
                rest.RemoveRange(at, 2);
            }

            int frames = 500;
            at = rest.IndexOf("--frames");
            if (at >= 0)
            {
                frames = int.Parse(rest[at + 1], CultureInfo.InvariantCulture);
                rest.RemoveRange(at, 2);
            }

            probe(rest.Count > 0 ? rest.Select(StressBoard.Named).ToArray() : StressBoard.All, warmSeconds, frames);
            return;
        }

        if (args.Length > 0 && args[0] == "allocations")
        {
            var (board, frames, warm) = boardFramesWarm(args, 10_000);
            AllocationTrace.Run(board, frames, warm, skilledKinds(args, 4));
            return;
        }

        if (args.Length > 0 && args[0] == "every-allocation")
        {
            var (board, frames, warm) = boardFramesWarm(args, 1000);
            EveryAllocation.Frames(board, frames, warm, skilledKinds(args, 4));
            return;
        }

        if (args.Length > 0 && args[0] == "read-allocations")
        {
            EveryAllocation.Read(args[1]);
            return;
        }

        if (args.Length > 0 && args[0] == "bosses")
        {
            DefendStart.Bosses(StressBoard.Named(args.Length > 1 ? args[1] : StressBoard.X1.Name), 5);
            return;
        }

        if (args.Length > 0 && args[0] == "skilled")
        {
            DefendStart.Skilled(StressBoard.Named(args.Length > 1 ? args[1] : StressBoard.X1.Name), 5);
            return;
        }

        if (args.Length > 0 && args[0] == "defend-start")
        {
            int seed = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
            int defends = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5;
            DefendStart.Run(seed, defends, 5);
            return;
        }

        if (args.Length > 0 && args[0] == "pools")
        {
            var board = StressBoard.Named(args.Length > 1 ? args[1] : StressBoard.X4.Name);
            using var stress = new DefendStress(board, 1f / 60f);
            if (args.Length > 2 && args[2] == "warm")
                stress.WarmUp();
            for (int t = 0; t < 30; t++)
            {
                stress.Host.StepSeconds(20);
                var line = new System.Text.StringBuilder(string.Create(CultureInfo.InvariantCulture,
                    $"{(t + 1) * 20,4} s deaths {stress.Deaths,7} calls {stress.Host.Runtime.PendingDelayedCallCount}:"));
                foreach (var (template, pool) in PoolManager.instance!.Pools)
                {
                    if (pool.PeakInUseCount > 50)
                        line.Append(CultureInfo.InvariantCulture, $" {template.ContentPath} {pool.InUseCount}/{pool.PeakInUseCount}/{pool.Count}");
                }

                Console.WriteLine(line);
            }

            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// The skilled crowd's kinds when the argument at <paramref name="at"/> is <c>skilled</c>, the bosses and elites
    /// when it is <c>bosses</c>, else the stress's own.
    /// </summary>
    private static string[]? skilledKinds(string[] args, int at)
        => args.Length <= at ? null
            : args[at] == "skilled" ? DefendStress.SKILLED_KINDS
            : args[at] == "bosses" ? DefendStress.BOSS_KINDS
            : null;

    /// <summary>The <c>[board] [frames] [warm-up seconds]</c> after a mode's name: the 4x board and 20 s unless given.</summary>
    private static (StressBoard Board, int Frames, double WarmSeconds) boardFramesWarm(string[] args, int defaultFrames)
        => (StressBoard.Named(args.Length > 1 ? args[1] : StressBoard.X4.Name),
            args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : defaultFrames,
            args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 20);

    private static void probe(StressBoard[] boards, double warmSeconds, int frames)
    {
        settleCode();
        foreach (var board in boards)
        {
            using var stress = new DefendStress(board, 1f / 60f);
            stress.WarmUp(warmSeconds);
            var runtime = stress.Host.Runtime;
            long deaths = stress.Deaths;
            // Each frame is timed on its own: on a shared machine the median shows the frame's cost, and the mean
            // also carries the times the process was kept waiting.
            var times = new double[frames];
            int copies = MadeCopies();
            // The processor time is read outside the bytes counted: reading it allocates.
            long cpuBegin = threadCpuNanoseconds();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long begin = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);
                times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }

            double ms = Stopwatch.GetElapsedTime(begin).TotalMilliseconds / frames;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            double cpu = (threadCpuNanoseconds() - cpuBegin) / 1e6 / frames;
            copies = MadeCopies() - copies;
            double seconds = frames * Clock.DEFAULT_FIXED_DELTA_TIME;
            // The contact search alone, on shapes that stay put.
            var searches = new double[100];
            for (int i = 0; i < searches.Length; i++)
            {
                long t = Stopwatch.GetTimestamp();
                runtime.Physics.FixedStep();
                searches[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{board.Name,-10} towers {board.Towers,4} enemies {board.Enemies,4}: {median(times):F3} ms per fixed step (median; tenth {percentile(times, 0.1):F3}; 99th {percentile(times, 0.99):F3}; mean {ms:F3}; on the processor {cpu:F3}), contact search {median(searches):F3} ms (fastest {searches.Min():F3}, fastest step {times.Min():F3}), contacts {runtime.Physics.ContactCount}, deaths {(stress.Deaths - deaths) / seconds:F1}/s, {bytes / frames} B per frame, {copies} pooled copies made"));
        }
    }

    /// <summary>
    /// Plays a throwaway stress board for a few seconds of the clock on the wall, so the boards measured after it run
    /// on the code the runtime ends up with.
    /// </summary>
    /// <remarks>
    /// The runtime first compiles a method quickly and compiles it again, optimised from what it saw, only once the
    /// method has run a while, in the background and some time later. A board's 20 s warm-up takes about a second of
    /// the clock, so a board measured first in the process ran partly on the quick code: the 1x step then looked four
    /// times as costly as it is. The warm-up of a board stays what puts its fight in its steady state.
    /// </remarks>
    private static void settleCode(double seconds = 6)
    {
        using var stress = new DefendStress(StressBoard.X4, 1f / 60f);
        var runtime = stress.Host.Runtime;
        long begin = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(begin).TotalSeconds < seconds)
        {
            runtime.RunFrame(1f / 60f);
            runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);
        }
    }

    /// <summary>How long this thread has run on a processor, from the kernel's scheduler counts (Linux); -1 elsewhere.</summary>
    /// <remarks>On a shared machine the clock on the wall also counts the time the thread waited for a processor.</remarks>
    private static long threadCpuNanoseconds()
    {
        try
        {
            string text = File.ReadAllText("/proc/thread-self/schedstat");
            return long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return -1;
        }
        catch (UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static double percentile(double[] values, double fraction)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(fraction * (sorted.Length - 1))];
    }

    // Copies every pool has made so far.
    internal static int MadeCopies()
    {
        int made = 0;
        foreach (var pool in PoolManager.instance!.Pools.Values)
            made += pool.Count;
        return made;
    }

    private static double median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}

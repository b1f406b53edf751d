using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Bench;

/// <summary>
/// Where a warm stress defend still allocates: the runtime's allocation samples (one about every 100 KB) of the
/// measured frames, with the call stack of each, grouped by type and stack and sorted by bytes. A sample names the
/// allocation that crossed the mark, so a source shows in proportion to its bytes: give it enough frames.
/// </summary>
public static class AllocationTrace
{
    private const int shown_frames = 22;

    public static void Run(StressBoard board, int frames, double warmSeconds, string[]? enemyKinds = null)
    {
        using var stress = new DefendStress(board, 1f / 60f, DefendStress.HealthRatioFor(enemyKinds), enemyKinds);
        stress.WarmUp(warmSeconds);
        var runtime = stress.Host.Runtime;
        string path = Path.Combine(Path.GetTempPath(), $"vantorra-allocations-{Environment.ProcessId}.nettrace");
        // The GC's allocation samples, with the loader and JIT events that name the methods of their stacks.
        const long gc = 0x1, loader = 0x8, jit = 0x10;
        var providers = new[] { new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, gc | loader | jit) };
        var session = new DiagnosticsClient(Environment.ProcessId).StartEventPipeSession(providers, requestRundown: true, circularBufferMB: 1024);
        var copy = Task.Run(() =>
        {
            using var file = File.Create(path);
            session.EventStream.CopyTo(file);
        });

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        session.Stop();
        copy.Wait();
        session.Dispose();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{board.Name}: {bytes} B over {frames} frames ({bytes / frames} B per frame)"));
        var stacks = new Dictionary<string, (int Samples, long Bytes)>();
        string converted = TraceLog.CreateFromEventPipeDataFile(path);
        using (var log = new TraceLog(converted))
        {
            var source = log.Events.GetSource();
            source.Clr.GCAllocationTick += tick =>
            {
                var text = new StringBuilder(tick.TypeName).Append('\n');
                bool frame = false;
                int depth = 0;
                for (var at = tick.CallStack(); at != null; at = at.Caller, depth++)
                {
                    string method = at.CodeAddress.FullMethodName;
                    frame |= method.Contains("Runtime.RunFrame", StringComparison.Ordinal);
                    if (depth < shown_frames)
                        text.Append("    ").Append(method).Append('\n');
                }

                // Only the frames' own allocations: not the trace's reader nor the warm-up.
                if (!frame)
                    return;
                string key = text.ToString();
                var seen = stacks.GetValueOrDefault(key);
                stacks[key] = (seen.Samples + 1, seen.Bytes + tick.AllocationAmount64);
            };
            source.Process();
        }

        File.Delete(path);
        File.Delete(converted);
        foreach (var (stack, seen) in stacks.OrderByDescending(s => s.Value.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seen.Samples} samples, about {seen.Bytes} B: {stack}"));
    }
}

/// <summary>
/// Every allocation of a board's warm frames, not only the sampled ones: the runtime reports each allocation (up to
/// a rate per type, with the count of those it passed over) when the process starts with the event pipe on, so a
/// source of a few bytes a frame shows with its stack. <see cref="Frames"/> runs in the traced process; <see cref="Read"/>
/// reads its trace afterwards. Start it with <c>DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath=FILE
/// DOTNET_EventPipeConfig=Microsoft-Windows-DotNETRuntime:0x1280019:5</c> (the GC, its allocation events and type
/// names, the loader and the JIT); a type allocated seldom may still be passed over.
/// </summary>
public static class EveryAllocation
{
    public static void Frames(StressBoard board, int frames, double warmSeconds, string[]? enemyKinds = null)
    {
        using var stress = new DefendStress(board, 1f / 60f, DefendStress.HealthRatioFor(enemyKinds), enemyKinds);
        stress.WarmUp(warmSeconds);
        long bytes = measured(stress.Host.Runtime, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{board.Name}: {bytes} B over {frames} frames"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long measured(Vantorra.Engine.Runtime runtime, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);

        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    public static void Read(string path)
    {
        var stacks = new Dictionary<string, (long Count, long Bytes)>();
        var names = new Dictionary<ulong, string>();
        string converted = TraceLog.CreateFromEventPipeDataFile(path);
        using (var log = new TraceLog(converted))
        {
            var source = log.Events.GetSource();
            source.Clr.TypeBulkType += bulk =>
            {
                for (int i = 0; i < bulk.Count; i++)
                    names[bulk.Values(i).TypeID] = bulk.Values(i).TypeName;
            };
            // With a tiny first generation (DOTNET_GCgen0size) nearly every refill of the allocation context starts a
            // collection, whose trigger names the allocating stack: allocations too rare to be sampled show there.
            source.Clr.GCTriggered += gc =>
            {
                string? key = frameStack("collection triggered", gc.CallStack());
                if (key == null)
                    return;
                var seen = stacks.GetValueOrDefault(key);
                stacks[key] = (seen.Count + 1, seen.Bytes);
            };
            source.Clr.GCSampledObjectAllocation += sample =>
            {
                string? key = frameStack(names.GetValueOrDefault(sample.TypeID, $"type {sample.TypeID:x}"), sample.CallStack());
                if (key == null)
                    return;
                var seen = stacks.GetValueOrDefault(key);
                stacks[key] = (seen.Count + sample.ObjectCountForTypeSample, seen.Bytes + sample.TotalSizeForTypeSample);
            };
            source.Process();
        }

        File.Delete(converted);
        foreach (var (stack, seen) in stacks.OrderByDescending(s => s.Value.Bytes))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seen.Count} objects, {seen.Bytes} B: {stack}"));
    }

    /// <summary>The heading and the first 26 callers of a stack; null when the stack did not come from a measured frame.</summary>
    private static string? frameStack(string heading, TraceCallStack? stack)
    {
        var text = new StringBuilder(heading).Append('\n');
        bool frame = false;
        int depth = 0;
        for (var at = stack; at != null; at = at.Caller, depth++)
        {
            string method = at.CodeAddress.FullMethodName;
            frame |= method.Contains("EveryAllocation.measured", StringComparison.Ordinal);
            if (depth < 26)
                text.Append("    ").Append(method).Append('\n');
        }

        return frame ? text.ToString() : null;
    }
}

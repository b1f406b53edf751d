using Vantorra.Engine.Hosting;

namespace Vantorra.Game.Tests;

/// <summary>
/// Allocation measurement of steady frames: warm-up windows until several in a row allocate nothing, then one long
/// window whose bytes are returned, so that growth that happens only now and then still shows.
/// </summary>
public static class SteadyState
{
    /// <summary>Bytes allocated on this thread over the measured window, after the warm-up.</summary>
    /// <param name="host">The host to step.</param>
    /// <param name="measuredSeconds">Length of the measured window.</param>
    /// <param name="ready">Whether a zero window counts yet (for a scene that must first reach a phase); always by default.</param>
    /// <param name="windowSeconds">Length of each warm-up window.</param>
    /// <param name="zeroWindows">How many warm-up windows in a row must read zero.</param>
    /// <param name="maxWindows">Warm-up windows allowed before the scene counts as never settling.</param>
    /// <param name="afterWindow">Run after each warm-up window (checks that the scene is still what it should be).</param>
    /// <param name="beforeMeasured">Run right before the measured window (takes the counts the test compares after it).</param>
    public static long Measure(HeadlessHost host, double measuredSeconds, Func<bool>? ready = null, double windowSeconds = 2.0,
                               int zeroWindows = 3, int maxWindows = 100, Action? afterWindow = null, Action? beforeMeasured = null)
    {
        var windows = new List<long>();
        int zeroes = 0;
        while (zeroes < zeroWindows)
        {
            Assert.True(windows.Count < maxWindows, $"no steady state after {windows.Count} windows of {windowSeconds} s: {string.Join(", ", windows)}");
            long w = bytesOver(host, windowSeconds);
            windows.Add(w);
            afterWindow?.Invoke();
            zeroes = w == 0 && (ready == null || ready()) ? zeroes + 1 : 0;
        }

        beforeMeasured?.Invoke();
        return bytesOver(host, measuredSeconds);
    }

    private static long bytesOver(HeadlessHost host, double seconds)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepSeconds(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

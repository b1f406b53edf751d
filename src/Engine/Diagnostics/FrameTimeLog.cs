namespace Vantorra.Engine.Diagnostics;

/// <summary>
/// The frame times of a window run and when its launch ended: the time from one frame's start to the next's, the
/// time each frame worked (ran and drew, without its wait), when the first frame was drawn and when the game first
/// took input. The first two frames start everything and load every picture: they count toward the launch only.
/// </summary>
/// <remarks>PERF: room for the frames asked for is made at the start, so the frame loop adds to it without growing it.</remarks>
public sealed class FrameTimeLog
{
    private readonly List<double> intervals;
    private readonly List<double> work;
    private long frames;
    private double lastStart;

    /// <param name="expectedFrames">How many frames the run is expected to draw (room is made for up to 1 << 20).</param>
    public FrameTimeLog(long expectedFrames)
    {
        int room = (int)Math.Clamp(expectedFrames, 16, 1 << 20);
        intervals = new List<double>(room);
        work = new List<double>(room);
    }

    /// <summary>When the first frame was drawn, seconds from the process start; 0 before it.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>The end of the first frame that took input, seconds from the process start; null while none did.</summary>
    public double? InteractiveSeconds { get; private set; }

    /// <summary>A frame began, seconds from the process start.</summary>
    public void FrameStarted(double start)
    {
        if (frames > 1)
            intervals.Add((start - lastStart) * 1000);
        lastStart = start;
    }

    /// <summary>A frame was drawn, seconds from the process start; <paramref name="takesInput"/>: the game took input in it.</summary>
    public void FrameDrawn(double start, double end, bool takesInput)
    {
        if (frames > 1)
            work.Add((end - start) * 1000);
        else if (frames == 0)
            FirstFrameSeconds = end;
        if (InteractiveSeconds == null && takesInput)
            InteractiveSeconds = end;
    }

    /// <summary>A frame ended (drawn or not).</summary>
    public void FrameEnded() => frames++;

    /// <summary>Mean, 99th percentile and longest time from a frame's start to the next's, ms (zeros before any).</summary>
    public (double Mean, double P99, double Max) Intervals() => summarize(intervals);

    /// <summary>Mean, 99th percentile and longest work time of a frame, ms (zeros before any).</summary>
    public (double Mean, double P99, double Max) Work() => summarize(work);

    /// <summary>How many frame-to-frame intervals were measured.</summary>
    public int IntervalCount => intervals.Count;

    private static (double Mean, double P99, double Max) summarize(List<double> ms)
    {
        if (ms.Count == 0)
            return (0, 0, 0);
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        double sum = 0;
        foreach (double v in sorted)
            sum += v;
        int p99 = Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1);
        return (sum / sorted.Length, sorted[p99], sorted[^1]);
    }
}

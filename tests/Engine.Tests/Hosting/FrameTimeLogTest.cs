using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Tests.Hosting;

public class FrameTimeLogTest
{
    /// <summary>Logs frames that start every <paramref name="period"/> s and work <paramref name="workMs"/> ms each, from <paramref name="at"/> s.</summary>
    private static void run(FrameTimeLog log, double at, double period, double[] workMs, Func<int, bool>? takesInput = null, Func<int, bool>? drawn = null)
    {
        for (int i = 0; i < workMs.Length; i++)
        {
            double start = at + i * period;
            log.FrameStarted(start);
            if (drawn == null || drawn(i))
                log.FrameDrawn(start, start + workMs[i] / 1000, takesInput == null || takesInput(i));
            log.FrameEnded();
        }
    }

    [Fact]
    public void The_first_frame_is_the_end_of_frame_zero_and_the_launch_frames_stay_out_of_the_figures()
    {
        var log = new FrameTimeLog(8);
        // Two slow launch frames, then steady ones.
        run(log, at: 1.0, period: 0.5, new double[] { 300, 200, 4, 4, 4, 4 }, takesInput: i => i >= 3);

        Assert.Equal(1.3, log.FirstFrameSeconds, 9);
        Assert.Equal(1.0 + 3 * 0.5 + 0.004, log.InteractiveSeconds!.Value, 9);
        Assert.Equal(4, log.IntervalCount);
        var (mean, p99, max) = log.Intervals();
        Assert.Equal((500.0, 500.0, 500.0), (Math.Round(mean, 6), Math.Round(p99, 6), Math.Round(max, 6)));
        var work = log.Work();
        Assert.Equal((4.0, 4.0, 4.0), (Math.Round(work.Mean, 6), Math.Round(work.P99, 6), Math.Round(work.Max, 6)));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    [InlineData(1000)]
    public void The_99th_percentile_is_the_slowest_percent_boundary(int frames)
    {
        // Past the two launch frames every frame works 2 ms, but the last few work 20 ms: with exactly one percent
        // slow the 99th percentile is still a fast frame, and one slow frame more makes it a slow one.
        double[] work(int slow) => Enumerable.Range(0, frames + 2).Select(i => i >= frames + 2 - slow ? 20.0 : 2.0).ToArray();
        var onePercent = new FrameTimeLog(frames);
        run(onePercent, 0, 0.016, work(frames / 100));
        var more = new FrameTimeLog(frames);
        run(more, 0, 0.016, work(frames / 100 + 1));

        Assert.Equal((2.0, 20.0), (Math.Round(onePercent.Work().P99, 6), Math.Round(onePercent.Work().Max, 6)));
        Assert.Equal(20.0, more.Work().P99, 6);
    }

    [Fact]
    public void Undrawn_frames_count_no_work_a_run_that_never_takes_input_has_no_interactive_time_and_steady_frames_allocate_nothing()
    {
        var log = new FrameTimeLog(1000);
        // Frame i works i ms; only the even ones are drawn.
        run(log, 0, 0.05, Enumerable.Range(0, 10).Select(i => (double)i).ToArray(), takesInput: _ => false, drawn: i => i % 2 == 0);
        Assert.Null(log.InteractiveSeconds);
        Assert.Equal(0.0, log.FirstFrameSeconds, 9);
        // Frames 2, 4, 6 and 8 worked after the launch frames.
        Assert.Equal(5.0, log.Work().Mean, 6);
        Assert.Equal(8, log.IntervalCount);

        var steady = Enumerable.Repeat(3.0, 900).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run(log, 1, 0.01, steady);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

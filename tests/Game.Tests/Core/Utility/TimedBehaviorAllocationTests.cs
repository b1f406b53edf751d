/*
 * Guards the per-frame path of TimedBehavior and the cached value of ActorStat against heap
 * allocation. One run over 200 hand-driven frames warms everything up, then an identical run is
 * measured with the thread's allocation counter and must add zero bytes.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class TimedBehaviorAllocationTests : HostedTest
{
    private sealed class Driver : TimedBehavior
    {
        /// <summary>
        /// Opens the protected Update so the test can walk the timers without a host step inside
        /// the measured stretch.
        /// </summary>
        public void Walk() => Update();
    }

    private static int fired;

    private static void onElapsed() => fired++;

    private static float run(Driver driver, List<Timer> timers, ActorStat stat)
    {
        float sum = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            foreach (var t in timers)
            {
                // One-shot timers leave the list when they fire and must be started again, so the
                // measured loop also covers adding and removing. Repeating ones stay in.
                if (!driver.IsRunning(t))
                    driver.StartTimer(t);
            }

            driver.Walk();
            sum += stat.Value;
        }

        return sum;
    }

    [Fact]
    public void The_walk_and_cached_stat_reads_allocate_nothing()
    {
        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.Enabled = false; // walked by hand below
        var timers = new List<Timer>();
        for (int i = 0; i < 8; i++)
        {
            var t = i % 2 == 0 ? new RepeatingTimer(0.001f, onElapsed) : new Timer(0.001f, onElapsed);
            timers.Add(t);
        }

        var stat = new ActorStat(10);
        stat.AddModifier(new StatModifier(0.5f, StatModifier.StatModType.PercentAdd));
        Host.Step();
        driver.Walk();
        _ = stat.Value;

        // The first pass takes one-off costs such as compiling methods and growing lists, which
        // would otherwise count as allocations.
        float sum = run(driver, timers, stat); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        sum += run(driver, timers, stat);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Proves the loop did real work; a zero would mean little if no timer had fired.
        Assert.True(fired > 0 && sum > 0);
    }
}

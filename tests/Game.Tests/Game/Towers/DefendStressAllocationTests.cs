using Vantorra.Core.Utility;
using Vantorra.Game.Bench;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>The benchmark's stress defend (40 towers, 200 live enemies and their shots, and its denser boards): warm frames allocate nothing.</summary>
public sealed class DefendStressAllocationTests
{
    [Theory]
    [InlineData(1f / 60f, 0)]
    public void Warm_frames_of_the_stress_defend_allocate_nothing(float frameTime, int framesBefore)
    {
        using var stress = new DefendStress(StressBoard.X1, 1f / 60f, enemyHealthRatio: 1_000_000f);
        // Long enough for the casting kinds' first growths (a whirl's first walk over new ground, a stat's first
        // modifier) to be behind it: what is measured is the steady state.
        stress.WarmUp(45);
        var runtime = stress.Host.Runtime;

        // Frames of a new length first: their own lists reach their size.
        for (int i = 0; i < framesBefore; i++)
            runtime.RunFrame(frameTime);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            runtime.RunFrame(frameTime);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        // The scene really is busy: every enemy is still alive and walking among the towers.
        Assert.Equal(40, stress.Towers.Count);
        Assert.All(stress.Enemies, e => Assert.False(e.isDead));
    }

    /// <summary>On every board of the stress, as dense as four times the towers and the crowd on the same ground or spread over four times the ground.</summary>
    [Theory]
    [InlineData("1x")]
    [InlineData("2x")]
    [InlineData("4x")]
    [InlineData("4x spread")]
    public void Warm_frames_with_deaths_and_spawns_allocate_nothing_and_grow_no_pool(string board)
    {
        using var stress = new DefendStress(StressBoard.Named(board), 1f / 60f);
        stress.WarmUp(30);
        var pools = PoolManager.instance!;
        var made = new Dictionary<string, int>();
        long deaths = 0;

        long allocated = SteadyState.Measure(stress.Host, measuredSeconds: 10, beforeMeasured: () =>
        {
            deaths = stress.Deaths;
            foreach (var (template, pool) in pools.Pools)
                made[template.ContentPath] = pool.Count;
        });

        Assert.Equal(0, allocated);
        // The window was a battle: enemies died and were replaced from their pools, and no pool made a copy for it.
        Assert.True(stress.Deaths - deaths > 200, $"only {stress.Deaths - deaths} deaths in the measured window");
        foreach (var (template, pool) in pools.Pools)
            Assert.Equal(made.GetValueOrDefault(template.ContentPath), pool.Count);
    }

    /// <summary>
    /// A crowd of kinds that carry skills (thresholds, a resistance, death listeners, timers): each spawn takes up the
    /// agents its pooled copy made with it or kept from its last life, and makes none, also for a copy living its
    /// first life late in the battle (the 4x crowd keeps handing out such copies long after the warm-up).
    /// </summary>
    [Theory]
    [InlineData("1x")]
    [InlineData("4x")]
    public void Warm_frames_of_a_skilled_crowd_with_deaths_and_spawns_allocate_nothing(string board)
    {
        using var stress = new DefendStress(StressBoard.Named(board), 1f / 60f, enemyKinds: DefendStress.SKILLED_KINDS);
        // A minute: the shots that miss these tougher kinds fly off the board, and their cells there take that long
        // to reach their number.
        stress.WarmUp(60);
        long deaths = 0;

        long allocated = SteadyState.Measure(stress.Host, measuredSeconds: 10, beforeMeasured: () => deaths = stress.Deaths);

        Assert.Equal(0, allocated);
        Assert.True(stress.Deaths - deaths > 200, $"only {stress.Deaths - deaths} deaths in the measured window");
    }
}

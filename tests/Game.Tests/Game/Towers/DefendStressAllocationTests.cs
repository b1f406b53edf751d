using Vantorra.Game.Bench;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>The benchmark's stress defend (40 towers, 200 live enemies and their shots): warm frames allocate nothing.</summary>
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
}

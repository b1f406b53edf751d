using BenchmarkDotNet.Attributes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Bench;

/// <summary>
/// Time and allocated bytes of one steady frame of a stress defend with deaths and spawns, on four boards: the 8×5
/// grid with 40 towers and 200 enemies (1x), the same grid at two and four times the towers and enemies (2x, 4x), and
/// a board four times as large with four times the crowd at the 1x density (4x spread).
/// <see cref="FixedStepFrame"/> is a frame of exactly one fixed step (0.02 s: physics, enemy walking, projectile
/// flight, then the frame's updates); <see cref="DisplayFrame"/> is a 1/60 s frame (towers, targetters, clips,
/// buffs), which holds a fixed step in five frames of six.
/// </summary>
[MemoryDiagnoser]
public class DefendStressBenchmark
{
    private DefendStress stress = null!;

    [ParamsSource(nameof(Boards))]
    public StressBoard Board { get; set; } = StressBoard.X1;

    public static IEnumerable<StressBoard> Boards => StressBoard.All;

    [GlobalSetup]
    public void Setup()
    {
        stress = new DefendStress(Board, 1f / 60f);
        stress.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup() => stress.Dispose();

    [Benchmark]
    public void FixedStepFrame() => stress.Host.Runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);

    [Benchmark]
    public void DisplayFrame() => stress.Host.Runtime.RunFrame(1f / 60f);
}

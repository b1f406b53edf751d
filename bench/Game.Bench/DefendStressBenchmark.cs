using BenchmarkDotNet.Attributes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Bench;

/// <summary>
/// Time and allocated bytes of one steady frame of a stress defend: 40 towers, 200 live enemies and their shots.
/// <see cref="FixedStepFrame"/> is a frame of exactly one fixed step (0.02 s: physics, enemy walking, projectile
/// flight, then the frame's updates); <see cref="DisplayFrame"/> is a 1/60 s frame (towers, targetters, clips,
/// buffs), which holds a fixed step in five frames of six.
/// </summary>
[MemoryDiagnoser]
public class DefendStressBenchmark
{
    private DefendStress stress = null!;

    [Params(40)]
    public int Towers { get; set; }

    [Params(200)]
    public int Enemies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        stress = new DefendStress(Towers, Enemies, 1f / 60f);
        stress.WarmUp();
    }

    [GlobalCleanup]
    public void Cleanup() => stress.Dispose();

    [Benchmark]
    public void FixedStepFrame() => stress.Host.Runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);

    [Benchmark]
    public void DisplayFrame() => stress.Host.Runtime.RunFrame(1f / 60f);
}

using BenchmarkDotNet.Attributes;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Bench;

/// <summary>
/// One engine frame of <see cref="PhysicsScene"/> (500 units, each with an update hook and a circle trigger; 300 of
/// them move every frame). A frame of 0.02 s runs exactly one fixed step, so each measured frame includes one physics
/// step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(PhysicsScene.UNITS)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, Clock.DEFAULT_FIXED_DELTA_TIME);
        PhysicsScene.Build(Objects);

        // Warm up: every cell, list and contact buffer reaches its steady size.
        host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RunFrame() => host.Runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);
}

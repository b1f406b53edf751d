using BenchmarkDotNet.Attributes;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Bench;

/// <summary>
/// One frame of <see cref="DrawScene"/> (400 sprites, 100 beams, about 300 particles, a small panel): the engine
/// frame and the recording of its draw list for the backend, headless. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        DrawScene.Build();

        // Warm up: the particle systems fill up and every list reaches its steady size.
        for (int i = 0; i < 120; i++)
            RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RunFrame()
    {
        host.Step();
        return host.Runtime.Graphics.Render().Count;
    }

    /// <summary>The recording alone, for a frame that did not change.</summary>
    [Benchmark]
    public int RecordDrawList() => host.Runtime.Graphics.Render().Count;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Bench;

/// <summary>
/// One engine frame with 500 active objects, each with an update hook and a circle trigger; 300 of them move
/// every frame. A frame of 0.02 s runs exactly one fixed step, so each measured frame includes one physics step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsFrameBenchmark
{
    private HeadlessHost host = null!;

    [Params(500)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, Clock.DEFAULT_FIXED_DELTA_TIME);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Unit");
            go.Transform.Position2D = new Vector2(i % 25 * 0.9f, i / 25 * 0.9f);
            var circle = go.AddComponent<CircleCollider>();
            circle.Radius = 0.5f;
            circle.IsTrigger = true;
            var unit = go.AddComponent<Unit>();
            unit.Moving = i % 5 < 3;
            unit.Phase = i;
        }

        // Warm up: every cell, list and contact buffer reaches its steady size.
        host.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RunFrame() => host.Runtime.RunFrame(Clock.DEFAULT_FIXED_DELTA_TIME);

    private sealed class Unit : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public bool Moving;
        public float Phase;
        public int Contacts;

        protected internal override void Update()
        {
            if (!Moving)
                return;
            Phase += Time.DeltaTime;
            var p = Transform.Position2D;
            Transform.Position2D = new Vector2(p.X + MathF.Sin(Phase * 3f) * 0.1f, p.Y);
        }

        void ITriggerEnterHandler.OnTriggerEnter(Collider other) => Contacts++;

        void ITriggerExitHandler.OnTriggerExit(Collider other) => Contacts--;
    }
}

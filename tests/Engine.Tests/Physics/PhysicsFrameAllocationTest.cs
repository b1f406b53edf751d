using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Tests.Physics;

public class PhysicsFrameAllocationTest
{
    /// <summary>Moves back and forth along x when asked to, and counts the enters and exits it hears.</summary>
    private sealed class Wanderer : Component, ITriggerEnterHandler, ITriggerExitHandler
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

    [Fact]
    public void Steady_frames_with_500_moving_triggers_allocate_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var wanderers = new List<Wanderer>();
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Unit");
            go.Transform.Position2D = new Vector2(i % 25 * 0.9f, i / 25 * 0.9f);
            var circle = go.AddComponent<CircleCollider>();
            circle.Radius = 0.5f;
            circle.IsTrigger = true;
            var w = go.AddComponent<Wanderer>();
            w.Moving = i % 5 < 3;
            w.Phase = i;
            wanderers.Add(w);
        }

        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.Runtime.Physics.ContactCount > 500, "the units should touch their neighbours");
        Assert.All(wanderers, w => Assert.True(w.Contacts >= 0));
    }
}

using Vantorra.Engine.Bench;
using Vantorra.Engine.Hosting;

namespace Vantorra.Engine.Tests.Physics;

public class PhysicsFrameAllocationTest
{
    [Fact]
    public void Steady_frames_with_500_moving_triggers_allocate_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var wanderers = PhysicsScene.Build();

        host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(host.Runtime.Physics.ContactCount > 500, "the units should touch their neighbours");
        Assert.All(wanderers, w => Assert.True(w.Contacts >= 0));
        // Every pair is of two triggers, so both sides heard the enter of each contact the world keeps.
        Assert.Equal(2 * host.Runtime.Physics.ContactCount, wanderers.Sum(w => w.Contacts));
    }
}

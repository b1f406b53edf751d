/*
 * Checks that physics frames allocate nothing on the test thread when a small trigger lands on
 * sixty overlapping ones. Thirty frames settle the crowd's own contacts first, so the measured
 * five hold only the shot's arrival.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Physics;

public class ListedPairsRoomTest
{
    [Fact]
    public void A_small_trigger_dropped_into_a_crowd_it_does_not_search_grows_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        const int crowd = 60;
        for (int i = 0; i < crowd; i++)
        {
            var go = new GameObject("Crowd");
            var circle = go.AddComponent<CircleCollider>();
            circle.Radius = 0.5f;
            circle.IsTrigger = true;
            circle.ReserveContacts(crowd);
            // Centres run from 0 to 0.59 while two radii sum to 1, so each crowd member touches
            // every other.
            go.Transform.Position2D = new Vector2(0.01f * i, 0f);
        }

        // Made after the crowd, so the crowd searches for it: its own search gathers every one of them and lists
        // none, and its little room is all it needs.
        var shotObject = new GameObject("Shot");
        var shot = shotObject.AddComponent<CircleCollider>();
        shot.Radius = 0.1f;
        shot.IsTrigger = true;
        shot.ReserveContacts(2);
        shotObject.Transform.Position2D = new Vector2(30f, 0f);

        host.Step(30);
        int touching = host.Runtime.Physics.ContactCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        shotObject.Transform.Position2D = Vector2.Zero;
        host.Step(5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The furthest crowd centre is 0.59 from the shot, inside 0.5 + 0.1, so it gains one
        // contact per member.
        Assert.Equal(touching + crowd, host.Runtime.Physics.ContactCount);
        Assert.Equal(0, allocated);
    }
}

using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Tests.Physics;

public class FreshGroundAllocationTest
{
    /// <summary>
    /// A shot that flies straight out from the centre and, once far off, starts again from the centre in a new
    /// direction (a golden-angle turn each time, so no two flights cross the same cells out there).
    /// </summary>
    private sealed class Shot : Component
    {
        private const float speed = 40f;
        private const float reach = 60f;
        private static readonly float turn = MathF.PI * (3f - MathF.Sqrt(5f));

        public int Flight;
        private Vector2 heading;

        /// <summary>Starts the flight <paramref name="from"/> out along its heading.</summary>
        public void Launch(float from = 0f)
        {
            float angle = Flight * turn;
            heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Transform.Position2D = heading * from;
        }

        protected internal override void Update()
        {
            var p = Transform.Position2D + heading * (speed * Time.DeltaTime);
            Transform.Position2D = p;
            if (p.LengthSquared() > reach * reach)
            {
                Flight += 20;
                Launch();
            }
        }
    }

    [Fact]
    public void Shots_flying_to_ground_never_visited_before_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var shots = new List<Shot>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Shot");
            var circle = go.AddComponent<CircleCollider>();
            circle.Radius = 0.2f;
            circle.IsTrigger = true;
            var shot = go.AddComponent<Shot>();
            shot.Flight = i;
            // Spread along the flight so the shots do not all start again on the same frame.
            shot.Launch(from: i * 3f);
            shots.Add(shot);
        }

        // Windows of flights until three in a row allocate nothing (a late first-use compile may still cost a
        // window, and on a busy machine the runtime's optimised recompiles trickle in over many: seen under load,
        // 88 KB, 0, 6 KB, 0, 8 KB...); every flight still crosses cells no shot has been in, so a grid that makes a
        // list for each new cell never gets there.
        var windows = new List<long>();
        int zeroes = 0;
        while (zeroes < 3)
        {
            Assert.True(windows.Count < 40, $"no steady state after {windows.Count} windows of 6 s: {string.Join(", ", windows)}");
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(6);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - b);
            zeroes = windows[^1] == 0 ? zeroes + 1 : 0;
        }

        // Up to three 30 s windows, one of which must allocate nothing: a grid that grows with new ground allocates
        // in every one of them, while a one-off of the runtime under a busy machine (seen once in a clean-clone run:
        // 8 KB in one window) does not come back in the next.
        int flightsBefore = shots.Sum(s => s.Flight);
        var measured = new List<long>();
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.StepSeconds(30);
            measured.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            if (measured[^1] == 0)
                break;
        }

        Assert.True(measured[^1] == 0, $"30 s windows of shots over fresh ground allocated {string.Join(", ", measured)} B");
        Assert.True(shots.Sum(s => s.Flight) - flightsBefore >= 20 * 20 * 10, "the shots kept starting new flights");
    }

    [Fact]
    public void Reserved_ground_is_all_made_at_once_so_a_first_visit_anywhere_on_it_allocates_nothing()
    {
        // 11 by 11 cells, more than a new grid keeps before it sweeps its empty cells away.
        using var f = new PhysicsFixture();
        f.World.ReserveCells(0, trigger: true, new Vector2(-10, -10), new Vector2(10, 10));
        var shot = f.Circle("Shot", 1, 1, radius: 0.2f);
        f.World.FixedStep();
        shot.Transform.Position2D = new Vector2(3, 1);
        f.World.FixedStep();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int y = -5; y <= 5; y++)
        {
            for (int x = -5; x <= 5; x++)
            {
                shot.Transform.Position2D = new Vector2(2 * x + 1, 2 * y + 1);
                f.World.FixedStep();
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks the physics world's overlap and ray queries against hand-placed scenes and, for the grid,
 * against a plain scan. Each test builds its own fixture, places named colliders through it and
 * compares what a query returns by name or by reference. Overlap results are expected in the order
 * colliders came into play, ray results by distance with that order breaking ties. Most tests
 * never run a step, so a query has to take up new, moved or resized colliders by itself.
 */
using System.Numerics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Physics;

public class QueryTest
{
    /// <summary>
    /// Keeps the list's order, so comparing the result checks the order of the hits as well as
    /// which ones were found.
    /// </summary>
    private static string[] names(List<Collider> list)
    {
        var n = new string[list.Count];
        for (int i = 0; i < n.Length; i++)
            n[i] = list[i].Name;
        return n;
    }

    [Fact]
    public void Overlap_circle_lists_in_the_order_colliders_came_into_play_whatever_the_distance()
    {
        using var f = new PhysicsFixture();
        // The default radius of 0.5 puts Far's near edge at 0.9, just inside the query radius of
        // 1. It is made first although it is the most distant hit, so sorting by distance would
        // give a different list.
        var far = f.Circle("Far", 1.4f, 0, trigger: false);
        f.Circle("Near", 0, 0, trigger: true);
        f.Box("Middle", 0.8f, 0, new Vector2(0.5f, 0.5f));
        f.Circle("Outside", 5, 0);

        var hits = new List<Collider>();
        Assert.Equal(3, f.World.OverlapCircleAll(Vector2.Zero, 1, hits));
        Assert.Equal(new[] { "Far", "Near", "Middle" }, names(hits));

        // Re-enabled, a collider comes into play again as the newest (a pooled one handed out again is like a new one).
        far.Enabled = false;
        far.Enabled = true;
        // Adds a leftover entry on purpose: the count of 3 and the exact names below hold only if
        // the query empties the list before filling it.
        hits.Add(far);
        Assert.Equal(3, f.World.OverlapCircleAll(Vector2.Zero, 1, hits));
        Assert.Equal(new[] { "Near", "Middle", "Far" }, names(hits));
        Assert.Equal("Near", f.World.OverlapCircle(Vector2.Zero, 1)!.Name);
    }

    [Fact]
    public void Queries_skip_switched_off_colliders_and_filter_by_layer_mask()
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("Parent");
        var hidden = f.Circle("Hidden", 0, 0);
        hidden.Transform.SetParent(parent.Transform);
        f.Circle("Disabled", 0, 0).Enabled = false;
        f.Circle("Enemy", 0, 0, layer: 9);
        f.Circle("Tower", 0, 0, layer: 8);
        f.Circle("Other", 0, 0, layer: 3);
        // Hidden stays enabled itself; only its inactive parent takes it out of play, which is a
        // different case from the Disabled circle.
        parent.SetActive(false);

        var hits = new List<Collider>();
        // A mask holds one bit per layer, so layers 8 and 9 make 256 + 512 = 768. Enemy still
        // comes before Tower, because creation order counts and not the layer number.
        f.World.OverlapCircleAll(Vector2.Zero, 1, hits, (1 << 8) | (1 << 9));
        Assert.Equal(new[] { "Enemy", "Tower" }, names(hits));
        Assert.Null(f.World.OverlapCircle(Vector2.Zero, 1, 1 << 20));
        // With no mask given, layer 3 is included as well, so Other joins the list.
        f.World.OverlapPointAll(Vector2.Zero, hits);
        Assert.Equal(new[] { "Enemy", "Tower", "Other" }, names(hits));
    }

    [Fact]
    public void Queries_see_moves_and_new_colliders_before_the_next_step()
    {
        using var f = new PhysicsFixture();
        var mover = f.Circle("Mover", 10, 0);
        f.Step();

        mover.Transform.Position2D = Vector2.Zero;
        // No step has run since the move, so the query itself must see the new position.
        Assert.Same(mover, f.World.OverlapPoint(Vector2.Zero));
        var fresh = f.Circle("Fresh", 20, 0);
        Assert.Same(fresh, f.World.OverlapPoint(new Vector2(20, 0)));
        fresh.Radius = 3;
        // The point is 2.5 from the centre: outside the radius of 0.5 that Fresh was last found
        // with, inside the new one of 3.
        Assert.Same(fresh, f.World.OverlapPoint(new Vector2(22.5f, 0)));
    }

    /// <summary>
    /// The query box reaches 2 along its length and 0.2 across, and the target adds 0.1. At 45
    /// degrees, (1.2, 1.2) lies about 1.7 out along the box and is hit, while (1.2, -1.2) lies as
    /// far out across it and is missed.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.8f, 0f, true)] // along the box
    [InlineData(0f, 0f, 1.8f, false)]
    [InlineData(90f, 0f, 1.8f, true)] // turned a quarter: now along y
    [InlineData(90f, 1.8f, 0f, false)]
    [InlineData(45f, 1.2f, 1.2f, true)]
    [InlineData(45f, 1.2f, -1.2f, false)]
    public void Overlap_box_turns_by_its_angle(float angle, float x, float y, bool hit)
    {
        using var f = new PhysicsFixture();
        var target = f.Circle("Target", x, y, radius: 0.1f);

        var hits = new List<Collider>();
        f.World.OverlapBoxAll(Vector2.Zero, new Vector2(4, 0.4f), angle, hits);

        Assert.Equal(hit, hits.Contains(target));
        Assert.Equal(hit ? target : null, f.World.OverlapBox(Vector2.Zero, new Vector2(4, 0.4f), angle));
    }

    /// <summary>
    /// The box reaches 1 along x and 0.1 along y before scaling. A scale of 2 along x moves its end
    /// to 2, so 1.9 is inside; a scale of 3 along y gives 0.3, so 0.25 is inside where the unscaled
    /// box misses it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0.9f, 0f, true)]
    [InlineData(0f, 1f, 1f, 0f, 0.9f, false)]
    [InlineData(90f, 1f, 1f, 0f, 0.9f, true)] // the box turns with its object
    [InlineData(90f, 1f, 1f, 0.9f, 0f, false)]
    [InlineData(0f, 2f, 1f, 1.9f, 0f, true)] // and stretches with its scale
    [InlineData(0f, -2f, 1f, -1.9f, 0f, true)] // a mirrored object keeps its box
    [InlineData(0f, 1f, 3f, 0f, 0.25f, true)]
    [InlineData(0f, 1f, 1f, 0f, 0.25f, false)]
    public void Box_collider_follows_rotation_and_lossy_scale(float rotation, float scaleX, float scaleY, float px, float py, bool inside)
    {
        using var f = new PhysicsFixture();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        var box = f.Box("Box", 0, 0, new Vector2(2, 0.2f), rotation);
        // The scale sits on the parent and the rotation on the box, so the scaled cases pass only
        // if the box takes its parent's scale into account.
        box.Transform.SetParent(parent.Transform);

        Assert.Equal(inside, f.World.OverlapPoint(new Vector2(px, py)) == box);
    }

    /// <summary>
    /// With a radius of 1, scales of -2 and 1 give a world radius of 2, so a point 1.9 above the
    /// centre is inside and one at 2.1 is not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, true)]
    [InlineData(1f, 1f, 1.1f, false)]
    [InlineData(-2f, 1f, 1.9f, true)] // the larger absolute scale counts
    [InlineData(-2f, 1f, 2.1f, false)]
    [InlineData(1f, 3f, 2.9f, true)]
    [InlineData(1f, 3f, 3.1f, false)]
    public void Circle_radius_scales_by_the_larger_world_scale_and_its_offset_with_the_object(float scaleX, float scaleY, float fromCentre, bool inside)
    {
        using var f = new PhysicsFixture();
        var circle = f.Circle("Circle", 0, 0, radius: 1);
        circle.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        circle.Offset = new Vector2(1, 0); // world centre at (scale x, 0)

        Assert.Equal(new Vector2(scaleX, 0), circle.WorldCenter);
        Assert.Equal(inside, f.World.OverlapPoint(new Vector2(scaleX, fromCentre)) == circle);
    }

    [Fact]
    public void Raycast_gives_nearest_hit_with_distance_and_point_and_all_hits_by_distance()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", 6, 0, new Vector2(1, 4));
        f.Circle("Near", 3, 0, radius: 1);
        f.Circle("Beside", 3, 5, radius: 1);
        var twinA = f.Circle("TwinA", 9, 0, radius: 0.5f);
        f.Circle("TwinB", 9, 0, radius: 0.5f);

        // The direction has length 2, yet the expected distance is 2 and not 1: distances are in
        // world units, not in multiples of the direction given.
        Assert.True(f.World.Raycast(Vector2.Zero, new Vector2(2, 0), out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(2f, hit.Point.X, 4);

        var all = new List<RaycastHit>();
        Assert.Equal(4, f.World.RaycastAll(Vector2.Zero, Vector2.UnitX, all));
        // Near edges lie at 2, 5.5 and 8.5 for both twins, which keep their creation order. Beside
        // reaches down only to y = 4, so the ray passes under it.
        Assert.Equal(new[] { "Near", "Wall", "TwinA", "TwinB" }, all.ConvertAll(h => h.Collider.Name).ToArray());
        Assert.Equal(5.5f, all[1].Distance, 4);
        Assert.Equal(new Vector2(5.5f, 0), all[1].Point);

        Assert.True(f.World.Raycast(new Vector2(8, 0), Vector2.UnitX, out hit, layerMask: PhysicsWorld.ALL_LAYERS));
        Assert.Same(twinA, hit.Collider); // equal distance: the earlier created
        // The limit equals the distance to the wall exactly, and the wall still counts, so the
        // maximum distance is inclusive.
        Assert.Equal(2, f.World.RaycastAll(Vector2.Zero, Vector2.UnitX, all, maxDistance: 5.5f));
        Assert.False(f.World.Raycast(Vector2.Zero, -Vector2.UnitX, out _));
        Assert.False(f.World.Raycast(Vector2.Zero, Vector2.UnitX, out _, 10, layerMask: 1 << 4));
    }

    [Fact]
    public void Raycast_from_inside_hits_at_zero_and_a_zero_direction_tests_the_point()
    {
        using var f = new PhysicsFixture();
        var grid = f.Box("Grid", 2, 1, new Vector2(4, 2), 30);

        Assert.True(f.World.Raycast(new Vector2(2, 1), Vector2.UnitY, out var hit, 1));
        Assert.Same(grid, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(new Vector2(2, 1), hit.Point);

        // The point is about 0.54 from the box's centre, less than its smaller half size of 1, so
        // it is inside whatever the turn. The miss below is 5 away, beyond the half diagonal of
        // about 2.24.
        Assert.True(f.World.Raycast(new Vector2(2.5f, 1.2f), Vector2.Zero, out hit));
        Assert.Same(grid, hit.Collider);
        Assert.False(f.World.Raycast(new Vector2(-3, 1), Vector2.Zero, out _));
    }

    [Fact]
    public void Raycast_meets_a_turned_box_at_its_edge()
    {
        using var f = new PhysicsFixture();
        f.Box("Diamond", 5, 0, new Vector2(2, 2), 45);

        Assert.True(f.World.Raycast(Vector2.Zero, Vector2.UnitX, out var hit));
        // Turned by 45 degrees, the box points a corner at the ray, half a diagonal (about 1.41)
        // from its centre. The hit is therefore at about 3.59, not at the 4 of an unturned box.
        Assert.Equal(5 - MathF.Sqrt(2), hit.Distance, 4);
    }

    [Fact]
    public void The_grid_finds_exactly_what_a_plain_scan_finds()
    {
        using var f = new PhysicsFixture();
        var random = new GameRandom(7);
        var circles = new List<CircleCollider>();
        for (int i = 0; i < 400; i++)
            circles.Add(f.Circle("C" + i, random.Range(-30f, 30f), random.Range(-30f, 30f), radius: random.Range(0.05f, 1.5f)));
        circles.Add(f.Circle("Huge", 0, 0, radius: 25)); // beyond the cells' budget: kept aside, still found
        // Set once all the colliders exist, so the queries must find them under a cell size they
        // were not created with.
        f.World.CellSize = 1.5f;

        var hits = new List<Collider>();
        for (int q = 0; q < 60; q++)
        {
            // Halfway through, everything moves, Huge included, and a step runs, so the remaining
            // queries check the grid after a mass move.
            if (q == 30)
            {
                foreach (var c in circles)
                    c.Transform.Position2D += new Vector2(random.Range(-3f, 3f), random.Range(-3f, 3f));
                f.Host.Step();
            }

            var centre = new Vector2(random.Range(-35f, 35f), random.Range(-35f, 35f));
            // Every tenth query may reach up to 40 and take in much of the scene, while the others
            // stay within 4 and touch few cells.
            float radius = random.Range(0f, q % 10 == 0 ? 40f : 4f);
            var expected = new List<string>();
            foreach (var c in circles)
            {
                // Circles that only just touch count as hits. The scan follows creation order, so
                // the expected names also fix the order of the result.
                if (Vector2.Distance(c.Transform.Position2D, centre) <= c.Radius + radius)
                    expected.Add(c.Name);
            }

            f.World.OverlapCircleAll(centre, radius, hits);
            Assert.Equal(expected.ToArray(), names(hits));
        }
    }

    [Fact]
    public void A_far_wanderer_is_found_after_the_grid_drops_the_cells_it_left()
    {
        using var f = new PhysicsFixture();
        var stay = f.Circle("Stay", 0, 0);
        var wanderer = f.Circle("Wanderer", 0, 0, radius: 0.1f);
        // Querying after each hop makes the grid take up every position along 10,000 units,
        // leaving a long trail of visited ground without a single step.
        for (int i = 1; i <= 5000; i++)
        {
            wanderer.Transform.Position2D = new Vector2(i * 2f, 0);
            Assert.Same(wanderer, f.World.OverlapPoint(new Vector2(i * 2f, 0)));
        }

        // Stay never moved, so dropping emptied cells must not lose it; the wanderer must then be
        // found again on ground it left long ago.
        Assert.Same(stay, f.World.OverlapPoint(Vector2.Zero));
        wanderer.Transform.Position2D = Vector2.Zero;
        Assert.Equal(2, f.World.OverlapPointAll(Vector2.Zero, new List<Collider>()));
    }

    [Fact]
    public void Bad_query_input_is_rejected_with_the_parameter_named()
    {
        using var f = new PhysicsFixture();
        var hits = new List<Collider>();

        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => f.World.OverlapCircleAll(Vector2.Zero, -1, hits)).ParamName);
        Assert.Equal("center", Assert.Throws<ArgumentOutOfRangeException>(() => f.World.OverlapCircle(new Vector2(float.NaN, 0), 1)).ParamName);
        Assert.Equal("size", Assert.Throws<ArgumentOutOfRangeException>(() => f.World.OverlapBox(Vector2.Zero, new Vector2(-1, 1), 0)).ParamName);
        Assert.Equal("maxDistance", Assert.Throws<ArgumentOutOfRangeException>(() => f.World.Raycast(Vector2.Zero, Vector2.UnitX, out _, -1)).ParamName);
        // For the setters only the exception type is checked, not the parameter name.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Circle("Bad", 0, 0).Radius = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Box("Bad", 0, 0, Vector2.One).Size = new Vector2(1, -1));
    }

    [Fact]
    public void Queries_into_a_grown_list_allocate_nothing()
    {
        using var f = new PhysicsFixture();
        for (int i = 0; i < 50; i++)
            f.Circle("C" + i, i % 10, i / 10);
        // Room for 64 is more than the 50 circles made, so neither list has to grow and any bytes
        // counted come from elsewhere.
        var hits = new List<Collider>(64);
        var rays = new List<RaycastHit>(64);
        void run()
        {
            f.World.OverlapCircleAll(new Vector2(4, 2), 3, hits);
            f.World.OverlapCircle(new Vector2(4, 2), 3);
            f.World.OverlapBoxAll(new Vector2(4, 2), new Vector2(6, 1), 30, hits);
            f.World.OverlapPoint(new Vector2(4, 2));
            f.World.Raycast(new Vector2(-1, 2), Vector2.UnitX, out _);
            f.World.RaycastAll(new Vector2(-1, 2), Vector2.UnitX, rays, 20);
        }

        for (int i = 0; i < 10; i++)
            run();

        // One-off costs of the runtime (lazy caches, tiering) can land in any single window; an allocation per
        // query shows up in every window, so the best of three must be zero.
        long best = long.MaxValue;
        // Stops at the first window that allocates nothing; otherwise the smallest of the three is
        // what the assertion reports.
        for (int attempt = 0; attempt < 3 && best != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
                run();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, best);
    }
}

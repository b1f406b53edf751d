/*
 * Checks PickWorld, which finds the world object under a window point or under a pointer given by
 * id. Tests place circles with thing(), turn world points into window pixels with screenOf() and
 * ask the event system what lies there. An interface hit blocks the pick; otherwise the layer mask
 * and the drawing order settle it. Picking by id follows a host step, which takes in the queued
 * input.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.UI;

/// <summary>
/// Picking world objects under the pointer. The camera sits at (2, 1) with the default size 5 (72 view pixels per
/// unit) in a 2400x1080 window, so the view is letterboxed by 240 px bars and one unit is 108 window pixels.
/// </summary>
public sealed class WorldPickTest : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost();
    private readonly Camera camera;

    public WorldPickTest()
    {
        camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position2D = new Vector2(2, 1);
        // The display and the input source each hold a window size, and both must match the 2400
        // by 1080 that screenOf() assumes.
        host.Runtime.Graphics.Display.WindowSize = new Vector2(2400, 1080);
        input.ScreenSize = new Vector2(2400, 1080);
    }

    public void Dispose() => host.Dispose();

    private EventSystem events => host.Runtime.Interface.Events;

    private Vantorra.Engine.Input.SyntheticInputSource input => host.Runtime.Input.Synthetic!;

    /// <summary>Window pixels (origin top left) of a world point.</summary>
    private static Vector2 screenOf(Vector2 world) => new Vector2(1200 + (world.X - 2) * 108, 540 - (world.Y - 1) * 108);

    /// <summary>
    /// The collider makes the object pickable. The renderer carries the sorting order, so that
    /// argument has no effect when renderer is false.
    /// </summary>
    private static GameObject thing(string name, Vector2 at, float radius = 0.5f, int layer = 0, int sortingOrder = 0, float z = 0, bool renderer = true)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, z);
        go.AddComponent<CircleCollider>().Radius = radius;
        if (renderer)
            go.AddComponent<SpriteRenderer>().SortingOrder = sortingOrder;
        return go;
    }

    [Fact]
    public void The_object_under_a_screen_point_is_found_through_the_letterboxed_camera()
    {
        var tower = thing("Tower", new Vector2(5, -2));
        thing("Rock", new Vector2(6.5f, -2));

        // The point is about 0.36 from the tower's centre, inside its radius of 0.5. The next one
        // is 0.75 from both tower and rock, so it hits neither.
        Assert.Same(tower, events.PickWorld(screenOf(new Vector2(5.3f, -1.8f))));
        Assert.Null(events.PickWorld(screenOf(new Vector2(5.75f, -2f))));
        Assert.Null(events.PickWorld(new Vector2(100, 540))); // on the black bar, far left of the world
    }

    [Fact]
    public void The_layer_mask_keeps_other_layers_out()
    {
        var ground = thing("Ground", new Vector2(2, 1), radius: 2f, layer: 3);
        var enemy = thing("Enemy", new Vector2(2, 1), layer: 8, sortingOrder: 5);
        var at = screenOf(new Vector2(2, 1));

        // Without a mask both layers count, and the enemy's sorting order 5 beats the ground's 0.
        // The mask has a bit per layer, so 1 << 3 leaves just the ground.
        Assert.Same(enemy, events.PickWorld(at));
        Assert.Same(ground, events.PickWorld(at, 1 << 3));
        Assert.Null(events.PickWorld(at, 1 << 4));
    }

    public static TheoryData<int, int, float, float, string> Stacks => new()
    {
        // sorting order a, b; z a, b -> the one picked
        { 0, 2, 0f, 0f, "b" },
        { 3, 1, 0f, 0f, "a" },
        { 1, 1, -1f, 0f, "a" }, // same order: the nearer z is on top
        { 1, 1, 0f, 0f, "b" }, // a full tie: the later made is on top
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Of_overlapping_objects_the_one_drawn_on_top_is_picked(int orderA, int orderB, float zA, float zB, string expected)
    {
        thing("a", new Vector2(2, 1), sortingOrder: orderA, z: zA);
        thing("b", new Vector2(2.2f, 1), sortingOrder: orderB, z: zB);

        // At x 2.1 the point is 0.1 from either centre, so both are hit and the drawing order
        // alone decides.
        Assert.Equal(expected, events.PickWorld(screenOf(new Vector2(2.1f, 1)))?.Name);
    }

    [Fact]
    public void An_object_without_a_renderer_is_still_picked()
    {
        var zone = thing("Zone", new Vector2(0, 0), renderer: false);

        Assert.Same(zone, events.PickWorld(screenOf(Vector2.Zero)));
    }

    [Fact]
    public void The_interface_takes_precedence_over_the_world_for_points_and_pointers()
    {
        var tower = thing("Tower", new Vector2(2, 1));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        // The left half of the view, which covers the tower at the view centre's left edge.
        panel.Set(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, new Vector2(10, 0));
        var image = panel.GameObject.AddComponent<Image>();
        // This is the view's centre, x 640 in view pixels. The panel is half the view plus 10
        // wide, 650, so it reaches over the point.
        var at = screenOf(new Vector2(2, 1));

        Assert.Null(events.PickWorld(at));

        // Picking by point worked without a frame, but the id form reads the pointer's state,
        // which the step brings up to date.
        input.MouseMove(at);
        host.Step();
        Assert.True(events.IsPointerOverGameObject());
        Assert.Null(events.PickWorld(PointerEventData.MOUSE_LEFT));

        image.RaycastTarget = false; // a picture the pointer passes through
        host.Step();
        Assert.Same(tower, events.PickWorld(at));
        Assert.Same(tower, events.PickWorld(PointerEventData.MOUSE_LEFT));
    }

    [Fact]
    public void Fingers_pick_where_they_touch_and_unknown_pointers_pick_nothing()
    {
        var a = thing("A", new Vector2(0, 0));
        var b = thing("B", new Vector2(4, 0));
        // With the mouse gone the two fingers are the pointers, under the ids 0 and 1 given here.
        // Id 2 has not touched, so it picks nothing.
        input.MousePresent = false;
        input.TouchDown(0, screenOf(new Vector2(0.2f, 0)));
        input.TouchDown(1, screenOf(new Vector2(4, 0.3f)));
        host.Step();

        Assert.Same(a, events.PickWorld(0));
        Assert.Same(b, events.PickWorld(1));
        Assert.Null(events.PickWorld(2));
    }

    [Fact]
    public void Without_a_camera_or_a_query_nothing_is_picked()
    {
        thing("Tower", new Vector2(2, 1));
        var at = screenOf(new Vector2(2, 1));

        events.WorldQuery = null;
        Assert.Null(events.PickWorld(at));

        // This query ignores its arguments and returns an object that was given no collider, which
        // shows that the pick comes from the delegate. With the camera off, even this query yields
        // nothing.
        events.WorldQuery = (_, _) => camera.GameObject;
        Assert.Same(camera.GameObject, events.PickWorld(at));

        camera.Enabled = false;
        Assert.Null(events.PickWorld(at));
    }

    [Fact]
    public void Picking_every_frame_allocates_nothing()
    {
        // Lays the circles out on a grid of 10 by 5, one unit apart. The point picked below lies
        // inside T23 at (3, 2).
        for (int i = 0; i < 50; i++)
            thing("T" + i, new Vector2(i % 10, i / 10), radius: 0.8f, sortingOrder: i % 3);
        var at = screenOf(new Vector2(3.1f, 2.2f));
        // A first pick outside the measurement takes on one-off allocations.
        events.PickWorld(at);

        long before = GC.GetAllocatedBytesForCurrentThread();
        GameObject? picked = null;
        for (int i = 0; i < 100; i++)
            picked = events.PickWorld(at);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a loop that allocates nothing because it finds nothing.
        Assert.NotNull(picked);
        Assert.Equal(0, allocated);
    }
}

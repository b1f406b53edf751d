/*
 * Checks the pointer's cached hit and the canvas order against changes made between frames. The
 * constructor builds two screen canvases, each with a picture over the whole view, so a point in
 * the middle lies over both and sorting decides which is hit. The theory settles the mouse,
 * applies one named change, then compares the event system's hit with a direct raycast for three
 * frames. The fact edits canvases one after another and reads the sorted list, so its steps depend
 * on the ones before.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.UI;

/// <summary>
/// The event system keeps the mouse's hit while nothing that decides it changed, and the canvases keep their order
/// until one of them changes. Each case changes one thing under a still mouse and checks that the pointer's hit is
/// what a fresh search finds, frame after frame.
/// </summary>
public sealed class PointerHitCacheTest : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists when the canvases
    /// are made. xUnit creates a new instance for each case, which gives each change its own scene.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost();
    private readonly Canvas low;
    private readonly Canvas high;
    private readonly GameObject lowBox;
    private readonly GameObject highBox;
    private readonly GameObject hiddenBox;

    public PointerHitCacheTest()
    {
        low = canvas("Low", 0);
        high = canvas("High", 1);
        lowBox = box("low box", low.Transform);
        highBox = box("high box", high.Transform);
        // Made after the high box under the same parent, so it lies on top once shown. It starts
        // inactive, which leaves the high box as the first hit.
        hiddenBox = box("hidden box", high.Transform);
        hiddenBox.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The names are keys into two switches below: one applies the change, the other gives the
    /// final hit. A name missing from both changes nothing yet expects the low box, so it fails.
    /// </summary>
    public static TheoryData<string> Changes => new TheoryData<string>
    {
        "nothing",
        "the top canvas sorts below",
        "the top canvas is disabled",
        "a new canvas on top is enabled",
        "the hit element is deactivated",
        "the hit element is destroyed",
        "the top canvas stops taking the pointer",
        "the top canvas is moved under the other",
        "the mouse moves off and back",
        "the hit element stops being a hit target",
        "the hit picture is hidden",
        "a hidden element on top is shown",
        "the top canvas's group stops blocking",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_mouse_hit_is_what_a_fresh_search_finds_after_a_change_under_a_still_mouse(string change)
    {
        var at = new Vector2(640, 360);
        var input = host.Runtime.Input.Synthetic!;
        var events = host.Runtime.Interface.Events;
        input.MouseMove(at);
        host.Step();
        // The hit must be in place before the change, or there would be no earlier result to go
        // stale.
        Assert.Same(highBox, events.GetPointer(PointerEventData.MOUSE_LEFT)!.PointerCurrentRaycast);

        switch (change)
        {
            case "the top canvas sorts below": high.SortingOrder = -1; break;
            case "the top canvas is disabled": high.Enabled = false; break;
            case "a new canvas on top is enabled": box("newest box", canvas("Newest", 2).Transform); break;
            case "the hit element is deactivated": highBox.SetActive(false); break;
            case "the hit element is destroyed": GameObject.Destroy(highBox); break;
            case "the top canvas stops taking the pointer": high.ReceivesPointer = false; break;
            case "the top canvas is moved under the other": high.Transform.SetParent(lowBox.Transform); break;
            case "the hit element stops being a hit target": highBox.GetComponent<Image>()!.RaycastTarget = false; break;
            case "the hit picture is hidden": highBox.GetComponent<Image>()!.Visible = false; break;
            case "a hidden element on top is shown": hiddenBox.SetActive(true); break;
            case "the top canvas's group stops blocking": high.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "the mouse moves off and back":
                input.MouseMove(new Vector2(-50, -50));
                host.Step();
                // Leaving the view must clear the hit. The move back is not stepped here, so the
                // loop's first frame has to find the high box again.
                Assert.Null(events.GetPointer(PointerEventData.MOUSE_LEFT)!.PointerCurrentRaycast);
                input.MouseMove(at);
                break;
        }

        // What a search at the start of each frame finds (a destruction lands at the end of the frame it is asked in).
        for (int frame = 0; frame < 3; frame++)
        {
            // With the destroyed box, frame 0 still finds the high box and frame 1 finds the low
            // box, so the search has to come before the step it is compared with.
            var fresh = host.Runtime.Interface.Raycast(at);
            host.Step();
            Assert.Same(fresh, events.GetPointer(PointerEventData.MOUSE_LEFT)!.PointerCurrentRaycast);
        }

        // Comparing with the search alone would pass if the search missed the change as well, so
        // the final hit is also checked by name.
        Assert.Equal(change switch
        {
            "nothing" or "the mouse moves off and back" => "high box",
            "a new canvas on top is enabled" => "newest box",
            "a hidden element on top is shown" => "hidden box",
            // Nested under the low canvas's box, the high box draws (and is hit) inside the low canvas, above its box.
            "the top canvas is moved under the other" => "high box",
            _ => "low box",
        }, events.GetPointer(PointerEventData.MOUSE_LEFT)!.PointerCurrentRaycast?.Name);
    }

    /// <summary>
    /// World canvases A and B join the constructor's Low and High. Each edit below stays in force
    /// for the later ones.
    /// </summary>
    [Fact]
    public void The_canvas_order_follows_a_change_of_sorting_and_a_world_canvas_moving_in_depth()
    {
        var a = worldCanvas("A", z: 0);
        var b = worldCanvas("B", z: 1);
        var ui = host.Runtime.Interface;

        // World canvases first, the farther (higher z) first; then screen canvases by sorting order.
        Assert.Equal(new[] { "B", "A", "Low", "High" }, ui.SortedRoots().Select(c => c.Name));
        Assert.Equal(new[] { "B", "A", "Low", "High" }, ui.SortedRoots().Select(c => c.Name));

        a.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(new[] { "A", "B", "Low", "High" }, ui.SortedRoots().Select(c => c.Name));

        low.SortingOrder = 5;
        Assert.Equal(new[] { "A", "B", "High", "Low" }, ui.SortedRoots().Select(c => c.Name));

        a.SortingLayer = 1;
        // The layer counts before depth: A at z 2 is still farther than B at z 1, but its higher
        // layer puts it later.
        Assert.Equal(new[] { "B", "A", "High", "Low" }, ui.SortedRoots().Select(c => c.Name));
        b.SortingLayer = 2;
        Assert.Equal(new[] { "A", "B", "High", "Low" }, ui.SortedRoots().Select(c => c.Name));

        b.Enabled = false;
        Assert.Equal(new[] { "A", "High", "Low" }, ui.SortedRoots().Select(c => c.Name));
    }

    private static Canvas canvas(string name, int order)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    private static Canvas worldCanvas(string name, float z)
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.MakeWorldSpace(new Vector2(1, 1));
        c.Transform.Position = new Vector3(0, 0, z);
        return c;
    }

    /// <summary>A picture covering the whole view.</summary>
    private static GameObject box(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().StretchToParent();
        go.AddComponent<Image>();
        return go;
    }
}

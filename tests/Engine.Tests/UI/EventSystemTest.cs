/*
 * Drives the interface with synthetic mouse and touch input on a headless host and checks which
 * elements receive clicks, drags, drops and pointer-over state. The constructor builds a canvas,
 * box places elements on it, and screen turns their view coordinates into the screen coordinates
 * that the input expects. Input takes effect when the host is stepped, so tests step once after
 * building the elements and again after each press, move or release. The private probe components
 * record the events that reach them.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.UI;

public sealed class EventSystemTest : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost();
    private readonly Transform canvas;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the canvas object
    /// is made.
    /// </summary>
    public EventSystemTest()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        canvas = go.Transform;
    }

    public void Dispose() => host.Dispose();

    private Vantorra.Engine.Input.SyntheticInputSource input => host.Runtime.Input.Synthetic!;

    /// <summary>A 100x100 element centred at view point (x, y); screen y is 720 - view y at the reference size.</summary>
    private RectTransform box(string name, float x, float y, Transform? parent = null)
    {
        // The Image is what the pointer hits: a box without any handler still counts as interface
        // under the pointer, which the per-pointer test uses.
        var go = new GameObject(name, parent ?? canvas);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x, y), new Vector2(100, 100));
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// View y points up and screen y points down, so view (200, 200) becomes screen (200, 520).
    /// </summary>
    private static Vector2 screen(float x, float y) => new Vector2(x, 720 - y);

    private void click(Vector2 at)
    {
        input.MouseDown(at);
        // The step between press and release puts them in separate frames, so the event system
        // sees the button held before it is let go.
        host.Step();
        input.MouseUp();
        host.Step();
    }

    [Fact]
    public void A_click_reaches_the_topmost_button_only()
    {
        // The boxes cover x from 150 to 250 and from 170 to 270. The click at 210 lies in both and
        // goes to the later sibling; the one at 160 lies in the lower box alone.
        var below = box("below", 200, 200).GameObject.AddComponent<Button>();
        var above = box("above", 220, 200).GameObject.AddComponent<Button>();
        int b = 0, a = 0;
        below.AddListener(() => b++);
        above.AddListener(() => a++);
        host.Step();

        click(screen(210, 200));
        click(screen(160, 200));

        Assert.Equal(1, a);
        Assert.Equal(1, b);
    }

    [Fact]
    public void A_blocker_that_is_not_interactable_still_blocks()
    {
        var button = box("button", 200, 200).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        var blocker = new GameObject("Blocker", canvas).AddComponent<RectTransform>();
        blocker.StretchToParent();
        blocker.GameObject.AddComponent<Image>();
        // Refuses clicks, but its Image still covers the canvas and stops the pointer from
        // reaching the button made before it.
        blocker.GameObject.AddComponent<Button>().Interactable = false;
        host.Step();

        click(screen(200, 200));

        Assert.Equal(0, clicks);
        input.MouseMove(screen(200, 200));
        host.Step();
        Assert.True(host.Runtime.Interface.Events.IsPointerOverGameObject(PointerEventData.MOUSE_LEFT));
    }

    [Theory]
    [InlineData(true, false, 0)] // the group does not block: the pointer goes through to the button below
    [InlineData(false, true, 0)] // the group blocks but is not interactable: hit, yet no click
    [InlineData(true, true, 1)]
    public void Canvas_groups_block_and_disable(bool interactable, bool blocks, int expectedClicks)
    {
        // Made before the panel, so the panel's child lies over it at the same point and takes the
        // pointer whenever the group blocks.
        var under = box("under", 200, 200).GameObject.AddComponent<Button>();
        int underClicks = 0;
        under.AddListener(() => underClicks++);
        var panel = new GameObject("Panel", canvas).AddComponent<RectTransform>();
        panel.StretchToParent();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        group.BlocksRaycasts = blocks;
        // Being a child of the panel puts this button under the group's two settings; its own stay
        // at their defaults.
        var top = box("top", 200, 200, panel.Transform).GameObject.AddComponent<Button>();
        int clicks = 0;
        top.AddListener(() => clicks++);
        host.Step();

        click(screen(200, 200));

        Assert.Equal(expectedClicks, clicks);
        // The lower button is clicked exactly when the group lets the pointer through, whether or
        // not the group is interactable.
        Assert.Equal(blocks ? 0 : 1, underClicks);
    }

    /// <summary>
    /// Handles both clicks and drags, so one log shows which of the two a press turned into and in
    /// what order the events came.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
    {
        public readonly List<string> Log = new List<string>();

        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");

        public void OnDrag(PointerEventData e) => Log.Add("drag");

        public void OnEndDrag(PointerEventData e) => Log.Add("end");

        public void OnPointerClick(PointerEventData e) => Log.Add("click");
    }

    private sealed class DropProbe : Component, IDropHandler
    {
        public int Drops;

        public void OnDrop(PointerEventData e) => Drops++;
    }

    [Theory]
    [InlineData(9, "click")] // below the 10 px threshold: a click, no drag
    [InlineData(10, "begin,drag,end")] // at the threshold: a drag, no click
    [InlineData(40, "begin,drag,drag,end")]
    public void A_press_becomes_a_drag_at_the_threshold(float move, string expected)
    {
        var probe = box("item", 200, 200).GameObject.AddComponent<DragProbe>();
        host.Runtime.Interface.Events.DragThreshold = 10;
        host.Step();

        input.MouseDown(screen(200, 200));
        host.Step();
        // The distance counts from the press point. The frame that reaches 10 px reports the begin
        // and the first drag together.
        input.MouseMove(screen(200 + move, 200));
        host.Step();
        // Only the 40 px case moves again, to 245, which adds its second drag; the release adds
        // none.
        if (move > 10)
        {
            input.MouseMove(screen(200 + move + 5, 200));
            host.Step();
        }

        input.MouseUp();
        host.Step();

        Assert.Equal(expected, string.Join(",", probe.Log));
    }

    [Fact]
    public void A_drag_released_over_a_target_drops_on_it_before_the_drag_ends()
    {
        var probe = box("item", 200, 200).GameObject.AddComponent<DragProbe>();
        var target = box("target", 500, 200).GameObject.AddComponent<DropProbe>();
        host.Step();

        input.MouseDown(screen(200, 200));
        host.Step();
        // A single move of 300 px both passes the drag threshold and brings the pointer over the
        // target, which covers x from 450 to 550.
        input.MouseMove(screen(500, 200));
        host.Step();
        input.MouseUp();
        host.Step();

        Assert.Equal(1, target.Drops);
        Assert.Equal("end", probe.Log[^1]);
    }

    [Fact]
    public void Pointer_over_the_interface_is_kept_per_pointer()
    {
        box("item", 200, 200);
        host.Step();
        // The mouse and touch 4 are off the box while touch 3 is on it, so an answer shared
        // between pointers would fail one of the checks.
        input.MouseMove(screen(900, 600));
        input.TouchDown(3, screen(200, 200));
        input.TouchDown(4, screen(900, 100));
        host.Step();

        var events = host.Runtime.Interface.Events;
        Assert.True(events.IsPointerOverGameObject(3));
        Assert.False(events.IsPointerOverGameObject(4));
        Assert.False(events.IsPointerOverGameObject(PointerEventData.MOUSE_LEFT));
        // No pointer has this id, and asking about it gives false rather than an exception.
        Assert.False(events.IsPointerOverGameObject(7));
    }

    [Fact]
    public void A_disabled_canvas_hides_its_elements_from_the_pointer()
    {
        var button = box("b", 200, 200).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        // Turns off the Canvas component and not its object, so the button stays active, as the
        // last check shows, and the missing click is due to the canvas alone.
        canvas.GameObject.GetComponent<Canvas>()!.Enabled = false;
        host.Step();
        click(screen(200, 200));
        Assert.Equal(0, clicks);
        Assert.True(button.IsActiveAndEnabled);
    }
}

/*
 * Tests UI elements in a 1280 by 720 view: placement, slider and button events, layout, scrolling
 * lists, drawing and label measuring. The constructor makes one canvas, and element() hangs a
 * named rectangle under it or under a given parent, to which a test adds the widget it needs. Y
 * grows upward, so rows run down from the top at falling y. Some results are read straight from
 * properties, while others need a forced layout, a host step or a render first.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.UI;

public sealed class WidgetTest : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost();
    private readonly Transform canvas;

    public WidgetTest()
    {
        var go = new GameObject("Canvas");
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        canvas = go.Transform;
    }

    public void Dispose() => host.Dispose();

    private RectTransform element(string name, Transform? parent = null) => new GameObject(name, parent ?? canvas).AddComponent<RectTransform>();

    /// <summary>
    /// In the third row the anchor (1, 1) is the view's corner (1280, 720), the position moves the
    /// pivot to (1260, 710), and taking off the full size of 200 by 100 gives (1060, 610). With
    /// anchors apart, as in the fourth row, the size is added to the anchored span: 1280 - 40 =
    /// 1240 wide.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Layouts => new()
    {
        // anchors min, max, pivot, anchored position, size delta -> bounds in view pixels
        { new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 50), new RectF(590, 335, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50), new RectF(10, 20, 100, 50) },
        { new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -10), new Vector2(200, 100), new RectF(1060, 610, 200, 100) },
        { Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -20), new RectF(20, 10, 1240, 700) },
        { new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -5), new Vector2(0, 30), new RectF(0, 685, 1280, 30) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_and_pivots_place_rectangles(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        var rt = element("e");
        rt.Set(min, max, pivot, pos, size);
        var b = rt.CanvasBounds;
        Assert.Equal(expected.X, b.X, 3);
        Assert.Equal(expected.Y, b.Y, 3);
        Assert.Equal(expected.Width, b.Width, 3);
        Assert.Equal(expected.Height, b.Height, 3);
    }

    [Fact]
    public void A_child_follows_its_parent_and_offsets_keep_the_corners()
    {
        var parent = element("p");
        parent.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var child = element("c", parent.Transform);
        child.StretchToParent();
        // Offsets are measured from the parent's corners: the bottom left becomes (100 + 10, 100 +
        // 20) and the top right (300 - 30, 300 - 40), which leaves 160 by 140.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new RectF(110, 120, 160, 140), child.CanvasBounds);

        parent.AnchoredPosition = new Vector2(0, 0);
        Assert.Equal(new RectF(10, 20, 160, 140), child.CanvasBounds);
    }

    [Fact]
    public void A_slider_notifies_changes_by_code_unless_told_not_to()
    {
        var s = element("s").GameObject.AddComponent<Slider>();
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        s.Value = 0.25f;
        s.Value = 0.25f; // no change, no event
        // Raises no event, so 0.5 is missing from the list below. The 2 that follows is cut to the
        // range's end and reported as 1.
        s.SetValueWithoutNotify(0.5f);
        s.Value = 2f; // clamped
        Assert.Equal(new[] { 0.25f, 1f }, seen);
    }

    [Fact]
    public void Buttons_pass_their_argument_and_ignore_code_clicks_when_off()
    {
        var b = element("b").GameObject.AddComponent<Button>();
        var got = new List<int>();
        // The 3 is bound when the listener is added and handed over on a click. The second click
        // comes with the button off, so the list holds a single 3.
        b.AddListener(got.Add, 3);
        b.Click();
        b.Interactable = false;
        b.Click();
        Assert.Equal(new[] { 3 }, got);
    }

    [Fact]
    public void A_vertical_layout_skips_inactive_children_and_the_fitter_sizes_to_them()
    {
        var list = element("list");
        // Anchor and pivot are at the top left, so the list grows downward from y 720 when the
        // fitter replaces its height of 10.
        list.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(300, 10));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        v.Padding = new Padding(0, 0, 10, 10);
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            rows[i] = element("r" + i, list.Transform);
            rows[i].SizeDelta = new Vector2(300, 40);
        }

        rows[1].GameObject.SetActive(false);
        // Runs the layout now, so sizes can be read without a host step. The hidden row gives up
        // its 40 units and one spacing: 105 high instead of 150.
        host.Runtime.Interface.ForceLayout();

        Assert.Equal(10 + 40 + 5 + 40 + 10, list.Size.Y, 3);
        Assert.Equal(720 - 10 - 40, rows[0].CanvasBounds.Y, 3);
        Assert.Equal(720 - 10 - 40 - 5 - 40, rows[2].CanvasBounds.Y, 3);
    }

    [Fact]
    public void A_recycling_list_keeps_only_visible_rows_and_reuses_them()
    {
        var view = element("view");
        view.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask>();
        var content = element("content", view.Transform);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Content = content;
        var list = view.GameObject.AddComponent<RecyclingListView>();
        list.ItemSize = new Vector2(200, 20);
        int firstUse = 0;
        // Counts newly made rows, not reused ones, which is why it must match CreatedCount after
        // scrolling.
        list.RowCreated += (_, _) => firstUse++;
        list.RegisterTemplate("Row", parent => new GameObject("row", parent).AddComponent<RectTransform>());
        var filled = new List<int>();
        list.Provider = (l, i) =>
        {
            filled.Add(i);
            return l.NewItem("Row");
        };

        list.SetItemCount(1000);
        Assert.Equal(6, list.ShownCount); // rows 0..5 touch the 100-unit viewport
        Assert.Equal(20 * 1000, content.Size.Y, 3);

        // 50 scrolls of 37 move the content 1850 units, so row 92 (1840 to 1860) lies across the
        // top edge. Small moves with a frame between them make rows leave and enter a few at a
        // time.
        for (int k = 0; k < 50; k++)
        {
            scroll.ScrollBy(new Vector2(0, 37));
            host.Step();
        }

        Assert.InRange(list.ShownCount, 5, 6);
        Assert.True(list.CreatedCount <= 7, $"made {list.CreatedCount} rows");
        Assert.Equal(list.CreatedCount, firstUse);
        Assert.Contains(92, filled);
        Assert.Throws<InvalidOperationException>(() => list.NewItem("Missing"));
    }

    [Fact]
    public void A_scroll_view_does_not_draw_rows_outside_its_viewport()
    {
        var view = element("view");
        view.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(200, 100));
        view.GameObject.AddComponent<RectMask>();
        for (int i = 0; i < 10; i++)
        {
            var r = element("row" + i, view.Transform);
            // Row i starts 30 * i below the top: row 3 spans 90 to 120 and is cut by the mask,
            // while row 4 starts at 120 and gets no quad.
            r.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -i * 30), new Vector2(200, 30));
            r.GameObject.AddComponent<Image>();
        }

        var list = host.Runtime.Graphics.Render();
        Assert.Equal(4, list.CountOf(DrawKind.Quad)); // rows 0..3 overlap the 100-unit view
        Assert.Equal(1, list.CountOf(DrawKind.ClipPush));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_redraws_without_allocating()
    {
        var rt = element("frame");
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
        var image = rt.GameObject.AddComponent<Image>();
        image.Type = ImageType.Sliced;
        // The border, 10 at the sides and 5 at top and bottom, cuts the sprite into three by three
        // parts, hence nine quads.
        image.Sprite = new Sprite(ProceduralTextures.White(size: 30), 0, 0, 30, 30, new Vector2(0.5f), Border: new Vector4(10, 5, 10, 5));
        var graphics = host.Runtime.Graphics;

        var list = graphics.Render();
        Assert.Equal(9, list.CountOf(DrawKind.Quad));
        var corner = list.Commands[0]; // bottom left: the border's size, whatever the rectangle's
        Assert.Equal(new Vector2(100, 100), corner.P0);
        Assert.Equal(new Vector2(110, 105), corner.P2);
        // The fifth of the nine is the centre, which fills what the borders leave: x from 110 to
        // 300 - 10, y from 105 to 200 - 5. Both indexes rely on the drawing order of the parts.
        var middle = list.Commands[4];
        Assert.Equal(new Vector2(110, 105), middle.P0);
        Assert.Equal(new Vector2(290, 195), middle.P2);

        // The render above has already paid for what a first draw allocates, so the ten repeats
        // must add nothing. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
            graphics.Render();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Measuring_a_wrapping_label_leaves_its_drawn_layout_as_it_is()
    {
        var rt = element("label");
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = "a line of text far too long for its box";
        // Taken before measuring, so the checks afterwards look at the same layout object.
        // Measuring on it without a wrap would make the Build call below report a change.
        var drawn = label.Layout;
        Assert.True(drawn.LineCount > 1);

        Assert.True(label.PreferredWidth > 100, "the preferred width is the unwrapped one");
        // Still laid out for the box's width: building it again with the same inputs changes nothing.
        Assert.False(drawn.Build(label.Text, Vantorra.Engine.Text.Font.Default, label.FontSize, Mathematics.Color.White, 100, true));
        Assert.True(drawn.LineCount > 1);
    }
}

/*
 * Checks the tween helpers for rectangles, images, labels and canvas groups: the values they
 * reach, the component they are targeted at, and how they end. The constructor builds one canvas
 * with a panel and a label, and each test starts tweens on those parts, steps the shared host and
 * reads the properties back. Two steps are half of a tween and four are all of it.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.Tweening;

/// <summary>Interface tweens on a clock of exact quarter-second frames, over a one-second linear tween.</summary>
public sealed class InterfaceTweensTest : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the game
    /// objects are made.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.25f);
    private readonly RectTransform rect;
    private readonly Image image;
    private readonly Label label;
    private readonly CanvasGroup group;

    /// <summary>
    /// The starting values fix the expected numbers below: position (10, 20), size (100, 50) and a
    /// fill of 0.
    /// </summary>
    public InterfaceTweensTest()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        rect = panel.AddComponent<RectTransform>();
        rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 50));
        group = panel.AddComponent<CanvasGroup>();
        image = panel.AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        label = new GameObject("Label", panel.Transform).AddComponent<Label>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Each case starts a tween and reads back what it changes, with the value after half the time and at the end.</summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "anchored position x", 60f, 110f },
        { "anchored position y", 45f, 70f },
        { "canvas group alpha", 0.5f, 0f },
        { "fill amount", 0.5f, 1f },
        { "image alpha", 0.6f, 0.2f },
        { "label alpha", 0.5f, 0f },
        { "size width", 150f, 200f },
    };

    /// <summary>
    /// The static case table can't reach the components of a test instance, so it holds names and
    /// this method maps them to a tween and a reader. Halfway values are the mean of start and end:
    /// x goes from 10 to 110 and reads 60. The reader fetches the property anew at each call. An
    /// unknown name throws.
    /// </summary>
    private (Tween tween, Func<float> read) start(string what) => what switch
    {
        "anchored position x" => (rect.TweenAnchoredPositionX(110f, 1f), () => rect.AnchoredPosition.X),
        "anchored position y" => (rect.TweenAnchoredPositionY(70f, 1f), () => rect.AnchoredPosition.Y),
        "canvas group alpha" => (group.TweenAlpha(0f, 1f), () => group.Alpha),
        "fill amount" => (image.TweenFillAmount(1f, 1f), () => image.FillAmount),
        "image alpha" => (image.TweenAlpha(0.2f, 1f), () => image.Color.A),
        "label alpha" => (label.TweenAlpha(0f, 1f), () => label.Color.A),
        "size width" => (rect.TweenSizeDelta(new Vector2(200f, 50f), 1f), () => rect.SizeDelta.X),
        _ => throw new ArgumentOutOfRangeException(nameof(what), what, null),
    };

    /// <summary>
    /// The curve is set to linear because the halfway value depends on it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_helper_reaches_its_end_value_and_is_targeted_at_its_component(string what, float half, float end)
    {
        var (tween, read) = start(what);
        tween.SetEase(Ease.Linear);

        host.Step(2);
        Assert.Equal(half, read(), 3);

        host.Step(2);
        Assert.Equal(end, read(), 5);
        Assert.True(tween.IsComplete);
        // Killing by component finds tweens through this target, so a helper that left it unset
        // would escape such a kill.
        Assert.IsAssignableFrom<Component>(tween.Target);
    }

    /// <summary>
    /// Only end values are checked, so the size and colour tweens can keep their default curve.
    /// </summary>
    [Fact]
    public void Both_axes_colour_and_size_move_together_and_the_rectangle_follows()
    {
        rect.TweenAnchoredPosition(new Vector2(50, 60), 1f).SetEase(Ease.Linear);
        rect.TweenSizeDelta(new Vector2(20, 30), 1f);
        image.TweenColor(new Color(1f, 0f, 0f, 0.5f), 1f);

        host.Step(4);

        Assert.Equal(new Vector2(50, 60), rect.AnchoredPosition);
        Assert.Equal(new Vector2(20, 30), rect.SizeDelta);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        // The bounds are derived from position and size, which shows that the tweened values reach
        // the layout.
        Assert.Equal(new RectF(50, 60, 20, 30), rect.CanvasBounds);
    }

    /// <summary>
    /// The tween must write x into the current position at each step. If it kept the whole vector
    /// from its start, y would jump back from -5 to 20.
    /// </summary>
    [Fact]
    public void One_axis_leaves_the_other_to_whoever_else_moves_it()
    {
        rect.TweenAnchoredPositionX(110f, 1f).SetEase(Ease.Linear);
        host.Step(2);
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = -5f };

        host.Step(2);

        Assert.Equal(new Vector2(110f, -5f), rect.AnchoredPosition);
    }

    /// <summary>
    /// The same rule for colour: only alpha is written, so the red set halfway remains at 1.
    /// </summary>
    [Fact]
    public void Alpha_tweens_leave_the_colour_alone()
    {
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.TweenAlpha(0f, 1f);
        host.Step(2);
        image.Color = image.Color with { R = 1f }; // a tint set while it fades stays

        host.Step(2);

        Assert.Equal(new Color(1f, 0.4f, 0.6f, 0f), image.Color);
    }

    /// <summary>
    /// With a time scale of 0 the fade still receives its full second. The slide gets no time at
    /// all, so it hasn't begun and y stays at 20.
    /// </summary>
    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused_and_scaled_ones_wait()
    {
        host.TimeScale = 0f;
        var fade = group.TweenAlpha(0f, 1f).SetUnscaledTime();
        var slide = rect.TweenAnchoredPositionY(70f, 1f);

        host.Step(4);

        Assert.True(fade.IsComplete);
        Assert.Equal(0f, group.Alpha);
        Assert.False(slide.HasBegun);
        Assert.Equal(20f, rect.AnchoredPosition.Y);
    }

    /// <summary>
    /// The image sits on the same game object as the rectangle, yet its fill runs on, so the target
    /// is the component and not the object.
    /// </summary>
    [Fact]
    public void Killing_by_target_stops_only_that_components_tweens()
    {
        bool slideKilled = false;
        var slide = rect.TweenAnchoredPositionX(110f, 1f).SetEase(Ease.Linear).OnKill(() => slideKilled = true);
        var grow = rect.TweenSizeDelta(new Vector2(200, 50), 1f);
        var fill = image.TweenFillAmount(1f, 1f);
        host.Step(2);

        // Returns the number of tweens stopped: the slide and the size change.
        Assert.Equal(2, rect.KillTweens());

        host.Step(2);
        Assert.True(slideKilled);
        Assert.False(slide.IsActive);
        Assert.False(grow.IsActive);
        // Stays at the halfway value, as a plain kill doesn't jump to the end.
        Assert.Equal(60f, rect.AnchoredPosition.X);
        Assert.True(fill.IsComplete);
        Assert.Equal(1f, image.FillAmount);
        Assert.False(host.Runtime.Tweens.IsTweening(rect));
    }

    /// <summary>
    /// No frame is stepped, so the end colour can only come from the kill itself.
    /// </summary>
    [Fact]
    public void Killing_with_completion_jumps_to_the_end()
    {
        label.TweenColor(Color.Red, 1f);

        Assert.Equal(1, host.Runtime.Tweens.Kill(label, complete: true));

        Assert.Equal(Color.Red, label.Color);
    }

    /// <summary>
    /// The destroy takes effect while the fade is under way. The tween must then end through its
    /// kill callback, without writing to the dead image and without logging an error.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_element_ends_quietly()
    {
        bool killed = false;
        var fade = image.TweenAlpha(0f, 1f).OnKill(() => killed = true);
        host.Step();

        EngineObject.Destroy(image.GameObject);
        host.Step(4);

        Assert.True(killed);
        Assert.False(fade.IsActive);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }
}

/*
 * Covers the camera's letterbox, viewport and shake, the panel slides of AnchorTweenHelper, and
 * the random index of RandomHitFX. A host frame is 0.1 s here, so step counts read as tenths of a
 * second: Host.Step(3) is 0.3 s. The tests also pin down which clock an effect follows: the shake
 * goes on at time scale 0, while the vertical slides stand still.
 */
using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.Utility;

public class CameraAndSlideTests : HostedTest
{
    public CameraAndSlideTests()
        : base(frameTime: 0.1f)
    {
    }

    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void The_letterbox_keeps_a_16_by9_picture(int w, int h, float x, float y, float width, float height)
    {
        // At 2400 by 1080 a 16 to 9 picture is 1920 wide, so 1920 / 2400 = 0.8 and the remaining
        // 0.2 splits into 0.1 on each side. At 1024 by 768 it is 576 high: 576 / 768 = 0.75, with
        // 0.125 above and below.
        var r = CameraUitility.Letterbox(w, h);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(width, r.Width, 4);
        Assert.Equal(height, r.Height, 4);
    }

    [Fact]
    public void Resizing_the_screen_recomputes_the_viewport_in_the_late_step_and_the_resolution_keeps1280()
    {
        var screen = Runtime.Input.Synthetic!;
        screen.ScreenSize = new Vector2(2400, 1080);
        Host.Step();
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        var util = go.AddComponent<CameraUitility>();
        util.mainCamera = cam;

        // The width is held at 1280 and the height follows the screen: 1280 * 1080 / 2400 = 576.
        Assert.Equal((1280, 576), util.renderResolution);
        Assert.Equal(0.1f, util.viewport.X, 4);

        screen.ScreenSize = new Vector2(1024, 768);
        // The component already exists, so the new size has to be noticed during a step; nothing
        // calls it directly.
        Host.Step();
        Assert.Equal((1024, 768), (util.deviceWidth, util.deviceHeight));
        Assert.Equal(0.125f, util.viewport.Y, 4);
        Assert.Same(util, CameraUitility.instance);
    }

    [Fact]
    public void Camera_shake_runs_during_a_pause()
    {
        var go = new GameObject("Camera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<CameraUitility>().mainCamera = cam;
        Host.TimeScale = 0;

        CameraUitility.CameraShake(1f, 0.5f);
        // Two steps are 0.2 s of unscaled time, in which the shake must still be running. The
        // twelve that follow bring it to 1.4 s, when it must be over.
        Host.Step(2);

        Assert.True(cam.IsShaking);
        Assert.NotEqual(Vector2.Zero, cam.ShakeOffset);
        Host.Step(12);
        Assert.False(cam.IsShaking);
    }

    [Fact]
    public void Slide_x_shows_the_panel_offset_at_once_and_brings_it_back()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        panel.AnchoredPosition = new Vector2(100, 20);

        AnchorTweenHelper.SlideX(panel, 50, 0.3f, Ease.Linear);
        // Checked before any step: the panel must already stand at its starting offset, or it
        // would show for a frame in its final place. The y value of 20 stays as it was.
        Assert.Equal(new Vector2(50, 20), panel.AnchoredPosition);
        // 0.4 s, one frame more than the 0.3 s slide.
        Host.Step(4);
        Assert.Equal(new Vector2(100, 20), panel.AnchoredPosition);
    }

    [Theory]
    [InlineData(0, 20f, 0f)]     // rises into place from below
    [InlineData(1, 20f, 0f)]
    [InlineData(2, 20f, 10f)]
    [InlineData(3, 20f, -10f)]
    public void Vertical_slides_end_where_they_say(int kind, float startY, float deltaY)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform).AddComponent<RectTransform>();
        panel.AnchoredPosition = new Vector2(0, startY);
        // The first two kinds jump by 10 at once, to 10 or 30, and return to 20. The other two end
        // 10 away from where they began, at 30 and 10, so no immediate jump is checked for them.
        switch (kind)
        {
            case 0: AnchorTweenHelper.SlideDownUp(panel, 10, 0.2f, Ease.OutQuad); Assert.Equal(10f, panel.AnchoredPosition.Y); break;
            case 1: AnchorTweenHelper.SlideUpDown(panel, 10, 0.2f, Ease.OutQuad); Assert.Equal(30f, panel.AnchoredPosition.Y); break;
            case 2: AnchorTweenHelper.SlideUpOffset(panel, 10, 0.2f, Ease.OutQuad); break;
            case 3: AnchorTweenHelper.SlideDownOffset(panel, 10, 0.2f, Ease.OutQuad); break;
        }

        Host.TimeScale = 0;
        // 0.3 s would be enough to finish a 0.2 s slide, so not having arrived proves that the
        // pause holds it. The same three steps at normal speed then complete it.
        Host.Step(3);
        Assert.NotEqual(startY + deltaY, panel.AnchoredPosition.Y); // scaled time: frozen while paused
        Host.TimeScale = 1;
        Host.Step(3);
        Assert.Equal(startY + deltaY, panel.AnchoredPosition.Y, 4);
    }

    [Fact]
    public void Random_hit_FX_draws_every_clip_index_up_to_its_count()
    {
        var go = new GameObject("Hit");
        var anim = go.AddComponent<Vantorra.Engine.Animation.Animator>();
        var idle = new Vantorra.Engine.Animation.AnimationClip("idle", Array.Empty<Sprite>());
        // The smallest controller that will do: one state with an empty clip, there so that the
        // integer parameter is declared and can be read back.
        anim.Controller = new Vantorra.Engine.Animation.AnimatorController("hit",
            new[] { new Vantorra.Engine.Animation.AnimatorState("Idle", idle) },
            new[] { (RandomHitFX.RANDOM_INDEX_PARAMETER, Vantorra.Engine.Animation.ParameterType.Int) },
            Array.Empty<Vantorra.Engine.Animation.AnimatorTransition>());
        var fx = go.AddComponent<RandomHitFX>();
        fx.animator = anim;
        fx.clipCount = 3;
        var seen = new HashSet<int>();
        // With even draws over four values, the chance that 200 of them miss one is negligible.
        for (int i = 0; i < 200; i++)
        {
            fx.PlayFX(Vector2.Zero);
            seen.Add(anim.GetInteger(RandomHitFX.RANDOM_INDEX_PARAMETER));
        }

        // The upper bound is included: a clipCount of 3 gives four different indices.
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, seen);
    }
}

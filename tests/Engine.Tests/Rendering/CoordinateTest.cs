/*
 * Checks the arithmetic that maps window pixels, the 16 by 9 view, world units and canvas units
 * onto one another, and with it a camera's shake and the order of sprites in the draw list. The
 * two size tests call Display directly, while the others create a HeadlessHost first and then add
 * game objects and a camera. They read results back from the camera, the display or the list that
 * Render returns, and points are compared within a small distance because they are floats.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.Rendering;

public sealed class CoordinateTest
{
    /// <summary>
    /// Expected values are fractions of the window. At 2400 by 1080 the picture is 1080 * 16 / 9 =
    /// 1920 wide, so it takes 1920 / 2400 = 0.8 of the width and starts at 0.1; 1024 by 768 is too
    /// tall, giving 576 / 768 = 0.75 of the height from 0.125.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0.1f, 0f, 0.8f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    public void The_letterbox_shows_16_by_9(float w, float h, float x, float y, float vw, float vh)
    {
        var r = Display.Letterbox(w, h);
        Assert.Equal(x, r.X, 4);
        Assert.Equal(y, r.Y, 4);
        Assert.Equal(vw, r.Width, 4);
        Assert.Equal(vh, r.Height, 4);
    }

    [Fact]
    public void The_render_resolution_keeps_the_screen_shape()
        => Assert.Equal((1280, 576), Display.RenderResolution(2400, 1080));

    [Fact]
    public void Screen_world_and_interface_points_convert_both_ways()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position2D = new Vector2(2, 1);
        var display = host.Runtime.Graphics.Display;
        display.WindowSize = new Vector2(2400, 1080); // bars of 240 px left and right

        // The window centre is the camera position; view pixels are 72 per unit at size 5.
        near(new Vector2(2, 1), cam.ScreenToWorldPoint(new Vector2(1200, 540)));
        near(new Vector2(640, 360), cam.WorldToViewPoint(new Vector2(2, 1)));
        // One unit right and up adds 72 to each coordinate, 640 + 72 and 360 + 72, so view y grows
        // upwards.
        near(new Vector2(712, 432), cam.WorldToViewPoint(new Vector2(3, 2)));
        var world = new Vector2(-3.5f, 4.25f);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));
        Assert.True(Vector2.Distance(world, back) < 1e-4f);
        // The picture's top left corner: the left bar's 240 px come off x, and y turns over
        // because window y grows downwards.
        near(new Vector2(0, 720), display.ScreenToView(new Vector2(240, 0)));

        var canvas = new GameObject("c");
        canvas.AddComponent<RectTransform>();
        var c = canvas.AddComponent<Canvas>();
        var ui = c.WorldToCanvas(world);
        Assert.True(Vector2.Distance(c.CanvasToWorld(ui), world) < 1e-4f);
    }

    private static void near(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_shake_runs_on_unscaled_time_and_settles()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        host.TimeScale = 0;
        cam.Shake(0.5f, 0.2f);
        host.Step(5);
        Assert.True(cam.ShakeOffset.Length() > 0 && cam.ShakeOffset.Length() <= 0.2f);
        // Five frames plus 0.6 s outlast the 0.5 s shake, though game time stands still.
        host.StepSeconds(0.6);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
    }

    [Fact]
    public void Sprites_draw_back_to_front_with_their_shader_values()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var tex = ProceduralTextures.White();
        SpriteRenderer make(string n, int order, float z)
        {
            var go = new GameObject(n);
            go.Transform.LocalPosition = new Vector3(0, 0, z);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = Sprite.Whole(tex);
            r.SortingOrder = order;
            return r;
        }

        // Made in another order than they should draw: far and near share order 0, so the greater
        // z goes first, and top follows with order 2.
        var top = make("top", 2, 0);
        make("far", 0, 5);
        var near = make("near", 0, -1);
        var block = new MaterialPropertyBlock();
        top.GetPropertyBlock(block);
        block.SetFloat(ShaderProperty.PropertyToId("_HitEffectBlend"), 0.5f);
        top.SetPropertyBlock(block);
        near.Color = new Vantorra.Engine.Mathematics.Color(1, 0, 0);

        var list = host.Runtime.Graphics.Render();
        Assert.Equal(3, list.Count);
        // Effect is an index into the list's effects; the sprite without a property block has 0.
        Assert.Equal(0, list.Commands[0].Effect);
        Assert.Equal(new Vantorra.Engine.Mathematics.Color(1, 0, 0), list.Commands[1].Color);
        Assert.Equal(0.5f, list.Effects[list.Commands[2].Effect].HitEffectBlend);
        Assert.Throws<ArgumentException>(() => block.SetFloat(ShaderProperty.PropertyToId("_Nope"), 1));
    }
}

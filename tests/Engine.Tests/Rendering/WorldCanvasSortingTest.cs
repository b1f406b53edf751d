/*
 * Checks the order in which world canvases, sprites and screen canvases reach the draw list. Each
 * test places named sprites and canvases, steps the host and compares drawOrder with a string of
 * names, first drawn first. The name travels through rendering as a colour: colourOf encodes it in
 * the red channel and drawOrder decodes it, so a name must be an entry of the names array.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tests.Rendering;

/// <summary>World canvases drawn in among the world's sprites by their sorting, screen canvases over everything.</summary>
public sealed class WorldCanvasSortingTest : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the
    /// constructor makes the camera; xUnit builds a new instance, and so a new host, for each test
    /// case.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost();
    private readonly Sprite sprite = Sprite.Whole(ProceduralTextures.White());

    public WorldCanvasSortingTest() => new GameObject("Camera").AddComponent<Camera>();

    public void Dispose() => host.Dispose();

    private void worldSprite(string name, int layer, int order, float z = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.Color = colourOf(name);
    }

    private Canvas canvas(string name, bool world, int layer = 0, int order = 0, float z = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        // Only a world canvas takes z; for a screen canvas the argument is ignored.
        if (world)
        {
            c.MakeWorldSpace(new Vector2(1, 1));
            go.Transform.Position = new Vector3(0, 0, z);
        }
        c.SortingLayer = layer;
        c.SortingOrder = order;
        var image = new GameObject(name + " image", go.Transform).AddComponent<Image>();
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1, 1));
        image.Color = colourOf(name);
        return c;
    }

    /// <summary>Names are told apart in the draw list by a red channel of their own.</summary>
    private static readonly string[] names = { "a", "b", "c", "d", "e" };

    /// <summary>
    /// Index plus one, over ten: "c" has index 2 and gets red 0.3.
    /// </summary>
    private static Color colourOf(string name) => new Color((Array.IndexOf(names, name) + 1) / 10f, 0, 0);

    private string drawOrder()
    {
        var list = host.Runtime.Graphics.Render();
        var order = "";
        foreach (var c in list.Commands)
        {
            // Rounding absorbs float error before the index is taken: red 0.3 gives 3, then index
            // 2, which is "c".
            if (c.Kind == DrawKind.Quad)
                order += names[(int)MathF.Round(c.Color.R * 10) - 1];
        }

        return order;
    }

    [Fact]
    public void A_world_canvas_draws_between_sprites_by_layer_order_and_z()
    {
        worldSprite("a", layer: 0, order: 0);
        worldSprite("b", layer: 0, order: 2);
        worldSprite("c", layer: 1, order: -5);
        canvas("d", world: true, layer: 0, order: 1);
        canvas("e", world: false, order: -100); // a screen canvas, over the world whatever its order
        // Layer outranks order, so "c" on layer 1 follows "b" despite its order of -5.
        host.Step();

        Assert.Equal("adbce", drawOrder());
    }

    [Theory]
    [InlineData(0f, 0f, "ab")] // a full tie: the canvas over the sprite
    [InlineData(1f, 0f, "ba")] // the canvas farther away
    [InlineData(-1f, 0f, "ab")]
    public void At_the_same_order_z_decides_and_a_tie_puts_the_canvas_on_top(float canvasZ, float spriteZ, string expected)
    {
        worldSprite("a", layer: 0, order: 0, z: spriteZ);
        canvas("b", world: true, z: canvasZ);
        host.Step();

        Assert.Equal(expected, drawOrder());
    }

    [Fact]
    public void Changing_a_canvas_sorting_at_run_time_moves_it_among_the_sprites()
    {
        worldSprite("a", layer: 0, order: 0);
        worldSprite("b", layer: 0, order: 2);
        var c = canvas("c", world: true, order: 5);
        host.Step();
        Assert.Equal("abc", drawOrder());

        // No step comes in between: the next Render already sees the new order, and -1 puts the
        // canvas below "a" at 0.
        c.SortingOrder = -1;
        Assert.Equal("cab", drawOrder());
    }
}

/*
 * Describes a set of single-frame sprites as MiscSprite records, each pairing a path, size and
 * pivot with a function that draws it. All chains the private iterators, so a record is made when
 * the caller asks for it, and nothing is drawn until the caller hands a Sketch to its Draw.
 * Drawing coordinates are pixels from the pivot with y up, and Canvas paints shapes in the order
 * they were added, so backgrounds and glows come first. Program turns each Path into both the
 * PNG's name and its key in the index, so two records must not share one.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>One picture of the misc sets: its canvas and pivot, and how to draw it.</summary>
public sealed record MiscSprite(string Path, int Width, int Height, Vector2 Pivot, Action<Sketch> Draw, Vector4 Border = default, bool Tiled = false);

/// <summary>Tiles, projectiles, effect dots, interface frames, icons and map-board nodes.</summary>
public static class Misc
{
    /// <summary>
    /// Dividing by 2f keeps the half pixel of odd sizes: for 83 the centre is 41.5, the middle of
    /// pixel column 41, while for 64 it is 32, the line between columns 31 and 32.
    /// </summary>
    private static Vector2 centre(int w, int h) => new Vector2(w / 2f, h / 2f);

    /// <summary>
    /// The order here is the order on the contact sheet; index.json is sorted by path and does not
    /// depend on it. Each enumeration builds fresh records.
    /// </summary>
    public static IEnumerable<MiscSprite> All()
    {
        foreach (var s in tiles()) yield return s;
        foreach (var s in projectiles()) yield return s;
        foreach (var s in effects()) yield return s;
        foreach (var s in ui()) yield return s;
        foreach (var s in icons()) yield return s;
        foreach (var s in mapNodes()) yield return s;
        foreach (var s in tutorialMarks()) yield return s;
        foreach (var s in metaPictures()) yield return s;
    }

    /// <summary>
    /// Shorthand for a sprite whose pivot is its centre. It leaves Tiled at false, so the repeating
    /// tiles call the constructor themselves. A default border is all zeros, which Program leaves
    /// out of the index.
    /// </summary>
    private static MiscSprite c(string path, int w, int h, Action<Sketch> draw, Vector4 border = default) => new MiscSprite(path, w, h, centre(w, h), draw, border);

    private static IEnumerable<MiscSprite> tiles()
    {
        // Seamless 64 px squares: every detail is drawn again one tile over on each side, so edges wrap.
        yield return new MiscSprite("tiles/ground", 64, 64, centre(64, 64), s =>
        {
            // Flat matters here: the cel shadow gathers toward the bottom right, so a shaded
            // square would show a seam wherever two tiles meet.
            s.B(0, 0, 64, 64, "leaf", 0).Flat();
            foreach (var (x, y) in new[] { (-20f, 14f), (10f, -18f), (22f, 20f), (-8f, -4f), (-26f, -24f) })
                wrap(s, x, y, (sk, px, py) =>
                {
                    // Corners must be counted from px and py. With the outer x and y, all nine
                    // copies would land on the same spot and nothing would wrap.
                    sk.P("moss", px - 3, py, px, py + 6, px + 1, py, px + 4, py + 5, px + 4, py).Flat();
                });
        }, Tiled: true);
        yield return new MiscSprite("tiles/path", 64, 64, centre(64, 64), s =>
        {
            s.B(0, 0, 64, 64, "tan", 0).Flat();
            foreach (var (x, y, r) in new[] { (-18f, 10f, 3f), (14f, -20f, 2.2f), (20f, 16f, 2.6f), (-6f, -14f, 1.8f), (4f, 26f, 1.6f) })
                wrap(s, x, y, (sk, px, py) =>
                {
                    // The dark shape goes first and is 1 px larger; the pale one over it sits half
                    // a pixel up and left, so more dark is left at the bottom right, the side
                    // Canvas shades elsewhere. For r = 3 the sizes are 4 and 2.1, then 3 and 1.8.
                    sk.E(px, py, r + 1, r * 0.7f, "earth").Flat();
                    sk.E(px - 0.5f, py + 0.5f, r, r * 0.6f, "pale").Flat();
                });
        }, Tiled: true);
        yield return c("tiles/cell", 83, 83, s =>
        {
            s.B(0, 0, 77, 77, "stone", 8).Flat();
            var top = s.B(0, 0, 77, 77, "grey", 8);
            top.Outline = false;
            top.Highlight = true;
            // The last two hex digits are alpha: 80 is 128/255, about 0.5, so the shading below
            // still shows through.
            s.B(0, 0, 60, 60, "#8E879480", 4).Flat();
        });
        yield return c("tiles/cell-highlight", 83, 83, s =>
        {
            // The ring covers 2 px on each side of the box's edge at 74 / 2 = 37, so it runs from
            // 35 to 39 px out and stays inside the canvas, which ends at 41.5.
            s.Add(new Ring(new Box(Sketch.V(0, 0), 74, 74, 8), 2f), Palette.Get("light")).Flat();
            s.B(0, 0, 74, 74, "#F7D77430", 8).Flat();
        });
        yield return c("tiles/cell-blocked", 83, 83, s =>
        {
            s.Add(new Ring(new Box(Sketch.V(0, 0), 74, 74, 8), 2f), Palette.Get("fire")).Flat();
            s.L(-18, -18, 18, 18, 3, "fire").Flat();
            s.L(-18, 18, 18, -18, 3, "fire").Flat();
        });
    }

    /// <summary>
    /// Draws one detail at its place and one tile off in each direction, diagonals included. What
    /// crosses an edge then comes in from the opposite one: a detail at x = 30 that reaches 5 px
    /// right runs to 35, and its copy at -34 runs to -29, filling the first 3 px from the left edge
    /// at -32. The step of 64 must equal the tile's canvas size.
    /// </summary>
    private static void wrap(Sketch s, float x, float y, Action<Sketch, float, float> draw)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                draw(s, x + dx * 64, y + dy * 64);
    }

    /// <summary>
    /// Long projectiles lie along the x axis with the tip at positive x, so unrotated they point
    /// right; the axe and the meteor are drawn on the diagonal. Tips leave 2 px for the ink line:
    /// the arrow's tip at 14 plus 2 reaches 16, half of its 32 px canvas, and anything beyond would
    /// be cut off.
    /// </summary>
    private static IEnumerable<MiscSprite> projectiles()
    {
        yield return c("projectiles/arrow", 32, 12, s =>
        {
            s.L(-12, 0, 8, 0, 1, "earth");
            s.P("pale", 7, 3, 14, 0, 7, -3);
            s.P("cream", -14, 3, -9, 0, -14, -3).NoLine();
        });
        yield return c("projectiles/bolt", 28, 12, s =>
        {
            s.L(-10, 0, 6, 0, 1.4f, "earth");
            s.P("stone", 5, 3.5f, 12, 0, 5, -3.5f);
        });
        yield return c("projectiles/crystal-arrow", 32, 12, s =>
        {
            s.L(-12, 0, 6, 0, 1, "sky");
            s.P("pale", 5, 4, 14, 0, 5, -4).Lit();
        });
        yield return c("projectiles/coin", 16, 16, s => { s.O(0, 0, 5, "light").Lit(); s.Dot(0, 0, 2, "ember"); });
        yield return c("projectiles/disc", 20, 20, s => { s.O(0, 0, 7, "pale").Lit(); s.Dot(0, 0, 2.5f, "stone"); });
        // Canvas gives a Glow shape neither outline nor shading, so it needs no Flat. It is added
        // before the orb, because after it the glow would lie over the orb as a veil.
        yield return c("projectiles/magic-orb", 20, 20, s => { s.Add(new Ellipse(Vector2.Zero, 9, 9) { Glow = true }, Palette.Get("cream")); s.O(0, 0, 4.5f, "cream").NoLine(); });
        yield return c("projectiles/bomb", 20, 20, s => { s.O(-1, -1, 6.5f, "shade").Lit(); s.L(3, 3, 6, 7, 1, "tan"); s.Dot(6.5f, 7.5f, 1.8f, "light"); });
        yield return c("projectiles/flask", 18, 20, s => { s.O(0, -2, 6, "moss").Lit(); s.B(0, 5, 4, 5, "pale", 1); });
        yield return c("projectiles/leaf", 22, 14, s => { s.E(0, 0, 9, 4, "moss", 10).Lit(); s.L(-8, -1, 7, 1, 0.5f, "leaf").Flat(); });
        yield return c("projectiles/water-ball", 20, 20, s => { s.O(0, 0, 7, "sky").Lit(); s.Dot(-2.5f, 2.5f, 1.8f, "cream"); });
        yield return c("projectiles/lightning", 32, 16, s =>
        {
            // The fade is measured against the smaller radius, 7. Along the x axis the glow is
            // therefore at full strength from -8 to 8 and fades over the last 7 px to the tips at
            // 15.
            s.Add(new Ellipse(Vector2.Zero, 15, 7) { Glow = true }, Palette.Get("sky").WithAlpha(0.6f));
            s.P("light", -14, 2, -3, 4, -4, 0, 14, -3, 2, -1, 3, -5).NoLine();
        });
        yield return c("projectiles/shadow-blade", 28, 16, s =>
        {
            // Cut keeps what lies outside the second ellipse. As that one sits 4 px left and 2 px
            // up, a crescent remains at the lower right, about 4 px thick at the right and 3 px at
            // the bottom. The ink line follows the cut edge too.
            s.Add(new Ellipse(Sketch.V(0, 0), 12, 6).Cut(new Ellipse(Sketch.V(-4, 2), 11, 5)), Palette.Get("void"));
        });
        yield return c("projectiles/fireball", 28, 20, s =>
        {
            s.Add(new Ellipse(Sketch.V(0, 0), 13, 9) { Glow = true }, Palette.Get("ember").WithAlpha(0.6f));
            s.P("fire", -12, 0, 0, 6, 7, 0, 0, -6).NoLine();
            s.O(4, 0, 5, "ember").Lit();
            s.Dot(4, 0, 2.2f, "light");
        });
        yield return c("projectiles/meteor", 40, 40, s =>
        {
            // The rock sits below and right of the pivot and its flame trails to the upper left,
            // so the meteor is drawn falling toward the lower right.
            s.Add(new Ellipse(Sketch.V(0, 0), 18, 18) { Glow = true }, Palette.Get("ember").WithAlpha(0.55f));
            s.P("fire", -16, 10, 0, 8, 6, -6, -8, -2).NoLine();
            s.O(4, -3, 8, "earth").Lit();
            s.Dot(6, -1, 2, "ember");
        });
        yield return c("projectiles/ice-shard", 28, 12, s => s.P("sky", -11, 0, 2, 4, 12, 0, 2, -4).Lit());
        yield return c("projectiles/bullet", 16, 8, s => s.B(0, 0, 9, 4, "light", 2).Lit());
        yield return c("projectiles/harpoon", 36, 12, s =>
        {
            s.L(-16, 0, 8, 0, 1.2f, "earth");
            s.P("pale", 6, 4, 16, 0, 6, -4).Lit();
        });
        yield return c("projectiles/axe", 24, 24, s =>
        {
            s.L(-7, -7, 5, 5, 1.5f, "earth");
            s.P("pale", 2, 6, 10, 10, 10, -2).Lit();
        });
        yield return c("projectiles/rock", 24, 24, s => s.P("stone", -7, -4, 2, -8, 8, -2, 6, 6, -4, 7).Lit());
        yield return c("projectiles/holy-sword", 48, 16, s =>
        {
            s.P("light", -8, -2.5f, 16, -2.5f, 22, 0, 16, 2.5f, -8, 2.5f).Lit();
            s.L(-9, -6, -9, 6, 1.5f, "fire");
            s.L(-20, 0, -10, 0, 1.6f, "earth");
        });
        yield return c("projectiles/poison-glob", 20, 20, s => { s.O(0, 0, 6.5f, "moss").Lit(); s.Dot(-2, 2, 1.5f, "cream"); });
    }

    /// <summary>White effect sprites (tinted in game); these alone use gradients.</summary>
    private static IEnumerable<MiscSprite> effects()
    {
        // Flat keeps the dot pure white. The cel shadow would mix in the palette's dark violet
        // shade, which a tint would not remove.
        yield return c("effects/dot", 8, 8, s => s.O(0, 0, 3.5f, "#FFFFFF").Flat());
        // Alpha falls with the square of the depth: 1 at the centre, 0.25 halfway out at 15.5 px
        // and 0 at 31, just before the canvas ends at 32, so no square edge shows.
        yield return c("effects/glow", 64, 64, s => s.Add(new Ellipse(Vector2.Zero, 31, 31) { Glow = true }, Rgba.White));
        // A ring's Size is its half-width, so the glow is strongest on the circle of radius 26 and
        // fades to nothing at 23 and 29.
        yield return c("effects/ring", 64, 64, s => s.Add(new Ring(new Ellipse(Vector2.Zero, 26, 26), 3f) { Glow = true }, Rgba.White));
        yield return c("effects/spark", 32, 32, s =>
        {
            s.Add(new Ellipse(Vector2.Zero, 14, 14) { Glow = true }, Rgba.White.WithAlpha(0.7f));
            s.Star(0, 0, 14, 2.5f, 4, "#FFFFFF").Flat();
        });
        yield return c("effects/smoke", 32, 32, s =>
        {
            // The puffs overlap, and their alphas build up without passing 1: 0.5 painted over 0.5
            // gives 0.75. This merges the three into one cloud.
            foreach (var (x, y, r) in new[] { (-5f, -3f, 8f), (5f, -2f, 7f), (0f, 5f, 8f) })
                s.Add(new Ellipse(Sketch.V(x, y), r, r) { Glow = true }, Rgba.White.WithAlpha(0.9f));
        });
        // The circle of a field or totem: a ring round a six-pointed glyph.
        yield return c("effects/glyph", 64, 64, s =>
        {
            s.Add(new Ring(new Ellipse(Vector2.Zero, 28, 28), 2.5f) { Glow = true }, Rgba.White);
            // This ring has no Glow, so without Flat it would get an ink line and a shadow.
            s.Add(new Ring(new Ellipse(Vector2.Zero, 20, 20), 1.2f), Rgba.White.WithAlpha(0.7f)).Flat();
            // Two thin triangles make the glyph, so the ground (and a tower) shows through it.
            for (int t = 0; t < 2; t++)
            {
                for (int i = 0; i < 3; i++)
                {
                    // Triangle 0 has its corners at 90, 210 and 330 degrees; triangle 1 is turned
                    // by half a circle, to 270, 30 and 150. Each a1 is the next side's a0, so the
                    // three strokes close. With radius 19 the corners meet the inner ring at 20.
                    float a0 = MathF.PI / 2f + t * MathF.PI + i * 2f * MathF.PI / 3f, a1 = a0 + 2f * MathF.PI / 3f;
                    s.L(19f * MathF.Cos(a0), 19f * MathF.Sin(a0), 19f * MathF.Cos(a1), 19f * MathF.Sin(a1), 1.1f, "#FFFFFF").Flat();
                }
            }
        });
        // The first ellipse tops out at -8 + 20 = 12 and the one cut from it at -14 + 18 = 4, so
        // the arc is 8 px thick in the middle and thins to nothing by the canvas's lower edge.
        yield return c("effects/slash", 64, 32, s =>
            s.Add(new Ellipse(Sketch.V(0, -8), 28, 20).Cut(new Ellipse(Sketch.V(0, -14), 26, 18)), Rgba.White.WithAlpha(0.9f)).Flat());
    }

    private static IEnumerable<MiscSprite> ui()
    {
        // The numbers go to the index unchanged, in the order X, Y, Z, W. The inner ring starts 6
        // px in and its corner has radius 7, so the curve ends 13 px from the side and a cut at 16
        // meets only straight edges.
        var panelBorder = new Vector4(16, 16, 16, 16);
        yield return c("ui/panel", 64, 64, s =>
        {
            s.B(0, 0, 60, 60, "shade", 10).Flat();
            var inner = s.B(0, 0, 60, 60, "shade", 10);
            inner.Outline = true;
            inner.Shaded = false;
            s.Add(new Ring(new Box(Vector2.Zero, 52, 52, 7), 0.8f), Palette.Get("stone")).Flat();
        }, panelBorder);
        yield return c("ui/button", 96, 40, s =>
        {
            var b = s.B(0, 0, 92, 36, "tan", 8);
            b.Highlight = true;
            s.B(0, -12, 84, 4, "earth", 2).Flat();
        }, new Vector4(12, 12, 12, 12));
        yield return c("ui/button-pressed", 96, 40, s =>
        {
            s.B(0, -1, 92, 34, "earth", 8).Shaded = false;
        }, new Vector4(12, 12, 12, 12));
        yield return c("ui/button-disabled", 96, 40, s => { s.B(0, 0, 92, 36, "stone", 8).Shaded = false; }, new Vector4(12, 12, 12, 12));
        // These names must keep the order of Palette.Tiers, which is read with the same index. A
        // swapped pair would give cards the wrong colours, and a sixth name would run past the end
        // of that array.
        string[] tiers = { "common", "uncommon", "rare", "epic", "legendary" };
        yield return c("ui/card", 96, 128, s => card(s, Palette.Get("grey"), Palette.Get("pale")), new Vector4(16, 16, 16, 16));
        for (int t = 0; t < tiers.Length; t++)
        {
            // The colours are copied to locals inside the loop, so each drawing function holds its
            // own pair. Reading t inside the lambda would share one loop variable, wrong for a
            // caller that collects the sprites first and draws them later.
            var (col, light) = Palette.Tiers[t];
            yield return c($"ui/card-{tiers[t]}", 96, 128, s => card(s, col, light), new Vector4(16, 16, 16, 16));
        }

        yield return c("ui/tooltip", 48, 48, s => { s.B(0, 0, 44, 44, "ink", 6).Shaded = false; }, new Vector4(12, 12, 12, 12));
        yield return c("ui/bar", 64, 16, s => { s.B(0, 0, 60, 12, "shade", 5).Shaded = false; }, new Vector4(8, 6, 8, 6));
        // It has the same canvas as ui/bar but is slightly smaller and has no ink line, so the
        // bar's rim stays visible when the two are laid over each other.
        yield return c("ui/bar-fill", 64, 16, s => { var f = s.B(0, 0, 58, 10, "#FFFFFF", 4); f.Outline = false; f.Shaded = false; }, new Vector4(6, 5, 6, 5));
    }

    /// <summary>
    /// Paints a card from the outside in. The outer box plus 2 px of ink line on each side fills
    /// the 96 by 128 canvas exactly. The inner box leaves a 6 px frame, of which its own ink line
    /// takes 2. The light ring, at 41.2 to 42.8 px from the middle, overlaps that line and so has
    /// to come last.
    /// </summary>
    private static void card(Sketch s, Rgba frame, Rgba light)
    {
        s.Add(new Box(Vector2.Zero, 92, 124, 10), frame).Highlight = true;
        s.Add(new Box(Vector2.Zero, 80, 112, 6), Palette.Get("shade")).Shaded = false;
        s.Add(new Ring(new Box(Vector2.Zero, 84, 116, 8), 0.8f), light).Flat();
    }

    private static IEnumerable<MiscSprite> icons()
    {
        yield return c("icons/gold", 32, 32, s =>
        {
            s.O(-3, -3, 9, "ember").Lit();
            s.O(3, 3, 9, "light").Lit();
            s.Dot(3, 3, 4, "ember");
        });
        yield return c("icons/souls", 32, 32, s =>
        {
            s.P("sky", -8, -4, 0, -12, 8, -4, 4, 6, 0, 13, -2, 6).Lit();
            s.Dot(-2, -3, 1.6f);
            s.Dot(3, -3, 1.6f);
        });
        yield return c("icons/life", 32, 32, s =>
        {
            s.P("fire", 0, -12, 12, 0, 12, 6, 6, 11, 0, 6, -6, 11, -12, 6, -12, 0).Lit();
        });
        // The survival camp's action points: a bolt.
        yield return c("icons/action-points", 32, 32, s =>
        {
            s.P("light", 3, 13, -8, -1, -1, -1, -4, -13, 8, 2, 1, 2).Lit();
        });
        // Each pass of a foreach has its own name and col, so the lambda keeps the right colour
        // even if it runs after the loop has moved on.
        foreach (var (name, col) in new[] { ("elixir-blue", "sky"), ("elixir-red", "fire"), ("elixir-golden", "light") })
        {
            yield return c($"icons/{name}", 32, 32, s =>
            {
                s.B(0, 9, 6, 6, "pale", 1);
                s.B(0, 13, 8, 3, "earth", 1);
                s.O(0, -3, 10, col).Lit();
                s.B(0, -2, 14, 2, "cream", 1).Flat();
            });
        }
    }

    // The achievement medals (a ribbon and a rimmed disc with a star, coloured by the goal), the free chest closed and
    // open, and the daily summon's stone.
    private static IEnumerable<MiscSprite> metaPictures()
    {
        foreach (var (name, col) in new[]
                 {
                     ("hunter", "fire"), ("normal", "moss"), ("hard", "ember"), ("humble", "pale"), ("sweeper", "sky"),
                     ("bossrush", "void"), ("challenge", "light"), ("survival", "leaf"), ("slayer", "earth"),
                 })
        {
            yield return c($"achievement/{name}", 48, 48, s =>
            {
                // The ribbon comes before the disc, which hides its upper end; only the tails hang
                // out below.
                s.P("sea", -10, -22, -4, -6, 4, -6, 10, -22, 4, -18, 0, -22, -4, -18).Flat();
                s.O(0, 4, 16, "light").Lit();
                s.O(0, 4, 12, col).Lit();
                s.P("cream", 0.00f, 13.5f, -2.1f, 8.8f, -7.6f, 8.4f, -3.4f, 4.9f, -4.7f, -0.5f, 0f, 2.5f, 4.7f, -0.5f, 3.4f, 4.9f, 7.6f, 8.4f, 2.1f, 8.8f).Flat();
            });
        }

        foreach (var (name, open) in new[] { ("chest-closed", false), ("chest-open", true) })
        {
            yield return c($"ui/{name}", 96, 96, s =>
            {
                s.B(0, -18, 76, 40, "earth", 4).Lit();
                s.B(0, -18, 80, 6, "light", 1).Flat();
                // The parts above are shared by both pictures, so the chest's body stays in place
                // when one is swapped for the other. Only the lid and what goes with it differ.
                if (open)
                {
                    s.B(0, 28, 76, 14, "earth", 4).Lit();
                    s.O(0, 6, 14, "light").Lit();
                }
                else
                {
                    s.B(0, 8, 78, 30, "tan", 6).Lit();
                    s.B(0, -4, 14, 16, "light", 2).Lit();
                }
            });
        }

        yield return c("ui/manastone", 96, 96, s =>
        {
            s.P("sea", 0, 40, 26, 6, 16, -36, -16, -36, -26, 6).Lit();
            s.P("sky", 0, 30, 16, 6, 8, -26, -8, -26, -16, 6).Lit();
            s.Dot(-4, 10, 3, "cream");
        });
    }

    // The tutorial's pointing arrow (its tip at the bottom) and the mark at the enemies' way in.
    private static IEnumerable<MiscSprite> tutorialMarks()
    {
        // The pivot is the middle of the canvas, not the tip. The tip lies 22 px below it, 22 / 64
        // or about 0.34 units, which whoever places the arrow on a target has to allow for.
        yield return c("ui/pointer", 48, 48, s =>
        {
            s.P("light", 0, -22, -14, -6, -6, -6, -6, 20, 6, 20, 6, -6, 14, -6).Lit();
        });
        // The corners lie alternately 9.5 and 4.2 px from the centre, 36 degrees apart, from the
        // top counter-clockwise. The second, for example, is 4.2 px out at 126 degrees: (-2.47,
        // 3.40). Keep the order when editing, or the edges cross.
        yield return c("ui/star", 22, 22, s => s.P("light", 0.00f, 9.50f, -2.47f, 3.40f, -9.04f, 2.94f, -3.99f, -1.30f, -5.58f, -7.69f, -0.00f, -4.20f, 5.58f, -7.69f, 3.99f, -1.30f, 9.04f, 2.94f, 2.47f, 3.40f).Lit());
        yield return c("ui/spawn-marker", 48, 48, s =>
        {
            // The ring reaches 20 + 3 = 23 px of the 24 available. An ink line of 2 px would be
            // cut off at the canvas's sides, and Flat leaves it out.
            s.Add(new Ring(new Ellipse(Sketch.V(0, 0), 20, 20), 3f), Palette.Get("fire")).Flat();
            s.P("fire", 0, -10, -9, 2, -3, 2, -3, 11, 3, 11, 3, 2, 9, 2).Lit();
        });
    }

    private static IEnumerable<MiscSprite> mapNodes()
    {
        const int size = 48;
        // Builds a node's drawing function from a disc colour and a symbol. The disc is drawn
        // first so the symbol lies on top. Symbols should keep within 21 px of the centre: the
        // boss crown's outer points at (12, 17) are 20.8 px out.
        Action<Sketch> disc(string col, Action<Sketch> inner) => s =>
        {
            s.O(0, 0, 21, col).Lit();
            inner(s);
        };
        yield return c("map/battle", size, size, disc("stone", s =>
        {
            s.L(-9, -9, 9, 9, 2, "pale");
            s.L(9, -9, -9, 9, 2, "pale");
            s.B(-6, -6, 7, 2, "earth", 1, 45);
            s.B(6, -6, 7, 2, "earth", 1, -45);
        }));
        yield return c("map/elite", size, size, disc("void", s =>
        {
            s.O(0, 1, 10, "pale").Lit();
            s.O(-4, 1, 3, "ink").NoLine();
            s.O(4, 1, 3, "ink").NoLine();
            s.P("pale", -8, 8, -12, 16, -4, 10);
            s.P("pale", 8, 8, 12, 16, 4, 10);
        }));
        yield return c("map/boss", size, size, disc("fire", s =>
        {
            s.O(0, -1, 11, "pale").Lit();
            s.O(-4, 0, 3.4f, "ink").NoLine();
            s.O(4, 0, 3.4f, "ink").NoLine();
            s.P("light", -11, 8, 11, 8, 12, 17, 5, 12, 0, 18, -5, 12, -12, 17).Lit();
        }));
        yield return c("map/merchant", size, size, disc("earth", s =>
        {
            s.E(0, -3, 10, 9, "tan").Lit();
            s.B(0, 7, 8, 4, "tan", 1);
            s.O(0, -3, 3.5f, "light").Lit();
        }));
        yield return c("map/treasure", size, size, disc("sea", s =>
        {
            s.B(0, -4, 22, 12, "earth", 2).Lit();
            s.B(0, 5, 22, 8, "tan", 3).Lit();
            s.B(0, 0, 5, 6, "light", 1);
        }));
        yield return c("map/event", size, size, disc("leaf", s =>
        {
            // A question mark. The box removes the ring's lower left, where x is below -2 and y
            // below 5, which leaves a hook from the left over the top and round to the bottom. The
            // stroke starts at y = -1, on the ring's lowest point, and the dot follows below.
            s.Add(new Ring(new Ellipse(Sketch.V(0, 5), 6, 6), 2f).Cut(new Box(Sketch.V(-6, 1), 8, 8, 0)), Palette.Get("cream"));
            s.L(0, -1, 0, -3, 2, "cream");
            s.Dot(0, -9, 2.4f, "cream");
        }));
        // The player's marker on the board: a little banner-bearer, and the dot the board's lines are made of.
        yield return c("map/marker", 40, 52, s =>
        {
            s.L(-8, -20, -8, 20, 2, "earth");
            s.P("fire", -8, 20, 12, 15, -8, 9).Lit();
            s.E(4, -14, 9, 8, "sea").Lit();
            s.O(4, -2, 6, "cream").Lit();
        });
        yield return c("map/dot", 10, 10, s => s.O(0, 0, 3.5f, "cream").Flat());
        yield return c("map/rest", size, size, disc("shade", s =>
        {
            s.L(-8, -8, 8, -4, 2, "earth");
            s.L(8, -8, -8, -4, 2, "earth");
            // The flame goes over the crossed logs, and the small light one over it is Flat so
            // that no ink line parts the two.
            s.P("fire", -6, -5, 6, -5, 3, 6, 0, 12, -3, 5).Lit();
            s.P("light", -2, -5, 2, -5, 0, 2).Flat();
        }));
    }
}

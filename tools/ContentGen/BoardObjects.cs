/*
 * Draws the board objects as lists of sketch calls, one lambda for each sprite, handed out by All
 * with the sprite's name, size and pivot. Coordinates are pixels from the centre of the picture
 * with y upwards, and later shapes cover earlier ones, so the order of calls is the order of
 * painting. That is why each drawing starts with its shadow.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>
/// The objects treasures put on the field: the puzzle box, the lamp, the platter and the monolith on the side grid,
/// the spiral totem on a cell of the board and the spike trap on the path. 48 px, the board's outline and shading.
/// </summary>
public static class BoardObjects
{
    public const int SIZE = 48;

    /// <summary>
    /// The pivot is in pixels. At (24, 24) it puts the sketch's origin in the middle, so
    /// coordinates from -24 to 24 stay inside the picture.
    /// </summary>
    private static readonly Vector2 centre = new Vector2(SIZE / 2f, SIZE / 2f);

    /// <summary>
    /// Yields the sprites one by one as they are asked for; each lambda only adds shapes to the
    /// sketch it is given.
    /// </summary>
    public static IEnumerable<MiscSprite> All()
    {
        yield return new MiscSprite("board/puzzle-box", SIZE, SIZE, centre, s =>
        {
            s.E(0, -17, 17, 4, "shade").Flat();
            s.B(0, -4, 30, 24, "earth", 3).Lit();
            s.B(0, 10, 34, 8, "tan", 2).Lit();
            s.B(-8, -4, 6, 6, "sky", 1).Lit();
            s.B(2, 2, 6, 6, "fire", 1).Lit();
            s.B(8, -9, 6, 6, "leaf", 1).Lit();
            s.B(0, 10, 6, 8, "light", 1).Flat();
        });
        yield return new MiscSprite("board/magic-lamp", SIZE, SIZE, centre, s =>
        {
            s.E(0, -17, 15, 4, "shade").Flat();
            s.B(0, -13, 14, 5, "earth", 2).Lit();
            s.E(0, -3, 15, 8, "light").Lit();
            s.P("light", 12, -1, 20, 6, 13, -6);
            s.E(-15, -2, 4, 6, "light", 0).Flat();
            s.B(0, 7, 8, 5, "light", 2).Lit();
            s.P("fire", -2, 10, 2, 10, 0, 18).Flat();
        });
        yield return new MiscSprite("board/soul-platter", SIZE, SIZE, centre, s =>
        {
            s.E(0, -16, 17, 4, "shade").Flat();
            s.B(0, -12, 8, 7, "grey", 2).Lit();
            s.E(0, -6, 19, 6, "pale").Lit();
            s.E(0, -5, 13, 3, "cream").Flat();
            s.P("sky", -6, 2, 6, 2, 4, 10, 0, 18, -4, 10).Lit();
            // The two dots follow the flame shape because they lie on top of it as eyes.
            s.Dot(-2, 8, 1.4f);
            s.Dot(2, 8, 1.4f);
        });
        yield return new MiscSprite("board/monolith", SIZE, SIZE, centre, s =>
        {
            s.E(0, -18, 15, 4, "shade").Flat();
            s.P("stone", -11, -17, 11, -17, 9, 16, 0, 21, -9, 16).Lit();
            s.L(-4, 4, -4, 12, 1.6f, "void");
            s.L(0, 5, 0, 14, 1.6f, "void");
            s.L(4, 4, 4, 12, 1.6f, "void");
            s.E(0, -1, 6, 5, "void").Flat();
            s.L(-5, -10, 5, -10, 1.2f, "ink");
        });
        yield return new MiscSprite("board/spiral-totem", SIZE, SIZE, centre, s =>
        {
            s.E(0, -18, 12, 3.5f, "shade").Flat();
            s.B(0, -8, 8, 20, "earth", 2).Lit();
            // The disc comes first as the ground for the two rings. The inner ring sits 1 px to
            // the right, leaving a gap of 5 on the left and 3 on the right, which makes two plain
            // circles read as a spiral.
            s.O(0, 8, 12, "sea").Lit();
            s.Add(new Ring(new Ellipse(Sketch.V(0, 8), 8, 8), 1.6f), Palette.Get("sky")).Flat();
            s.Add(new Ring(new Ellipse(Sketch.V(1, 8), 4, 4), 1.4f), Palette.Get("sky")).Flat();
            s.Dot(1, 8, 1.6f, "light");
        });
        yield return new MiscSprite("board/spike-trap", SIZE, SIZE, centre, s =>
        {
            s.E(0, -9, 20, 8, "shade").Flat();
            s.E(0, -8, 18, 7, "stone").Lit();
            // Five spikes with bases 6 wide stand side by side from x -15 to 15. Their tips are at
            // 4, 6, 8, 6 and 4, highest in the middle, to follow the round plate.
            for (int i = -2; i <= 2; i++)
                s.P("grey", i * 6 - 3, -8, i * 6 + 3, -8, i * 6, 8 - Math.Abs(i) * 2).Lit();
        });
    }
}

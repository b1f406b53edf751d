/*
 * Builds a sprite entry for each event card, pairing a name under "events/" with a callback that
 * draws the scene on a Sketch. All yields the entries lazily through the card helper, which gives
 * them the same size and centre. It only hands the callbacks over; a scene is drawn when the
 * holder of the MiscSprite invokes its callback. Scene coordinates are relative to the middle of
 * the picture with y growing upward, so the 48 px canvas spans -24 to 24 both ways. Shapes go in
 * back to front, later ones over earlier ones.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>The pictures on the faces of the event cards: one small scene per card, 48 px, the board's outline and shading.</summary>
public static class EventCards
{
    /// <summary>
    /// Only the canvas and the centre follow this value. The scene coordinates are literal numbers
    /// laid out for 48, so a new size means revisiting each drawing.
    /// </summary>
    public const int SIZE = 48;

    private static readonly Vector2 centre = new Vector2(SIZE / 2f, SIZE / 2f);

    private static MiscSprite card(string name, Action<Sketch> draw) => new MiscSprite("events/" + name, SIZE, SIZE, centre, draw);

    public static IEnumerable<MiscSprite> All()
    {
        yield return card("drill-camp", s =>
        {
            // The second blade is the first with x negated, so the two cross at (0, 0). Each guard
            // passes through its blade's lower end: from (-16, -12) to (-10, -18) x + y stays -28,
            // as it is at (-14, -14).
            s.L(-14, -14, 10, 10, 2.4f, "grey").Lit();
            s.L(14, -14, -10, 10, 2.4f, "grey").Lit();
            s.L(-16, -12, -10, -18, 2f, "earth");
            s.L(16, -12, 10, -18, 2f, "earth");
            s.P("fire", -6, 14, 6, 14, 0, 20).Flat();
        });
        yield return card("fate-dice", s =>
        {
            s.B(-6, -2, 18, 18, "cream", 3, 12).Lit();
            s.Dot(-10, 2, 1.8f);
            s.Dot(-2, -6, 1.8f);
            s.B(8, 6, 14, 14, "fire", 3, -10).Lit();
            s.Dot(8, 6, 1.6f, "cream");
        });
        yield return card("gold-pouch", s =>
        {
            s.E(0, -4, 14, 12, "tan").Lit();
            s.B(0, 9, 10, 5, "earth", 2).Lit();
            s.O(-8, -14, 4, "light").Lit();
            s.O(0, -15, 4, "light").Lit();
            s.O(8, -14, 4, "light").Lit();
        });
        yield return card("herb-garden", s =>
        {
            s.E(0, -14, 16, 5, "earth").Lit();
            s.L(0, -12, 0, 8, 1.6f, "moss");
            s.E(-6, 2, 6, 3, "leaf", 30).Lit();
            s.E(6, 6, 6, 3, "leaf", -30).Lit();
            s.O(0, 12, 4, "fire").Lit();
        });
        yield return card("hidden-cache", s =>
        {
            s.B(0, -4, 28, 18, "earth", 3).Lit();
            s.B(0, 8, 30, 7, "tan", 2).Lit();
            s.B(0, 2, 6, 8, "light", 1).Flat();
            s.L(-16, 14, -6, 20, 1.5f, "moss");
            s.L(16, 14, 6, 20, 1.5f, "moss");
        });
        yield return card("old-tome", s =>
        {
            // Cover and page share the closing -6, and the text strokes drop 2 over 12 across to
            // follow that slant. Turning one part means turning the rest.
            s.B(0, 0, 28, 22, "sea", 3, -6).Lit();
            s.B(2, 0, 22, 18, "cream", 2, -6).Flat();
            s.L(-4, 4, 8, 2, 1f, "ink");
            s.L(-4, -1, 8, -3, 1f, "ink");
            s.Star(12, 12, 5, 2, 4, "light");
        });
        yield return card("plague", s =>
        {
            s.O(0, 0, 12, "moss").Lit();
            s.O(-5, 3, 3, "shade").Flat();
            s.O(5, -3, 2.5f, "shade").Flat();
            s.O(-10, 12, 4, "moss").Lit();
            s.O(12, -10, 3.5f, "moss").Lit();
        });
        yield return card("purifier", s =>
        {
            s.P("sky", 0, 18, 10, 2, 6, -12, -6, -12, -10, 2).Lit();
            s.P("cream", 0, 12, 4, 2, 0, -6, -4, 2).Flat();
            s.Star(-12, 12, 4, 1.5f, 4, "light");
            s.Star(12, -2, 3, 1.2f, 4, "light");
        });
        yield return card("thieves", s =>
        {
            s.E(0, 2, 14, 8, "shade").Lit();
            s.B(0, 10, 12, 8, "shade", 3).Lit();
            s.E(-5, 4, 3, 1.6f, "light").Flat();
            s.E(5, 4, 3, 1.6f, "light").Flat();
            s.O(10, -12, 4, "light").Lit();
        });
        yield return card("wandering-smith", s =>
        {
            s.B(0, -10, 26, 8, "grey", 2).Lit();
            s.B(0, -3, 14, 6, "stone", 1).Lit();
            s.L(4, 4, 14, 14, 2f, "earth");
            s.B(4, 5, 12, 6, "grey", 1, 45).Lit();
            s.Dot(-8, 4, 1.4f, "fire");
        });
        yield return card("whetstone", s =>
        {
            s.B(0, -8, 30, 9, "stone", 3).Lit();
            s.L(-12, 2, 12, 12, 2.6f, "pale").Lit();
            s.L(-14, 1, -9, -3, 2f, "earth");
            s.Star(10, 14, 4, 1.5f, 4, "light");
        });
        yield return card("wildfire", s =>
        {
            s.P("fire", -12, -14, 12, -14, 10, 4, 4, 0, 2, 16, -4, 4, -10, 8).Lit();
            // The inner flame stands on the same base, y -14, at half the width: -6 to 6 inside
            // -12 to 12. It must come second, or the outer flame would hide it.
            s.P("ember", -6, -14, 6, -14, 4, -2, 0, 6, -4, -2).Flat();
        });
        yield return card("world-tree", s =>
        {
            s.B(0, -8, 8, 20, "earth", 2).Lit();
            s.O(0, 10, 13, "leaf").Lit();
            s.O(-9, 4, 7, "moss").Lit();
            s.O(9, 4, 7, "moss").Lit();
            s.Dot(3, 12, 1.8f, "light");
        });
    }
}

/*
 * Builds a list of badge sprites, one per trait, each a coloured disc with an ink centre and a
 * small sign on top. A private table pairs a name and palette colour with a delegate that draws
 * the sign. All walks that table lazily and wraps each entry in a MiscSprite whose own delegate
 * paints the shared badge first and then calls the entry's sign.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>The traits' emblems for the lab: a round badge in the trait's colour with its sign.</summary>
public static class Traits
{
    private sealed record Kind(string Name, string Colour, Action<Sketch> Sign);

    /// <summary>
    /// Table order is output order, and each name becomes part of a sprite path, such as
    /// traits/lunar. Signs are drawn around 0,0 and keep within the ink centre of 17.
    /// </summary>
    private static readonly Kind[] kinds =
    {
        new("hawkgaze", "sky", s => { s.E(0, 0, 12, 7, "cream").Lit(); s.O(0, 0, 5, "sea").Flat(); s.Dot(0, 0, 2); }),
        new("celestial", "void", s => { s.Star(0, 0, 12, 5, 5, "light").Lit(); }),
        new("avarice", "tan", s => { s.O(-4, -3, 7, "light").Lit(); s.O(5, 4, 6, "light").Lit(); }),
        new("insight", "sea", s => { s.P("sky", 0, 12, 9, 0, 0, -12, -9, 0).Lit(); s.O(0, 0, 3, "cream").Flat(); }),
        new("fortune", "leaf", s => { s.O(-5, 4, 5, "moss").Lit(); s.O(5, 4, 5, "moss").Lit(); s.O(-5, -5, 5, "moss").Lit(); s.O(5, -5, 5, "moss").Lit(); }),
        new("lunar", "shade", s => { s.O(0, 0, 11, "pale").Lit(); s.O(5, 3, 9, "shade").Flat(); }),
        new("tide", "sea", s => { s.L(-11, 3, 11, 3, 3, "sky"); s.L(-11, -5, 11, -5, 3, "sky"); }),
        new("scorch", "fire", s => { s.P("ember", 0, 13, 8, -2, 5, -11, -5, -11, -8, -2).Lit(); }),
        new("fury", "fire", s => { s.L(-9, -9, 9, 9, 2.5f, "pale"); s.L(-9, 9, 9, -9, 2.5f, "pale"); }),
        new("chorus", "void", s => { s.L(-4, -8, -4, 8, 1.5f, "cream"); s.O(-7, -8, 4, "cream").Lit(); s.L(6, -5, 6, 10, 1.5f, "cream"); s.O(3, -5, 4, "cream").Lit(); }),
        new("bulwark", "stone", s => { s.P("grey", -10, 10, 10, 10, 10, -2, 0, -13, -10, -2).Lit(); }),
        new("gale", "moss", s => { s.L(-11, 5, 8, 5, 2, "cream"); s.L(-7, -1, 11, -1, 2, "cream"); s.L(-11, -7, 5, -7, 2, "cream"); }),
        new("arcana", "void", s => { s.O(0, 0, 10, "sky").Lit(); s.Star(0, 0, 7, 3, 4, "cream").Flat(); }),
        new("grove", "leaf", s => { s.E(0, 3, 7, 10, "moss", 0).Lit(); s.L(0, -12, 0, 0, 1.5f, "earth"); }),
        new("sunborn", "ember", s => { s.Star(0, 0, 13, 8, 8, "light").Lit(); s.O(0, 0, 6, "ember").Lit(); }),
    };

    public static IEnumerable<MiscSprite> All()
    {
        foreach (var k in kinds)
        {
            // The drawing runs only when the sprite's delegate is invoked; foreach gives each
            // delegate its own k.
            yield return new MiscSprite($"traits/{k.Name}", 48, 48, new Vector2(24, 24), s =>
            {
                s.O(0, 0, 21, k.Colour).Lit();
                // Painted over the 21 disc, this leaves a rim 4 wide in the trait's colour.
                s.O(0, 0, 17, "ink").Flat();
                k.Sign(s);
            });
        }
    }
}

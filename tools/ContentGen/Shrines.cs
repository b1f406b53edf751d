/*
 * Describes the pictures for shrines as deferred drawing instructions. All walks the kinds table
 * and yields two sprites for an entry, a plinth and an emblem disc, then one shared spent stone at
 * the end, so the thirteen kinds give 27 sprites. The lambdas handed to MiscSprite do the drawing
 * on a Sketch, with the origin at the centre of the picture and y pointing up. Shapes added later
 * lie over earlier ones, so the order of the calls matters.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>
/// The shrines beside the board: per kind a carved plinth (the lower picture) and a floating emblem (the upper one),
/// both in the kind's colours, and one cracked stone for a spent shrine.
/// </summary>
public static class Shrines
{
    /// <summary>
    /// Name becomes part of the sprite path, so it must be unique. Stone colours both pictures,
    /// while Glow tints just the plinth's inset; an emblem names its own colours.
    /// </summary>
    private sealed record Kind(string Name, string Stone, string Glow, Action<Sketch> Emblem);

    private static Vector2 centre(int w, int h) => new Vector2(w / 2f, h / 2f);

    /// <summary>
    /// Emblems are laid out round the origin for an ink disc of radius 15. They are not clipped to
    /// it: the beast's tusk tips at (13, 14) lie about 19 pixels out, past the stone rim but inside
    /// the 24 pixel half-width.
    /// </summary>
    private static readonly Kind[] kinds =
    {
        new("abundance", "tan", "light", s => { s.O(0, -2, 8, "light").Lit(); s.O(-6, 4, 6, "light").Lit(); s.O(6, 6, 5, "ember").Lit(); }),
        new("curse", "stone", "void", s => { s.O(0, 0, 11, "void").Lit(); s.Dot(-4, 2, 2); s.Dot(4, 2, 2); s.P("ink", -5, -5, 0, -2, 5, -5, 0, -7).Flat(); }),
        new("fire", "earth", "ember", s => { s.P("fire", 0, 14, 9, 0, 6, -10, -6, -10, -9, 0).Lit(); s.P("ember", 0, 6, 4, -2, 3, -8, -3, -8, -4, -2).Flat(); }),
        new("gem", "grey", "sky", s => { s.P("sky", 0, 14, 11, 3, 0, -13, -11, 3).Lit(); s.P("#BFE6F5", 0, 14, 4, 3, 0, -13, -4, 3).Flat(); }),
        new("health", "pale", "fire", s => { s.P("fire", 0, -12, 12, 0, 12, 6, 6, 11, 0, 6, -6, 11, -12, 6, -12, 0).Lit(); }),
        new("hunter", "leaf", "moss", s => { s.L(-10, -10, 10, 10, 2, "tan"); s.P("grey", 10, 10, 4, 9, 9, 4).Lit(); s.P("moss", -10, -10, -4, -12, -12, -4).Flat(); }),
        new("knowledge", "sea", "sky", s => { s.B(0, 0, 22, 16, "cream", 2).Lit(); s.L(0, -8, 0, 8, 1, "sea"); s.B(-6, 3, 7, 1.5f, "grey", 0).Flat(); s.B(6, 3, 7, 1.5f, "grey", 0).Flat(); }),
        new("oblivion", "shade", "void", s => { s.O(0, 0, 12, "#2A2240").Lit(); s.O(0, 0, 7, "void").Flat(); s.O(0, 0, 3, "ink").Flat(); }),
        new("stone", "stone", "grey", s => { s.P("grey", -11, -8, -6, 8, 4, 11, 11, 2, 8, -10).Lit(); s.L(-3, -3, 3, 4, 1, "stone"); }),
        new("beast", "earth", "fire", s => { s.E(0, -2, 10, 9, "tan").Lit(); s.P("cream", -9, 5, -13, 14, -5, 8).Lit(); s.P("cream", 9, 5, 13, 14, 5, 8).Lit(); s.Dot(-4, 0, 2, "fire"); s.Dot(4, 0, 2, "fire"); }),
        new("blessing", "cream", "light", s => { s.Star(0, 0, 13, 5, 4, "light").Lit(); s.O(0, 0, 3, "cream").Flat(); }),
        new("solar", "tan", "ember", s => { s.Star(0, 0, 14, 9, 8, "ember").Lit(); s.O(0, 0, 8, "light").Lit(); }),
        new("vampiric", "shade", "fire", s => { s.P("fire", 0, -13, 8, 0, 6, 8, 0, 12, -6, 8, -8, 0).Lit(); s.P("cream", -4, 6, -2, -1, 0, 6).Flat(); s.P("cream", 4, 6, 2, -1, 0, 6).Flat(); }),
    };

    public static IEnumerable<MiscSprite> All()
    {
        foreach (var k in kinds)
        {
            // The foreach variable is new for each pass, so a lambda run later still draws its own
            // kind.
            yield return new MiscSprite($"shrines/{k.Name}/bottom", 64, 40, centre(64, 40), s =>
            {
                s.B(0, -12, 58, 10, "shade", 2);
                s.B(0, -2, 46, 14, k.Stone, 3).Lit();
                s.B(0, 10, 54, 8, k.Stone, 2).Lit();
                s.B(0, -2, 18, 6, k.Glow, 2).Flat();
            });
            yield return new MiscSprite($"shrines/{k.Name}/top", 48, 48, centre(48, 48), s =>
            {
                s.O(0, 0, 20, "#00000000").Flat();
                s.O(0, 0, 18, k.Stone).Lit();
                // Radius 15 over the stone's 18 leaves a rim 3 pixels wide; the emblem must come
                // after this disc or it would be hidden.
                s.O(0, 0, 15, "ink").Flat();
                k.Emblem(s);
            });
        }

        yield return new MiscSprite("shrines/spent", 48, 48, centre(48, 48), s =>
        {
            s.P("stone", -14, -16, -16, 6, -6, 16, 8, 14, 16, 2, 12, -16).Lit();
            s.L(-6, 10, 0, 0, 1, "ink");
            s.L(0, 0, -2, -12, 1, "ink");
            s.L(0, 0, 9, -4, 1, "ink");
        });
    }
}

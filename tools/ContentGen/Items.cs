/*
 * Turns the item catalogue into sprite entries, one per row, and adds the inventory slot frame at
 * the end. All reads the JSON, looks up each row's silhouette through shape and binds the row's
 * colour to it, so several items can share a silhouette in different colours. Drawing waits until
 * the callback of the resulting MiscSprite is invoked. Coordinates are relative to the picture's
 * middle with y upward, and later shapes cover earlier ones. A new silhouette needs a new case in
 * shape, whose key the catalogue then names.
 */
using System.Numerics;
using System.Text.Json;

namespace Vantorra.Tools.ContentGen;

/// <summary>One item icon: the item's content name, the silhouette it is drawn with and its main colour.</summary>
public sealed record ItemKind(string name, string shape, string colour);

/// <summary>
/// The item icons: 48 px pictures of one silhouette each, in the item's colour, with the ink outline and cel shading
/// of the rest of the art. Also the sliced frame of an inventory slot.
/// </summary>
public static class Items
{
    public const int SIZE = 48;

    /// <summary>
    /// As an iterator it does nothing until enumerated: the catalogue is read on the first step, so
    /// a missing file or malformed JSON surfaces there and not at the call.
    /// </summary>
    public static IEnumerable<MiscSprite> All(string toolFolder)
    {
        string file = Path.Combine(toolFolder, "kinds", "items", "catalogue.json");
        // Keys are matched case-sensitively by default, so the JSON must spell name, shape and
        // colour exactly as the ItemKind constructor does. An empty array is accepted and leaves
        // just the slot frame; a file holding only the literal null throws.
        var kinds = JsonSerializer.Deserialize<ItemKind[]>(File.ReadAllText(file))
                    ?? throw new InvalidDataException($"{file}: no item kinds.");
        foreach (ItemKind k in kinds)
        {
            // An unknown shape ends the enumeration: earlier rows have already been yielded, later
            // rows and the slot frame never are. A row without a shape key arrives with null,
            // falls to the default case and throws here too.
            Action<Sketch, string> draw = shape(k.shape) ?? throw new InvalidDataException($"{file}: item '{k.name}' has the unknown shape '{k.shape}'.");
            // Both k and draw are fresh in each pass of the loop, so a stored callback keeps its
            // own silhouette and colour even when it runs after the loop has moved on.
            yield return new MiscSprite("items/" + k.name, SIZE, SIZE, new Vector2(SIZE / 2f, SIZE / 2f), s => draw(s, k.colour));
        }

        yield return new MiscSprite("ui/item-frame", 48, 48, new Vector2(24, 24), s =>
        {
            // The box covers -20 to 20, so it starts 4 px in from the edge, and its corner radius
            // of 8 ends at 12 px. That matches the slice borders of 12 given below and keeps the
            // curves inside the corner slices; change these numbers together.
            s.Add(new Ring(new Box(Vector2.Zero, 40, 40, 8), 2.2f), Palette.Get("#FFFFFF")).Flat();
        }, new Vector4(12, 12, 12, 12));
    }

    /// <summary>
    /// Names must match exactly, case included; any other gives null, which All turns into an
    /// exception. The c of each case is the item's catalogue colour, while parts with a fixed
    /// palette name look the same on every item using the shape.
    /// </summary>
    private static Action<Sketch, string>? shape(string name) => name switch
    {
        "sword" => (s, c) =>
        {
            s.L(-12, -12, 10, 10, 3.2f, c, 1.5f).Lit();
            s.L(-15, -5, -5, -15, 2.2f, "earth");
            s.L(-17, -17, -12, -12, 2.4f, "tan");
        },
        "bracelet" => (s, c) =>
        {
            s.Add(new Ring(new Ellipse(Vector2.Zero, 14, 10), 4f), Palette.Get(c)).Lit();
            s.O(0, -10, 3.5f, "sky").Lit();
        },
        "apple" => (s, c) =>
        {
            s.O(0, -2, 13, c).Lit();
            s.L(0, 10, 2, 16, 1.6f, "earth");
            s.E(6, 14, 5, 2.5f, "moss", 20);
        },
        "quiver" => (s, c) =>
        {
            s.B(0, -3, 14, 26, c, 3, -15).Lit();
            s.L(-2, 10, -6, 20, 1.4f, "pale");
            s.L(3, 10, 2, 21, 1.4f, "pale");
            s.P("fire", -8, 19, -4, 23, -3, 18);
        },
        "lens" => (s, c) =>
        {
            s.L(6, -6, 16, -16, 3f, "earth");
            s.O(-3, 3, 12, c).Lit();
            s.O(-3, 3, 8, "sky").Lit();
        },
        "gem" => (s, c) =>
        {
            s.P(c, -13, 4, -7, 12, 7, 12, 13, 4, 0, -14).Lit();
            s.P("pale", -7, 12, -3, 4, 3, 4, 7, 12).Flat();
        },
        "mask" => (s, c) =>
        {
            s.E(0, 0, 14, 17, c).Lit();
            s.E(-5, 3, 3.5f, 2.5f, "ink").NoLine();
            s.E(5, 3, 3.5f, 2.5f, "ink").NoLine();
            s.L(-4, -8, 4, -8, 1.2f, "ink");
        },
        "shield" => (s, c) =>
        {
            s.P(c, -14, 14, 14, 14, 12, -4, 0, -17, -12, -4).Lit();
            s.L(-2, 12, 4, -2, 1.3f, "ink");
            s.L(4, -2, 0, -10, 1.3f, "ink");
        },
        "fang" => (s, c) =>
        {
            // The tooth is pale for every item; the catalogue colour reaches only the band across
            // its top.
            s.P("pale", -10, 14, 10, 14, 2, -16).Lit();
            s.L(-12, 14, 12, 14, 3f, c);
        },
        "necklace" => (s, c) =>
        {
            s.Add(new Ring(new Ellipse(Sketch.V(0, 5), 14, 12), 1.6f), Palette.Get("light")).Flat();
            s.P(c, -7, -5, 7, -5, 0, -17).Lit();
        },
        "orb" => (s, c) =>
        {
            s.B(0, -14, 18, 5, "earth", 2);
            s.O(0, 2, 13, c).Lit();
            s.O(-4, 6, 3.5f, "pale").Flat();
        },
        "rune" => (s, c) =>
        {
            s.B(0, 0, 26, 30, "stone", 5).Lit();
            s.L(-5, 8, 5, -8, 2f, c);
            s.L(5, 8, -5, -8, 2f, c);
            s.L(0, 11, 0, -11, 2f, c);
        },
        "eye" => (s, c) =>
        {
            s.E(0, 0, 17, 10, c).Lit();
            s.O(0, 0, 6.5f, "sea").Lit();
            s.O(0, 0, 3f, "ink").NoLine();
        },
        "ring" => (s, c) =>
        {
            s.Add(new Ring(new Ellipse(Sketch.V(0, -3), 12, 12), 3.2f), Palette.Get("light")).Lit();
            // The band's top is at -3 + 12 = 9, exactly where the stone's base lies, so moving or
            // resizing the band means moving the stone.
            s.P(c, -6, 9, 6, 9, 0, 17).Lit();
        },
        "bow" => (s, c) =>
        {
            // The ellipse spans x -18 to 10. The cut box takes x 0 to 16 and is taller than the
            // ellipse, -20 to 20, so the left arc remains with open ends. The string at x -4 joins
            // the ellipse's highest and lowest points, y 18 and -18.
            s.Add(new Ring(new Ellipse(Sketch.V(-4, 0), 14, 18), 2.8f).Cut(new Box(Sketch.V(8, 0), 16, 40, 0)), Palette.Get(c)).Lit();
            s.L(-4, 18, -4, -18, 0.8f, "pale");
            s.L(-8, 0, 14, 0, 1.2f, "earth");
        },
        "scythe" => (s, c) =>
        {
            s.L(-10, -17, 6, 15, 2f, "earth");
            s.P(c, 6, 15, -14, 12, -16, 6, 2, 9).Lit();
        },
        "hammer" => (s, c) =>
        {
            s.L(-10, -15, 4, 5, 2.2f, "earth");
            s.B(6, 8, 22, 12, c, 2, 55).Lit();
        },
        "staff" => (s, c) =>
        {
            s.L(-8, -17, 6, 9, 2f, "earth");
            s.Star(8, 12, 8, 3.5f, 4, c).Lit();
        },
        "star" => (s, c) => s.Star(0, 0, 17, 7, 5, c).Lit(),
        "statue" => (s, c) =>
        {
            s.B(0, -14, 24, 6, "stone", 2);
            s.E(0, 0, 8, 11, c).Lit();
            s.O(0, 12, 6, c).Lit();
            s.P(c, 5, 14, 12, 18, 8, 10);
        },
        "hood" => (s, c) =>
        {
            s.P(c, -14, -14, 14, -14, 11, 6, 0, 16, -11, 6).Lit();
            s.E(0, -4, 7, 7, "shade").NoLine();
        },
        "cloak" => (s, c) =>
        {
            s.P(c, -6, 14, 6, 14, 15, -15, -15, -15).Lit();
            s.O(0, 13, 3, "light").Lit();
        },
        "gauntlet" => (s, c) =>
        {
            s.B(0, -8, 16, 14, c, 3).Lit();
            s.B(0, 7, 20, 14, c, 5).Lit();
            s.L(-8, 10, 8, 10, 1f, "ink");
        },
        "boots" => (s, c) =>
        {
            s.B(-3, 4, 12, 22, c, 3).Lit();
            s.B(2, -11, 22, 8, c, 3).Lit();
        },
        "potion" => (s, c) =>
        {
            s.B(0, 11, 8, 8, "pale", 1);
            s.B(0, 16, 10, 4, "earth", 1);
            s.O(0, -4, 13, c).Lit();
            s.B(0, -3, 18, 2.5f, "cream", 1).Flat();
        },
        "hourglass" => (s, c) =>
        {
            s.B(0, 16, 24, 4, "earth", 1);
            s.B(0, -16, 24, 4, "earth", 1);
            s.P("sky", -10, 14, 10, 14, 0, 0).Lit();
            s.P("sky", -10, -14, 10, -14, 0, 0).Lit();
            // The sand alone takes the item's colour. It must follow the lower bulb and stay
            // inside it: base -6 to 6 against -10 to 10, tip at y -6 below the neck at 0.
            s.P(c, -6, -14, 6, -14, 0, -6).Flat();
        },
        "bullion" => (s, c) =>
        {
            s.P(c, -16, -8, 16, -8, 11, 6, -11, 6).Lit();
            s.P(c, -9, 6, 9, 6, 6, 14, -6, 14).Lit();
        },
        "thread" => (s, c) =>
        {
            s.B(0, 0, 22, 24, c, 6).Lit();
            s.L(-11, -4, 11, 4, 1f, "ink");
            s.L(8, -10, 18, -18, 1.3f, c);
        },
        "drum" => (s, c) =>
        {
            s.B(0, -3, 26, 20, c, 3).Lit();
            s.E(0, 7, 13, 5, "cream").Lit();
            s.L(-8, 12, 2, 20, 1.4f, "earth");
        },
        "relic" => (s, c) =>
        {
            s.B(0, -6, 22, 20, "earth", 3).Lit();
            s.O(0, 8, 9, c).Lit();
            s.Dot(0, 8, 3, "fire");
        },
        "flame" => (s, c) =>
        {
            s.P(c, -11, -12, 11, -12, 12, 0, 4, 16, 2, 6, -4, 12, -12, 2).Lit();
            s.P("light", -5, -12, 5, -12, 0, 2).Flat();
        },
        "feather" => (s, c) =>
        {
            s.E(2, 2, 7, 17, c, -35).Lit();
            s.L(-11, -15, 10, 14, 1f, "pale");
        },
        "lamp" => (s, c) =>
        {
            s.E(0, -4, 15, 8, c).Lit();
            s.P(c, 12, -2, 19, 4, 13, -6);
            s.B(0, 6, 6, 6, c, 2);
            s.P("fire", -2, 9, 2, 9, 0, 16).Flat();
        },
        "puzzlebox" => (s, c) =>
        {
            s.B(0, -3, 26, 22, c, 3).Lit();
            s.B(0, 10, 30, 7, "tan", 2).Lit();
            s.B(-6, -3, 6, 6, "sky", 1).Lit();
            s.B(5, -8, 6, 6, "fire", 1).Lit();
        },
        "spiralmap" => (s, c) =>
        {
            s.B(0, 0, 30, 26, c, 3, -8).Lit();
            s.Add(new Ring(new Ellipse(Sketch.V(0, 0), 8, 8), 1.6f), Palette.Get("sea")).Flat();
            s.Add(new Ring(new Ellipse(Sketch.V(1, 0), 3.5f, 3.5f), 1.4f), Palette.Get("sea")).Flat();
        },
        "spikes" => (s, c) =>
        {
            s.E(0, -8, 17, 6, "stone").Lit();
            s.P(c, -13, -8, -7, -8, -10, 8).Lit();
            s.P(c, -3, -8, 3, -8, 0, 14).Lit();
            s.P(c, 7, -8, 13, -8, 10, 8).Lit();
        },
        "monolith" => (s, c) =>
        {
            s.P(c, -10, -16, 10, -16, 8, 14, 0, 19, -8, 14).Lit();
            s.L(-4, 3, -4, 10, 1.5f, "void");
            s.L(0, 4, 0, 12, 1.5f, "void");
            s.L(4, 3, 4, 10, 1.5f, "void");
            s.E(0, -2, 5, 4, "void").Flat();
        },
        "platter" => (s, c) =>
        {
            s.E(0, -6, 18, 7, c).Lit();
            s.E(0, 2, 9, 9, "sky").Lit();
        },
        "mirror" => (s, c) =>
        {
            s.L(0, -17, 0, -6, 2.4f, "earth");
            s.E(0, 5, 12, 14, "light").Lit();
            // The glass, not the frame, takes the item's colour. It shares the frame's centre and
            // is 3 smaller each way, 9 and 11 against 12 and 14, so drawing it second leaves a
            // light rim.
            s.E(0, 5, 9, 11, c).Lit();
        },
        "soul" => (s, c) =>
        {
            s.P(c, -10, -6, 0, -17, 10, -6, 6, 8, 0, 17, -3, 8).Lit();
            s.Dot(-3, -3, 2);
            s.Dot(4, -3, 2);
        },
        _ => null,
    };
}

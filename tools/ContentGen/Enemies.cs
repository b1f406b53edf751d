/*
 * Turns an enemy kind into a picture of its body and into the poses of its two clips. Draw picks
 * the body by the kind's type and adds its optional parts, tagging the shapes that move and giving
 * them a joint. MovePose then moves those shapes through entries under the same tag names, so a
 * tag in Draw and a key in MovePose must be changed together. DeathPose treats the body as a
 * whole, and Puff supplies separate dust for the last frames. Bodies are drawn with y upwards from
 * the ground near 0, and later shapes cover earlier ones.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Vantorra.Tools.ContentGen;

/// <summary>One enemy kind's look, read from kinds/enemies/*.json.</summary>
public sealed class EnemyKind
{
    /// <summary>The kind's id, read from content/enemies/&lt;name&gt;/data.json.</summary>
    [JsonIgnore] public int id { get; set; }
    /// <summary>
    /// JsonRequired makes reading fail when the property is absent, so the empty default serves
    /// only objects built in code.
    /// </summary>
    [JsonRequired] public string name { get; init; } = "";

    /// <summary>Height in world units (commons 0.7, elites 1, bosses 1.8-2.4, summons 0.5).</summary>
    [JsonRequired] public float size { get; init; }

    /// <summary>grub, imp, beetle, moth, slime, walker, beast, eel, cloak, crow, golem, skeleton, gown, floater, queen, mantis, seedling, skull, pillar, idol, maw, shard.</summary>
    [JsonRequired] public string type { get; init; } = "";
    /// <summary>
    /// A palette name, as is accent. Both may be left out of the JSON and then fall back to the
    /// values here.
    /// </summary>
    public string body { get; init; } = "stone";
    /// <summary>
    /// What the accent colours depends on the type: the legs of a walker, the eye of a golem, the
    /// abdomen of a queen.
    /// </summary>
    public string accent { get; init; } = "grey";
    /// <summary>
    /// Optional extras, looked up by the drawing code of a type. A name that the type doesn't look
    /// for is ignored without an error: "wick" changes an imp and does nothing to a golem.
    /// </summary>
    public string[] parts { get; init; } = Array.Empty<string>();
}

public static class Enemies
{
    /// <summary>
    /// Also divides the cycle in MovePose, so a change alters the phase of each frame. The maw's
    /// turn per frame is chosen for 4 and would no longer loop cleanly.
    /// </summary>
    public const int MOVE_FRAMES = 4;
    /// <summary>
    /// DeathPose has one pose for each of these frames and Puff begins at frame 3. With a larger
    /// count, the extra frames would repeat the last pose.
    /// </summary>
    public const int DEATH_FRAMES = 5;

    /// <summary>Frame size for a kind: square, with room around the body.</summary>
    public static int FrameSize(EnemyKind k) => (int)MathF.Ceiling(k.size * 64 * 1.3f) + 10;

    /// <summary>
    /// The point in the frame, in pixels, where the body stands: the middle across and 6 px above
    /// the lower edge. A kind of size 0.7 has a frame of ceil(58.24) + 10 = 69, so its pivot is
    /// (34.5, 63).
    /// </summary>
    public static Vector2 PivotOf(int frame) => new Vector2(frame / 2f, frame - 6);

    /// <summary>
    /// Builds a new sketch on each call. The kind's size isn't used here: bodies have fixed
    /// coordinates, and fitting them to the frame is left to the caller.
    /// </summary>
    public static Sketch Draw(EnemyKind k)
    {
        var s = new Sketch();
        string b = k.body, a = k.accent;
        switch (k.type)
        {
            case "grub":
                // Four segments at x -18, -7, 4 and 15 with radii 9, 10.5, 12 and 13.5. The centre
                // height equals the radius, so they all rest near the ground while growing towards
                // the head. Alternating tags let MovePose lift one half while it lowers the other.
                for (int i = 0; i < 4; i++)
                {
                    float x = -18 + i * 11, r = 9 + i * 1.5f;
                    s.E(x, r, r, r * 0.95f, i % 2 == 0 ? b : a).Lit().Tagged(i % 2 == 0 ? "bodyA" : "bodyB", Sketch.V(x, 0));
                }

                // The head takes the tag of the last segment, i = 3, so the two move together and
                // the neck doesn't open.
                s.O(24, 15, 11, b).Lit().Tagged("bodyB", Sketch.V(24, 0));
                // Only the tag is set here, with no joint. That is enough because MovePose shifts
                // bodyB without turning or scaling it.
                s.Dot(29, 18, 2.2f).Tag = "bodyB";
                s.Dot(31, 10, 1.5f, "shade").Tag = "bodyB";
                if (Array.IndexOf(k.parts, "armour") >= 0)
                {
                    s.P("stone", 12, 22, 36, 22, 34, 32, 14, 32).Lit().Tagged("bodyB", Sketch.V(24, 0));
                    s.L(30, 12, 44, 40, 1.4f, "pale").Tag = "bodyB";
                    s.P("pale", 42, 38, 46, 46, 40, 42);
                }

                break;
            case "imp":
                legs(s, 0, 14, 4, 2.6f, a);
                // The joint is the point where the tail meets the body. The wick's flame below
                // uses the same tag and joint although it sits at the tip, so it swings with the
                // tail instead of around itself.
                s.L(-8, 14, -20, 22, 1.5f, a, 1f).Tagged("tail", Sketch.V(-8, 14));
                if (Array.IndexOf(k.parts, "wick") >= 0)
                    s.Star(-21, 25, 4, 1.6f, 4, "ember").NoLine().Tagged("tail", Sketch.V(-8, 14));
                s.E(0, 20, 10, 9, b).Lit();
                s.O(3, 35, 11, b).Lit();
                s.P(b, -6, 42, -2, 44, -8, 54);
                s.P(b, 6, 44, 10, 41, 12, 52);
                s.Dot(9, 36, 2.2f, "light");
                s.Dot(9.5f, 36, 1f);
                s.L(8, 29, 13, 29, 0.8f, "ink").Flat();
                if (Array.IndexOf(k.parts, "keg") >= 0)
                {
                    s.B(14, 20, 12, 14, "earth", 3).Lit();
                    s.B(14, 20, 13, 2, "stone", 0).Flat();
                    s.L(14, 27, 16, 32, 0.8f, "tan");
                    s.Star(17, 34, 3.5f, 1.4f, 5, "light").NoLine();
                }

                break;
            case "beetle":
                // Legs go in before the shell, which then covers their upper ends.
                legs(s, 2, 6, 10, 2f, "ink");
                // The cut box spans y -27 to 7, which leaves the part of the ellipse above 7 as a
                // domed shell with a flat underside.
                s.Add(new Ellipse(Sketch.V(0, 8), 24, 22).Cut(new Box(Sketch.V(0, -10), 60, 34, 0)), Palette.Get(b)).Lit();
                s.L(-2, 8, -4, 28, 0.8f, "ink").Flat();
                s.E(22, 10, 7, 6, a).Lit();
                s.Dot(25, 12, 1.6f, "light");
                s.L(27, 14, 33, 20, 1f, "ink");
                break;
            case "moth":
                // One wing is added before the body and the other after it, so the body lies
                // between them. The star and the ring are marks on the wings; each repeats the tag
                // and joint of its own wing, or it would stay behind when the wing flaps.
                s.P(a, -2, 34, -26, 50, -30, 28, -12, 22).Lit().Tagged("wing", Sketch.V(-2, 30));
                s.E(0, 30, 6, 13, b, -20).Lit();
                s.P(b, 2, 34, 26, 54, 30, 32, 12, 24).Lit().Tagged("wing", Sketch.V(2, 30));
                s.Star(18, 38, 4, 1.5f, 4, "light").Flat().Tagged("wing", Sketch.V(2, 30));
                s.Add(new Ring(new Ellipse(Sketch.V(-16, 36), 4, 4), 0.9f), Palette.Get("light")).Flat().Tagged("wing", Sketch.V(-2, 30));
                s.O(6, 42, 5, b).Lit();
                s.Dot(8, 43, 1.5f, "light");
                s.L(6, 46, 12, 54, 0.7f, "ink").Flat();
                break;
            case "slime":
                // The box ends at y 0 and cuts the ellipse flat on the ground. Nothing in the
                // slime is tagged, so only the scale in MovePose animates it.
                s.Add(new Ellipse(Sketch.V(0, 16), 24, 18).Cut(new Box(Sketch.V(0, -12), 60, 24, 0)), Palette.Get(b)).Lit();
                s.E(0, 2, 24, 3, b).NoLine();
                s.Dot(8, 18, 2.5f);
                s.Dot(16, 17, 2.2f);
                s.Dot(-8, 24, 2.5f, "cream");
                if (Array.IndexOf(k.parts, "sprout") >= 0)
                {
                    s.L(0, 33, 0, 42, 1.2f, "leaf");
                    s.E(-5, 43, 5, 2.5f, "moss", 20).Lit();
                    s.E(5, 44, 5, 2.5f, "moss", -20).Lit();
                }

                break;
            case "walker":
                walker(s, k);
                break;
            case "beast":
                beast(s, k);
                break;
            case "eel":
                // Segments stand at x -22, -12, -2, 8 and 18, alternately at height 8 and 12. The
                // radius 8 - |i - 3| runs 5, 6, 7, 8, 7, so the body is thickest just behind the
                // head.
                for (int i = 0; i < 5; i++)
                {
                    float x = -22 + i * 10;
                    s.O(x, 8 + (i % 2) * 4, 8 - MathF.Abs(i - 3), b).Lit().Tagged(i % 2 == 0 ? "bodyA" : "bodyB", Sketch.V(x, 0));
                }

                s.E(24, 12, 9, 7, b).Lit();
                s.Dot(28, 14, 1.8f, "light");
                s.Dot(-10, 2, 2.2f, a);
                s.Dot(6, 3, 1.8f, a);
                s.L(31, 8, 26, 8, 0.8f, "ink").Flat();
                break;
            case "cloak":
                s.P(b, -14, 2, -6, 8, 0, 0, 6, 8, 14, 2, 10, 40, -10, 40).Lit();
                s.O(2, 42, 10, b).Lit();
                s.E(5, 41, 6, 7, "ink").NoLine();
                s.Dot(8, 43, 1.6f, a);
                if (Array.IndexOf(k.parts, "crook") >= 0)
                {
                    s.L(16, 0, 18, 56, 1.8f, "earth");
                    // The box covers y 47 to 55 and removes the lower part of the ring, leaving
                    // the hook of the staff. The sleeve comes next so that it lies over the staff.
                    s.Add(new Ring(new Ellipse(Sketch.V(23, 56), 5, 5), 1.5f).Cut(new Box(Sketch.V(23, 51), 12, 8, 0)), Palette.Get("earth"));
                    s.L(12, 26, 17, 30, 2.5f, b);
                }

                break;
            case "crow":
                // Legs come before the body and the wing after it, so the body hides the hips and
                // the wing lies on top.
                s.L(-2, 10, -2, 2, 1, "ember").Tagged("legB", Sketch.V(-2, 10));
                s.L(4, 10, 4, 2, 1, "ember").Tagged("legF", Sketch.V(4, 10));
                s.P(b, -8, 20, -24, 24, -22, 16).Lit();
                s.E(0, 18, 13, 9, b, 10).Lit();
                s.P(b, -6, 22, -16, 36, 6, 26).Lit().Tagged("wing", Sketch.V(0, 22));
                s.O(12, 28, 7, a).Lit();
                s.Dot(14, 29, 1.8f);
                s.P("ember", 17, 30, 24, 27, 17, 25);
                break;
            case "golem":
                // The leg boxes reach from y 1 to 15, exactly where the torso begins. Their joints
                // at 14 sit just under it, so a swinging leg stays attached.
                s.B(-8, 8, 10, 14, b, 2).Tagged("legB", Sketch.V(-8, 14));
                s.B(8, 8, 10, 14, b, 2).Tagged("legF", Sketch.V(8, 14));
                s.B(0, 28, 34, 26, b, 4).Lit();
                s.B(-20, 24, 9, 20, b, 3, 8).Lit();
                s.B(20, 22, 10, 22, b, 3, -8).Lit();
                s.B(3, 46, 16, 12, b, 3).Lit();
                s.Dot(7, 47, 1.8f, a);
                s.L(-10, 20, 4, 34, 0.9f, a).Flat();
                s.L(4, 34, 12, 22, 0.9f, a).Flat();
                if (Array.IndexOf(k.parts, "rune-core") >= 0)
                {
                    s.O(0, 29, 6, a).Lit();
                    s.Star(0, 29, 3.5f, 1.4f, 4, "cream").Flat();
                }

                break;
            case "skeleton":
                skeleton(s, k);
                break;
            case "gown":
                s.P(b, -20, 0, 20, 0, 8, 34, -8, 34).Lit();
                s.P(a, -20, 0, -6, 0, -8, 30).NoLine();
                s.B(0, 38, 14, 10, b, 3).Lit();
                s.O(2, 48, 8, "cream").Lit();
                s.Dot(6, 49, 1.5f);
                s.L(6, 38, 16, 30, 2.2f, b);
                // The three numbers repeat the head circle drawn above; if the head is moved or
                // resized they must follow, or the headwear will float.
                partsOnHead(s, k, 2, 48, 8);
                break;
            case "floater":
                s.P(b, -12, 10, 12, 10, 8, 40, -8, 40).Lit();
                s.P(a, -12, 10, 12, 10, 0, 4).Lit();
                s.O(2, 46, 8, "pale").Lit();
                s.E(5, 46, 4.5f, 2, "ink").NoLine();
                s.L(8, 34, 20, 36, 2, b);
                partsOnHead(s, k, 2, 46, 8);
                break;
            case "queen":
                legs(s, 0, 10, 12, 1.6f, "ink");
                s.E(-16, 20, 18, 14, a, 10).Lit();
                s.Dot(-20, 24, 3, "cream");
                s.Dot(-12, 16, 2.5f, "cream");
                s.E(6, 24, 10, 9, b).Lit();
                s.O(18, 32, 8, b).Lit();
                s.Dot(21, 34, 2, "fire");
                s.P("pale", 24, 28, 32, 24, 26, 32);
                s.P("pale", 24, 26, 30, 18, 22, 26);
                s.L(16, 38, 12, 50, 0.8f, "ink").Flat();
                s.L(20, 38, 24, 50, 0.8f, "ink").Flat();
                break;
            case "mantis":
                // The hips are at 30 with the legs close together, so the strokes are made here
                // instead of by legs. They use the same two tags and thus get the same stride.
                s.L(-4, 30, -6, 2, 1.8f, b).Tagged("legB", Sketch.V(-4, 30));
                s.L(4, 30, 6, 2, 1.8f, b).Tagged("legF", Sketch.V(4, 30));
                s.P(a, -8, 24, 8, 24, 6, 48, -6, 48).Lit();
                s.L(-18, 44, 18, 44, 1.6f, "earth");
                s.O(2, 54, 7, "tan").Lit();
                s.Dot(5, 55, 1.6f, "fire");
                s.P("earth", -12, 58, 14, 58, 2, 68).Lit();
                // Draws the same blade for both arms. The box spans y 12 to 32, so what stays of
                // the ring is the arc above it, as a curved edge.
                foreach (float dx in new[] { -14f, 14f })
                {
                    s.L(dx, 44, dx + 6, 30, 1.4f, b);
                    s.Add(new Ring(new Ellipse(Sketch.V(dx + 14, 30), 10, 12), 1.6f).Cut(new Box(Sketch.V(dx + 8, 22), 30, 20, 0)), Palette.Get("pale"));
                }

                break;
            case "seedling":
                legs(s, 0, 8, 3, 1.6f, "earth");
                s.E(0, 14, 8, 7, b).Lit();
                s.Dot(4, 15, 1.5f);
                s.L(0, 20, 0, 26, 1f, "leaf");
                s.E(-4, 27, 4, 2, a, 20).Lit();
                s.E(4, 28, 4, 2, a, -20).Lit();
                break;
            case "skull":
                s.O(0, 16, 13, b).Lit();
                s.B(3, 5, 14, 7, b, 2).Lit();
                s.O(5, 17, 3.5f, "ink").NoLine();
                s.O(-4, 17, 3, "ink").NoLine();
                s.Dot(5, 17, 1.2f, a);
                s.L(0, 3, 0, 7, 0.6f, "ink").Flat();
                s.L(5, 3, 5, 7, 0.6f, "ink").Flat();
                break;
            case "pillar":
                s.P(b, -14, 0, 14, 0, 10, 44, 2, 50, -10, 42).Lit();
                s.L(-6, 6, -3, 36, 1f, a).Flat();
                s.L(4, 8, 6, 30, 1f, a).Flat();
                s.E(-8, 2, 8, 3, a).NoLine();
                break;
            case "idol":
                s.B(0, 4, 30, 8, "stone", 2).Lit();
                s.B(0, 24, 20, 30, b, 4).Lit();
                s.O(0, 42, 10, b).Lit();
                s.O(3, 42, 3, a).NoLine();
                // A half-transparent glow shape added over the finished body; the star follows it
                // to stay crisp on top.
                s.Add(new Ellipse(Sketch.V(0, 30), 22, 22) { Glow = true }, Palette.Get(a).WithAlpha(0.45f));
                s.Star(0, 24, 5, 2, 4, a).Flat();
                break;
            case "maw":
                s.O(0, 26, 24, a).Lit();
                s.Add(new Ring(new Ellipse(Sketch.V(0, 26), 16, 16), 2.5f), Palette.Get(b)).NoLine().Tagged("spin", Sketch.V(0, 26));
                s.O(0, 26, 9, "ink").NoLine();
                // Six teeth at steps of 60 degrees, with tips at radius 9 on the rim of the mouth
                // and bases at radius 13, 0.3 radians to either side. For i = 0 the tip is (9, 26)
                // and the base runs from about (12.4, 29.8) to (12.4, 22.2). Tag and joint match
                // the ring's, so both turn as one.
                for (int i = 0; i < 6; i++)
                {
                    float t = i * 60f * MathF.PI / 180f;
                    s.P("pale", MathF.Cos(t) * 9, 26 + MathF.Sin(t) * 9, MathF.Cos(t + 0.3f) * 13, 26 + MathF.Sin(t + 0.3f) * 13, MathF.Cos(t - 0.3f) * 13, 26 + MathF.Sin(t - 0.3f) * 13).Tagged("spin", Sketch.V(0, 26));
                }

                break;
            case "shard":
                s.P(b, 0, 2, 10, 18, 6, 24, 14, 44, 0, 34, -10, 46, -6, 24, -12, 16).Lit();
                s.P(a, 0, 8, 5, 18, 0, 28, -4, 18).NoLine();
                s.Add(new Ellipse(Sketch.V(0, 24), 20, 20) { Glow = true }, Palette.Get("light").WithAlpha(0.4f));
                break;
            default:
                // A misspelt type stops the generator with the kind's name instead of producing an
                // empty picture.
                throw new FormatException($"Enemy '{k.name}': unknown type '{k.type}'.");
        }

        return s;
    }

    /// <summary>
    /// Adds two legs, with feet at y 1.5 and 2 further out than the hips, each hinged at its hip.
    /// For the imp, x 0, hip 14 and spread 4 give strokes from (-4, 14) to (-6, 1.5) and from (4,
    /// 14) to (6, 1.5). MovePose swings legB against legF.
    /// </summary>
    private static void legs(Sketch s, float x, float hip, float spread, float r, string c)
    {
        s.L(x - spread, hip, x - spread - 2, 1.5f, r, c).Tagged("legB", Sketch.V(x - spread, hip));
        s.L(x + spread, hip, x + spread + 2, 1.5f, r, c).Tagged("legF", Sketch.V(x + spread, hip));
    }

    /// <summary>
    /// Exact, case-sensitive match; an empty parts array gives false.
    /// </summary>
    private static bool has(EnemyKind k, string p) => Array.IndexOf(k.parts, p) >= 0;

    /// <summary>
    /// Adds the figure from back to front: load on the back, legs, body, head, then what is held or
    /// floats. A new part has to go in at the depth where it should appear.
    /// </summary>
    private static void walker(Sketch s, EnemyKind k)
    {
        string b = k.body, a = k.accent;
        if (has(k, "slab"))
        {
            s.B(-14, 30, 14, 24, "stone", 2).Lit();
            s.Star(-14, 30, 5, 2, 4, "light").Flat();
        }

        if (has(k, "reliquary"))
        {
            s.B(-14, 34, 14, 14, "light", 3).Lit();
            s.Star(-14, 34, 4, 1.5f, 4, "cream").Flat();
        }

        legs(s, 0, 16, 4, 3, a);
        // The first match wins, so a kind with both "split" and "robe" gets the split body.
        if (has(k, "split"))
        {
            s.P(b, -12, 14, 0, 14, 0, 40, -10, 40).Lit();
            s.P(a, 0, 14, 12, 14, 10, 40, 0, 40).Lit();
        }
        else if (has(k, "robe"))
        {
            s.P(b, -14, 2, 14, 2, 9, 40, -9, 40).Lit();
        }
        else
        {
            s.P(b, -10, 14, 10, 14, 11, 40, -11, 40).Lit();
        }

        if (has(k, "four-arms"))
        {
            s.L(-6, 36, -20, 44, 2.2f, b);
            s.L(-6, 30, -20, 22, 2.2f, b);
            s.L(6, 30, 22, 22, 2.2f, b);
        }

        // The leech head replaces the ordinary one, and the hood is drawn only on the ordinary
        // one: a kind with both parts shows no hood.
        if (has(k, "leech-head"))
        {
            s.E(4, 48, 9, 12, "leaf", -15).Lit();
            s.O(8, 56, 4, "fire").NoLine();
            s.Dot(8, 56, 2);
        }
        else
        {
            s.O(2, 48, 9, has(k, "split") ? "pale" : "tan").Lit();
            s.Dot(6, 49, 1.6f);
            if (has(k, "hood"))
            {
                s.P(b, -10, 40, 6, 40, 13, 52, 2, 60, -11, 54).Lit();
                s.E(6, 48, 4.5f, 5.5f, "ink").NoLine();
                s.Dot(8, 49, 1.5f, "light");
            }
        }

        if (has(k, "split"))
        {
            // The first box spans x -7.5 to 2.5 and the second removes -2.5 to 8.5. What is left
            // is a strip from -7.5 to -2.5, the shaded half of the face.
            s.Add(new Box(Sketch.V(-2.5f, 48), 10, 22, 0).Cut(new Box(Sketch.V(3, 48), 11, 30, 0)), Palette.Get("shade")).Flat();
            s.P("light", -8, 56, 10, 56, 12, 64, 4, 60, 0, 66, -4, 60, -10, 64).Lit();
        }

        if (has(k, "lantern"))
        {
            s.L(12, 28, 16, 62, 1.4f, "earth");
            s.L(16, 62, 24, 60, 1.2f, "earth");
            s.B(24, 54, 7, 9, "light", 2).Lit();
            s.Add(new Ellipse(Sketch.V(24, 54), 10, 10) { Glow = true }, Palette.Get("light").WithAlpha(0.5f));
        }

        if (has(k, "scythes"))
        {
            // Two scythes, the second 8 higher. For the first, the box covers y 21 to 35, and the
            // arc of the ring above 35 remains as the blade.
            foreach (float dy in new[] { 0f, 8f })
            {
                s.L(10, 28 + dy, 20, 34 + dy, 1.3f, "earth");
                s.Add(new Ring(new Ellipse(Sketch.V(14, 34 + dy), 10, 7), 1.5f).Cut(new Box(Sketch.V(14, 28 + dy), 30, 14, 0)), Palette.Get("pale"));
            }
        }

        if (has(k, "horn"))
        {
            s.P("pale", 10, 40, 28, 46, 30, 56, 22, 50).Lit();
            s.Dot(27, 50, 1.5f);
        }

        if (has(k, "rift"))
        {
            // The head's top is at 57, so a ring centred on 66 with radius 8 hovers just above it.
            s.Add(new Ring(new Ellipse(Sketch.V(0, 66), 8, 8), 1.3f), Palette.Get("void")).Flat();
            s.Star(0, 66, 5, 2, 4, "void").Flat();
        }

        // The plain arm is left out when four-arms or scythes already fill that side of the body.
        // It comes last, so it lies over the torso.
        if (!has(k, "four-arms") && !has(k, "scythes"))
            s.L(6, 36, 14, 28, 2.4f, b);
    }

    private static void beast(Sketch s, EnemyKind k)
    {
        string b = k.body, a = k.accent;
        // Each pair, hind at -14 and -8 and front at 10 and 16, has one legB and one legF, so the
        // legs of a pair swing in opposite directions. The legB ones take the accent colour, which
        // sets them apart from the body-coloured legs in front.
        foreach (var (x, tag) in new[] { (-14f, "legB"), (-8f, "legF"), (10f, "legB"), (16f, "legF") })
            s.L(x, 14, x, 2, 3.2f, x is -8f or 16f ? b : a).Tagged(tag, Sketch.V(x, 14));
        // The cone, and the corona below, go in before the body so that it hides their lower
        // parts.
        if (has(k, "volcano"))
        {
            s.P("stone", -16, 24, 8, 24, 0, 44, -8, 44).Lit();
            s.E(-4, 44, 6, 2, "fire").NoLine();
            s.Star(-4, 50, 6, 2.5f, 5, "ember").NoLine();
        }

        if (has(k, "corona"))
        {
            s.Star(14, 26, 24, 14, 10, "light").NoLine();
            s.O(14, 26, 16, "ember").NoLine();
        }

        s.E(0, 20, 22, 11, b).Lit();
        if (has(k, "quills"))
        {
            // Bases move 6 to the right with each quill and tips only 5, so the later ones lean
            // further back: the first runs from base -14 to tip -20, the last from 10 to 0. Tips
            // drop from 40 to 36 on the way.
            for (int i = 0; i < 5; i++)
                s.P(a, -14 + i * 6, 26, -10 + i * 6, 28, -20 + i * 5, 40 - i).Lit();
        }

        if (has(k, "red-paint"))
        {
            s.L(-8, 24, -2, 16, 1.3f, "fire").Flat();
            s.L(-2, 26, 4, 18, 1.3f, "fire").Flat();
        }

        s.E(20, 22, 10, 8, b, -10).Lit();
        s.Dot(23, 25, 1.8f, has(k, "corona") ? "light" : "ink");
        // Tusks take the place of the muzzle; a beast has one or the other.
        if (has(k, "tusks"))
        {
            s.P("cream", 24, 17, 32, 16, 30, 24).Lit();
        }
        else
        {
            s.E(28, 19, 4, 3, a);
        }
    }

    private static void skeleton(Sketch s, EnemyKind k)
    {
        string b = k.body;
        // The seat is added before the bones so that they show in front of it.
        if (has(k, "throne-legs"))
        {
            s.B(-10, 22, 6, 34, "earth", 2).Lit();
            s.B(0, 12, 30, 6, "earth", 2).Lit();
        }

        s.L(-3, 16, -5, 2, 1.6f, b).Tagged("legB", Sketch.V(-3, 16));
        s.L(3, 16, 5, 2, 1.6f, b).Tagged("legF", Sketch.V(3, 16));
        s.L(0, 16, 0, 38, 1.6f, b);
        // Three ribs at y 22, 27 and 32 with half widths 7, 6 and 5, so the chest narrows towards
        // the neck.
        for (int i = 0; i < 3; i++)
            s.E(1, 22 + i * 5, 7 - i, 1.8f, b);
        s.L(-2, 36, -10, 26, 1.4f, b);
        s.L(2, 36, 12, 30, 1.4f, b);
        s.O(2, 45, 8, b).Lit();
        s.O(5, 45, 2.4f, "ink").NoLine();
        s.O(-1, 45, 2, "ink").NoLine();
        s.L(0, 38.5f, 6, 38.5f, 0.7f, "ink").Flat();
        if (has(k, "baton"))
        {
            s.L(12, 30, 22, 40, 0.9f, "cream");
            s.Star(22, 42, 3, 1.2f, 4, "light").Flat();
        }

        if (has(k, "crown"))
            s.P("light", -6, 51, 10, 51, 11, 58, 6, 54, 2, 59, -2, 54, -7, 58).Lit();
    }

    /// <summary>
    /// Places headwear relative to the head circle with centre (x, y) and radius r, which lets
    /// bodies with heads at different heights share it. The offsets are measured from the top, y +
    /// r: for the gown's head (2, 48, 8) that is 56, and the reeds start 2 below it or less so that
    /// they look rooted.
    /// </summary>
    private static void partsOnHead(Sketch s, EnemyKind k, float x, float y, float r)
    {
        if (has(k, "reeds"))
        {
            s.L(x - 4, y + r - 2, x - 8, y + r + 10, 1.2f, "moss");
            s.L(x, y + r - 1, x + 1, y + r + 13, 1.2f, "leaf");
            s.L(x + 4, y + r - 2, x + 9, y + r + 9, 1.2f, "moss");
            s.E(x - 8, y + r + 11, 1.8f, 3.5f, "earth");
        }

        // Seven points, with three peaks over a base set 2 into the head. On the gown the base is
        // at y 54, the side peaks at 64 and the middle one at 67.
        if (has(k, "ice-crown"))
            s.P("sky", x - 7, y + r - 2, x + 7, y + r - 2, x + 9, y + r + 8, x + 4, y + r + 3, x, y + r + 11, x - 4, y + r + 3, x - 9, y + r + 8).Lit();
        if (has(k, "star-halo"))
        {
            // The halo's centre is 2 behind and 2 above that of the head. Its five stars use the
            // same centre and radius, starting at the top and 72 degrees apart, so a change to the
            // ring must be repeated in the loop.
            s.Add(new Ring(new Ellipse(Sketch.V(x - 2, y + 2), r + 6, r + 6), 1.4f), Palette.Get("light")).Flat();
            for (int i = 0; i < 5; i++)
            {
                float t = (90 + i * 72) * MathF.PI / 180f;
                s.Star(x - 2 + MathF.Cos(t) * (r + 6), y + 2 + MathF.Sin(t) * (r + 6), 3.5f, 1.4f, 4, "light").Flat();
            }
        }
    }

    /// <summary>The body's pose in frame <paramref name="frame"/> of the "Move" clip.</summary>
    public static Pose MovePose(EnemyKind k, int frame)
    {
        // Four frames give phases of 0, 90, 180 and 270 degrees, and sn of 0, 1, 0 and -1. Frames
        // 1 and 3 are therefore the two extremes with the neutral pose between them, and the step
        // from frame 3 back to 0 is as even as the others.
        float ph = frame * MathF.Tau / MOVE_FRAMES;
        float sn = MathF.Sin(ph);
        var p = new Pose();
        switch (k.type)
        {
            case "grub" or "eel" or "slime":
                // Width and height change in opposite directions, 1.06 by 0.94 in frame 1 and the
                // reverse in frame 3, so the body seems to keep its volume.
                p.Scale = new Vector2(1 + 0.06f * sn, 1 - 0.06f * sn);
                // A part's entry is its turn in degrees, its shift and its scale. The grub and the
                // eel carry these two tags; the slime has neither and shows only the squash.
                p.Parts["bodyA"] = (0, new Vector2(0, 1.5f * sn), Vector2.One);
                p.Parts["bodyB"] = (0, new Vector2(0, -1.5f * sn), Vector2.One);
                break;
            case "moth" or "crow":
                // The moth hovers between 7 and 13 above the ground while the crow stays on it and
                // walks. The leg entries below matter to the crow alone, as the moth has no tagged
                // legs.
                p.Offset = new Vector2(0, k.type == "moth" ? 10 + 3 * sn : 0);
                // The wing's height factor is 0.725 at rest, 0.45 in frame 1 and 1 in frame 3. It
                // never reaches 0, so the wing doesn't vanish in mid-flap.
                p.Parts["wing"] = (0, Vector2.Zero, new Vector2(1, 1 - 0.55f * (0.5f + 0.5f * sn)));
                p.Parts["legF"] = (18 * sn, Vector2.Zero, Vector2.One);
                p.Parts["legB"] = (-18 * sn, Vector2.Zero, Vector2.One);
                break;
            case "skull":
                // The absolute value gives two hops in a cycle, 6 high in frames 1 and 3. Frame 0
                // is also flattened, as the landing.
                p.Offset = new Vector2(0, MathF.Abs(sn) * 6);
                p.Scale = frame == 0 ? new Vector2(1.1f, 0.88f) : Vector2.One;
                break;
            case "floater" or "shard" or "idol" or "pillar":
                // Floaters and shards drift between 2 and 6 above the ground; idols and pillars
                // stay put and swell by 2 percent instead.
                p.Offset = new Vector2(0, k.type is "floater" or "shard" ? 4 + 2 * sn : 0);
                if (k.type is "idol" or "pillar")
                    p.Scale = new Vector2(1 + 0.02f * sn, 1 + 0.02f * sn);
                break;
            case "maw":
                // Four steps of 15 degrees make 60, the spacing of the teeth, so the first frame
                // follows the last without a visible jump.
                p.Parts["spin"] = (-frame * 15f, Vector2.Zero, Vector2.One);
                p.Scale = new Vector2(1 + 0.03f * sn, 1 + 0.03f * sn);
                break;
            case "gown" or "cloak":
                p.Offset = new Vector2(0, MathF.Abs(sn) * 1.2f);
                p.Scale = new Vector2(1 + 0.03f * sn, 1 - 0.03f * sn);
                break;
            default:
                // The walk of the types not named above. The body rises by 2 in frames 1 and 3,
                // when the legs are 24 degrees apart from rest in opposite directions; the
                // absolute value lifts it for both strides. The tail entry finds its shapes on the
                // imp.
                p.Offset = new Vector2(0, MathF.Abs(sn) * 2f);
                p.Parts["legF"] = (24 * sn, Vector2.Zero, Vector2.One);
                p.Parts["legB"] = (-24 * sn, Vector2.Zero, Vector2.One);
                p.Parts["tail"] = (10 * sn, Vector2.Zero, Vector2.One);
                break;
        }

        return p;
    }

    /// <summary>Frame <paramref name="frame"/> of the "Death" clip: a recoil, a fall backwards, then a fading puff.</summary>
    public static Pose DeathPose(int frame) => frame switch
    {
        0 => new Pose { Scale = new Vector2(1.12f, 0.88f) },
        1 => new Pose { Rotation = 22, Scale = new Vector2(1f, 0.92f) },
        2 => new Pose { Rotation = 55, Scale = new Vector2(0.95f, 0.8f), Offset = new Vector2(-2, 0) },
        3 => new Pose { Rotation = 80, Scale = new Vector2(0.9f, 0.6f), Offset = new Vector2(-3, 0), Alpha = 0.6f },
        _ => new Pose { Rotation = 88, Scale = new Vector2(0.8f, 0.4f), Offset = new Vector2(-3, 0), Alpha = 0.2f },
    };

    /// <summary>Dust of the last death frames, sized to the body.</summary>
    public static Sketch Puff(EnemyKind k, int frame)
    {
        var s = new Sketch();
        // Earlier frames get an empty sketch and not null, so a caller can treat each frame alike.
        if (frame < 3)
            return s;
        // The cloud spreads as it thins: frame 3 has 0.7 of the size at opacity 0.8, later frames
        // the full size at 0.45. Positions scale along with radii, so the first ball goes from
        // (-9.8, 5.6) with radius 5.6 to (-14, 8) with radius 8.
        float grow = frame == 3 ? 0.7f : 1f, fade = frame == 3 ? 0.8f : 0.45f;
        foreach (var (x, y, r) in new[] { (-14f, 8f, 8f), (0f, 14f, 10f), (14f, 8f, 7f), (6f, 24f, 6f) })
            s.Add(new Ellipse(Sketch.V(x * grow, y * grow), r * grow, r * grow), Palette.Get("pale").WithAlpha(fade)).Flat();
        return s;
    }
}

/*
 * Draws a tower from its data as two sketches, one for the plinth and body and one for the weapon.
 * Towers.Draw first turns the build name into a Rig of joint positions, and the body, back and
 * head painters then place their shapes from that rig. Later shapes cover earlier ones, so the
 * call order in Draw decides what is in front. Figures face right: the eye and the weapon hand lie
 * towards positive x, the back towards negative x. An unknown build or head part raises a
 * FormatException.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Vantorra.Tools.ContentGen;

/// <summary>One tower kind's look, read from kinds/towers/*.json.</summary>
public sealed class TowerKind
{
    /// <summary>The kind's id, read from content/towers/&lt;name&gt;.json.</summary>
    [JsonIgnore] public int id { get; set; }
    /// <summary>
    /// JsonRequired makes System.Text.Json refuse a file that leaves this out, so the empty default
    /// never stands in for a missing entry.
    /// </summary>
    [JsonRequired] public string name { get; init; } = "";

    /// <summary>The kind's tier, 0 (common) to 4 (legendary), read from content/towers/&lt;name&gt;.json.</summary>
    [JsonIgnore] public int tier { get; set; }

    /// <summary>small, medium, lean, squat, large, huge, robed, float, seated, pole, pylon, prone, quartet, stump.</summary>
    [JsonRequired] public string build { get; init; } = "";
    /// <summary>
    /// This and the colours below go to Sketch, so they take a palette name or "#RRGGBB". A colour
    /// missing from the file keeps the default given here.
    /// </summary>
    public string skin { get; init; } = "tan";
    public string cloth { get; init; } = "stone";
    public string cloth2 { get; init; } = "grey";
    public string trim { get; init; } = "light";
    public string hair { get; init; } = "earth";
    /// <summary>
    /// Parts are drawn in the order listed, so a later one covers an earlier one.
    /// </summary>
    public string[] head { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Draw walks this list twice, once before the figure and once after it; backPart decides in
    /// which pass a part appears.
    /// </summary>
    public string[] back { get; init; } = Array.Empty<string>();
    /// <summary>
    /// Not read in Towers itself; the whole kind is passed on to Weapons.Draw along with the rig.
    /// </summary>
    [JsonRequired] public string weapon { get; init; } = "";
    public string metal { get; init; } = "pale";
}

/// <summary>Where the body's joints are, in local pixels (y up, the plinth's centre at the origin).</summary>
public sealed record Rig(float Feet, float Hip, float Shoulder, float TorsoW, Vector2 Head, float HeadR, Vector2 HandF, Vector2 HandB, bool Robed);

public static class Towers
{
    public const int WIDTH = 84;
    public const int HEIGHT = 100;
    /// <summary>
    /// The x of 42 is half of WIDTH, matching drawings laid out round x = 0, so the two must change
    /// together.
    /// </summary>
    public static readonly Vector2 Pivot = new Vector2(42, 88);

    public static (Sketch Body, Sketch Weapon) Draw(TowerKind k)
    {
        var body = new Sketch();
        var weapon = new Sketch();
        // The tier must already be set on the kind: it is not read from the kind's own JSON, and
        // left alone it stays 0.
        plinth(body, k.tier);
        var rig = rigOf(k.build);
        // First pass, for parts the body must cover, such as a cape.
        foreach (var b in k.back)
            backPart(body, rig, k, b, behind: true);
        figure(body, rig, k);
        foreach (var b in k.back)
            backPart(body, rig, k, b, behind: false);
        // Head parts come last in the body sketch, so hats lie over both the head and any back
        // part drawn in front.
        foreach (var h in k.head)
            headPart(body, rig, k, h);
        // The weapon gets the same rig, so it lines up with the arm that reaches for the hand.
        Weapons.Draw(weapon, rig, k);
        return (body, weapon);
    }

    private static void plinth(Sketch s, int tier)
    {
        // The tier indexes the palette's table directly, so it must be a valid position there.
        var (colour, light) = Palette.Tiers[tier];
        var side = Palette.ShadowOf(colour);
        s.Add(new Box(Sketch.V(0, -4), 62, 9, 0), side).Flat();
        var bottom = s.Add(new Ellipse(Sketch.V(0, -8), 31, 8), side);
        bottom.Shaded = false;
        // Covers the ellipse from y = -8.5 upwards, leaving just its curved lower part as the
        // front edge of the plinth.
        s.Add(new Box(Sketch.V(0, -4), 62, 9, 0), side).Flat();
        // The top face spans y -8 to 8 and hides the upper edge of the side; feet at height 2
        // therefore stand on it.
        var top = s.Add(new Ellipse(Sketch.V(0, 0), 31, 8), colour);
        top.HighlightColour = light;
        top.Highlight = true;
        // The rim light: a thin band of the light variant along the front edge.
        s.Add(new Ring(new Ellipse(Sketch.V(0, 0), 27, 5.5f), 0.9f), light.WithAlpha(0.9f)).Flat();
        s.Add(new Box(Sketch.V(-29, -4), 2, 7, 1), light.WithAlpha(0.8f)).Flat();
    }

    /// <summary>
    /// Turns a build name into joint positions by stacking leg and torso on the height of the feet.
    /// For "medium" the feet are at 2, the hip at 2 + 14 = 16 and the shoulder at 16 + 18 = 34; the
    /// head's centre is at (1.5, 41.5) and the front hand at (17, 25.9). A new build needs a row
    /// here, and a case in figure if the common body does not suit it.
    /// </summary>
    private static Rig rigOf(string build)
    {
        (float leg, float torso, float w, float head, float feet, bool robed) = build switch
        {
            "small" => (9f, 14f, 18f, 9f, 2f, false),
            "medium" => (14f, 18f, 20f, 8.5f, 2f, false),
            "lean" => (18f, 20f, 16f, 8f, 2f, false),
            "squat" => (9f, 17f, 28f, 9f, 2f, false),
            "large" => (14f, 26f, 38f, 10f, 2f, false),
            "huge" => (16f, 34f, 48f, 11f, 2f, false),
            "robed" => (0f, 36f, 26f, 8.5f, 2f, true),
            "float" => (0f, 30f, 24f, 8.5f, 14f, true),
            "stump" => (0f, 30f, 30f, 9f, 2f, true),
            "seated" => (0f, 18f, 22f, 9f, 10f, false),
            "pole" or "pylon" => (0f, 0f, 10f, 0f, 2f, false),
            "prone" => (0f, 10f, 30f, 8f, 4f, false),
            "quartet" => (0f, 14f, 14f, 6f, 4f, true),
            _ => throw new FormatException($"Unknown tower build '{build}'."),
        };
        float hip = feet + leg, shoulder = hip + torso;
        // The 1 taken off sinks the head a pixel into the shoulders, so no gap shows.
        var headC = Sketch.V(1.5f, shoulder + head - 1);
        var handF = Sketch.V(w / 2 + 7, shoulder - torso * 0.45f);
        var handB = Sketch.V(-w / 2 - 3, shoulder - torso * 0.5f);
        // Special builds override the general formula after it has run. Seated has its shoulder at
        // 28, which puts the hand at (14, 18).
        if (build == "seated")
            handF = Sketch.V(w / 2 + 3, shoulder - 10);
        if (build == "prone")
        {
            // A lying body has its head at the front end, not above the shoulder; the formula
            // would have put it at (1.5, 21).
            headC = Sketch.V(18, 20);
            handF = Sketch.V(22, 14);
        }

        if (build is "pole" or "pylon")
        {
            // These builds have no body, so the formula would leave head and hand near the ground.
            // Both are set to one point high up instead.
            headC = Sketch.V(0, 70);
            handF = Sketch.V(0, 70);
        }

        // Places the hand on the middle line, between the four small figures.
        if (build == "quartet")
            handF = Sketch.V(0, 14);
        return new Rig(feet, hip, shoulder, w, headC, head, handF, handB, robed);
    }

    private static void figure(Sketch s, Rig r, TowerKind k)
    {
        // Builds with a shape of their own draw it and return; the others fall through to the
        // shared legs, arms, torso and head. Pole, pylon and quartet never call head, though the
        // parts in the kind's head list are still drawn by Draw.
        switch (k.build)
        {
            case "pole":
                s.B(0, 6, 16, 8, "earth", 2).Lit();
                s.L(0, 8, 0, 74, 3.5f, "tan").Lit();
                s.L(-16, 70, 16, 70, 2.5f, "earth");
                s.E(0, 78, 7, 5, k.trim).Lit();
                return;
            case "pylon":
                s.P(k.cloth, -16, 2, 16, 2, 6, 56, -6, 56).Lit();
                s.L(-12, 14, 10, 30, 1.5f, "earth");
                s.L(12, 14, -10, 30, 1.5f, "earth");
                s.L(-9, 34, 7, 48, 1.5f, "earth");
                s.L(9, 34, -7, 48, 1.5f, "earth");
                s.B(0, 58, 18, 6, k.metal, 2).Lit();
                return;
            case "prone":
                // The legs come first, then the body over them, and the arm and head last.
                s.L(-24, 8, 4, 10, 5, k.cloth2);
                s.E(0, 12, 18, 7, k.cloth).Lit();
                s.L(6, 12, r.HandF.X, r.HandF.Y, 3, k.cloth);
                head(s, r, k);
                return;
            case "seated":
                s.E(0, 10, 18, 7, k.cloth2).Lit();
                torso(s, r, k);
                s.L(-r.TorsoW / 2 + 2, r.Shoulder - 3, r.HandF.X - 2, r.HandF.Y, 3, k.cloth);
                head(s, r, k);
                return;
            case "quartet":
                // The outer pair is listed first and stands higher, at y = 26, so the inner pair
                // at y = 8 is drawn over it and looks nearer.
                foreach (float x in new[] { -24f, 24f, -12f, 12f })
                {
                    float y = x is -24f or 24f ? 26 : 8;
                    var g = s.P("#C9C2C9C0", x - 7, y, x + 7, y, x + 5, y + 16, x - 5, y + 16);
                    // Replaces the colour given to P with a fill at 80 percent alpha. This works
                    // after the call because P returns the same object that the sketch holds.
                    g.Fill = Palette.Get("pale").WithAlpha(0.8f);
                    s.O(x + 1, y + 20, 5.5f, "cream").Fill = Palette.Get("cream").WithAlpha(0.85f);
                    s.Dot(x + 3.5f, y + 21, 1.2f, "sea");
                    s.L(x + 8, y + 6, x + 8, y + 22, 1.2f, "tan");
                }

                return;
        }

        // A robe reaches down to the feet, so robed builds get no legs.
        if (!r.Robed)
        {
            string legs = k.cloth2;
            // Limbs thicken when the torso is wider than 30. Of the builds that get this far, that
            // means "large" (38) and "huge" (48); "squat", at 28, keeps thin ones.
            s.L(-4, r.Hip, -6, r.Feet + 2, r.TorsoW > 30 ? 5 : 3.2f, legs);
            s.L(4, r.Hip, 7, r.Feet + 2, r.TorsoW > 30 ? 5 : 3.2f, legs);
            s.E(-5, r.Feet + 1.5f, r.TorsoW > 30 ? 7 : 4.5f, 2.8f, "earth");
            s.E(9, r.Feet + 1.5f, r.TorsoW > 30 ? 7 : 4.5f, 2.8f, "earth");
        }

        // The back arm, behind the torso.
        s.Add(new Capsule(Sketch.V(-r.TorsoW / 2 + 2, r.Shoulder - 3), r.HandB, r.TorsoW > 30 ? 5.5f : 3), Palette.ShadowOf(Palette.Get(k.cloth)));
        torso(s, r, k);
        head(s, r, k);
        // The front arm reaches for the weapon; the hand is drawn with the weapon.
        s.L(r.TorsoW / 2 - 3, r.Shoulder - 3, r.HandF.X - 2, r.HandF.Y, r.TorsoW > 30 ? 5.5f : 3.2f, k.cloth);
    }

    private static void torso(Sketch s, Rig r, TowerKind k)
    {
        float w = r.TorsoW / 2;
        // Must come before the Robed test: rigOf marks "stump" as robed too, and it would
        // otherwise be drawn as a plain robe.
        if (k.build == "stump")
        {
            s.P(k.cloth, -w - 3, r.Feet, w + 3, r.Feet, w - 3, r.Shoulder, -w + 3, r.Shoulder).Lit();
            s.L(-w - 2, r.Feet + 2, -w - 8, r.Feet, 2.5f, k.cloth);
            s.L(w + 2, r.Feet + 2, w + 9, r.Feet, 2.5f, k.cloth);
            s.L(-4, r.Feet + 8, -2, r.Shoulder - 6, 1f, "earth").Flat();
            s.L(5, r.Feet + 4, 6, r.Shoulder - 10, 1f, "earth").Flat();
            return;
        }

        if (r.Robed)
        {
            // The hem sits at the feet, so "float", whose feet are at 14, hangs above the plinth.
            // It is wider than the shoulders and reaches a pixel further to the front.
            float bottom = r.Feet;
            s.P(k.cloth, -w - 4, bottom, w + 5, bottom, w - 3, r.Shoulder, -w + 3, r.Shoulder).Lit();
            s.B(0, r.Shoulder - 10, r.TorsoW - 6, 3, k.trim, 1).Flat();
            s.L(2, bottom + 2, 2, r.Shoulder - 12, 1.2f, k.cloth2).Flat();
            return;
        }

        // Starts a pixel below the hip to overlap the tops of the legs, and widens by one pixel on
        // either side at the shoulder.
        s.P(k.cloth, -w, r.Hip - 1, w, r.Hip - 1, w + 1, r.Shoulder, -w - 1, r.Shoulder).Lit();
        s.B(0, r.Hip + 2, r.TorsoW, 3, k.trim, 1).Flat();
    }

    private static void head(Sketch s, Rig r, TowerKind k)
    {
        // The lantern takes the place of the head. It is 1.8 radii wide against the disc's 2, so a
        // skin-coloured disc would show at its sides.
        if (Array.IndexOf(k.head, "lantern-head") >= 0)
            return;
        s.O(r.Head.X, r.Head.Y, r.HeadR, k.skin).Lit();
        // The eye sits right of centre, which makes the figure face right; parts that cover it
        // have to draw their own.
        s.Dot(r.Head.X + r.HeadR * 0.5f, r.Head.Y + 1, 1.3f);
    }

    /// <summary>
    /// Called twice for a part, and the guard on its case lets it draw in one pass only. A name
    /// without a matching case draws nothing, as happens for a cape in the second pass. A new part
    /// therefore needs a guard, or it would be painted both behind and in front.
    /// </summary>
    private static void backPart(Sketch s, Rig r, TowerKind k, string part, bool behind)
    {
        float top = r.Shoulder;
        switch (part)
        {
            case "cape" when behind:
                // Hangs from the shoulders and drifts backwards to the hem. On "medium" the top
                // runs from x -10 to 6 and the hem from -18 to -12.
                s.P(k.cloth2, -r.TorsoW / 2, top, r.TorsoW / 2 - 4, top, -r.TorsoW / 2 - 8, r.Feet + 2, -r.TorsoW / 2 - 2, r.Feet + 2);
                break;
            case "fern-cloak" when behind:
                // Four leaves step down by 9 pixels and forward by 2, turning from 25 degrees to
                // 1; the later, lower ones overlap those above.
                for (int i = 0; i < 4; i++)
                    s.E(-r.TorsoW / 2 - 2 + i * 2, top - 6 - i * 9, 9, 5, i % 2 == 0 ? "leaf" : "moss", 25 - i * 8).Lit();
                break;
            case "wings" when behind:
                s.P(k.metal, -4, top - 2, -30, top + 22, -34, top + 6, -22, top - 14).Lit();
                s.P(k.metal, -4, top - 6, -24, top - 18, -16, top - 22).Lit();
                break;
            case "wings6" when behind:
                // Three wings on the back side. The roots drop by 6 pixels and the tips by 16, so
                // they fan out from raised to lowered.
                for (int i = 0; i < 3; i++)
                    s.P(k.metal, -2, top - 6 - i * 6, -34 + i * 3, top + 20 - i * 16, -26 + i * 3, top + 6 - i * 16).Lit();
                break;
            case "backpack-still" when behind:
                s.B(-r.TorsoW / 2 - 5, top - 6, 12, 18, "tan", 3).Lit();
                s.O(-r.TorsoW / 2 - 6, top + 7, 5, "sky").Lit();
                s.L(-r.TorsoW / 2 - 4, top + 12, -r.TorsoW / 2 - 4, top + 20, 1.5f, "stone");
                s.Dot(-r.TorsoW / 2 - 2, top + 23, 2.2f, "moss");
                break;
            case "crane-pack" when behind:
                s.B(-r.TorsoW / 2 - 5, top - 6, 12, 16, "stone", 2).Lit();
                s.L(-r.TorsoW / 2 - 6, top, -r.TorsoW / 2 - 2, top + 28, 2f, "tan");
                s.L(-r.TorsoW / 2 - 2, top + 28, 6, top + 30, 2f, "tan");
                s.L(6, top + 30, 6, top + 20, 0.8f, "ink").Flat();
                s.B(6, top + 18, 5, 4, "ember", 1);
                break;
            case "blade-rack" when behind:
                s.B(-r.TorsoW / 2 - 2, top - 2, 8, 26, "earth", 1).Lit();
                for (int i = 0; i < 3; i++)
                    s.L(-r.TorsoW / 2 - 8 + i * 6, top - 4, -r.TorsoW / 2 - 10 + i * 6, top + 22, 1.6f, "pale").Lit();
                break;
            case "keg" when behind:
                // Placed from the ground rather than from the shoulder, so it stays put whatever
                // the build's size.
                s.B(0, 8, 26, 16, "earth", 3).Lit();
                s.B(0, 12, 27, 2, "stone", 0).Flat();
                s.B(0, 4, 27, 2, "stone", 0).Flat();
                break;
            case "ribbons" when behind:
                s.L(-10, top - 8, -30, top + 4, 1.8f, "sky");
                s.L(-8, top - 16, -32, top - 20, 1.8f, "fire");
                s.L(10, r.Feet + 8, 30, r.Feet + 16, 1.8f, "light");
                break;
            case "puddle" when behind:
                s.E(0, 6, 22, 5, "sky").Lit();
                s.Dot(-8, 7, 2, "cream");
                break;
            case "glyph-circle" when behind:
                // Both rings lie on the plinth at fixed places and, being in the first pass, pass
                // behind the figure's legs.
                s.Add(new Ring(new Ellipse(Sketch.V(0, 6), 26, 6), 1.2f), Palette.Get("light")).Flat();
                s.Add(new Ring(new Ellipse(Sketch.V(0, 6), 18, 4), 0.9f), Palette.Get("light")).Flat();
                s.Star(0, 6, 5, 2, 4, "light").Flat();
                break;
            // In the second pass, so it grows over the shoulder and head, yet a hat drawn
            // afterwards still covers it.
            case "moss" when !behind:
                s.E(-r.TorsoW / 4, r.Shoulder - 4, 9, 4, "moss").NoLine();
                s.E(r.Head.X - 2, r.Head.Y + r.HeadR - 2, 8, 3.5f, "moss").NoLine();
                s.E(r.TorsoW / 4, r.Hip + 6, 6, 3, "leaf").NoLine();
                break;
            case "starfield" when !behind:
                // Fixed points from y = 8 to 34 that do not follow the rig. They fit the "robed"
                // build, whose robe runs from 2 to 38.
                foreach (var (x, y) in new[] { (-6f, 16f), (4f, 26f), (-3f, 34f), (8f, 12f), (0f, 8f) })
                    s.Star(x, y, 2.5f, 1f, 4, "light").Flat();
                break;
        }
    }

    /// <summary>
    /// Places one part relative to the head's centre and radius, so most offsets grow with the head
    /// while fixed pixel amounts stay the same on all builds.
    /// </summary>
    private static void headPart(Sketch s, Rig r, TowerKind k, string part)
    {
        var h = r.Head;
        float hr = r.HeadR;
        switch (part)
        {
            case "curls":
                s.E(h.X - 2, h.Y + hr * 0.5f, hr, hr * 0.55f, k.hair).Lit();
                s.O(h.X - hr * 0.8f, h.Y, hr * 0.45f, k.hair);
                break;
            case "helmet":
                s.P(k.metal, h.X - hr - 1, h.Y, h.X + hr + 1, h.Y, h.X + hr * 0.6f, h.Y + hr + 2, h.X - hr * 0.6f, h.Y + hr + 2).Lit();
                s.B(h.X, h.Y, hr * 2 + 4, 3, k.trim, 1);
                break;
            case "crest-helmet":
                s.P(k.metal, h.X - hr - 1, h.Y - 1, h.X + hr + 1, h.Y - 1, h.X + hr * 0.6f, h.Y + hr + 2, h.X - hr * 0.6f, h.Y + hr + 2).Lit();
                s.P(k.trim, h.X - 2, h.Y + hr + 1, h.X + 3, h.Y + hr + 1, h.X - 8, h.Y + hr + 10);
                // The helmet has covered the eye, so this slit takes its place.
                s.B(h.X + hr * 0.5f, h.Y + 1, 6, 2, "ink", 1).Flat();
                break;
            case "horns":
                // Measured wholly in head radii: with a radius of 10 the tips lie at (-11, 19) and
                // (14, 17) from the head's centre.
                s.P("pale", h.X - hr * 0.6f, h.Y + hr * 0.5f, h.X - hr * 0.1f, h.Y + hr * 0.8f, h.X - hr * 1.1f, h.Y + hr * 1.9f).Lit();
                s.P("pale", h.X + hr * 0.3f, h.Y + hr * 0.7f, h.X + hr * 0.9f, h.Y + hr * 0.4f, h.X + hr * 1.4f, h.Y + hr * 1.7f).Lit();
                break;
            case "hood":
                s.P(k.cloth2, h.X - hr - 2, h.Y - hr * 0.7f, h.X + hr * 0.4f, h.Y - hr * 0.7f, h.X + hr + 1, h.Y + hr * 0.6f, h.X - hr * 0.2f, h.Y + hr + 3, h.X - hr - 3, h.Y + hr * 0.2f).Lit();
                // The hood hides the face, so a patch of skin and a new eye are laid over it.
                s.E(h.X + hr * 0.45f, h.Y - 0.5f, hr * 0.5f, hr * 0.55f, k.skin).NoLine();
                s.Dot(h.X + hr * 0.6f, h.Y, 1.3f);
                break;
            case "wild-hair":
                s.P(k.hair, h.X - hr - 2, h.Y, h.X - hr - 5, h.Y + hr + 6, h.X - 2, h.Y + hr + 2, h.X + 1, h.Y + hr + 9, h.X + 4, h.Y + hr + 1, h.X + hr + 4, h.Y + hr + 5, h.X + hr, h.Y + hr * 0.3f).Lit();
                break;
            case "halo":
                // Floats 5 pixels above the top of the head.
                s.Add(new Ring(new Ellipse(Sketch.V(h.X - 1, h.Y + hr + 5), hr * 0.9f, 2.6f), 1.4f), Palette.Get("light"));
                break;
            case "fire-halo":
                // The ring is 6 pixels wider in radius than the head, so it frames the face
                // without covering it.
                s.Add(new Ring(new Ellipse(Sketch.V(h.X - 2, h.Y + 2), hr + 6, hr + 6), 1.8f), Palette.Get("ember"));
                s.Star(h.X - 2, h.Y + hr + 8, 5, 2, 3, "fire").NoLine();
                break;
            case "goggles":
                s.B(h.X, h.Y + 2, hr * 2, 2.5f, "earth", 1).Flat();
                s.O(h.X + hr * 0.5f, h.Y + 2, 3.2f, "sky").Lit();
                break;
            case "pointy-hat":
                // The brim goes first so that the cone stands on it; the tip is pulled 9 pixels
                // back to make the hat lean.
                s.E(h.X, h.Y + hr * 0.6f, hr + 6, 3, k.cloth2).Lit();
                s.P(k.cloth2, h.X - hr + 1, h.Y + hr * 0.7f, h.X + hr - 1, h.Y + hr * 0.7f, h.X - 9, h.Y + hr + 16).Lit();
                break;
            case "plume-hat":
                s.E(h.X, h.Y + hr * 0.6f, hr + 5, 3, k.cloth2).Lit();
                s.B(h.X, h.Y + hr + 2, hr * 1.4f, 6, k.cloth2, 2).Lit();
                s.P("fire", h.X - 3, h.Y + hr + 3, h.X - 16, h.Y + hr + 12, h.X - 14, h.Y + hr + 6).Lit();
                break;
            case "beard":
                s.P(k.hair, h.X - 3, h.Y - 1, h.X + hr + 1, h.Y - 1, h.X + 3, h.Y - hr - 8).Lit();
                break;
            case "sailor-cap":
                s.B(h.X, h.Y + hr - 1, hr * 2 + 1, 5, "cream", 2).Lit();
                s.B(h.X + 2, h.Y + hr - 3, hr * 2 + 3, 2, "sea", 1).Flat();
                break;
            case "top-hat":
                s.E(h.X, h.Y + hr * 0.7f, hr + 5, 2.5f, "ink");
                // Spans 14 pixels upwards from the top of the head; the band follows, or the crown
                // would cover it.
                s.B(h.X, h.Y + hr + 7, hr * 1.5f, 14, "shade", 1).Lit();
                s.B(h.X, h.Y + hr + 2, hr * 1.5f, 2.5f, "fire", 0).Flat();
                break;
            case "veil":
                // Reaches from the top of the head to below the chin and hides the eye. Parts
                // listed after it, such as "third-eye", show on top.
                s.P(k.cloth2, h.X - hr - 1, h.Y + hr, h.X + hr + 1, h.Y + hr, h.X + hr + 3, h.Y - hr - 6, h.X - hr - 4, h.Y - hr - 8).Lit();
                break;
            case "third-eye":
                s.E(h.X + hr * 0.3f, h.Y + hr * 0.55f, 3, 2, "light").NoLine();
                s.Dot(h.X + hr * 0.35f, h.Y + hr * 0.55f, 1.1f, "void");
                break;
            case "mushroom-cap":
                s.E(h.X, h.Y + hr * 0.8f, hr + 9, hr * 0.8f, "fire").Lit();
                s.Dot(h.X - 5, h.Y + hr * 1.2f, 2, "cream");
                s.Dot(h.X + 5, h.Y + hr * 1.1f, 1.6f, "cream");
                break;
            case "lantern-head":
                // Stands in for the head, which the head method leaves out when this part is
                // listed. The glow goes from the larger disc to the smaller, brighter dot, and the
                // roof comes last.
                s.B(h.X, h.Y, hr * 1.8f, hr * 2, "shade", 2).Lit();
                s.O(h.X + 1, h.Y, hr * 0.55f, "ember").NoLine();
                s.Dot(h.X + 1, h.Y, hr * 0.3f, "light");
                s.P("shade", h.X - hr, h.Y + hr, h.X + hr, h.Y + hr, h.X, h.Y + hr + 5);
                break;
            case "officer-cap":
                s.B(h.X, h.Y + hr - 1, hr * 2 + 3, 6, k.cloth, 2).Lit();
                s.B(h.X + hr * 0.8f, h.Y + hr - 4, 7, 2, "ink", 1).Flat();
                s.Dot(h.X, h.Y + hr, 1.5f, "light");
                break;
            case "mask":
                // Covers the plain eye, so the next line draws another.
                s.E(h.X + hr * 0.4f, h.Y + 1, hr * 0.6f, hr * 0.35f, "cream").NoLine();
                s.Dot(h.X + hr * 0.55f, h.Y + 1, 1.2f);
                break;
            case "ponytail":
                s.E(h.X - 1, h.Y + hr * 0.5f, hr + 0.5f, hr * 0.6f, k.hair).Lit();
                // The last argument narrows the tail from 2.5 to 1.5 at its lower end.
                s.L(h.X - hr, h.Y + 2, h.X - hr - 6, h.Y - 8, 2.5f, k.hair, 1.5f);
                break;
            // Draws nothing, but needs its case so that the name is accepted and does not reach
            // the exception below.
            case "bald":
                break;
            case "crown":
                // One polygon with three points: the outer two rise 5 pixels above the head and
                // the middle one 6, with dips to 2 between them.
                s.P("light", h.X - hr, h.Y + hr - 2, h.X + hr, h.Y + hr - 2, h.X + hr, h.Y + hr + 5, h.X + 3, h.Y + hr + 2, h.X, h.Y + hr + 6, h.X - 3, h.Y + hr + 2, h.X - hr, h.Y + hr + 5).Lit();
                break;
            default:
                // A misspelt name stops the run with the tower's name, instead of leaving a part
                // out unnoticed.
                throw new FormatException($"Tower '{k.name}': unknown head part '{part}'.");
        }
    }
}

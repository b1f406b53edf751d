/*
 * Draws the one weapon a tower carries by adding shapes to a sketch, chosen by the tower's weapon
 * name. Most cases place their shapes as offsets from the rig's front hand, so the weapon follows
 * the pose, while a few use fixed body coordinates or the head and shoulder instead. Shapes are
 * added back to front, so the order of calls within a case matters. After the switch a shared last
 * step paints the hand over the grip, unless the case or the tower's build rules it out. An
 * unknown weapon name raises an exception.
 */
namespace Vantorra.Tools.ContentGen;

/// <summary>The weapon layer of a tower: what it holds, drawn at its front hand, with the hand over the grip.</summary>
public static class Weapons
{
    /// <summary>
    /// Weapon names match exactly, including case. The tower also supplies the metal, cloth, trim
    /// and skin colours, so one case can look different from tower to tower. The sketch is changed
    /// in place and nothing is returned.
    /// </summary>
    public static void Draw(Sketch s, Rig r, TowerKind k)
    {
        // Offsets below are from this point, with y growing upward: a larger y offset puts a
        // hammer head or flame above the hand.
        float x = r.HandF.X, y = r.HandF.Y;
        string m = k.metal;
        // Cases clear this when the weapon covers the hand, as the shields do, or is not held at
        // the grip, as with chimes, beads and rotor. A new case that leaves it alone gets a hand
        // painted over its grip.
        bool hand = true;
        switch (k.weapon)
        {
            case "coin":
                s.E(x + 2, y + 13, 5, 5, "light").Lit();
                s.Dot(x + 2, y + 13, 2, "ember");
                s.L(x + 2, y + 2, x + 2, y + 6, 0.6f, "cream").Flat();
                break;
            case "shield-round":
                s.O(x + 1, y + 1, 12, k.cloth2).Lit();
                s.Add(new Ring(new Ellipse(Sketch.V(x + 1, y + 1), 8.5f, 8.5f), 1f), Palette.Get(k.trim)).Flat();
                s.O(x + 1, y + 1, 3, m).Lit();
                hand = false;
                break;
            case "hammer":
                s.L(x, y - 6, x + 5, y + 24, 2.2f, "earth");
                s.B(x + 5, y + 27, 22, 12, "stone", 2, -8).Lit();
                s.B(x + 5, y + 27, 4, 13, "pale", 0, -8).Flat();
                break;
            case "bow-crystal":
            case "bow":
            case "longbow":
                {
                    // Half the bow's height. The arc, the string and the crystal shard all derive
                    // from it, so the three bows stay in proportion when it changes.
                    float h = k.weapon == "longbow" ? 26 : 18;
                    string c = k.weapon == "bow-crystal" ? "sky" : "tan";
                    // The cutting box is centred 10 left of the ring's centre and is 20 wide, so
                    // its right edge falls on x - 2 and removes exactly the left half. Its height
                    // of 3h clears the ring's full 2h. What remains is the bow's limb bulging
                    // right, and the string below closes it along the same x - 2.
                    var arc = new Ring(new Ellipse(Sketch.V(x - 2, y), 7, h), 1.8f).Cut(new Box(Sketch.V(x - 12, y), 20, h * 3, 0));
                    s.Add(arc, Palette.Get(c));
                    s.L(x - 2, y + h, x - 2, y - h, 0.5f, "cream").Flat();
                    s.L(x - 8, y, x + 12, y, 0.9f, "earth").Flat();
                    s.P(k.weapon == "bow-crystal" ? "pale" : "stone", x + 11, y + 3, x + 16, y, x + 11, y - 3);
                    if (k.weapon == "bow-crystal")
                        s.P("sky", x + 5, y + h - 4, x + 9, y + h + 4, x + 3, y + h + 2).Lit();
                    if (k.weapon == "longbow")
                        s.Add(new Ellipse(Sketch.V(x - 10, y + 18), 5, 5).Cut(new Ellipse(Sketch.V(x - 8, y + 19), 4.2f, 4.2f)), Palette.Get("light"));
                    break;
                }

            case "crossbows":
                for (int i = 0; i < 2; i++)
                {
                    // The second crossbow sits 9 higher and 4 further back: the pair lands at y -
                    // 3 and y + 6, with x and x - 4.
                    float yy = y + i * 9 - 3, xx = x - i * 4;
                    s.B(xx + 5, yy, 16, 4, "earth", 1).Lit();
                    s.L(xx + 11, yy + 7, xx + 11, yy - 7, 1.4f, "stone");
                }

                break;
            case "flask":
                s.B(x + 3, y + 12, 4, 6, "pale", 1);
                s.O(x + 3, y + 5, 6.5f, "moss").Lit();
                s.Dot(x + 1, y + 6, 1.5f, "cream");
                // The call takes a palette name, so the see-through colour is set afterwards by
                // replacing Fill on the shape it returns.
                s.O(x + 5, y + 20, 2.5f, "moss").Fill = Palette.Get("moss").WithAlpha(0.8f);
                break;
            case "wand":
                s.L(x, y - 2, x + 8, y + 14, 1.5f, "earth");
                s.Star(x + 9, y + 17, 5, 2.2f, 5, "sky").Lit();
                break;
            case "chimes":
                hand = false;
                foreach (float cx in new[] { -14f, -5f, 5f, 14f })
                {
                    // Outer chimes are longer: 14 gives 18.4 and 5 gives 13. Centring each bar at
                    // 64 - len / 2 keeps every top at 64, where its cord ends, whatever the
                    // length.
                    float len = 10 + MathF.Abs(cx) * 0.6f;
                    s.L(cx, 69, cx, 64, 0.5f, "ink").Flat();
                    s.B(cx, 64 - len / 2, 4, len, cx < 0 ? "sky" : k.trim, 1.5f).Lit();
                }

                break;
            case "bomb":
                s.O(x + 5, y + 7, 7.5f, "shade").Lit();
                s.L(x + 9, y + 13, x + 12, y + 18, 1f, "tan");
                s.Star(x + 13, y + 20, 4, 1.6f, 5, "light").NoLine();
                break;
            case "crescent-dagger":
                {
                    // The cutting disc has radius 9 and its centre is 5 away, up and to the left.
                    // The blade is therefore thickest at the lower right, 10 + 5 - 9 = 6, and open
                    // on the opposite side.
                    var blade = new Ellipse(Sketch.V(x + 8, y + 6), 10, 10).Cut(new Ellipse(Sketch.V(x + 4, y + 9), 9, 9));
                    s.Add(blade, Palette.Get("pale")).Lit();
                    s.L(x - 1, y - 1, x + 2, y + 2, 2, "void");
                    break;
                }

            case "torch":
                s.L(x - 1, y - 6, x + 3, y + 14, 2f, "earth");
                // Three flames run from large to small, fire, ember, then light; reversing them
                // would bury the inner ones.
                s.P("fire", x - 3, y + 14, x + 9, y + 14, x + 6, y + 24, x + 3, y + 32, x - 1, y + 22).Lit();
                s.P("ember", x, y + 15, x + 6, y + 15, x + 4, y + 24).NoLine();
                s.P("light", x + 1, y + 15, x + 4, y + 15, x + 3, y + 19).Flat();
                break;
            case "sword":
            case "flame-sword":
            case "sun-greatsword":
                {
                    bool big = k.weapon == "sun-greatsword";
                    float len = big ? 40 : 26, wid = big ? 7 : 4.5f;
                    // The sunburst goes in before the blade so that it shows behind it.
                    if (big)
                        s.Star(x + 3, y + 6, 11, 5, 8, "light").Lit();
                    // The blade leans right by 2 from base to shoulder and ends in a point 6 above
                    // len. With wid 4.5 and len 26, the base runs from x - 0.25 to x + 4.25, the
                    // shoulder from x + 1.75 to x + 6.25, and the tip is at y + 32. The greatsword
                    // ignores the tower's metal and uses light.
                    s.Add(new Polygon(new[] { Sketch.V(x - wid / 2 + 2, y + 3), Sketch.V(x + wid / 2 + 2, y + 3), Sketch.V(x + wid / 2 + 4, y + len), Sketch.V(x + 3, y + len + 6), Sketch.V(x - wid / 2 + 4, y + len) }, 0.5f), Palette.Get(big ? "light" : m)).Lit();
                    if (k.weapon == "flame-sword")
                    {
                        // Each tongue is 8 tall but the step is 7, so neighbours overlap by 1. The
                        // last one ends at y + 30, just under the blade's tip at y + 32; a fourth
                        // would pass it.
                        for (int i = 0; i < 3; i++)
                            s.P(i % 2 == 0 ? "fire" : "ember", x + 4, y + 8 + i * 7, x + 11, y + 12 + i * 7, x + 6, y + 16 + i * 7).NoLine();
                    }

                    // Added after the blade to hide its flat base at y + 3.
                    s.B(x + 1, y + 2, big ? 16 : 12, 3, k.trim, 1, -4);
                    s.L(x, y - 5, x + 1, y, 2, "earth");
                    break;
                }

            case "urn":
                s.E(x + 4, y + 5, 8, 7, "tan").Lit();
                s.B(x + 4, y + 12, 8, 3, "tan", 1);
                s.P("sky", x + 1, y + 14, x + 9, y + 14, x + 14, y + 20, x + 6, y + 18).Lit();
                s.Dot(x + 14, y + 10, 1.8f, "sky");
                s.Dot(x + 16, y + 4, 1.4f, "sky");
                break;
            case "tower-shield":
                s.B(x + 3, y + 2, 15, 36, k.cloth2, 3).Lit();
                s.B(x + 3, y + 2, 3, 30, k.trim, 1).Flat();
                hand = false;
                break;
            case "gnarled-staff":
                s.L(x, y - 14, x + 3, y + 26, 2.4f, "earth", 1.8f);
                s.O(x + 3, y + 28, 4, "leaf").Lit();
                s.E(x + 6, y + 20, 4, 2, "moss", 30).NoLine();
                break;
            case "rapier":
                s.L(x + 2, y + 2, x + 24, y + 28, 1f, "light").Lit();
                s.Add(new Ellipse(Sketch.V(x + 2, y + 2), 4.5f, 4.5f).Cut(new Ellipse(Sketch.V(x + 4, y + 4), 3.5f, 3.5f)), Palette.Get("light"));
                break;
            case "axe":
                s.L(x - 2, y - 8, x + 3, y + 22, 2f, "earth");
                s.P(m, x + 2, y + 22, x + 14, y + 28, x + 15, y + 14, x + 3, y + 16).Lit();
                s.Star(x + 17, y + 30, 4, 1.2f, 4, "light").Flat();
                s.Star(x + 19, y + 16, 3, 1f, 4, "sky").Flat();
                break;
            case "hose-cannon":
                // One end is tied to the shoulder and the other to the hand, so the hose stretches
                // with the pose.
                s.L(-6, r.Shoulder - 8, x - 4, y - 4, 2.2f, "earth");
                s.B(x + 6, y + 4, 26, 11, "tan", 3, 12).Lit();
                s.B(x + 19, y + 7, 5, 14, "light", 1.5f, 12).Lit();
                s.Dot(x + 21, y + 7, 2.5f, "sky");
                break;
            case "harpoon":
                s.L(x - 12, y - 10, x + 16, y + 20, 1.4f, "earth");
                s.P(m, x + 14, y + 17, x + 23, y + 28, x + 18, y + 16).Lit();
                s.Add(new Ring(new Ellipse(Sketch.V(x + 4, y + 7), 4, 4), 1f), Palette.Get("sky")).Flat();
                s.Star(x + 24, y + 29, 3.5f, 1.2f, 4, "light").Flat();
                break;
            case "chains":
                // Links step by 5 across and 3 up, a slope of about 31 degrees, which the tilt of
                // 30 follows. The step is about 5.8 long against a link length of 6.4, so
                // neighbouring links overlap; widening the step would break the chain apart.
                for (int i = 0; i < 4; i++)
                    s.Add(new Ring(new Ellipse(Sketch.V(x + 4 + i * 5, y + 2 + i * 3), 3.2f, 2f, 30), 1f), Palette.Get(i % 2 == 0 ? "void" : "stone"));
                break;
            case "wrench":
                s.L(x, y - 4, x + 6, y + 16, 2f, m);
                // The box spans x + 6 to x + 10 and starts at y + 20, while the disc's top is at y
                // + 24. This cuts a notch open at the top and leaves a jaw on either side.
                s.Add(new Ellipse(Sketch.V(x + 7, y + 19), 5, 5).Cut(new Box(Sketch.V(x + 8, y + 23), 4, 6, 0)), Palette.Get(m)).Lit();
                break;
            case "book":
                s.B(x + 4, y + 4, 14, 12, "fire", 2, -10).Lit();
                s.B(x + 5, y + 5, 11, 9, "cream", 1, -10).Flat();
                s.Star(x + 5, y + 18, 3, 1.2f, 4, "light").Flat();
                break;
            case "eye-orb":
                s.L(x, y - 14, x + 2, y + 14, 1.6f, "tan");
                s.O(x + 2, y + 19, 6, "cream").Lit();
                s.E(x + 3, y + 19, 3.5f, 2.3f, "void").NoLine();
                s.Dot(x + 3.5f, y + 19, 1.2f, "light");
                break;
            case "mushroom-staff":
                s.L(x, y - 14, x + 2, y + 16, 1.8f, "earth");
                s.E(x + 2, y + 19, 7, 4, "fire").Lit();
                s.Dot(x, y + 20, 1.2f, "cream");
                break;
            case "soul-flame":
                s.O(x + 4, y + 10, 5, "void").Fill = Palette.Get("void").WithAlpha(0.9f);
                s.P("ember", x, y + 10, x + 8, y + 10, x + 5, y + 22).Lit();
                s.Dot(x + 4, y + 11, 2, "light");
                break;
            case "fans":
                // The box's top edge lies at y + 3, the disc's centre, so only the upper half
                // remains as the open fan. The ribs start from that same centre.
                s.Add(new Ellipse(Sketch.V(x + 3, y + 3), 10, 10).Cut(new Box(Sketch.V(x + 3, y - 5), 24, 16, 0)), Palette.Get(k.trim)).Lit();
                s.L(x + 3, y + 3, x + 3, y + 12, 0.6f, "ink").Flat();
                s.L(x + 3, y + 3, x + 11, y + 8, 0.6f, "ink").Flat();
                break;
            case "saber":
                // The box reaches right to x + 1 and is taller than the ring, leaving only the
                // right-hand arc as a curved blade.
                s.Add(new Ring(new Ellipse(Sketch.V(x - 4, y + 4), 20, 24), 1.6f).Cut(new Box(Sketch.V(x - 14, y), 30, 70, 0)), Palette.Get("pale")).Lit();
                s.B(x + 1, y + 2, 8, 3, "light", 1);
                break;
            case "lantern-crook":
                s.L(x, y - 16, x + 2, y + 26, 1.6f, "earth");
                // Everything below y + 25 is cut away, so the ring becomes a hook. Its right end
                // is near x + 12, where the cord and lantern hang.
                s.Add(new Ring(new Ellipse(Sketch.V(x + 7, y + 26), 5, 5), 1.4f).Cut(new Box(Sketch.V(x + 7, y + 21), 12, 8, 0)), Palette.Get("earth"));
                s.L(x + 12, y + 26, x + 12, y + 20, 0.5f, "ink").Flat();
                s.B(x + 12, y + 16, 7, 8, "light", 2).Lit();
                // The glow is larger than the lantern and partly transparent, so the lantern still
                // shows through it.
                s.Add(new Ellipse(Sketch.V(x + 12, y + 16), 9, 9) { Glow = true }, Palette.Get("light").WithAlpha(0.6f));
                break;
            case "boulder-club":
                s.L(x, y - 8, x + 10, y + 22, 3f, "earth", 6f);
                s.O(x + 11, y + 26, 8, "stone").Lit();
                break;
            case "ice-spear":
                s.L(x - 8, y - 14, x + 10, y + 22, 1.4f, "pale");
                s.P("sky", x + 8, y + 19, x + 14, y + 21, x + 16, y + 34).Lit();
                break;
            case "rifle":
                s.B(x + 6, y, 14, 5, "earth", 2).Lit();
                s.L(x + 10, y + 1, x + 42, y + 3, 1.6f, m).Lit();
                s.B(x + 14, y + 5, 8, 3, "shade", 1);
                hand = false;
                break;
            case "pearl-lens":
                s.L(x, y - 14, x + 2, y + 18, 1.6f, "tan");
                s.Add(new Ring(new Ellipse(Sketch.V(x + 3, y + 24), 6, 6), 1.3f), Palette.Get("light"));
                s.O(x + 3, y + 24, 3.5f, "cream").Lit();
                s.Add(new Ellipse(Sketch.V(x + 3, y + 24), 10, 10) { Glow = true }, Palette.Get("sky").WithAlpha(0.5f));
                break;
            case "orbs":
                // Only the first orb follows the hand in both directions. The others take their
                // height from the shoulder, and two of them have a fixed x behind the body.
                foreach (var (ox, oy, c) in new[] { (x + 4, y + 14, "sky"), (-18f, r.Shoulder + 6, "void"), (-10f, r.Shoulder + 18, "light"), (x + 2, r.Shoulder + 16, "moss") })
                    s.O(ox, oy, 4.2f, c).Lit();
                break;
            case "star-staff":
                s.L(x, y - 18, x + 2, y + 20, 1.8f, "shade");
                s.Star(x + 2, y + 25, 7, 3, 5, "light").Lit();
                break;
            case "harp":
                hand = false;
                // Placed on the body's midline, not at the hand. The box removes the left half,
                // and the straight post added next runs from 14 to 46, the ring's lowest and
                // highest points (30 - 16 and 30 + 16).
                s.Add(new Ring(new Ellipse(Sketch.V(0, 30), 10, 16), 1.8f).Cut(new Box(Sketch.V(-10, 30), 20, 40, 0)), Palette.Get("light"));
                s.L(0, 14, 0, 46, 1.8f, "light");
                for (int i = 0; i < 3; i++)
                    s.L(0, 20 + i * 6, 7 - i, 20 + i * 6, 0.4f, "cream").Flat();
                break;
            case "fire-orb":
                s.O(x + 5, y + 10, 7, "fire").Lit();
                s.O(x + 4, y + 11, 3.5f, "ember").NoLine();
                s.Add(new Ellipse(Sketch.V(x + 5, y + 10), 13, 13) { Glow = true }, Palette.Get("ember").WithAlpha(0.5f));
                break;
            case "stone":
                s.P("stone", x - 6, y + 2, x + 10, y - 2, x + 16, y + 12, x + 6, y + 22, x - 6, y + 16).Lit();
                s.E(x + 2, y + 14, 5, 3, "moss").NoLine();
                break;
            case "beads":
                hand = false;
                for (int i = 0; i < 8; i++)
                {
                    // Eight steps of 45 degrees form a flattened loop, 16 wide and 6 high each
                    // way, just below shoulder height and centred on the head's x. Bead 0 lies at
                    // the far right and bead 2 at the top. The count is even, so the two colours
                    // still alternate where the loop closes.
                    float a = i * MathF.Tau / 8;
                    s.O(r.Head.X + MathF.Cos(a) * 16, r.Shoulder - 2 + MathF.Sin(a) * 6, 2.4f, i % 2 == 0 ? "ember" : "earth").Lit();
                }

                break;
            case "rotor":
                // Coordinates are fixed above the body, so the pose of the hand has no effect on
                // the rotor.
                hand = false;
                s.L(0, 62, 0, 70, 1.6f, "stone");
                s.E(-8, 72, 10, 2.5f, "pale").Lit();
                s.E(8, 72, 10, 2.5f, "pale").Lit();
                s.O(0, 72, 3, "ember").Lit();
                s.Star(0, 80, 4, 1.3f, 4, "sky").Flat();
                break;
            default:
                // Reached before this method has added any shape. The message names both tower and
                // weapon, so the bad entry can be found.
                throw new FormatException($"Tower '{k.name}': unknown weapon '{k.weapon}'.");
        }

        // Must stay after the switch so the hand covers the grip. Towers built as pole, pylon or
        // quartet still get their weapon but never this hand, even when the flag is true.
        if (hand && k.build is not ("pole" or "pylon" or "quartet"))
            s.O(x, y, 3, k.skin).Lit();
    }
}

/*
 * Builds a TowerLibrary in memory from TowerKind records. Build sorts the kinds by id and passes
 * each to Create, which draws one body sprite, makes the ghost template, then the tower template
 * that refers to it, and wraps the result in a TowerData. drawBody picks each pixel's colour from
 * the value distance returns for it, so a shape's outline is defined by its formula there.
 */
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Game.Manager;
using Vantorra.Game.Towers.Trait;
using Vantorra.Game.UI;

namespace Vantorra.Game.Towers.Data;

/// <summary>
/// Turns the authored <see cref="TowerKind"/>s into the tower library: one pooled tower template and one pooled ghost
/// template per kind, with a drawn body of the kind's shape and colour.
/// </summary>
public static class TowerKindTemplates
{
    /// <summary>
    /// Names that distance understands; "circle" has no case there and takes the default branch, as
    /// would a name added here without a formula.
    /// </summary>
    public static readonly string[] shapes = { "circle", "square", "diamond", "triangle", "star" };

    private const int SIZE = 64;

    public static bool TryParseColor(string text, out Color color) => Color.TryParseHex(text, out color);

    /// <summary>The library of the kinds, each tier in id order.</summary>
    public static TowerLibrary Build(IEnumerable<TowerKind> kinds)
    {
        // The tier's numeric value is the index, so a tier outside 0 to 4 throws.
        var byTier = new List<TowerData>[5];
        for (int i = 0; i < byTier.Length; i++)
            byTier[i] = new List<TowerData>();
        // Sorting a copy leaves the caller's sequence in its own order.
        var sorted = new List<TowerKind>(kinds);
        sorted.Sort(static (a, b) => a.id.CompareTo(b.id));
        foreach (var kind in sorted)
            byTier[(int)kind.tier].Add(Create(kind));
        return new TowerLibrary
        {
            commonTowers = byTier[0].ToArray(),
            uncommonTowers = byTier[1].ToArray(),
            rareTowers = byTier[2].ToArray(),
            epicTowers = byTier[3].ToArray(),
            legendaryTowers = byTier[4].ToArray(),
        };
    }

    /// <summary>The kind's tower data with its two templates.</summary>
    public static TowerData Create(TowerKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        Color.TryParseHex(kind.color, out Color color);
        Sprite body = Sprite.Whole(drawBody("tower-" + kind.id.ToString(CultureInfo.InvariantCulture), kind.shape, color, kind.tier), SIZE / 0.9f);
        string name = "Tower " + kind.id.ToString(CultureInfo.InvariantCulture);
        Template ghost = Template.Build(name + " ghost", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<SpriteRenderer>(r =>
            {
                r.Sprite = body;
                r.Color = new Color(1, 1, 1, 0.6f);
                r.SortingOrder = 20;
            })
            .Component<TowerGhost>());
        // A negative trait number means no trait.
        ScriptableTrait? trait = kind.trait >= 0 ? new ScriptableTrait(kind.trait) : null;
        // TowerData needs the finished template and the template's Tower needs the TowerData. The
        // callback captures this variable, not its value, so it sees the data only when it runs
        // after the assignment below.
        TowerData? data = null;
        Template tower = Template.Build(name, b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 4)
            .Component<SpriteRenderer>(r =>
            {
                r.Sprite = body;
                r.SortingOrder = 5;
            })
            .Component<Tower>(t =>
            {
                t.towerData = data;
                t.towerName = name;
                t.cost = kind.cost;
                t.towerGrade = kind.tier;
                t.trait = trait;
                t.towerGhostTemplate = ghost;
                t.range = kind.range;
                t.damage = kind.damage;
                t.fireRate = kind.fireRate;
            }));
        data = new TowerData(kind.id, kind.tier, tower, kind.cost, kind.trait, body);
        return data;
    }

    private static Texture drawBody(string name, string shape, Color color, Tier tier)
    {
        Color.TryParseHex(Vantorra.Data.EWData.GetRarityColorString(tier), out Color rim);
        return ProceduralTextures.Draw(name, SIZE, SIZE, (x, y) =>
        {
            // Texture rows run downwards; v runs upwards.
            float u = (x + 0.5f) / SIZE * 2f - 1f, v = 1f - (y + 0.5f) / SIZE * 2f;
            float d = distance(shape, u, v);
            if (d > 0.9f)
                return Color.Clear;
            // The band from 0.74 to 0.9 is the rim in the tier's colour; smaller values get the
            // kind's own colour.
            if (d > 0.74f)
                return rim;
            // Light falls from the upper left: v - u runs from 2 there to -2 at the lower right,
            // giving a shade from 1 down to 0.75, with 0.875 at the centre.
            float shade = 0.75f + 0.25f * ((v - u + 2f) / 4f);
            return new Color(color.R * shade, color.G * shade, color.B * shade);
        });
    }

    // A distance-like measure that is 0.9 at the shape's edge.
    private static float distance(string shape, float u, float v)
    {
        switch (shape)
        {
            case "square":
                return Math.Max(Math.Abs(u), Math.Abs(v)) * 1.05f;
            case "diamond":
                return (Math.Abs(u) + Math.Abs(v)) * 0.9f;
            case "triangle":
                // The larger term wins: the first is the flat base, reaching 0.9 near v = -0.79,
                // the second the slanted sides, which at v = 0 reach it near |u| = 0.74.
                return Math.Max(-v * 0.95f, Math.Max(v * 0.5f + Math.Abs(u) * 0.95f, 0f) + 0.05f) * 1.2f;
            case "star":
            {
                float a = MathF.Atan2(v, u);
                float r = MathF.Sqrt(u * u + v * v);
                // The outline's radius swings between 0.34 and 0.9 five times per turn, with one
                // point along +u; it never reaches 0, so the division holds.
                float edge = 0.62f + 0.28f * MathF.Cos(5f * a);
                return r / edge * 0.9f;
            }

            default:
                return MathF.Sqrt(u * u + v * v);
        }
    }
}

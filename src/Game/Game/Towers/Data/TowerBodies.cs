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
/// The bodies of the tower kinds until the towers land with their own templates: for each kind a pooled tower
/// template with a plain attack, a pooled ghost template and an icon, drawn in a shape and colour of the kind and
/// priced and scaled by its tier.
/// </summary>
public sealed class TowerBodies
{
    public static readonly string[] shapes = { "circle", "square", "diamond", "triangle", "star" };

    /// <summary>Build price by tier, Common to Legendary.</summary>
    public static readonly int[] costByTier = { 1, 2, 3, 4, 5 };

    private const int SIZE = 64;

    private readonly Dictionary<TowerData, (Template tower, Sprite icon)> bodies = new Dictionary<TowerData, (Template, Sprite)>();
    private readonly Dictionary<TowerData, ScriptableTrait> traits = new Dictionary<TowerData, ScriptableTrait>();

    /// <summary>The template every tower of the kind is copied from: the kind's own when it has one.</summary>
    public Template TemplateOf(TowerData data) => data.tower ?? body(data).tower;

    public Sprite IconOf(TowerData data) => body(data).icon;

    /// <summary>The kind's trait; none until the traits land (a stand-in may give one).</summary>
    public ScriptableTrait? TraitOf(TowerData data) => traits.TryGetValue(data, out var t) ? t : null;

    /// <summary>Gives the kind a trait; towers made afterwards carry it.</summary>
    public void SetTrait(TowerData data, ScriptableTrait trait) => traits[data] = trait;

    public static int CostOf(TowerData data) => costByTier[Math.Clamp((int)data.tier, 0, costByTier.Length - 1)];

    private (Template tower, Sprite icon) body(TowerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (bodies.TryGetValue(data, out var made))
            return made;
        int tier = (int)data.tier;
        float hue = (data.id * 0.61803f) % 1f;
        Color color = fromHue(hue);
        string shape = shapes[data.id % shapes.Length];
        Sprite sprite = Sprite.Whole(drawBody("tower-" + data.id.ToString(CultureInfo.InvariantCulture), shape, color, data.tier), SIZE / 0.9f);
        string name = "Tower " + data.id.ToString(CultureInfo.InvariantCulture);
        Template ghost = Template.Build(name + " ghost", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Color = new Color(1, 1, 1, 0.6f);
                r.SortingOrder = 20;
            })
            .Component<TowerGhost>());
        Template tower = Template.Build(name, b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 4)
            .Component<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.SortingOrder = 5;
            })
            .Component<Tower>(t =>
            {
                t.towerData = data;
                t.towerName = name;
                t.cost = CostOf(data);
                t.towerGrade = data.tier;
                t.trait = TraitOf(data);
                t.towerGhostTemplate = ghost;
                t.range = 2.2f + 0.25f * tier + 0.1f * (data.id % 3);
                t.damage = 18f * (1 + tier) * (1 + tier * 0.5f);
                t.fireRate = 0.8f + 0.35f * (data.id % 4);
            }));
        made = (tower, sprite);
        bodies[data] = made;
        return made;
    }

    private static Color fromHue(float h)
    {
        float r = Math.Clamp(Math.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - Math.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - Math.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.35f + 0.55f * r, 0.35f + 0.55f * g, 0.35f + 0.55f * b);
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
            if (d > 0.74f)
                return rim;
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
                return Math.Max(-v * 0.95f, Math.Max(v * 0.5f + Math.Abs(u) * 0.95f, 0f) + 0.05f) * 1.2f;
            case "star":
            {
                float a = MathF.Atan2(v, u);
                float r = MathF.Sqrt(u * u + v * v);
                float edge = 0.62f + 0.28f * MathF.Cos(5f * a);
                return r / edge * 0.9f;
            }

            default:
                return MathF.Sqrt(u * u + v * v);
        }
    }
}

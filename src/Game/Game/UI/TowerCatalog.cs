using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI;

/// <summary>
/// What the battle screens need to know of a tower kind: whether it can be built (its tower template is authored),
/// the template, its card picture, its trait and the attack range of each level.
/// </summary>
/// <remarks>
/// A kind whose tower is not authored yet is never offered: <see cref="IsBuildable"/> is false and the shop skips it.
/// </remarks>
public sealed class TowerCatalog
{
    /// <summary>The trait id of a kind that has none.</summary>
    public const int NO_TRAIT = -1;

    private readonly Dictionary<Template, float[]> ranges = new Dictionary<Template, float[]>();
    private readonly Dictionary<TowerData, Sprite?> icons = new Dictionary<TowerData, Sprite?>();
    private readonly Dictionary<TowerData, Template> ghosts = new Dictionary<TowerData, Template>();

    /// <summary>A pooled drag ghost of the kind: its plinth and weapon pictures, see-through.</summary>
    public Template GhostTemplateOf(TowerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (ghosts.TryGetValue(data, out Template? ghost))
            return ghost;
        string? art = TowerLook.ArtPathOf(data);
        Sprite? plinth = IconOf(data);
        Sprite? weapon = art != null && plinth != null ? ArtSprites.TryGet(art + "/weapon") : null;
        var tint = new Color(1f, 1f, 1f, 0.65f);
        float s = TowerLook.baseScale;
        ghost = Template.Build("Ghost " + data.id.ToString(CultureInfo.InvariantCulture), b =>
        {
            b.Component<Poolable>(p => p.initialPoolCapacity = 1).Component<TowerGhost>();
            if (plinth != null)
            {
                b.Child("Plinth", c => c.Position(TowerLook.footOffset.X, TowerLook.footOffset.Y).Scale(s, s).Component<SpriteRenderer>(r =>
                {
                    r.Sprite = plinth;
                    r.Color = tint;
                    r.SortingOrder = 20;
                }));
            }

            if (weapon != null)
            {
                b.Child("Weapon", c => c.Position(TowerLook.footOffset.X, TowerLook.footOffset.Y).Scale(s, s).Component<SpriteRenderer>(r =>
                {
                    r.Sprite = weapon;
                    r.Color = tint;
                    r.SortingOrder = 21;
                }));
            }
        });
        ghosts[data] = ghost;
        return ghost;
    }

    /// <summary>Whether towers of the kind can be built: the kind names its tower template.</summary>
    public static bool IsBuildable(TowerData? data) => data?.tower != null;

    /// <summary>The template every tower of the kind is copied from.</summary>
    /// <exception cref="InvalidOperationException">The kind's tower is not authored yet.</exception>
    public Template TemplateOf(TowerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.tower ?? throw new InvalidOperationException($"{data} (tower id {data.id}) has no tower template yet; it cannot be built.");
    }

    /// <summary>The trait id of the kind's tower, <see cref="NO_TRAIT"/> when it has none (a kind not authored yet).</summary>
    public int TraitIdOf(TowerData? data) => data?.trait?.ID ?? NO_TRAIT;

    public bool IsSolar(TowerData? data) => TraitIdOf(data) == TowerManagement.SOLAR_TRAIT_ID;

    /// <summary>The picture of the kind from the art library ("towers/volley-scout"); none when the art has none.</summary>
    public Sprite? IconOf(TowerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (icons.TryGetValue(data, out Sprite? icon))
            return icon;
        string? path = TowerLook.ArtPathOf(data);
        icon = path != null ? ArtSprites.TryGet(path) : null;
        icons[data] = icon;
        return icon;
    }

    /// <summary>
    /// The attack range of the tower: its live stat once it stands, else the authored range of its level (a shop
    /// card's tower has no body yet).
    /// </summary>
    public float RangeOf(Tower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (tower.towerLevel != null)
            return tower.towerLevel.towerStats.range.Value;
        if (tower.levelTemplate == null)
            return 0f;
        if (!ranges.TryGetValue(tower.levelTemplate, out float[]? byLevel))
        {
            byLevel = readRanges(tower.levelTemplate);
            ranges[tower.levelTemplate] = byLevel;
        }

        return byLevel.Length == 0 ? 0f : byLevel[Math.Clamp(tower.currentLevel, 0, byLevel.Length - 1)];
    }

    // A body is taken from its pool only to read its level data, and goes straight back.
    private static float[] readRanges(Template body)
    {
        var level = Poolable.TryGetPoolable<TowerLevel>(body);
        if (level == null)
            return Array.Empty<float>();
        var result = new float[level.levelData.Length];
        for (int i = 0; i < result.Length; i++)
            result[i] = level.levelData[i].stat.range;
        Poolable.TryPool(level.GameObject);
        return result;
    }
}

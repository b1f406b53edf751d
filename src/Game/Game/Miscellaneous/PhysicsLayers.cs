using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Totems;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Miscellaneous;

/// <summary>
/// The game's physics layers and which of them touch. Only enemy bodies meet tower ranges and shots; towers, ranges,
/// shots, the walls and the placement grid never touch one another (the grid and the towers are found by pointer queries, which
/// do not follow the matrix). Everything else stays on <see cref="DEFAULT"/>, which touches the other unnamed layers.
/// </summary>
/// <remarks>A template object with a collider must sit on the layer of its role (a range on <see cref="TOWER_RANGE"/>,
/// an enemy on <see cref="ENEMY"/>...): <see cref="Check"/> reports any other as a content error at load, since a
/// range on the wrong layer would never see an enemy.</remarks>
public static class PhysicsLayers
{
    public const int DEFAULT = 0;

    /// <summary>The placement grid's area (pointer queries only).</summary>
    public const int PLACEMENT = 8;

    /// <summary>Enemy bodies.</summary>
    public const int ENEMY = 9;

    /// <summary>Tower bodies (pointer queries only).</summary>
    public const int TOWER = 10;

    /// <summary>The range circles of targetters.</summary>
    public const int TOWER_RANGE = 11;

    /// <summary>Shots that hit what they touch.</summary>
    public const int PROJECTILE = 12;

    /// <summary>The walls beside the path (found by rays, which do not follow the matrix: a wall touches nothing).</summary>
    public const int WALL = 13;

    /// <summary>The areas of totems that buff the towers standing in them.</summary>
    public const int TOTEM = 14;

    /// <summary>The areas that meet enemies without being shots: fields and roots, and the walls that end knock-back.</summary>
    public const int FIELD = 15;

    /// <summary>The layers named here.</summary>
    public static readonly int[] Named = { PLACEMENT, ENEMY, TOWER, TOWER_RANGE, PROJECTILE, WALL, TOTEM, FIELD };

    /// <summary>The pairs of named layers that touch; every other pair with a named layer does not.</summary>
    public static readonly (int A, int B)[] Touching = { (ENEMY, TOWER_RANGE), (ENEMY, PROJECTILE), (TOWER, TOTEM), (ENEMY, FIELD) };

    public const int ENEMY_MASK = 1 << ENEMY;

    public const int TOWER_MASK = 1 << TOWER;

    public const int WALL_MASK = 1 << WALL;

    /// <summary>Sets the world's layer matrix to the game's (again on every call, so a battle always starts with it).</summary>
    public static void Apply(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (int named in Named)
        {
            for (int other = 0; other < GameObject.LAYER_COUNT; other++)
                world.SetLayerCollision(named, other, false);
        }

        foreach (var (a, b) in Touching)
            world.SetLayerCollision(a, b, true);
    }

    /// <summary>The layer a template object with a collider must be on, from its other components; null for none in particular.</summary>
    public static int? LayerFor(TemplateObject o)
    {
        bool collider = false;
        int? layer = null;
        foreach (var c in o.Components)
        {
            var type = c.Type;
            if (typeof(Collider).IsAssignableFrom(type))
                collider = true;
            else if (typeof(Targetter).IsAssignableFrom(type))
                layer ??= TOWER_RANGE;
            else if (typeof(Targetable).IsAssignableFrom(type))
                layer ??= ENEMY;
            else if (typeof(Tower).IsAssignableFrom(type))
                layer ??= TOWER;
            else if (typeof(BaseProjectile).IsAssignableFrom(type) || typeof(Damager).IsAssignableFrom(type))
                layer ??= PROJECTILE;
            else if (typeof(TargetableTotem).IsAssignableFrom(type) || typeof(ArcaneFieldTotem).IsAssignableFrom(type)
                     || typeof(Wall).IsAssignableFrom(type) || typeof(BR_ChallengeModeTotem).IsAssignableFrom(type))
                layer ??= FIELD;
            else if (typeof(Totem).IsAssignableFrom(type))
                layer ??= TOTEM;
        }

        return collider ? layer : null;
    }

    /// <summary>Every template object of the content whose collider is not on the layer of its role, as content errors.</summary>
    public static List<ContentError> Check(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var errors = new List<ContentError>();
        var templates = new List<Template>();
        content.GetAllTemplates(templates);
        foreach (var t in templates)
        {
            foreach (var o in t.Objects)
            {
                int? expected = LayerFor(o);
                if (expected == null || o.Layer == expected.Value)
                    continue;
                errors.Add(new ContentError(t.SourceFile ?? t.ContentPath, o.Path == "." ? "$.layer" : $"{o.Path}.layer",
                    $"a {role(expected.Value)} collider must be on layer {expected.Value}, found {o.Layer}"));
            }
        }

        return errors;
    }

    private static string role(int layer) => layer switch
    {
        ENEMY => "enemy",
        TOWER => "tower",
        TOWER_RANGE => "targetter range",
        PROJECTILE => "shot",
        TOTEM => "totem",
        FIELD => "field",
        _ => $"layer {layer}",
    };
}

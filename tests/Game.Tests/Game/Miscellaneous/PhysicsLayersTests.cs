/*
 * Checks the collision layers from two sides: which layers may touch in the physics engine, and
 * whether content templates put their colliders on the layer their role needs. The runtime tests
 * apply PhysicsLayers to a fresh headless host and then read the matrix or step the simulation.
 * The content tests load templates, from strings or from the shipped folders, and expect
 * PhysicsLayers.Check to return one error per misplaced collider.
 */
using System.Numerics;
using Vantorra.Engine;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Miscellaneous;

public class PhysicsLayersTests
{
    [Theory]
    [InlineData(PhysicsLayers.ENEMY, PhysicsLayers.TOWER_RANGE, true)]
    [InlineData(PhysicsLayers.ENEMY, PhysicsLayers.PROJECTILE, true)]
    [InlineData(PhysicsLayers.ENEMY, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.TOWER_RANGE, PhysicsLayers.TOWER_RANGE, false)]
    [InlineData(PhysicsLayers.TOWER_RANGE, PhysicsLayers.PROJECTILE, false)]
    [InlineData(PhysicsLayers.TOWER, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.PLACEMENT, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.DEFAULT, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.WALL, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.WALL, PhysicsLayers.TOWER_RANGE, false)]
    [InlineData(PhysicsLayers.WALL, PhysicsLayers.PROJECTILE, false)]
    [InlineData(PhysicsLayers.WALL, PhysicsLayers.DEFAULT, false)]
    [InlineData(PhysicsLayers.DEFAULT, PhysicsLayers.DEFAULT, true)]
    // Tower totems meet tower bodies only; fields meet enemy bodies only.
    [InlineData(PhysicsLayers.TOTEM, PhysicsLayers.TOWER, true)]
    [InlineData(PhysicsLayers.TOTEM, PhysicsLayers.ENEMY, false)]
    [InlineData(PhysicsLayers.TOTEM, PhysicsLayers.TOWER_RANGE, false)]
    [InlineData(PhysicsLayers.FIELD, PhysicsLayers.ENEMY, true)]
    [InlineData(PhysicsLayers.FIELD, PhysicsLayers.TOWER, false)]
    [InlineData(PhysicsLayers.FIELD, PhysicsLayers.TOWER_RANGE, false)]
    [InlineData(PhysicsLayers.FIELD, PhysicsLayers.TOTEM, false)]
    public void The_matrix_lets_enemies_meet_ranges_and_shots_only(int a, int b, bool touch)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        PhysicsLayers.Apply(host.Runtime.Physics);

        // Asked in both orders, since a matrix filled in for one direction only would pass a
        // single check.
        Assert.Equal(touch, host.Runtime.Physics.GetLayerCollision(a, b));
        Assert.Equal(touch, host.Runtime.Physics.GetLayerCollision(b, a));
    }

    [Fact]
    public void A_range_lists_the_enemy_inside_it_while_the_tower_body_and_the_grid_under_them_touch_nothing()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        PhysicsLayers.Apply(host.Runtime.Physics);
        // The trigger helper returns the collider, and the Targetter goes on the same object so
        // that it receives that collider's contacts.
        var range = trigger<CircleCollider>("Range", PhysicsLayers.TOWER_RANGE).GameObject.AddComponent<Targetter>();
        range.SetRange(2);
        trigger<BoxCollider>("Tower", PhysicsLayers.TOWER);
        // The grid is made 10 by 10 so that it surely overlaps the enemy and the tower; only the
        // layer matrix keeps it from pairing with them.
        trigger<BoxCollider>("Grid", PhysicsLayers.PLACEMENT).Size = new Vector2(10, 10);
        var enemy = StillTarget.Make(Vector2.Zero, "Enemy");
        // StillTarget.Make is given no layer, so it is set here, before the step in which contacts
        // are found.
        enemy.GameObject.Layer = PhysicsLayers.ENEMY;

        // Targets and contacts come out of the simulation, so some time has to pass before either
        // can be read.
        host.StepSeconds(0.1);

        Assert.Equal(new[] { enemy }, range.GetAllTargets());
        // Range and enemy only: the tower body, the grid and the range never pair with each other or the enemy.
        Assert.Equal(1, host.Runtime.Physics.ContactCount);
    }

    [Fact]
    public void A_collider_off_the_layer_of_its_role_is_a_content_error_naming_file_and_object()
    {
        // The range has no layer and so counts as 0. The shot's root is correctly on 12, but its
        // child Tip carries the collider on 9, so the object with the collider is what gets
        // checked. Totem and field have each other's layer. Good is on the right layer and Plain
        // has no role component, so neither may be reported.
        var files = new Dictionary<string, string>
        {
            ["t/range.json"] = """{ "$type": "Template", "name": "Range", "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "Targetter" } ] }""",
            ["t/shot.json"] = """
                { "$type": "Template", "name": "Shot", "layer": 12, "components": [ { "$type": "Poolable" } ],
                  "children": [ { "name": "Tip", "layer": 9, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "ColliderDamager" } ] } ] }
                """,
            ["t/good.json"] = """{ "$type": "Template", "name": "Good", "layer": 11, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "Targetter" } ] }""",
            ["t/totem.json"] = """{ "$type": "Template", "name": "Totem", "layer": 15, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "LightroomTotem" } ] }""",
            ["t/field.json"] = """{ "$type": "Template", "name": "Field", "layer": 14, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "ArcaneFieldTotem" } ] }""",
            ["t/plain.json"] = """{ "$type": "Template", "name": "Plain", "layer": 3, "components": [ { "$type": "BoxCollider" } ] }""",
        };
        var db = ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes());

        var errors = PhysicsLayers.Check(db).Select(e => e.ToString()).ToList();

        // The errors are expected in order of file path, not in the order the files were added
        // above. The layer numbers are literal in both templates and messages, so renumbering a
        // layer means changing the content too.
        Assert.Equal(new[]
        {
            "t/field.json: $.layer: a field collider must be on layer 15, found 14",
            "t/range.json: $.layer: a targetter range collider must be on layer 11, found 0",
            "t/shot.json: Tip.layer: a shot collider must be on layer 12, found 9",
            "t/totem.json: $.layer: a totem collider must be on layer 14, found 15",
        }, errors);
    }

    [Fact]
    public void The_shipped_towers_enemies_and_shots_sit_on_their_layers()
    {
        // Loads the skill content folders only, without the maps folder that ShippedContent adds.
        var db = MapDataLoader.LoadFolders(null, [.. Vantorra.Game.Actors.Skills.Helpers.SkillContent.CONTENT_FOLDERS]);

        Assert.Empty(PhysicsLayers.Check(db));
    }

    private static T trigger<T>(string name, int layer) where T : Collider, new()
    {
        var c = new GameObject(name) { Layer = layer }.AddComponent<T>();
        c.IsTrigger = true;
        return c;
    }
}

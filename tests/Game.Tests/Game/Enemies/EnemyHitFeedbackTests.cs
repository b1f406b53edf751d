/*
 * Checks what the player sees when an enemy or a decoy is hit: the floating number, its colour and
 * the health bar. The constructor sets up a pool manager and a text manager with two number
 * templates. Most tests then spawn an enemy through EnemyFixture, deal damage and look at the
 * active text renderers that shown collects. The last test instead copies each shipped enemy and
 * looks for the parts this feedback relies on.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Maps;
using Vantorra.Game.Text;

namespace Vantorra.Game.Tests.Game.Enemies;

/// <summary>What a hit shows: the floating number by damage type and critical, the decoy's numbers, the health bar and the unit box of the shipped kinds.</summary>
public sealed class EnemyHitFeedbackTests : HostedTest
{
    private static readonly Color critical = new Color(1, 1, 0);

    public EnemyHitFeedbackTests()
        : base(frameTime: 0.02f)
    {
        GameMaster.ResetForTests();
        new GameObject("Pools").AddComponent<PoolManager>();
        // The object stays inactive until both templates are assigned, so the manager does not
        // start without them.
        var go = new GameObject("Numbers", active: false);
        var numbers = go.AddComponent<FloatingTextManager>();
        numbers.defaultTemplate = number("Default", Color.White);
        numbers.criticalTemplate = number("Critical", critical);
        go.SetActive(true);
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Each damage type gets a pure primary colour, while the two templates are white and yellow. A
    /// label's colour therefore tells how it was chosen: a normal hit must replace the white with
    /// its type's colour, and a critical one must keep the yellow.
    /// </summary>
    private static Template number(string name, Color look) => Template.Build(name, b => b
        .Component<Poolable>()
        .Component<TextRenderer>(t => t.Color = look)
        .Component<FloatingText>(f =>
        {
            f.physicalDamageColor = new Color(1, 0, 0);
            f.magicalDamageColor = new Color(0, 0, 1);
            f.trueDamageColor = new Color(0, 1, 0);
        }));

    private List<TextRenderer> shown()
    {
        var all = new List<TextRenderer>();
        Runtime.Scenes.FindObjectsOfType(all);
        // Renderers whose object or parent is inactive are dropped, so a number parked in its pool
        // does not count as one on screen.
        all.RemoveAll(t => !t.GameObject.ActiveInHierarchy);
        return all;
    }

    /// <summary>
    /// The enemy has 100 magical armour, which halves magical damage: 40 is shown as 20, the damage
    /// dealt and not the damage asked for. Physical and true hits show their full value, and a
    /// critical magical hit is still halved but ignores the blue.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Physical, false, 100, "100", 1f, 0f, 0f)]
    [InlineData(DamageType.Magical, false, 40, "20", 0f, 0f, 1f)]
    [InlineData(DamageType.True, false, 40, "40", 0f, 1f, 0f)]
    [InlineData(DamageType.Magical, true, 40, "20", 1f, 1f, 0f)]
    public void A_hit_shows_its_dealt_damage_coloured_by_type_or_in_the_critical_look(DamageType type, bool crit, float damage, string text, float r, float g, float b)
    {
        var e = EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data(hp: 1000, magicalArmor: 100)), null);
        e.TakeDamage(damage, type, null, AttackType.Base, crit);
        var label = Assert.Single(shown());
        Assert.Equal(text, label.Text);
        // Alpha is forced to 1 on the label, so only red, green and blue are compared and a fade
        // cannot fail the test.
        Assert.Equal(new Color(r, g, b), label.Color.WithAlpha(1));
    }

    [Fact]
    public void A_refused_hit_shows_nothing_and_a_decoy_shows_only_when_damage_is_on()
    {
        var e = EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data(hp: 10)), null);
        // The first 50 kills an enemy of 10 health, so the second hit meets a dead target, returns
        // false and adds no second number.
        e.TakeDamage(50, DamageType.True, null, AttackType.Base, false);
        Assert.False(e.TakeDamage(50, DamageType.True, null, AttackType.Base, false));
        Assert.Single(shown());

        var decoy = new GameObject("Decoy", active: false).AddComponent<DummyTargetable>();
        decoy.maxHealth = 10;
        decoy.initHealth = true;
        decoy.GameObject.SetActive(true);
        Assert.False(decoy.TakeDamage(7, DamageType.Physical, null, AttackType.Base, false));
        Assert.Single(shown());
        decoy.enabledDamage = true;
        // With enabledDamage on, the hit is accepted and adds a number, yet the decoy's health
        // stays at 10.
        Assert.True(decoy.TakeDamage(7.9f, DamageType.Physical, null, AttackType.Base, false));
        Assert.Equal(2, shown().Count);
        Assert.Equal(10, decoy.currentHP);
    }

    [Fact]
    public void A_made_health_bar_appears_on_the_first_hit_fills_by_health_and_hides_at_death()
    {
        var data = EnemyFixture.Data(hp: 100);
        // No canvas or fill bar is supplied in this template, yet both are expected after the
        // spawn, so the copy has to make them itself.
        var template = Template.Build("Barred", b => b
            .Component<Poolable>()
            .Component<EnemyAnimator>()
            .Component<EnemyController>(c => c.enemyData = data)
            .Component<HealthVisualizer>((h, copy) =>
            {
                h.targetable = copy.Component<EnemyController>(".");
                h.barSize = new Vector2(0.6f, 0.08f);
            }));
        var e = EnemyFixture.Spawn<EnemyController>(template, null);
        var bar = e.GetComponent<HealthVisualizer>()!;
        // Inactive objects are included in the search because the bar is hidden until the first
        // hit.
        var canvas = e.GameObject.GetComponentInChildren<Vantorra.Engine.UI.Canvas>(includeInactive: true)!;
        Assert.False(canvas.Enabled);
        e.TakeDamage(25, DamageType.True, null, AttackType.Base, false);
        Assert.True(canvas.Enabled);
        // 25 off 100 leaves 75, a fill of 0.75. The next hit of 100 is more than what is left, so
        // it kills and the bar goes away.
        Assert.Equal(0.75f, bar.fillBar!.FillAmount, 3);
        e.TakeDamage(100, DamageType.True, null, AttackType.Base, false);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void Every_shipped_enemy_has_a_unit_box_a_loot_holder_and_a_bar()
    {
        var roster = new EnemyRoster(ShippedContent.Database);
        for (int id = 0; id <= 40; id++)
        {
            var entry = roster.Get(id)!;
            // The copy is instantiated directly, without a pool or a call to Initalize, so the
            // parts checked must be there from instantiation on. Destroying it at once keeps the
            // 41 copies from piling up in the scene.
            var go = entry.enemyTemplate.Instantiate();
            var e = go.GetComponent<EnemyController>()!;
            Assert.True(e.GetUnitBound() != null, $"{entry} has no unit box");
            Assert.True(go.GetComponent<DropableItem>() != null, $"{entry} has no loot holder");
            Assert.True(go.GetComponent<HealthVisualizer>()!.fillBar != null, $"{entry} has no health bar");
            Assert.True(e.GetUnitBound()!.scaleRatio > 0);
            EngineObject.DestroyImmediate(go);
        }
    }
}

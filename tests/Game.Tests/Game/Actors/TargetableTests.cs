/*
 * Checks the health rules shared by units, through a DummyTargetable built in a hosted scene.
 * Health moves in two ways: ChangeHealth clamps, can kill and raises healthChanged, while
 * SetCurrentHealth does neither of the last two. The other tests cover the maximum health worked
 * out from GameMaster's multipliers, the hit report sent to an attacker and the health bar that
 * follows the changes.
 */
using Vantorra.Core.Combat;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Enemies;

namespace Vantorra.Game.Tests.Game.Actors;

public class TargetableTests : HostedTest
{
    public TargetableTests()
    {
        // The health multipliers are static, so one left set by a test would change the maximum
        // health in the next.
        GameMaster.ResetForTests();
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    private static DummyTargetable dummy(int maxHealth = 100, bool enabledDamage = true, bool withBar = false)
    {
        // Built inactive so that the settings and the bar's link to its target are in place before
        // the object is switched on.
        var go = new GameObject("Dummy", active: false);
        var d = go.AddComponent<DummyTargetable>();
        d.maxHealth = maxHealth;
        d.initHealth = true;
        d.enabledDamage = enabledDamage;
        if (withBar)
            go.AddComponent<HealthVisualizer>().targetable = d;
        go.SetActive(true);
        return d;
    }

    [Fact]
    public void Health_changes_stay_within_zero_and_the_maximum_and_the_dead_are_left_alone()
    {
        var t = dummy();
        int events = 0;
        t.healthChanged += () => events++;
        t.currentHP = 90;
        t.ChangeHealth(50);
        // 90 + 50 is cut to 100, and the clamped change still raises one event.
        Assert.Equal((100, 1), (t.currentHP, events));
        t.currentHP = 90;
        t.ChangeHealth(-500);
        Assert.Equal((0, 2), (t.currentHP, events));
        Assert.True(t.isDead);
        // At 0 neither damage nor healing does anything: health stays 0 and the event count stays
        // 2.
        t.ChangeHealth(-5);
        t.ChangeHealth(50);
        Assert.Equal((0, 2), (t.currentHP, events));
        t.SetCurrentHealth(40);
        Assert.Equal(0, t.currentHP);
    }

    [Fact]
    public void Health_listeners_joining_again_at_each_life_hear_in_order_and_allocate_nothing()
    {
        // A pooled unit's bar and skills leave at its removal and join again at its next life.
        var t = dummy(withBar: true);
        // Three lives with three listeners make 9 entries, which fit in 16, so the list itself
        // does not grow and spoil the byte count.
        var heard = new List<string>(16);
        Action first = () => heard.Add("first");
        Action second = () => heard.Add("second");
        Action third = () => heard.Add("third");
        long bytes = 0;
        for (int life = 0; life < 3; life++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.healthChanged += first;
            t.healthChanged += second;
            t.healthChanged += third;
            // Leaving and joining again puts this listener at the end, hence the order first,
            // third, second.
            t.healthChanged -= second;
            t.healthChanged += second;
            t.ChangeHealth(-1);
            t.healthChanged -= first;
            t.healthChanged -= third;
            t.healthChanged -= second;
            // The first life is left out of the sum, so only repeated joining has to be free of
            // allocations.
            if (life > 0)
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, bytes);
        Assert.Equal(new[] { "first", "third", "second" }, heard.Take(3));
        Assert.Equal(9, heard.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(55, 55)]
    [InlineData(500, 100)]
    public void Setting_health_never_kills_and_raises_nothing(int value, int expected)
    {
        var t = dummy();
        int events = 0;
        t.healthChanged += () => events++;
        // A living target is clamped to 1..100 here, so 0 and -7 both give 1.
        t.SetCurrentHealth(value);
        Assert.Equal((expected, 0), (t.currentHP, events));
    }

    [Fact]
    public void The_maximum_health_takes_the_ratio_and_the_run_multipliers_in_float_order()
    {
        GameMaster.challengeHealthMultiplier = 1.1f;
        var t = dummy();
        t.startingHP = 100;
        t.healthRatio = 1.5f;
        Assert.Equal(165, t.modifedStartingHealth);
        t.modifedStartHealth = false;
        GameMaster.otherHealthMultiplier = 2f;
        // With modifedStartHealth off, the 1.5 ratio and the 1.1 challenge multiplier drop out but
        // the other multiplier still counts: 100 × 2 = 200, against 100 × 1.5 × 1.1 = 165 above.
        Assert.Equal(200, t.modifedStartingHealth);
    }

    [Fact]
    public void A_decoy_reports_hits_without_losing_health_only_when_damage_is_enabled()
    {
        var attacker = RecordingAttacker.Make();
        var off = dummy(enabledDamage: false);
        Assert.False(off.TakeDamage(30, DamageType.Physical, attacker, AttackType.Base, false));
        Assert.Empty(attacker.hits);

        var on = dummy();
        Assert.True(on.TakeDamage(30.9f, DamageType.Magical, attacker, AttackType.Effect, true));
        var hit = Assert.Single(attacker.hits);
        // The 30.9 is reported as a whole 30, while the calculated damage is 0 because the decoy
        // loses no health.
        Assert.Equal((30, 0, DamageType.Magical, AttackType.Effect, true, false), (hit.hitDamage, hit.calculatedDamage, hit.damageType, hit.attackType, hit.isCritical, hit.isDead));
        Assert.Equal(100, on.currentHP);
    }

    [Theory]
    [InlineData(true, 100, true)]
    [InlineData(false, 100, false)]
    [InlineData(false, 60, true)]
    [InlineData(true, 0, false)]
    public void The_health_bar_shows_after_the_first_change_as_its_setting_says(bool showWhenFull, int health, bool visible)
    {
        var t = dummy(withBar: true);
        var bar = t.GetComponent<HealthVisualizer>()!;
        bar.showWhenFull = showWhenFull;
        Assert.False(bar.visible);
        // The bar reacts even to a change of 0. The empty case has to start at 10 and lose 10,
        // since a target already at 0 ignores changes.
        t.currentHP = health == 0 ? 10 : health;
        t.ChangeHealth(health == 0 ? -10 : 0);
        Assert.Equal(visible, bar.visible);
        bar.SetEnabled(false);
        Assert.False(bar.visible);
    }
}

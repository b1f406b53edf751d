/*
 * Checks traits whose effect starts when their tower casts a skill, against real towers placed on
 * a TraitArena grid. A test builds a trait with chosen key values, wraps it in a tower kind,
 * places towers and drives the affector through the cast helper; Fortune is driven through its own
 * methods instead. xUnit makes a new instance of the class per test, so the arena and its grid
 * start empty. Time passes just when a test steps the host, at 0.05 s a frame, which matters for
 * Scorch and its timed states.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Tests.Game.Traits;

/// <summary>The traits that act when their tower casts: Insight, Tide, Fortune and Scorch.</summary>
public class CastTraitTests : HostedTest
{
    private readonly TraitArena field;

    public CastTraitTests()
        : base(frameTime: 0.05f)
    {
        field = new TraitArena();
    }

    /// <summary>
    /// The four side-sharing neighbours, as offsets from the caster's cell rather than absolute
    /// cells.
    /// </summary>
    private static readonly IntVector2[] four = { new IntVector2(1, 0), new IntVector2(-1, 0), new IntVector2(0, 1), new IntVector2(0, -1) };

    /// <summary>
    /// Runs a whole cast at once. CastSkill starts it and CastEnd closes it, so a following call
    /// begins a new cast instead of landing in one still open.
    /// </summary>
    private static void cast(TowerLevel body)
    {
        body.affector.CastSkill();
        body.affector.CastEnd();
    }

    /// <summary>
    /// With gainMana 0 the casts themselves add no mana, so what the neighbours hold comes from the
    /// trait. The receiver carries a different trait, which shows that Insight does not filter by
    /// trait, and the two offsets outside the grid must be passed over without an error. The full
    /// mana of 100 leaves room for two gifts of 10.
    /// </summary>
    [Fact]
    public void Insight_gives_kv0_mana_to_any_tower_on_its_cells_and_nothing_outside_the_grid()
    {
        var insight = new TT_Intelligence { ID = 3, keyValues = new[] { 10f }, targetGrid = new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) } };
        var stats = TowerArena.Stats(fullMana: 100, gainMana: 0);
        var caster = TraitArena.Body(field.Place(field.Kind(insight, stats, "Insight"), 0, 0)); // (-1, 0) and (0, -1) lie outside
        var other = TraitArena.Body(field.Place(field.Kind(new TT_Moon { ID = 5, keyValues = new[] { 1f } }, stats, "Moon"), 1, 0));
        var diagonal = TraitArena.Body(field.Place(field.Kind(null, stats, "Plain"), 1, 1));

        cast(caster);
        Assert.Equal((10, 0), (other.affector.currentMana, diagonal.affector.currentMana));
        // A second cast gives another 10, so the gift adds to the mana held and does not set it:
        // 10 becomes 20.
        cast(caster);
        Assert.Equal(20, other.affector.currentMana);
    }

    [Fact]
    public void Insight_plays_its_effect_at_itself_once_per_neighbour_mirrored_toward_a_neighbour_on_the_left()
    {
        var spark = Vantorra.Engine.Content.Template.Build("Insight spark", b => b.Component<Vantorra.Game.VisualEffects.FXBase>());
        var insight = new TT_Intelligence { ID = 3, keyValues = new[] { 10f }, targetGrid = new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1) }, fxTemplate = spark };
        var stats = TowerArena.Stats(fullMana: 100, gainMana: 0);
        var caster = TraitArena.Body(field.Place(field.Kind(insight, stats, "Insight"), 1, 0));
        field.Place(field.Kind(null, stats, "Right"), 2, 0);
        field.Place(field.Kind(null, stats, "Left"), 0, 0); // (1, 1) stays empty: no effect for it

        cast(caster);
        var played = new List<Vantorra.Game.VisualEffects.FXBase>();
        Runtime.Scenes.FindObjectsOfType(played);
        // The search returns the FXBase objects in the scene, whatever made them, so those not
        // named after the spark template are dropped before counting.
        played.RemoveAll(fx => !fx.GameObject.Name.StartsWith("Insight spark", StringComparison.Ordinal));
        // Sorted from high to low, because the search order is no part of the rule. Scale 1
        // belongs to the right neighbour and -1 to the left one; a third entry would mean that the
        // empty cell also played an effect.
        Assert.Equal(new[] { 1f, -1f }, played.Select(fx => fx.Transform.LocalScale.X).Order().Reverse());
        Vector2 at = caster.affector.targetter.Transform.Position2D;
        Assert.All(played, fx => Assert.Equal(at, fx.Transform.Position2D));
    }

    /// <summary>
    /// The caster and the first neighbour share one kind, hence one trait. The other two stand on
    /// targeted cells too, so their 0 comes from the trait check and not from the distance. The
    /// Intelligence neighbour never casts here, so it cannot disturb the totals.
    /// </summary>
    [Fact]
    public void Tide_gives_mana_only_to_neighbours_of_its_own_trait()
    {
        var tide = new TT_Ocean { ID = 6, keyValues = new[] { 15f }, targetGrid = four };
        var stats = TowerArena.Stats(fullMana: 100, gainMana: 0);
        var tideKind = field.Kind(tide, stats, "Tide");
        var caster = TraitArena.Body(field.Place(tideKind, 2, 2));
        var sameTrait = TraitArena.Body(field.Place(tideKind, 3, 2));
        var otherTrait = TraitArena.Body(field.Place(field.Kind(new TT_Intelligence { ID = 3, keyValues = new[] { 1f }, targetGrid = new[] { new Vector2(5, 5) } }, stats, "Other"), 2, 3));
        var plain = TraitArena.Body(field.Place(field.Kind(null, stats, "Plain"), 1, 2));

        cast(caster);
        Assert.Equal((15, 0, 0), (sameTrait.affector.currentMana, otherTrait.affector.currentMana, plain.affector.currentMana));
    }

    /// <summary>
    /// The draw wins when it is at or below kv0 x 100, so the limit itself counts. At kv0 0 the
    /// draw 0 still wins, about 10 times in 1000; at 0.25 the draws 0 to 25 win, about 260 times;
    /// at 1 no draw can lose. The bounds are wide because the rolls are random, yet the lower bound
    /// of 1 in the first row still tells "reaches" from "exceeds".
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 30)]
    [InlineData(0.25f, 180, 330)]
    [InlineData(1f, 1000, 1000)]
    public void Fortune_wins_when_kv0_times_100_reaches_a_draw_of_0_to_99(float kv0, int atLeast, int atMost)
    {
        var luck = (TT_LuckAffector)TraitArena.Body(field.Place(field.Kind(new TT_Luck { ID = 4, keyValues = new[] { kv0 } }), 0, 0)).traitAffector!;
        int wins = 0;
        for (int i = 0; i < 1000; i++)
        {
            if (luck.Roll())
                wins++;
        }

        Assert.InRange(wins, atLeast, atMost);
        // The static lookup must return the tower's own affector, not a new one.
        Assert.Same(luck, TT_LuckAffector.Of(luck.owner));
    }

    [Fact]
    public void Fortune_raises_its_great_casting_event_with_the_success_effect_and_forgets_listeners_at_its_end()
    {
        var tower = field.Place(field.Kind(new TT_Luck { ID = 4, keyValues = new[] { 0.25f } }), 0, 0);
        var luck = (TT_LuckAffector)TraitArena.Body(tower).traitAffector!;
        int great = 0;
        luck.onGreatCasting += () => great++;
        luck.PlaySuccessFX();
        Assert.Equal(1, great);
        // Removing the tower ends the trait, which must let go of its listeners. The second
        // PlaySuccessFX therefore runs without raising the count above 1.
        tower.Remove();
        luck.PlaySuccessFX();
        Assert.Equal(1, great);
    }

    [Fact]
    public void Scorch_overheats_on_the_third_cast_then_rests_before_it_counts_again()
    {
        // The buff adds a tiny range bonus and serves as a marker: its id 600 shows whether the
        // boost look is on. It has an infinite persistence, so its absence later shows that the
        // trait took it off.
        var look = new B_ModifyActorStat { buffID = 600, persistence = ScriptableBuff.BuffPersistence.InfinityVolatile, modifyAbility = new[] { new AbilityInfo(Ability.Range, 0.01f, StatModifier.StatModType.Flat) } };
        // kv0 is the fire rate bonus and kv1 the rest in seconds; duration is the length of the
        // boost and targetCount the casts needed to start it.
        var scorch = new TT_Overheated { ID = 7, keyValues = new[] { 0.4f, 5f }, duration = 12, targetCount = 3, visualBuff = look };
        var body = TraitArena.Body(field.Place(field.Kind(scorch, TowerArena.Stats(fireRate: 1f, range: 0.1f)), 0, 0));
        var overheated = (TT_OverheatedAffector)body.traitAffector!;

        // Step: two casts count, the third overheats.
        cast(body);
        cast(body);
        Assert.Equal((TT_OverheatedAffector.OverheatedState.Idle, 2), (overheated.state, overheated.castCount));
        cast(body);
        // One frame is run before the boost is read.
        Host.Step();
        Assert.Equal(TT_OverheatedAffector.OverheatedState.Overheating, overheated.state);
        Assert.Equal(1.4f, body.towerStats.fireRate.Value, 4);
        // Mana recovery is not held back after a cast while the boost runs; the 1 s stop is back
        // once the rest begins.
        Assert.Equal(0f, body.affector.stopManaRecoveryDuration);
        Assert.True(body.affector.buffableEntity.IsContain(600));

        // Step: casts during the boost are not counted; after 12 s the boost ends and the rest begins.
        cast(body);
        Assert.Equal(0, overheated.castCount);
        // Slightly more than the 12 s boost, so that frame rounding cannot leave it running, yet
        // far less than 12 s plus the 5 s rest, so the state read next is Rest.
        Host.StepSeconds(12.1);
        Assert.Equal(TT_OverheatedAffector.OverheatedState.Rest, overheated.state);
        Assert.Equal(1f, body.towerStats.fireRate.Value, 4);
        Assert.Equal(1f, body.affector.stopManaRecoveryDuration);
        Assert.False(body.affector.buffableEntity.IsContain(600));
        // A cast during the rest is lost, not saved up: the count is still 0 and reaches 1 just
        // after the rest.
        cast(body);
        Assert.Equal(0, overheated.castCount);

        // Step: after kv1 seconds of rest it counts again.
        Host.StepSeconds(5.1);
        Assert.Equal(TT_OverheatedAffector.OverheatedState.Idle, overheated.state);
        cast(body);
        Assert.Equal(1, overheated.castCount);
    }

    [Fact]
    public void Scorch_with_a_short_cooldown_counts_again_almost_at_once_and_its_end_undoes_a_running_boost()
    {
        var scorch = new TT_Overheated { ID = 7, keyValues = new[] { 0.4f, 15f }, duration = 1, targetCount = 1 };
        var tower = field.Place(field.Kind(scorch, TowerArena.Stats(fireRate: 1f, range: 0.1f)), 0, 0);
        var body = TraitArena.Body(tower);
        var overheated = (TT_OverheatedAffector)body.traitAffector!;
        // Replaces the 15 s rest from kv1. One cast is enough here, so boost and rest take 1 +
        // 0.05 s, and the 1.2 s stepped below covers both. With the rest unchanged the state would
        // still be Rest.
        overheated.ChangeCooltimeDuration(0.05f);
        cast(body);
        Host.StepSeconds(1.2);
        Assert.Equal(TT_OverheatedAffector.OverheatedState.Idle, overheated.state);
        overheated.ResetCooltimeDuration();
        Assert.Equal(15f, overheated.currentCooltime);

        cast(body);
        Host.Step();
        Assert.Equal(1.4f, body.towerStats.fireRate.Value, 4);
        // The tower goes in the middle of the boost. The affector must return to Idle and take its
        // fire rate modifier with it, without waiting for the duration to run out.
        tower.Remove();
        Assert.Equal(TT_OverheatedAffector.OverheatedState.Idle, overheated.state);
        Assert.DoesNotContain(body.towerStats.fireRate.StatModifiers, m => m.sourceType == StatModifier.SourceType.Trait);
    }
}

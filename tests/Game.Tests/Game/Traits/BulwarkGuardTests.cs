/*
 * Tests the Bulwark trait's stun and the guard buff that comes with it, both in play and in the
 * content loader. The battle tests place a harmless tower with the trait and feed it targets by
 * hand, calling OnAcquiredTarget and then OnFire for each shot, and read the outcome from the
 * enemies' buffs and status effects. The loader test writes the trait as JSON, passes it through
 * the content database with its strings, and looks at the errors that come back.
 */
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Game.Nodes;
using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Traits;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Traits;

/// <summary>
/// Bulwark stuns healthy enemies, and a board too weak to wear a boss down below the trait's health line used to
/// stun it again at every shot, holding it on the path for good: the defend never ended. Each stunned enemy is now
/// guarded for the stun and a while after it.
/// </summary>
public class BulwarkGuardTests : HostedTest
{
    private const int stun_id = 500, guard_id = 501;

    private readonly TraitArena field;

    public BulwarkGuardTests()
    {
        field = new TraitArena();
    }

    /// <summary>
    /// The 0.8 in keyValues is the health line above which the trait stuns, and radius takes in
    /// enemies beside the one shot at. The guard time is a parameter because one test needs a
    /// longer guard to look into.
    /// </summary>
    private static TT_Vanguard bulwark(float guard = 1f) => new TT_Vanguard
    {
        ID = 10,
        keyValues = new[] { 0.8f, 1f },
        stunBuff = new B_StatusEffect { buffID = stun_id, Duration = 1f, effect = StatusEffect.Stun, isDebuff = true },
        stunGuardBuff = new B_DynamicModifyActorStat { buffID = guard_id, Duration = guard, IsDuplicateIgnored = true },
        radius = 0.8f,
    };

    // The shots hurt nothing, and the tower finds no target of its own: only the test's shots count.
    private static readonly ActorBaseStats harmless = TowerArena.Stats(damage: 0, range: 0.05f);

    /// <summary>
    /// Boss tier halves the stun it takes. A speed of 0 pins the boss to its start, for tests that
    /// count on distances.
    /// </summary>
    private EnemyController boss(Node path, float speed = 1f)
    {
        var e = EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data(tier: EnemyData.EnemyTier.Boss, hp: 100000, speed: speed)), path);
        e.GameObject.Layer = TowerArena.ENEMY_LAYER;
        return e;
    }

    [Fact]
    public void A_boss_the_board_cannot_hurt_still_walks_to_the_end_under_a_shot_every_frame()
    {
        var tower = field.Place(field.Kind(bulwark(), harmless), 0, 0);
        var affector = TraitArena.Body(tower).affector;
        var start = tower.Transform.Position2D + new Vector2(1f, -2f);
        var walker = boss(EnemyFixture.Path(start, start + new Vector2(0f, 4f)));
        int stunnedFrames = 0, frames = 0;

        // The shots do no damage: the boss stays at full health, far above the 80 % line, the whole way.
        void fireAndCount()
        {
            if (!walker.endPointReached)
            {
                affector.OnAcquiredTarget(walker);
                affector.OnFire();
                frames++;
                Assert.True(walker.normalizedHealth >= 0.8f);
                if (walker.statusEntity.IsEffect(StatusEffect.Stun))
                    stunnedFrames++;
            }
        }

        // Stun and guard make a cycle of 90 frames at 60 a second, 30 of them stunned. The last
        // check allows 29 to 31 per cycle: 360 frames are 4 whole cycles, so at least 4 * 29 = 116
        // and at most 5 * 31 = 155, the extra cycle covering one that is begun but not finished.
        Steps.Step("the first shot stuns the boss for half the stun", () =>
            {
                fireAndCount();
                // A boss takes half of the 1 s stun, and the guard is stretched by that stun: 0.5
                // + 1 = 1.5 s.
                Assert.Equal(0.5f, walker.buffableEntity.GetTimedBuff(stun_id)!.duration, 4);
                Assert.Equal(1.5f, walker.buffableEntity.GetTimedBuff(guard_id)!.duration, 4);
            })
            .Until("the boss reaches the end of the path", () =>
            {
                // The condition also fires, so waiting for the boss to arrive is what produces the
                // shot every frame.
                fireAndCount();
                return walker.endPointReached;
            }, maxFrames: 60 * 30, detail: () => $"at {walker.Transform.Position2D}, stunned {stunnedFrames} of {frames} frames")
            .Assert("each stun held it 0.5 s, then it walked free for 1 s", () => stunnedFrames <= (frames / 90 + 1) * 31 && stunnedFrames >= frames / 90 * 29,
                () => $"stunned {stunnedFrames} of {frames} frames");
    }

    [Fact]
    public void A_guarded_enemy_is_passed_over_while_the_crowd_around_it_is_stunned()
    {
        var tower = field.Place(field.Kind(bulwark(guard: 2f), harmless), 0, 0);
        var affector = TraitArena.Body(tower).affector;
        var at = tower.Transform.Position2D + new Vector2(2f, 0f);
        var first = boss(EnemyFixture.Path(at, at + new Vector2(0f, 5f)), speed: 0f);
        affector.OnAcquiredTarget(first);
        affector.OnFire();
        // After 1 s the 0.5 s stun is over, while the guard of 0.5 + 2 = 2.5 s still runs.
        Host.StepSeconds(1.0);
        Assert.False(first.statusEntity.IsEffect(StatusEffect.Stun));
        Assert.True(first.buffableEntity.IsContain(guard_id));

        // A newcomer beside it: the next shot at the guarded boss stuns the newcomer, not the boss.
        var newcomer = boss(EnemyFixture.Path(at + new Vector2(0.3f, 0f), at + new Vector2(0.3f, 5f)), speed: 0f);
        // The shot is still aimed at the guarded boss; the newcomer stands 0.3 away, inside the
        // radius of 0.8.
        affector.OnAcquiredTarget(first);
        affector.OnFire();
        Assert.False(first.statusEntity.IsEffect(StatusEffect.Stun));
        Assert.True(newcomer.statusEntity.IsEffect(StatusEffect.Stun));

        // Once the guard ran out (stun 0.5 s + 2 s), the boss can be stunned again.
        Host.StepSeconds(1.6);
        // By now 2.6 s have passed since the first shot. Had the second shot renewed the guard at
        // 1 s, the guard would still be here.
        Assert.False(first.buffableEntity.IsContain(guard_id));
        affector.OnAcquiredTarget(first);
        affector.OnFire();
        Assert.True(first.statusEntity.IsEffect(StatusEffect.Stun));
    }

    /// <summary>
    /// Both languages carry the name and description of trait 10, so that a load does not fail over
    /// missing strings.
    /// </summary>
    private const string strings_en = """{ "$type": "StringTable", "entries": { "Trait_Name_10": "Bulwark", "Trait_Desc_10": "Stuns {0} {1}." } }""";
    private const string strings_ko = """{ "$type": "StringTable", "entries": { "Trait_Name_10": "선봉", "Trait_Desc_10": "{0} {1} 기절." } }""";

    /// <summary>
    /// With two dollar signs only doubled braces insert a value, so the single ones stay as JSON.
    /// </summary>
    private static string asset(string stun, string guard)
        => $$"""{ "$type": "TT_Vanguard", "id": 10, "traitName": "Bulwark", "keyValues": [0.8, 1], "stunBuff": {{stun}}, "stunGuardBuff": {{guard}}, "radius": 0.8 }""";

    private const string good_stun = """{ "$type": "B_StatusEffect", "buffID": 1000, "duration": 1, "effect": "Stun" }""";
    private const string good_guard = """{ "$type": "B_DynamicModifyActorStat", "buffID": 1001, "duration": 1 }""";

    /// <summary>
    /// A load that succeeds gives an empty list and a ContentLoadException gives its errors, so
    /// both outcomes can be checked the same way. Another kind of exception still fails the test.
    /// </summary>
    private static List<ContentError> load(string json)
    {
        try
        {
            ContentDatabase.LoadFiles(new[]
            {
                new KeyValuePair<string, string>("strings/en/Trait.json", strings_en),
                new KeyValuePair<string, string>("strings/ko/Trait.json", strings_ko),
                new KeyValuePair<string, string>("traits/bulwark.json", json),
            }, MapDataLoader.GameTypes());
            return new List<ContentError>();
        }
        catch (ContentLoadException e)
        {
            return e.Errors.ToList();
        }
    }

    /// <summary>
    /// Each row spoils one half of the pair and keeps the other good, so the error can be traced to
    /// one setting.
    /// </summary>
    public static TheoryData<string, string, string, string> HoldingForGood => new()
    {
        // stun, guard, the place named, words of the error
        { """{ "$type": "B_StatusEffect", "buffID": 1000, "duration": 1, "effect": "Restraint" }""", good_guard, "$.stunBuff", "B_StatusEffect of Stun" },
        { """{ "$type": "B_StatusEffect", "buffID": 1000, "duration": 1, "effect": "Stun", "persistence": "InfinityVolatile" }""", good_guard, "$.stunBuff.persistence", "count down" },
        { """{ "$type": "B_StatusEffect", "buffID": 1000, "duration": 1, "effect": "Stun", "allowDuplicates": true }""", good_guard, "$.stunBuff", "lengthen the hold" },
        { good_stun, """{ "$type": "B_DynamicModifyActorStat", "buffID": 1001, "duration": 1, "isDurationStatcked": true }""", "$.stunGuardBuff", "lengthen the hold" },
        { good_stun, """{ "$type": "B_DynamicModifyActorStat", "buffID": 1000, "duration": 1 }""", "$.stunGuardBuff.buffID", "id of its own" },
        { good_stun, """{ "$type": "B_DynamicModifyActorStat", "buffID": 1001, "duration": 0 }""", "$.stunGuardBuff.duration", "stun again at once" },
    };

    [Theory]
    [MemberData(nameof(HoldingForGood))]
    public void A_stun_or_guard_that_could_hold_an_enemy_for_good_is_a_content_error(string stun, string guard, string place, string words)
    {
        // The unspoilt pair has to load without errors first; otherwise an error below might not
        // be due to the row's change.
        Assert.Empty(load(asset(good_stun, good_guard)));
        var errors = load(asset(stun, guard));
        Assert.Contains(errors, e => e.ToString().Contains("traits/bulwark.json: " + place, StringComparison.Ordinal) && e.ToString().Contains(words, StringComparison.Ordinal));
    }
}

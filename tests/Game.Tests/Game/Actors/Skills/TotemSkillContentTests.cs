/*
 * Tests skill assets from two sides. The load helper feeds the content database a fixed set of
 * small JSON templates and buffs together with one skill file and returns the errors, so a case
 * can say which message a faulty skill must cause, or that a sound one causes none. The
 * description tests use the shipped skills from TowerContent instead, and compare their texts for
 * live stats, base stats and no stats at all. Localization is static, so it is reset around every
 * test to keep those texts the same whatever ran before.
 */
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The totem, field, root, self-buff and arsenal assets refuse, at load, the data their descriptions or agents could
/// not work with; and their descriptions show the damages the rules say.
/// </summary>
public class TotemSkillContentTests : HostedTest
{
    public TotemSkillContentTests() => Localization.ResetForTests();

    public override void Dispose()
    {
        Localization.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// These strings are the supporting assets that load registers under t/ and b/; skills refer to
    /// them by path without the .json ending. In the $$ strings single braces are plain JSON and
    /// only double braces insert another constant.
    /// </summary>
    private const string totem = """{ "$type": "Template", "name": "Totem", "layer": 14, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "Totem" } ] }""";
    private const string field = """{ "$type": "Template", "name": "Field", "layer": 15, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "ArcaneFieldTotem" } ] }""";
    private const string root = """{ "$type": "Template", "name": "Root", "layer": 15, "components": [ { "$type": "CircleCollider", "isTrigger": true }, { "$type": "TargetableTotem" } ] }""";
    /// <summary>
    /// Has a damager and a collider but no AutoDestroy, which is the very fault the RootKnot case
    /// needs.
    /// </summary>
    private const string thorns = """{ "$type": "Template", "name": "Thorns", "layer": 12, "components": [ { "$type": "ColliderDamager" }, { "$type": "CircleCollider", "isTrigger": true } ] }""";
    /// <summary>
    /// Serves twice: as a valid projectile for the bolts buff, and as a template without a Totem
    /// component for the SpawnTotem case.
    /// </summary>
    private const string shot = """{ "$type": "Template", "name": "Shot", "components": [ { "$type": "Damager" }, { "$type": "LinearProjectile" } ] }""";
    private const string follow = """{ "$type": "Template", "name": "Follow", "components": [ { "$type": "ArsenalDamager" } ] }""";
    private const string dmg = """{ "damageType": "Magical", "damage": 10 }""";
    /// <summary>
    /// A sound buff that only changes a stat. It fills the slots where any buff will do, and in the
    /// faulty cases stands where a particular buff type is required.
    /// </summary>
    private const string haste = """{ "$type": "B_ModifyActorStat", "buffID": 1, "duration": 1, "modifyAbility": [ { "type": "FireRate", "value": 0.1, "modType": "PercentAdd" } ] }""";
    private const string tick = $$"""{ "$type": "B_TickDamage", "buffID": 2, "duration": 1, "damageInfo": {{dmg}} }""";
    private const string bolts = $$"""{ "$type": "B_ChangeProjectile", "buffID": 3, "duration": 1, "dummyProjectileTemplate": "t/shot", "projectileTemplate": "t/shot", "damageInfo": {{dmg}} }""";
    private const string hold = """{ "$type": "B_StatusEffect", "buffID": 4, "duration": 1, "effect": "Restraint" }""";
    /// <summary>
    /// Carries three damage entries, one for each follow-up strike, and points to the follow
    /// template for its damager.
    /// </summary>
    private const string arsenal = $$"""{ "$type": "B_Arsenal", "buffID": 5, "duration": 1, "damageInfoList": [ {{dmg}}, {{dmg}}, {{dmg}} ], "damagerTemplate": "t/follow" }""";

    /// <summary>
    /// Loads the supporting assets plus the given file and turns the outcome into a list: empty
    /// when the load succeeds, otherwise the errors carried by the exception. Other exception types
    /// are not caught and fail the test.
    /// </summary>
    private static List<ContentError> load(string file, string json)
    {
        var all = new List<KeyValuePair<string, string>>
        {
            new("t/totem.json", totem), new("t/field.json", field), new("t/root.json", root), new("t/thorns.json", thorns),
            new("t/shot.json", shot), new("t/follow.json", follow), new("b/haste.json", haste), new("b/tick.json", tick),
            new("b/bolts.json", bolts), new("b/hold.json", hold), new("b/arsenal.json", arsenal), new(file, json),
        };
        try
        {
            // The supporting assets are loaded anew on each call, since the skill's references
            // have to resolve within the same set of files.
            ContentDatabase.LoadFiles(all, MapDataLoader.GameTypes());
            return new List<ContentError>();
        }
        catch (ContentLoadException e)
        {
            return e.Errors.ToList();
        }
    }

    /// <summary>
    /// Each row is a skill's JSON and a piece of the message it must cause. The references all lead
    /// to assets that exist, so the refusal comes from what an asset is or how many there are, not
    /// from a missing file. The first PoisonArea row has too few buffs; the second has enough, but
    /// a stat buff where the tick damage belongs.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        // A poison area's description reads the tick damage of its second buff.
        { $$"""{ "$type": "TS_PoisonAreaData", "skillName": "PoisonArea", "totemTemplate": "t/totem", "totemBuff": [ "b/tick" ] }""", "totemBuff needs at least two buffs" },
        { $$"""{ "$type": "TS_PoisonAreaData", "skillName": "PoisonArea", "totemTemplate": "t/totem", "totemBuff": [ "b/haste", "b/haste" ] }""", "the second a B_TickDamage" },
        // A field's totem must be a field.
        { $$"""{ "$type": "TS_ArcaneFieldData", "skillName": "ArcaneField", "totemTemplate": "t/totem", "totemBuff": [], "damageInfo": {{dmg}} }""", "ArcaneFieldTotem" },
        { $$"""{ "$type": "TS_SpawnTotemData", "skillName": "SpawnTotem", "totemTemplate": "t/shot", "totemBuff": [] }""", "Totem" },
        // The thorns never go back by themselves.
        { $$"""{ "$type": "TS_RootKnotData", "skillName": "RootKnot", "totemTemplate": "t/root", "damagerTemplate": "t/thorns", "restraintBuff": "b/hold", "damageInfo": {{dmg}} }""", "needs an AutoDestroy" },
        { $$"""{ "$type": "TS_SelfBuffData", "skillName": "SelfBuff", "buffs": [ "b/haste", "b/haste" ] }""", "the second a B_ChangeProjectile" },
        { $$"""{ "$type": "TS_ArsenalData", "skillName": "Arsenal", "passiveBuff": "b/haste", "aresenalBuff": [ "b/haste" ], "damageInfoList": [ {{dmg}}, {{dmg}}, {{dmg}} ] }""", "no B_Arsenal" },
        { $$"""{ "$type": "TS_ArsenalData", "skillName": "Arsenal", "passiveBuff": "b/haste", "aresenalBuff": [ "b/arsenal" ], "damageInfoList": [ {{dmg}} ] }""", "damageInfoList has 1 entries" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_skill_asset_its_agent_or_description_could_not_use_is_refused_at_load(string json, string message)
    {
        var errors = load("skills/x.json", json);
        // The error must name the skill's own file as well as carry the text, so a fault reported
        // against a supporting asset would not count. Further errors beside it are allowed.
        Assert.Contains(errors, e => e.File.Contains("skills/x.json", StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_assets_load()
    {
        // An empty list also shows that the supporting assets bring no errors of their own. These
        // two skills mirror the faulty PoisonArea and Arsenal rows with the right buffs and three
        // damage entries, so those rows fail for the fault they name and not for the rest of their
        // JSON.
        Assert.Empty(load("skills/x.json", $$"""{ "$type": "TS_PoisonAreaData", "skillName": "PoisonArea", "totemTemplate": "t/totem", "totemBuff": [ "b/haste", "b/tick" ] }"""));
        Assert.Empty(load("skills/x.json", $$"""{ "$type": "TS_ArsenalData", "skillName": "Arsenal", "passiveBuff": "b/haste", "aresenalBuff": [ "b/arsenal" ], "damageInfoList": [ {{dmg}}, {{dmg}}, {{dmg}} ] }"""));
    }

    /// <summary>
    /// Columns are the skill, the attack damage, the skill-damage increment and the expected text.
    /// Damages appear as whole numbers: for the arsenal 28 × 0.3 + 4 = 12.4 shows as 12, and 28 ×
    /// 0.4 + 6 = 17.2 as 17. The shadow row has an increment of 0.1 to show that it plays no part:
    /// 28 × 0.5 stays 14, where counting it would give 15.4.
    /// </summary>
    public static TheoryData<string, int, float, string> Tooltips() => new()
    {
        // Arsenal: the three follow-ups, 28 × 0.3 + 4, twice, and 28 × 0.4 + 6, with no "-" rule.
        { "arsenal", 28, 0f, "three strikes of 12, 12 and 17 physical" },
        // Poison: the second buff's 10 × (1 + i), "-" at i = 0.
        { "poison-area", 20, 0f, "take - magical" },
        { "poison-area", 20, 0.5f, "take 15 magical" },
        // The focus bolt: the second buff's 12 × (1 + i).
        { "self-buff", 10, 1f, "bolt of 24 magical" },
        // Holy flame: one strike, 40 × 0.5 + 10, no "-" rule.
        { "holy-flame", 40, 0f, "strike dealing 30 physical" },
        // Fireflies: red 20 × (1 + i), blue 16 × (1 + i), "-" at i = 0.
        { "fire-fly", 28, 0f, "red one shoots for - magical damage, a blue one for -" },
        { "fire-fly", 28, 0.5f, "red one shoots for 30 magical damage, a blue one for 24" },
        // The shadow hit: half the attack.
        { "shadow-blade", 28, 0.1f, "shadow hit of 14 physical" },
    };

    [Theory]
    [MemberData(nameof(Tooltips))]
    public void A_description_shows_its_damages_for_live_and_base_stats(string skill, int damage, float increment, string expected)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        // The same numbers go in twice, once as the base of live stats and once as plain base
        // stats, because each has its own overload and both must give the same text.
        var live = new ActorStats();
        live.SetBaseStat(TowerArena.Stats(damage: damage, increment: increment));
        Assert.Contains(expected, data.GetLocalizedTooltip(live));
        Assert.Contains(expected, data.GetLocalizedTooltip(TowerArena.Stats(damage: damage, increment: increment)));
        // A brace left in the text would be a placeholder that was never filled in, which must not
        // happen even without stats.
        Assert.DoesNotContain("{", data.GetLocalizedTooltip());
        // The cast chooses the live-stats overload, as a bare null would be ambiguous; null stats
        // must read the same as none given.
        Assert.Equal(data.GetLocalizedTooltip(), data.GetLocalizedTooltip((ActorStats?)null));
    }

    /// <summary>
    /// The arsenal shows numbers at an increment of 0, so its dashes come only from missing stats.
    /// All three strikes need one, since each has its own damage entry.
    /// </summary>
    [Fact]
    public void Arsenal_without_stats_shows_a_dash_for_each_follow_up()
        => Assert.Contains("three strikes of -, - and - physical", TowerContent.Database.Get<SkillData>("skills/arsenal/level-0").GetLocalizedTooltip());
}

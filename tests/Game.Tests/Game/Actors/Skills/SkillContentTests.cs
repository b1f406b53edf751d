/*
 * Runs small in-memory JSON content files through ContentDatabase.LoadFiles and looks at the
 * errors that come back. The constants and helper methods build sound pieces, and load adds a
 * test's own files to a fixed base set and turns a ContentLoadException into a list. One test
 * proves that the sound pieces load together, and the fault cases then change one binding at a
 * time, so an error can be traced to that change. The placeholder tests go past the loader: one
 * runs SkillTextCheck on a database that loaded without error, the other calls its text parser
 * directly.
 */
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// Skill content is checked when it loads: a skill bound to the wrong owner or level, a template without what the
/// agent needs, or a description with a placeholder its tooltip never fills is an error naming the file and the JSON
/// path, not a silent no-op (or a failure) in battle. That every skill text is in both languages is the string-table
/// check's own rule.
/// </summary>
public class SkillContentTests
{
    /// <summary>
    /// The keys are built from a skill's skillName and, for descriptions, its level: "Meteor" at
    /// level 0 needs Skill_Name_Meteor and Skill_Desc_Meteor_0. A new skill name or level in these
    /// tests needs entries in both tables.
    /// </summary>
    private const string strings_en = """{ "$type": "StringTable", "entries": { "Skill_Name_Meteor": "Skyfall", "Skill_Desc_Meteor_0": "Deals {0}.", "Skill_Name_Immune": "Hide", "Skill_Desc_Immune_0": "Resists." } }""";
    private const string strings_ko = """{ "$type": "StringTable", "entries": { "Skill_Name_Meteor": "낙천화", "Skill_Desc_Meteor_0": "{0} 피해.", "Skill_Name_Immune": "가죽", "Skill_Desc_Immune_0": "저항." } }""";
    private const string shot = """{ "$type": "Template", "name": "Shot", "components": [ { "$type": "Damager" }, { "$type": "NTArcProjectile" } ] }""";
    /// <summary>
    /// Differs from shot only in having no projectile component, so using it as meteorTemplate
    /// breaks that one requirement.
    /// </summary>
    private const string not_a_shot = """{ "$type": "Template", "name": "Rock", "components": [ { "$type": "Damager" } ] }""";

    /// <summary>
    /// The defaults give a skill that loads, and a fault case overrides just the argument it is
    /// about. In the $$ raw string only double braces interpolate; single braces are plain JSON.
    /// </summary>
    private static string meteor(int level = 0, string template = "shots/shot")
        => $$"""{ "$type": "TS_MeteorData", "skillName": "Meteor", "skillLevel": {{level}}, "meteorTemplate": "{{template}}", "damageInfo": { "damageType": "Magical", "damage": 60 } }""";

    private const string immune = """{ "$type": "ES_ImmuneData", "skillName": "Immune", "immuneList": [ "Stun" ] }""";

    /// <summary>
    /// The skill is named by its content path without the extension: "skills/meteor" refers to the
    /// file skills/meteor.json.
    /// </summary>
    private static string body(string skill, int level = 0)
        => $$"""{ "$type": "Template", "name": "Body", "components": [ { "$type": "TowerLevel", "levelData": [ { "$type": "TowerLevelData", "level": {{level}}, "stat": { "fireRate": 1 }, "skill": "{{skill}}" } ] } ] }""";

    /// <summary>
    /// Returns an empty list when the load succeeds. Only ContentLoadException is caught, so any
    /// other exception fails the test instead of passing for a content error.
    /// </summary>
    private static List<ContentError> load(params (string file, string json)[] files)
    {
        var all = new List<KeyValuePair<string, string>>
        {
            new("strings/en/Skill.json", strings_en),
            new("strings/ko/Skill.json", strings_ko),
            new("shots/shot.json", shot),
            new("shots/rock.json", not_a_shot),
        };
        foreach (var (file, json) in files)
        {
            // A file with the path of a base file takes its place; any other is appended. This
            // keeps each path in the list once.
            int i = all.FindIndex(p => p.Key == file);
            if (i >= 0)
                all[i] = new(file, json);
            else
                all.Add(new(file, json));
        }

        try
        {
            ContentDatabase.LoadFiles(all, MapDataLoader.GameTypes());
            return new List<ContentError>();
        }
        catch (ContentLoadException e)
        {
            return e.Errors.ToList();
        }
    }

    /// <summary>
    /// Guards the fault cases: if these pieces failed to load by themselves, an error there would
    /// prove nothing about the changed binding.
    /// </summary>
    [Fact]
    public void Sound_skill_content_loads()
    {
        Assert.Empty(load(("skills/meteor.json", meteor()), ("skills/immune.json", immune), ("towers/body.json", body("skills/meteor"))));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the files to load, the start of the expected
    /// error (file, then JSON path) and a part of its message.
    /// </summary>
    public static TheoryData<string, (string file, string json)[], string, string> Faults() => new()
    {
        {
            "an enemy skill on a tower level",
            new[] { ("skills/immune.json", immune), ("towers/body.json", body("skills/immune")) },
            "towers/body.json: $.components[0].levelData[0].skill", "is not a tower skill"
        },
        {
            "a skill level other than the tower level",
            new[] { ("skills/meteor.json", meteor(level: 0)), ("towers/body.json", body("skills/meteor", level: 1)) },
            "towers/body.json: $.components[0].levelData[0].skill", "skill level 0 on tower level 1"
        },
        {
            "a shot template without a projectile",
            new[] { ("skills/meteor.json", meteor(template: "shots/rock")) },
            "skills/meteor.json: $.meteorTemplate", "has no BaseProjectile"
        },
        {
            "a tower skill on an enemy",
            new[] { ("skills/meteor.json", meteor()), ("enemies/e.json", """{ "$type": "EnemyData", "ID": 1, "tier": "Base", "skillData": [ "skills/meteor" ] }""") },
            "enemies/e.json: $.skillData[0]", "is not an enemy skill"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_wrong_binding_is_a_load_error_at_its_file_and_path(string fault, (string file, string json)[] files, string where, string what)
    {
        var errors = load(files);
        // One matching error is enough, so further errors caused by the same fault do not fail the
        // test. The failure message prints the whole list.
        Assert.True(errors.Exists(e => e.ToString().StartsWith(where, StringComparison.Ordinal) && e.Message.Contains(what, StringComparison.Ordinal)),
            $"{fault}: expected an error at {where} with \"{what}\", got:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void A_description_using_a_placeholder_its_tooltip_never_fills_is_an_error_at_its_key()
    {
        // The level 0 meteor fills {0} but not {1}. The Korean text uses only {0}, so the single
        // expected error must come from the English table.
        var files = new List<KeyValuePair<string, string>>
        {
            new("strings/en/Skill.json", """{ "$type": "StringTable", "entries": { "Skill_Name_Meteor": "S", "Skill_Desc_Meteor_0": "{0} and {1}" } }"""),
            new("strings/ko/Skill.json", strings_ko),
            new("shots/shot.json", shot),
            new("skills/meteor.json", meteor()),
        };
        // LoadFiles has to succeed here: the unfilled placeholder is reported by the check that
        // runs on the finished database, not by the load.
        var context = new Vantorra.Game.ContentChecks.ContentCheckContext(Path.GetTempPath()) { Database = ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes()) };
        new Vantorra.Game.ContentChecks.SkillTextCheck().Check(context);

        var error = Assert.Single(context.Report.Errors);
        Assert.Equal("strings/en/Skill.json: $.entries.Skill_Desc_Meteor_0", $"{error.File}: {error.JsonPath}");
        Assert.Contains("uses {1}, but the tooltip", error.Message);
    }

    /// <summary>
    /// The result is an index, not a count: {0} and {1} give 1, and a text without placeholders
    /// gives -1, which keeps it apart from one that uses {0}.
    /// </summary>
    [Theory]
    [InlineData("No placeholder.", -1)]
    [InlineData("Deals {0} and {1}.", 1)]
    [InlineData("Braces {{0}} are text; {2} is not.", 2)]
    public void The_highest_placeholder_of_a_text_is_found(string text, int highest)
        => Assert.Equal(highest, SkillContent.HighestPlaceholder(text));
}

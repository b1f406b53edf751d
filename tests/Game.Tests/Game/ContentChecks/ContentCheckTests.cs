/*
 * Copies the shipped content into a folder of its own for each test, damages files there by text
 * replacement or deletion, and runs the content check over the result. Most tests go through
 * GameContent.Check and read the errors' file and JSON path; some then call GameContent.Load on
 * the same folder, which has to throw. Two small checks, one added to the game's registry and one
 * wrapped around its checks, show that reports share one list and keep their order. Another test
 * calls the database loader directly with different run counts and compares its error lists. The
 * damage is plain text matching, so the fixtures depend on the exact spelling and spacing of the
 * shipped files.
 */
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.ContentChecks;

/// <summary>
/// The start-up content check over a copy of the shipped content with one file broken per case: the report names the
/// broken file and the place in it.
/// </summary>
public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so damage done
    /// to this copy does not reach the next case or the shipped content.
    /// </summary>
    private readonly SaveFolder copy = new SaveFolder();

    /// <summary>
    /// Runs before each test body, so a test finds the full content in place and has only its own
    /// damage to add.
    /// </summary>
    public ContentCheckTests()
    {
        string source = ContentFolder.Find();
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so the copy has the same folders; asset
            // names such as towers/penny-slinger come from them and the references between files
            // depend on it.
            string target = Path.Combine(copy.Path, Path.GetRelativePath(source, file));
            // File.Copy does not make folders, and the enumeration gives files only, so the
            // target's folder has to be made first. Creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// xUnit calls this after the test whether it passed or failed, so the copy is given up either
    /// way.
    /// </summary>
    public void Dispose() => copy.Dispose();

    /// <summary>
    /// The base line for the broken cases: if the untouched copy had errors, an error found after a
    /// break would prove little.
    /// </summary>
    [Fact]
    public void The_shipped_content_is_whole()
    {
        var check = GameContent.Check(copy.Path);
        // The report goes in as the message, so a failure lists the problems themselves and not
        // just that there were some.
        Assert.True(!check.Report.HasErrors, check.Report.ToString());
        // A report without errors has to come with its loaded parts too; a part left null without
        // an error would otherwise go unnoticed.
        Assert.NotNull(check.Database);
        Assert.NotNull(check.Tables);
        Assert.NotNull(check.Strings);
        Assert.NotNull(check.Sprites);
        Assert.NotNull(check.Sounds);
    }

    /// <summary>A feature's own check, as skills or items add theirs: it reads what the game's checks loaded.</summary>
    private sealed class SkillNamesCheck : IContentCheck
    {
        public string Name => "skill names";

        /// <summary>
        /// Assigned on each run, not added up, so the second run made through Load leaves the same
        /// number and not twice as many.
        /// </summary>
        public int SkillsSeen { get; private set; }

        /// <summary>
        /// Compares the name in each loaded skill asset with the one spelling this test accepts and
        /// reports the others against the file the asset came from.
        /// </summary>
        public void Check(ContentCheckContext context)
        {
            var skills = new List<Vantorra.Game.Actors.Skills.SkillData>();
            // With no database the list stays empty: the check then reports nothing and SkillsSeen
            // is 0, which the test's count of files would show.
            context.Database?.GetAll(skills);
            SkillsSeen = skills.Count;
            foreach (var s in skills)
            {
                // The spelling is the one in the shipped data. The test writes "Multishot" into
                // one file, so that file alone should differ.
                if (s.skillName != "Multshot")
                    context.Report.Error(s.SourceFile!, "$.skillName", $"\"{s.skillName}\" is not a skill of the game");
            }
        }
    }

    /// <summary>
    /// Breaks one file for the added check and one for the game's own checks, then looks for both
    /// errors in a single report.
    /// </summary>
    [Fact]
    public void A_check_added_to_the_registry_reports_in_the_same_list_and_stops_the_start()
    {
        string skill = Path.Combine(copy.Path, "skills/multshot/level-1.json");
        // Replace leaves the text as it was when nothing matches; the search for this file's error
        // below is what would reveal that.
        File.WriteAllText(skill, File.ReadAllText(skill).Replace("\"skillName\": \"Multshot\"", "\"skillName\": \"Multishot\"", StringComparison.Ordinal));
        string gifts = Path.Combine(copy.Path, "data/gifts.json");
        File.WriteAllText(gifts, File.ReadAllText(gifts).Replace("\"id\": 0", "\"id\": -1", StringComparison.Ordinal));

        // Kept in a variable so that its count can be read after the check has run.
        var names = new SkillNamesCheck();
        // The same registry serves Check and Load below, which is what makes their error counts
        // comparable.
        var registry = ContentRegistry.Game().Add(names);
        var report = GameContent.Check(copy.Path, registry).Report;
        // Every skill asset (a file of its level, "skills/multshot/level-1") passed through the added check.
        Assert.Equal(Directory.GetFiles(Path.Combine(copy.Path, "skills"), "level-*.json", SearchOption.AllDirectories).Length, names.SkillsSeen);
        // Found by the added check, from an asset already loaded into the database.
        Assert.Contains(report.Errors, e => e.File == "skills/multshot/level-1.json" && e.JsonPath == "$.skillName");
        // Found by the game's own checks: the first gift's id went from 0 to -1.
        Assert.Contains(report.Errors, e => e.File == "data/gifts.json" && e.JsonPath == "$.elixirGifts[0].id");
        // Load runs the added check as well, and throws rather than returning content with errors.
        var refused = Assert.Throws<ContentLoadException>(() => GameContent.Load(copy.Path, registry));
        // Equal counts mean the exception carries the full list and not just the first problem, so
        // a failed start shows as much as the check does.
        Assert.Equal(report.Errors.Count, refused.Errors.Count);
    }

    /// <summary>A check run whole at its turn: the registry does not start any part of it early.</summary>
    private sealed class WholeCheck : IContentCheck
    {
        private readonly IContentCheck inner;

        /// <summary>
        /// Only IContentCheck is visible on the wrapper, so anything more the inner check's type
        /// offers, such as a part to be started early, is out of the registry's sight.
        /// </summary>
        public WholeCheck(IContentCheck inner) => this.inner = inner;

        /// <summary>
        /// Passed through so that the wrapped check goes by the same name as the one inside.
        /// </summary>
        public string Name => inner.Name;

        public void Check(ContentCheckContext context) => inner.Check(context);
    }

    /// <summary>
    /// Runs the same damaged folder through the game's registry and through one of wrapped checks,
    /// and expects equal reports; the early reading may change the timing but not the result.
    /// </summary>
    [Fact]
    public void Checks_whose_files_are_read_early_report_as_when_each_runs_whole_at_its_turn()
    {
        // Damages one file of the copy. The text must be present, or the test stops here instead
        // of comparing two reports that lack the intended problem.
        void breakFile(string file, string find, string replace)
        {
            string path = Path.Combine(copy.Path, file);
            string text = File.ReadAllText(path);
            Assert.Contains(find, text, StringComparison.Ordinal);
            // Replaces each match, and matches text rather than whole numbers: searching for
            // "progressGoal": 50 would also hit the front of a 500 and turn it into 50.
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }

        // Problems for the early parts (data tables, art index, sounds) and for the parts that need the typed content.
        breakFile("data/gifts.json", "\"id\": 0", "\"id\": -1");
        // A goal of 5 on the second level falls below the first level's, which breaks the rule
        // that goals rise from level to level.
        breakFile("data/achievements.json", "\"progressGoal\": 50", "\"progressGoal\": 5");
        breakFile("towers/penny-slinger.json", "pictures/towers/penny-slinger", "pictures/towers/nobody");
        breakFile("skills/multshot/level-0.json", "\"castSFX\": \"sfx/shot\"", "\"castSFX\": \"sfx/nothing\"");
        // The entry is renamed, not removed, so the index still parses and the problem is a sprite
        // that the screens ask for and no longer find.
        breakFile("art/index.json", "\"ui/panel\"", "\"ui/panel-old\"");
        File.Delete(Path.Combine(copy.Path, "sounds/sfx/coin.wav"));
        // A missing picture is reported against art/index.json, which names it, and not against
        // the picture, so this file is absent from the list of expected files below.
        File.Delete(Path.Combine(copy.Path, "art/towers/horn-bruiser.png"));

        var early = GameContent.Check(copy.Path);
        var whole = new ContentRegistry();
        // Wrapping follows the order of the game's registry, since the comparison below is
        // sensitive to order.
        foreach (var check in ContentRegistry.Game().Checks)
            whole.Add(new WholeCheck(check));
        var late = GameContent.Check(copy.Path, whole);

        // Compares the errors as text and in sequence, so a changed message, a missing error or
        // two errors swapped would each fail.
        Assert.Equal(late.Report.Errors.Select(e => e.ToString()), early.Report.Errors.Select(e => e.ToString()));
        // Two empty or equally short reports would also be equal, so this makes sure that the
        // damage was really found.
        foreach (string file in new[] { "data/gifts.json", "data/achievements.json", "towers/penny-slinger.json", "skills/multshot/level-0.json", "art/index.json", "sounds/sfx/coin.wav" })
            Assert.Contains(early.Report.Errors, e => e.File == file);
        // Tables with errors are not handed out, even in part; the same goes for the sounds on the
        // next line.
        Assert.Null(early.Tables);
        Assert.Null(early.Sounds);
        // Sprites may be null or partly filled here, so only agreement is asked: two nulls pass,
        // while a null against a count fails.
        Assert.Equal(late.Sprites?.Entries.Count, early.Sprites?.Entries.Count);
    }

    /// <summary>
    /// Takes the report of a single run as the standard and holds loads with other run counts to
    /// it, errors and order alike.
    /// </summary>
    [Fact]
    public void The_assets_own_rules_report_the_same_errors_in_the_same_order_checked_on_one_core_or_several()
    {
        // Rules of many kinds broken at once (tower kinds and bodies, enemies, skills, items, rests, survival), all
        // found by the assets' own checks after a clean fill, so every one of them runs.
        (string file, string find, string replace)[] breaks =
        {
            ("towers/penny-slinger.json", "\"id\": 0", "\"id\": -1"),
            ("towers/kinds/volley-scout.json", "\"maxLevel\": 3", "\"maxLevel\": 4"),
            ("enemies/mire-grub/data.json", "\"ID\": 0", "\"ID\": -1"),
            ("skills/deploy-turret/level-0.json", "\"wallLayer\": 8192", "\"wallLayer\": 512"),
            // The item and the option written inside it are two assets of one file: the item's problem comes first.
            ("items/ancient-hammer.json", "\"weight\": 70", "\"weight\": -70"),
            ("items/ancient-hammer.json", "\"price\": 170", "\"price\": -170"),
            ("items/treasure-node.json", "\"weight\": 50", "\"weight\": -50"),
            ("rest/training.json", "\"cost\": 25", "\"cost\": -25"),
            ("survival/level-effects.json", "\"targetDay\": 25", "\"targetDay\": 5"),
            ("survival/frenzy-1.json", "\"buffID\": 2601", "\"buffID\": 2609"),
        };
        // Made once and shared by the loads below, so they differ only in their files and run
        // count.
        var types = Vantorra.Game.Maps.MapDataLoader.GameTypes();
        // The load's count of runs is the engine's own; the test reaches it as the engine's tests call it.
        var load = typeof(ContentDatabase).GetMethod(nameof(ContentDatabase.LoadFiles), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static,
            new[] { typeof(IEnumerable<KeyValuePair<string, string>>), typeof(ContentTypes), typeof(List<ContentError>), typeof(int?) })!;

        // Loads the JSON of the copy with the given run count and returns the errors as text; null
        // leaves the count to the loader. The files are read again on each call, so damage done
        // between calls is seen.
        List<string> errorsOf(int? runs, out ContentDatabase? db)
        {
            var files = new List<KeyValuePair<string, string>>();
            foreach (string path in Directory.EnumerateFiles(copy.Path, "*.json", SearchOption.AllDirectories))
            {
                // The loader's keys use forward slashes on any platform, and the folder test below
                // and the expected file names rely on that.
                string relative = Path.GetRelativePath(copy.Path, path).Replace(Path.DirectorySeparatorChar, '/');
                // Takes the first folder, "towers" for towers/penny-slinger.json, and skips the
                // file if that folder is listed as holding another form of JSON. A JSON file has
                // to lie in some folder: without a slash the range would throw.
                if (Array.IndexOf(DatabaseCheck.OTHER_FORMS, relative[..relative.IndexOf('/')]) < 0)
                    files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
            }

            var errors = new List<ContentError>();
            // The method is static, hence the null target. It fills the errors list passed in, so
            // the list is read only after the call returns.
            db = (ContentDatabase?)load.Invoke(null, new object?[] { files, types, errors, runs });
            return errors.Select(e => e.ToString()).ToList();
        }

        // Both ways of loading must be clean before the damage, so that the errors seen later come
        // from the breaks alone.
        Assert.Empty(errorsOf(1, out var whole));
        Assert.Empty(errorsOf(null, out var wholeOnSeveral));
        // Having no errors does not prove that nothing was dropped; equal asset counts add that
        // the several runs together loaded as much as the single one.
        Assert.Equal(whole!.AssetCount, wholeOnSeveral!.AssetCount);

        // Each pass reads its file again, so the second break of items/ancient-hammer.json builds
        // on the first and the file ends up with both.
        foreach (var (file, find, replace) in breaks)
        {
            string path = Path.Combine(copy.Path, file);
            string text = File.ReadAllText(path);
            // Stops the test when the shipped text has changed, since a break that does nothing
            // would quietly shrink what is compared.
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        }

        var byOne = errorsOf(1, out var partial);
        // Broken rules still give a database, unlike a failed fill; this shows that the load got
        // as far as the assets' own checks.
        Assert.NotNull(partial);
        // Some files here were not touched: an error can surface in the asset that refers to the
        // broken one, as survival/gauges.json does for the changed buffID in
        // survival/frenzy-1.json.
        foreach (string file in new[] { "towers/penny-slinger.json", "towers/library.json", "towers/volley-scout.json", "enemies/mire-grub/data.json", "skills/deploy-turret/level-0.json", "items/ancient-hammer.json", "items/treasure-node.json", "rest/training.json", "survival/level-effects.json", "survival/gauges.json" })
            Assert.Contains(byOne, e => e.StartsWith(file + ":", StringComparison.Ordinal));
        var hammer = byOne.Where(e => e.StartsWith("items/ancient-hammer.json:", StringComparison.Ordinal)).ToList();
        // At least two errors are needed for an order to exist. The item's price must come first
        // and the weight of its inner option after it; the message prints the list found.
        Assert.True(hammer.Count >= 2 && hammer[0].Contains("$.price", StringComparison.Ordinal), string.Join("\n", hammer));
        // Several rounds, since a race between checks would show only now and then.
        foreach (int? runs in new int?[] { null, 8, null, 3 })
            Assert.Equal(byOne, errorsOf(runs, out _));
    }

    /// <summary>One broken file: replace the first <c>find</c> in it by <c>replace</c> ("DELETE" removes the file).</summary>
    public static TheoryData<string, string, string, string, string, string> Cases => new()
    {
        // case, file to break, text found, its replacement, file reported, JSON path reported (a part of it)
        { "tower id out of range", "towers/penny-slinger.json", "\"id\": 0", "\"id\": -1", "towers/penny-slinger.json", "$.id" },
        { "tower kind of the wrong tier", "towers/penny-slinger.json", "\"tier\": \"Common\"", "\"tier\": \"Rare\"", "towers/library.json", "$.commonTowers[0]" },
        { "tower template of another kind of object", "towers/penny-slinger.json", "\"tower\": \"towers/kinds/penny-slinger\"", "\"tower\": \"towers/bodies/penny-slinger\"", "towers/penny-slinger.json", "$.tower" },
        { "tower icon without a picture", "towers/penny-slinger.json", "pictures/towers/penny-slinger", "pictures/towers/nobody", "towers/penny-slinger.json", "$.icon" },
        { "malformed tower file", "towers/horn-bruiser.json", "\"tier\"", "\"tier\" \"", "towers/horn-bruiser.json", "$" },
        { "library naming no tower", "towers/library.json", "\"towers/penny-slinger\"", "\"towers/no-such-tower\"", "towers/library.json", "$.commonTowers[0]" },
        { "negative top level", "towers/kinds/penny-slinger.json", "\"maxLevel\": 3", "\"maxLevel\": -1", "towers/kinds/penny-slinger.json", "$.components[2].maxLevel" },
        { "top level without its level data", "towers/kinds/penny-slinger.json", "\"maxLevel\": 3", "\"maxLevel\": 4", "towers/penny-slinger.json", "$.tower" },
        { "body template without a body", "towers/kinds/penny-slinger.json", "\"levelTemplate\": \"towers/bodies/penny-slinger\"", "\"levelTemplate\": \"towers/projectiles/coin\"", "towers/kinds/penny-slinger.json", "$.components[2].levelTemplate" },
        { "two kinds of one merge name", "towers/kinds/volley-scout.json", "\"towerName\": \"Volley Scout\"", "\"towerName\": \"Penny Slinger\"", "towers/kinds/volley-scout.json", ".towerName" },
        { "enemy id out of range", "enemies/mire-grub/data.json", "\"ID\": 0", "\"ID\": -1", "enemies/mire-grub/data.json", "$.ID" },
        { "unknown component in a body", "towers/bodies/penny-slinger.json", "\"$type\": \"Targetter\"", "\"$type\": \"Targeter\"", "towers/bodies/penny-slinger.json", "$.components[2]" },
        { "skill shot without a projectile", "skills/multshot/level-0.json", "\"projectileTemplate\": \"towers/projectiles/volley-arrow\"", "\"projectileTemplate\": \"utility/timed-behavior\"", "skills/multshot/level-0.json", "$.projectileTemplate" },
        { "turret aimed at the enemies' layer instead of the walls", "skills/deploy-turret/level-0.json", "\"wallLayer\": 8192", "\"wallLayer\": 512", "skills/deploy-turret/level-0.json", "$.wallLayer" },
        { "skill sound missing", "skills/multshot/level-0.json", "\"castSFX\": \"sfx/shot\"", "\"castSFX\": \"sfx/nothing\"", "skills/multshot/level-0.json", "$.castSFX" },
        { "misspelt enemy field", "enemies/mire-grub/data.json", "\"soulCount\"", "\"soulCont\"", "enemies/mire-grub/data.json", "$.soulCont" },
        { "enemy template without an enemy", "enemies/mire-grub/encyclopedia.json", "\"enemyTemplate\": \"enemies/mire-grub/template\"", "\"enemyTemplate\": \"utility/timed-behavior\"", "enemies/mire-grub/encyclopedia.json", "$.enemyTemplate" },
        { "wave naming no enemy", "maps/base/normal.json", "\"enemyId\": 0", "\"enemyId\": 999", "maps/base/normal.json", "spawnConfiguration" },
        { "map data missing", "maps/base/hell.json", "DELETE", "", "maps/base/hell.json", "$" },
        { "shop odds of the wrong type", "shop/reroll-chance.json", "\"percentage\": 100", "\"percentage\": \"all\"", "shop/reroll-chance.json", "$.pullChanceBreakdown[0].tierPercents[0].percentage" },
        { "hit-number look without its text", "text/damage-number.json", "\"$type\": \"FloatingText\"", "\"$type\": \"Poolable\"", "text/damage-number.json", "$.components" },
        { "template field of the wrong type", "utility/timed-behavior.json", "\"initialPoolCapacity\": 10", "\"initialPoolCapacity\": \"ten\"", "utility/timed-behavior.json", "$.components[0].initialPoolCapacity" },
        { "string table missing", "strings/ko/UI.json", "DELETE", "", "strings/ko/UI.json", "$" },
        { "key in one locale only", "strings/ko/UI.json", "\"UI_MainMenu_Play\"", "\"UI_MainMenu_Playy\"", "strings/ko/UI.json", "$.entries" },
        { "tower without a name", "strings/en/Hero.json", "\"Hero_Name_0\"", "\"Hero_Name_X\"", "towers/penny-slinger.json", "$.id" },
        { "enemy without a name", "strings/ko/Monster.json", "\"Monster_Name_0\"", "\"Monster_Name_X\"", "enemies/mire-grub/data.json", "$.ID" },
        { "skill level without a description", "strings/en/Skill.json", "\"Skill_Desc_Multshot_2\"", "\"Skill_Desc_Multshot_9\"", "skills/multshot/level-2.json", "$.skillLevel" },
        { "lab price of the wrong type", "data/lab.json", "\"requireGoldenElixir\": 1,", "\"requireGoldenElixir\": \"one\",", "data/lab.json", "$.towerUpgradeTable[0].factors[0].requireGoldenElixir" },
        { "lab file not JSON", "data/lab.json", "{", "<", "data/lab.json", "$" },
        { "lab level text missing", "strings/ko/HeroUpgrade.json", "\"HeroUpgrade_Lab_0\"", "\"HeroUpgrade_Lab_X\"", "data/lab.json", "$.towerUpgradeTable[0].factors[0].effectDescription" },
        { "trait icon without a picture", "traits/gale.json", "\"traits/gale\"", "\"traits/galee\"", "traits/gale.json", "$.icon" },
        { "shrine picture missing", "data/shrines.json", "\"shrines/gem/top\"", "\"shrines/gem/topp\"", "data/shrines.json", "$.shrines[3].topSprite" },
        { "shrine drop table of the wrong type", "data/shrines.json", "\"dropTable\": \"shrines/stone-drops\"", "\"dropTable\": \"shrines/oblivion-debuff\"", "data/shrines.json", "$.shrines[8].dropTable" },
        { "shrine debuff that is not a debuff", "shrines/oblivion-debuff.json", "\"isDebuff\": true", "\"isDebuff\": false", "data/shrines.json", "$.shrines[7].debuff" },
        { "shrine without its trigger text", "strings/en/Shrine.json", "\"Shrine_TriggerDesc_5\"", "\"Shrine_TriggerDesc_X\"", "data/shrines.json", "$.shrines[5].id" },
        { "shrine effect template missing", "shrines/effects/health-pack.json", "DELETE", "", "shrines/effects/health-pack.json", "$" },
        { "gift id out of range", "data/gifts.json", "\"id\": 0", "\"id\": -1", "data/gifts.json", "$.elixirGifts[0].id" },
        { "achievement goals falling", "data/achievements.json", "\"progressGoal\": 50", "\"progressGoal\": 5", "data/achievements.json", "$.achievements[0].level[1].progressGoal" },
        { "sprite without frames", "art/index.json", "\"frames\": 4", "\"frames\": 0", "art/index.json", "].frames" },
        { "picture missing", "art/towers/penny-slinger.png", "DELETE", "", "art/index.json", "$.sprites['towers/penny-slinger'].file" },
        { "sprite the screens draw missing", "art/index.json", "\"ui/panel\"", "\"ui/panel-old\"", "art/index.json", "$.sprites" },
        { "sound missing", "sounds/sfx/coin.wav", "DELETE", "", "sounds/sfx/coin.wav", "$" },
        { "sound not a WAV", "sounds/sfx/shot.wav", "RIFF", "JUNK", "sounds/sfx/shot.wav", "$" },
        { "treasure buff missing", "items/treasures/thimble.json", "\"thimbleBuff\"", "\"thimbleBuf\"", "items/treasures/thimble.json", "$.specialOption.thimbleBuf" },
        { "booster naming no trait", "items/treasures/moonstone.json", "\"targetTraitId\": 5", "\"targetTraitId\": 55", "items/treasures/moonstone.json", "$.specialOption.targetTraitId" },
        { "constellation stone on another trait", "items/constellation-stone.json", "\"targetTraitId\": 9", "\"targetTraitId\": 5", "items/constellation-stone.json", "$.specialOption.targetTraitId" },
        { "cleansing ring aimed at another treasure", "items/treasures/cleansing-ring.json", "\"targetTreasureId\": 169", "\"targetTreasureId\": 160", "items/treasures/cleansing-ring.json", "$.specialOption.targetTreasureId" },
        { "hammer with a negative tier weight", "items/ancient-hammer.json", "\"weight\": 70", "\"weight\": -70", "items/ancient-hammer.json", "$.weightedTier" },
        { "offered treasure without an effect", "items/library.json", "\"items/treasures/moonstone\"", "\"items/sand-of-time\"", "items/library.json", "$.commonTreasureItems" },
        { "mana treasure without its timer driver", "items/treasures/mana-flow.json", "\"timeBehavior\": \"utility/timed-behavior\",", "", "items/treasures/mana-flow.json", "$.timeBehavior" },
        { "treasure node with every weight 0", "items/treasure-node.json", "\"weight\": 50", "\"weight\": -50", "items/treasure-node.json", "$.weightedTier[0].weight" },
        { "treasure node with nothing left once the low tiers are locked", "items/treasure-node.json", "\"weight\": 15\n    },\n    {\n      \"tier\": \"Epic\",\n      \"weight\": 5", "\"weight\": 0\n    },\n    {\n      \"tier\": \"Epic\",\n      \"weight\": 0", "items/treasure-node.json", "$.weightedTier" },
        { "rest behaviour of a negative cost", "rest/training.json", "\"cost\": 25", "\"cost\": -25", "rest/training.json", "$.cost" },
        { "event library missing", "events/library.json", "DELETE", "", "events/library.json", "$" },
        { "act without a name", "strings/ko/Game.json", "\"Game_Name_Act_Survival\"", "\"Game_Name_Act_X\"", "maps/survival/survival.json", "$.configurations[0].actName" },
        { "gauge levels of two buff ids", "survival/frenzy-1.json", "\"buffID\": 2601", "\"buffID\": 2609", "survival/gauges.json", "$.frenzyBuff[1]" },
        { "gauge buff that runs out", "survival/hunger-0.json", "\"persistence\": \"Persistent\"", "\"persistence\": \"Volatile\"", "survival/gauges.json", "$.hungerBuff[0]" },
        { "survival effect template without an effect", "survival/level-effects.json", "\"survival/bombard\"", "\"survival/bombard-shell\"", "survival/level-effects.json", "$.effects[0].levelEffect" },
        { "survival effects out of day order", "survival/level-effects.json", "\"targetDay\": 25", "\"targetDay\": 5", "survival/level-effects.json", "$.effects[1].targetDay" },
        { "undead summons of an enemy that is not there", "survival/summon-undead.json", "\"enemyId\": 33", "\"enemyId\": 999", "survival/level-effects.json", "$.effects[1].levelEffect" },
        { "bombard shell that is no shell", "survival/bombard.json", "\"survival/bombard-shell\"", "\"survival/bombard-blast\"", "survival/bombard.json", "projectileTemplate" },
    };

    /// <summary>
    /// Runs once per row of Cases, each on a fresh copy, so a row's damage stands alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_is_reported_with_its_file_and_place(string name, string file, string find, string replace, string reportedFile, string reportedPath)
    {
        string path = Path.Combine(copy.Path, file);
        // The mark is compared with the search text, so for these rows the replacement is not
        // used.
        if (find == "DELETE")
            File.Delete(path);
        else if (file.EndsWith(".wav", StringComparison.Ordinal))
        {
            // Sound files are binary and reading them as text could alter their bytes. The
            // replacement is written over the first bytes instead, RIFF becoming JUNK, and the
            // length stays the same; the search text plays no part here.
            byte[] bytes = File.ReadAllBytes(path);
            System.Text.Encoding.ASCII.GetBytes(replace).CopyTo(bytes, 0);
            File.WriteAllBytes(path, bytes);
        }
        else
        {
            string text = File.ReadAllText(path);
            // Only the first match is changed, because the expected paths name one place: for the
            // gifts it is $.elixirGifts[0].id. The match is exact, including the spaces and line
            // breaks in the longer rows.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // Tells a row whose search text is out of date apart from a check that missed the
            // damage.
            Assert.True(at >= 0, $"{name}: the fixture text {find} is not in {file}");
            // Joins what stands before the match, the replacement and what follows the match. An
            // empty replacement therefore cuts the text out, as the row without the timeBehavior
            // line does.
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        }

        var report = GameContent.Check(copy.Path).Report;
        Assert.True(report.HasErrors, $"{name}: no error was found");
        // The file must match exactly but the path only in part, so a row can give just the stable
        // end, such as ].frames. Further errors are allowed, since one break may upset several
        // assets.
        Assert.True(report.Errors.Any(e => e.File == reportedFile && e.JsonPath.Contains(reportedPath, StringComparison.Ordinal)),
            $"{name}: no error at {reportedFile} {reportedPath}; the report:\n{report}");
        // What the check reports must also stop a real load, so that the game does not start on
        // content with a known error.
        Assert.Throws<ContentLoadException>(() => GameContent.Load(copy.Path));
    }
}

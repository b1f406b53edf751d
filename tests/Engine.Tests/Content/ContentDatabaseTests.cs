/*
 * Checks how JSON files become linked assets and templates, and how bad content is reported. The
 * load helper turns pairs of name and JSON into a ContentDatabase without touching the disk, and
 * throws ContentLoadException when something is wrong. The BadContent table feeds two tests: one
 * loads each row by itself beside good files, the other loads all rows together and compares one
 * run with many. Further tests cover lookups, setters, type names and the search for the content
 * folder, which works on real files in a temporary folder.
 */
using Vantorra.Engine.Content;

namespace Vantorra.Engine.Tests.Content;

public class ContentDatabaseTests
{
    /// <summary>
    /// Only this assembly is registered, so $type can name its classes but not those of the
    /// runtime. That is why System.IO.FileInfo is an unknown type in the table below.
    /// </summary>
    private static ContentTypes types() => new ContentTypes().RegisterAssembly(typeof(ContentDatabaseTests).Assembly);

    /// <summary>
    /// Passes no error list, so bad content throws instead of returning null.
    /// </summary>
    private static ContentDatabase load(params (string File, string Json)[] files)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var (f, j) in files)
            list.Add(new KeyValuePair<string, string>(f, j));
        return ContentDatabase.LoadFiles(list, types());
    }

    /// <summary>
    /// The root of a template may leave out its name, while a child may not, as the row with the
    /// tag "x" shows.
    /// </summary>
    private const string bullet = """{ "$type": "Template", "components": [ { "$type": "TestMarker", "label": "b" } ] }""";

    [Fact]
    public void Assets_load_with_polymorphism_references_and_nested_values()
    {
        // References are plain path strings, and the declared type of the property decides what
        // they mean: fx/bullet is looked up as a template for projectile and tower, effects/burn
        // as an asset for effects.
        var db = load(
            ("fx/bullet.json", bullet),
            ("effects/burn.json", """{ "$type": "TestDamageEffect", "amount": 7, "duration": 3 }"""),
            ("skills/fireball.json", """
                {
                  // comments are allowed
                  "$type": "TestSkill",
                  "skillName": "Fireball",
                  "level": 2,
                  "tier": "Rare",
                  "stats": { "damage": 30, "range": 2.5 },
                  "area": { "$type": "TestCircle", "radius": 1.5 },
                  "effects": [ "effects/burn", { "$type": "Slow", "duration": 2 } ],
                  "projectile": "fx/bullet"
                }
                """),
            ("towers/mage.json", """{ "$type": "TestTowerEntry", "id": 4, "tower": "fx/bullet", "skill": "skills/fireball" }"""));

        var skill = db.Get<TestSkill>("skills/fireball");
        Assert.Equal("Fireball", skill.SkillName);
        Assert.Equal(2, skill.Level);
        Assert.Equal(TestTier.Rare, skill.Tier);
        Assert.Equal(30, skill.Stats.Damage);
        Assert.Equal(2.5f, skill.Stats.Range);
        Assert.Equal(1.5f, Assert.IsType<TestCircle>(skill.Area).Radius);
        // A field that is not required may be missing and keeps its default, here null.
        Assert.Null(skill.Note);

        // Asset -> asset by path (the same instance), and an inline asset of an aliased subtype with its default.
        Assert.Same(db.Get<TestEffect>("effects/burn"), skill.Effects[0]);
        var slow = Assert.IsType<TestSlowEffect>(skill.Effects[1]);
        Assert.Equal(0.5f, slow.Factor);
        // An inline asset has no file of its own, so its path is the owner's path, a #, and its
        // place in the JSON. Its SourceFile is the owner's file, with the extension.
        Assert.Equal("skills/fireball#$.effects[1]", slow.ContentPath);
        Assert.Equal("skills/fireball.json", slow.SourceFile);

        // Asset -> template and asset -> asset, resolved across files regardless of file order.
        var tower = db.Get<TestTowerEntry>("towers/mage");
        Assert.Same(db.GetTemplate("fx/bullet"), tower.Tower);
        Assert.Same(db.GetTemplate("fx/bullet"), skill.Projectile);
        Assert.Same(skill, tower.Skill);

        var effects = new List<TestEffect>();
        // Asking for the base type also gives the assets of derived types and those written
        // inline: burn is a TestDamageEffect, the other a TestSlowEffect.
        db.GetAll(effects);
        Assert.Equal(new[] { "effects/burn", "skills/fireball#$.effects[1]" }, effects.ConvertAll(e => e.ContentPath));
    }

    [Fact]
    public void Lookups_name_what_is_missing()
    {
        var db = load(("fx/bullet.json", bullet), ("effects/burn.json", """{ "$type": "TestDamageEffect", "amount": 1 }"""));
        Assert.Contains("\"effects/none\"", Assert.Throws<KeyNotFoundException>(() => db.Get<TestEffect>("effects/none")).Message);
        // An asset of another type counts as not found, with the same exception as a missing path;
        // only the message tells the two apart.
        Assert.Contains("not a TestSkill", Assert.Throws<KeyNotFoundException>(() => db.Get<TestSkill>("effects/burn")).Message);
        // Assets and templates are looked up apart, so an asset's path does not work here although
        // it exists.
        Assert.Throws<KeyNotFoundException>(() => db.GetTemplate("effects/burn"));
        Assert.False(db.TryGet<TestSkill>("effects/burn", out _));
        Assert.True(db.TryGetTemplate("fx/bullet", out _));
    }

    /// <summary>
    /// Sets nothing but skillName, the one field TestSkill requires. Loaded as skills/ok, it also
    /// serves the rows that need a reference to something of the wrong kind.
    /// </summary>
    private const string skill_ok = """{ "$type": "TestSkill", "skillName": "S" }""";

    /// <summary>
    /// Each row must break one thing only, since the theory expects a single error. A row may refer
    /// to skills/ok, towers/x and fx/bullet, which are loaded beside it. The path names the
    /// narrowest place: an unknown type is reported at $.area.$type, but a missing field at the
    /// object that lacks it, such as $. The rows are also loaded together in the test of several
    /// runs, so a new row has to hold there too.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BadContent => new TheoryData<string, string, string, string, string>
    {
        // file name, JSON, expected file, expected JSON path, expected text in the message
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "levle": 1 }""", "skills/a.json", "$.levle", "unknown field \"levle\" on TestSkill" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "level": "three" }""", "skills/a.json", "$.level", "expected a whole number, found the string \"three\"" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "level": 1.5 }""", "skills/a.json", "$.level", "expected a whole number, found the number 1.5" },
        { "skills/a.json", """{ "$type": "TestSkill", "level": 1 }""", "skills/a.json", "$", "missing required field \"skillName\"" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": null }""", "skills/a.json", "$.skillName", "expected a string, found null" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "tier": "Epic" }""", "skills/a.json", "$.tier", "expected one of Common, Rare" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "stats": { "damage": 1, "rnage": 2 } }""", "skills/a.json", "$.stats.rnage", "unknown field \"rnage\" on TestStats" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "skillName": "T" }""", "skills/a.json", "$.skillName", "appears more than once" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "effects": [ { "duration": 1 } ] }""", "skills/a.json", "$.effects[0]", "missing \"$type\": TestEffect is abstract" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "effects": [ { "$type": "TestSkill", "skillName": "X" } ] }""", "skills/a.json", "$.effects[0].$type", "\"TestSkill\" is not a kind of TestEffect" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "area": { "$type": "System.IO.FileInfo" } }""", "skills/a.json", "$.area.$type", "unknown type \"System.IO.FileInfo\"" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "effects": [ "effects/none" ] }""", "skills/a.json", "$.effects[0]", "no asset \"effects/none\" in the content (expected a TestEffect)" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "effects": [ "skills/ok" ] }""", "skills/a.json", "$.effects[0]", "\"skills/ok\" is a TestSkill, expected a TestEffect" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "projectile": "fx/none" }""", "skills/a.json", "$.projectile", "no template \"fx/none\"" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", "projectile": "skills/ok" }""", "skills/a.json", "$.projectile", "\"skills/ok\" is a TestSkill, not a template" },
        { "skills/a.json", """{ "$type": "TestSkill", "skillName": "S", """, "skills/a.json", "$", "not valid JSON (line 1" },
        { "skills/a.json", """{ "skillName": "S" }""", "skills/a.json", "$", "missing \"$type\"" },
        { "skills/a.json", """{ "$type": "TestMutableAsset", "value": 1 }""", "skills/a.json", "$", "TestMutableAsset.Value has a public setter; asset properties must be init-only" },
        { "t/a.json", """{ "$type": "Template", "components": [ { "$type": "TestProbe", "hp": "x" } ] }""", "t/a.json", "$.components[0].hp", "expected a whole number" },
        { "t/a.json", """{ "$type": "Template", "colour": 1 }""", "t/a.json", "$.colour", "unknown field \"colour\" on a template object" },
        { "t/a.json", """{ "$type": "Template", "layer": 32 }""", "t/a.json", "$.layer", "expected a layer number from 0 to 31" },
        { "t/a.json", """{ "$type": "Template", "children": [ { "tag": "x" } ] }""", "t/a.json", "$.children[0]", "missing required field \"name\"" },
        { "t/a.json", """{ "$type": "Template", "children": [ { "name": "C", "components": [ { "$type": "TestSkill" } ] } ] }""", "t/a.json", "$.children[0].components[0].$type", "\"TestSkill\" is not a kind of Component" },
        { "t/a.json", """{ "$type": "Template", "components": [ { "$type": "TestProbe", "muzzle": "Nozzle" } ], "children": [ { "name": "Muzzle" } ] }""", "t/a.json", "$.components[0].muzzle", "no object \"Nozzle\" in this template (objects: ., Muzzle)" },
        { "t/a.json", """{ "$type": "Template", "components": [ { "$type": "TestProbe", "partner": "Muzzle" } ], "children": [ { "name": "Muzzle" } ] }""", "t/a.json", "$.components[0].partner", "the object \"Muzzle\" has no TestProbe component" },
        { "t/a.json", """{ "$type": "Template", "components": [ { "$type": "TestProbe", "target": "A" } ], "children": [ { "name": "A" }, { "name": "A" } ] }""", "t/a.json", "$.components[0].target", "names 2 objects" },
        { "t/a.json", """{ "$type": "Template", "components": [ { "$type": "TestProbe", "skill": "skills/none" } ] }""", "t/a.json", "$.components[0].skill", "no asset \"skills/none\"" },
        { "lib.json", """{ "$type": "TestLibrary", "towers": [ "towers/x", "towers/x" ] }""", "lib.json", "$.towers[1]", "the tower id 1 is used twice" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_is_rejected_naming_file_and_path(string file, string json, string errorFile, string errorPath, string message)
    {
        // The good files are what the rows refer to, and towers/x needs fx/bullet in turn. Without
        // them a row would fail with other errors than its own.
        var e = Assert.Throws<ContentLoadException>(() => load(
            ("skills/ok.json", skill_ok),
            ("towers/x.json", """{ "$type": "TestTowerEntry", "id": 1, "tower": "fx/bullet" }"""),
            ("fx/bullet.json", bullet),
            (file, json)));

        // One mistake must give one error, with no follow-up errors from the same file or from
        // files that refer to it.
        var error = Assert.Single(e.Errors);
        Assert.Equal(errorFile, error.File);
        Assert.Equal(errorPath, error.JsonPath);
        Assert.Contains(message, error.Message);
        Assert.Contains($"{errorFile}: {errorPath}: ", e.Message);
    }

    [Fact]
    public void Every_error_of_every_file_is_reported_at_once()
    {
        // b.json is passed first, yet the errors of a.json come first: they are ordered by file
        // name and not by the order of loading. Within b.json the missing field comes after the
        // errors of the fields that are present.
        var e = Assert.Throws<ContentLoadException>(() => load(
            ("b.json", """{ "$type": "TestSkill", "level": "x", "oops": 1 }"""),
            ("a.json", """{ "$type": "TestTowerEntry", "id": 1, "tower": "fx/none", "skill": "b" }""")));

        // The reference to the broken "b" adds no second error; the broken file's own errors are all listed.
        Assert.Equal(new[]
        {
            "a.json: $.tower: no template \"fx/none\" in the content",
            "b.json: $.level: expected a whole number, found the string \"x\"",
            "b.json: $.oops: unknown field \"oops\" on TestSkill (fields: skillName, level, tier, stats, area, effects, projectile, note)",
            "b.json: $: missing required field \"skillName\" (a string) of TestSkill",
        }, e.Errors.Select(x => x.ToString()));
        Assert.StartsWith("The content failed to load with 4 errors:", e.Message);
    }

    [Fact]
    public void Content_read_on_several_cores_loads_and_fails_exactly_as_read_file_by_file()
    {
        // Every bad case of the table in a folder of its own, among good files, so that the runs split through them.
        var files = new List<KeyValuePair<string, string>>
        {
            new("skills/ok.json", skill_ok),
            new("towers/x.json", """{ "$type": "TestTowerEntry", "id": 1, "tower": "fx/bullet" }"""),
            new("fx/bullet.json", bullet),
            new("notes.txt", "{}"),
        };
        // Numbers the folders as bad00, bad01 and so on, and ends as the number of rows. Many rows
        // share the name skills/a.json, so without a folder each they would collide.
        int bad = 0;
        // Takes just the file name and the JSON of each row; the expected results are not needed,
        // because the runs are compared with each other.
        foreach (var row in BadContent)
            files.Add(new($"bad{bad++:D2}/{row[0]}", (string)row[1]));
        // Number, name, level and duration all come from i, so a skill that lost its place or got
        // another's effect would change the text that skills builds.
        for (int i = 0; i < 90; i++)
            files.Add(new($"fill/s{i:D2}.json", $$"""{ "$type": "TestSkill", "skillName": "S{{i}}", "level": {{i}}, "effects": [ { "$type": "Slow", "duration": {{i}} } ] }"""));
        // Leaves out the rows whose files cannot be read, so that loading gets as far as the
        // assets' own rules and still returns a database.
        var good = files.Where(f => !f.Key.StartsWith("bad", StringComparison.Ordinal) && f.Key != "notes.txt").ToList();
        good.Add(new("lib.json", """{ "$type": "TestLibrary", "towers": [ "towers/x", "towers/x" ] }"""));
        // More assets whose own rules fail, checked by different runs.
        for (int i = 0; i < 6; i++)
            good.Add(new($"fill/s{i * 15:D2}-lib.json", """{ "$type": "TestLibrary", "towers": [ "towers/x", "towers/x", "towers/x" ] }"""));

        // Loads the set split into the given number of runs and gives the errors as text, so two
        // loads compare by file, path, message and order. The database is null when files could
        // not be read, and is kept when only rules failed.
        List<string> errorsIn(List<KeyValuePair<string, string>> set, int runs, out ContentDatabase? db)
        {
            var errors = new List<ContentError>();
            db = ContentDatabase.LoadFiles(set, types(), errors, runs);
            return errors.Select(e => e.ToString()).ToList();
        }

        // One line per skill with its effects, in the order GetAll gives them, so that comparing
        // two lists also compares their order.
        static List<string> skills(ContentDatabase db)
        {
            var list = new List<TestSkill>();
            db.GetAll(list);
            return list.Select(s => $"{s.ContentPath} {s.SkillName} {s.Level} {string.Join(",", s.Effects.Select(e => e.ContentPath + " " + e.Duration))}").ToList();
        }

        // A single run is the reference for the larger numbers below.
        var brokenByOne = errorsIn(files, 1, out _);
        var goodByOne = errorsIn(good, 1, out var byOne);
        // Each bad file is named (the library's own rule is only checked once everything else loads).
        Assert.Equal(bad - 1, brokenByOne.Count(e => e.StartsWith("bad", StringComparison.Ordinal)));
        // The six libraries under fill/ list the tower three times, which makes two errors each,
        // and lib.json adds one: 6 × 2 + 1 = 13.
        Assert.Equal(13, goodByOne.Count);
        // Errors are ordered by file name, so lib.json, though added before the other libraries,
        // comes after those under fill/.
        Assert.Equal("lib.json: $.towers[1]: the tower id 1 is used twice", goodByOne[^1]);
        Assert.Equal(new[] { "fill/s00-lib.json: $.towers[1]: the tower id 1 is used twice", "fill/s00-lib.json: $.towers[2]: the tower id 1 is used twice" }, goodByOne.Take(2));
        // The last value asks for more runs than there are files, so some runs could have nothing
        // to do.
        foreach (int runs in new[] { 2, 5, 8, 500 })
        {
            Assert.Equal(brokenByOne, errorsIn(files, runs, out _));
            Assert.Equal(goodByOne, errorsIn(good, runs, out var db));
            // Equal errors are not enough: the assets, their references and their order must match
            // as well.
            Assert.Equal(skills(byOne!), skills(db!));
        }
    }

    [Fact]
    public void Properties_load_through_their_setters_where_the_setters_do_more_than_store()
    {
        // Both files give doubled as 3, so the 6 expected from the second can only come from the
        // derived class's setter.
        var db = load(
            ("a.json", """{ "$type": "TestSetterAsset", "clamped": -5, "doubled": 3, "plain": 7 }"""),
            ("b.json", """{ "$type": "TestOverridingSetterAsset", "clamped": 4, "doubled": 3, "plain": 8 }"""));

        var a = db.Get<TestSetterAsset>("a");
        var b = db.Get<TestSetterAsset>("b");
        // The file says -5 and the asset holds 0, so the value went through the setter and was not
        // written straight to a field.
        Assert.Equal((0, 3, 7), (a.Clamped, a.Doubled, a.Plain));
        // The derived class's setter runs, not only the base's field.
        Assert.Equal((4, 6, 8), (b.Clamped, b.Doubled, b.Plain));
    }

    [Fact]
    public void Type_names_resolve_only_to_registered_kinds_of_the_declared_type()
    {
        var t = types();
        // The alias Slow stands for TestSlowEffect; the full type name works too, as the next
        // check shows. Both are resolved against the type the field declares.
        Assert.True(t.TryResolve("Slow", typeof(TestEffect), out var alias, out _));
        Assert.Equal(typeof(TestSlowEffect), alias);
        Assert.True(t.TryResolve(typeof(TestCircle).FullName!, typeof(TestShape), out var full, out _));
        Assert.Equal(typeof(TestCircle), full);

        // An assembly that is not registered is out of reach, whatever the name.
        Assert.False(new ContentTypes().TryResolve(nameof(TestCircle), typeof(object), out _, out var why));
        Assert.Contains("unknown type", why);
        // The name is known and fits the declared type, but an abstract type cannot be created, so
        // it is refused with a reason of its own.
        Assert.False(t.TryResolve(nameof(TestEffect), typeof(TestEffect), out _, out why));
        Assert.Contains("abstract", why);
    }

    [Fact]
    public void Content_root_is_found_above_the_base_folder_or_given_explicitly()
    {
        // A new folder with a unique name, so test runs side by side do not see each other's
        // files.
        var top = Directory.CreateTempSubdirectory("vantorra-content-");
        try
        {
            // Holds the skills folder inside the content folder, not the content root itself; the
            // checks below depend on the difference.
            var content = Directory.CreateDirectory(Path.Combine(top.FullName, "content", "skills"));
            File.WriteAllText(Path.Combine(content.FullName, "s.json"), skill_ok);
            // Laid out like a build output. The search has to climb four levels, from net10.0 to
            // the top folder, before it finds a content folder beside src.
            var deep = Directory.CreateDirectory(Path.Combine(top.FullName, "src", "App", "bin", "net10.0"));

            var found = ContentDatabase.FindContentRoot(baseDirectory: deep.FullName);
            Assert.Equal(Path.Combine(top.FullName, "content"), found);
            // Paths are relative to the root that was found and use forward slashes on any system,
            // so the file skills/s.json becomes skills/s.
            Assert.Equal("S", ContentDatabase.LoadFolder(found, types()).Get<TestSkill>("skills/s").SkillName);
            Assert.Equal("skills/s.json", ContentDatabase.LoadFolder(found, types()).Get<TestSkill>("skills/s").SourceFile);

            // A folder given explicitly is returned as it is, even though its name is skills and
            // not content.
            Assert.Equal(content.FullName, ContentDatabase.FindContentRoot(content.FullName));
            // A missing explicit folder is an error; the search above the base folder does not
            // step in for it.
            Assert.Throws<DirectoryNotFoundException>(() => ContentDatabase.FindContentRoot(Path.Combine(top.FullName, "nowhere")));
        }
        finally
        {
            // Runs in finally, so a failed assertion leaves no folder behind.
            top.Delete(recursive: true);
        }
    }
}

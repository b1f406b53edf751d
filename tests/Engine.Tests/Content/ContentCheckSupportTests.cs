/*
 * Loads small JSON files from memory and checks what the database offers to checks made after
 * loading. These are the values a template's file sets on a component, a database that is still
 * returned when asset rules fail, and the test for a component on a template's root. The files
 * helper pairs names with JSON, and types registers this test assembly so that the $type names
 * resolve to its classes. Content is then looked up by file name without its extension, as in
 * fx/spawn.
 */
using Vantorra.Engine.Content;

namespace Vantorra.Engine.Tests.Content;

/// <summary>What the content layer gives checks made after loading: authored component values, partial loads, root checks.</summary>
public class ContentCheckSupportTests
{
    private static List<KeyValuePair<string, string>> files(params (string File, string Json)[] list)
    {
        var result = new List<KeyValuePair<string, string>>();
        foreach (var (f, j) in list)
            result.Add(new KeyValuePair<string, string>(f, j));
        return result;
    }

    private static ContentTypes types() => new ContentTypes().RegisterAssembly(typeof(ContentCheckSupportTests).Assembly);

    /// <summary>
    /// The partner "." names the template's own root object and muzzle is left out, which gives the
    /// test both kinds of field that TryGetValue refuses.
    /// </summary>
    private const string probe = """
        { "$type": "Template", "name": "P",
          "components": [ { "$type": "TestMarker", "label": "m" },
                          { "$type": "TestProbe", "hp": 7, "values": [1, 2], "spawn": "fx/spawn", "partner": "." } ] }
        """;

    private const string spawn = """{ "$type": "Template", "components": [ { "$type": "TestMarker" } ] }""";

    [Fact]
    public void A_template_component_gives_the_values_its_file_sets_with_their_places()
    {
        // The probe comes before the spawn template it refers to, so the reference can only be
        // resolved once both files are read.
        var db = ContentDatabase.LoadFiles(files(("fx/probe.json", probe), ("fx/spawn.json", spawn)), types());
        var component = db.GetTemplate("fx/probe").Root.Components[1];
        Assert.Equal("$.components[1]", component.JsonPath);

        Assert.True(component.TryGetValue("hp", out object? hp, out string at));
        Assert.Equal((7, "$.components[1].hp"), ((int)hp!, at));
        // The file writes values in lower case, while this asks by the property name Values: both
        // spellings find the entry.
        Assert.True(component.TryGetValue(nameof(TestProbe.Values), out object? values, out _));
        Assert.Equal(new[] { 1, 2 }, (List<int>)values!);
        Assert.True(component.TryGetValue("spawn", out object? template, out _));
        Assert.Same(db.GetTemplate("fx/spawn"), template);

        // Left at its default, or pointing into the template itself: not a file value.
        Assert.False(component.TryGetValue("muzzle", out _, out _));
        Assert.False(component.TryGetValue("partner", out _, out _));

        var templates = new List<Template>();
        db.GetAllTemplates(templates);
        Assert.Equal(new[] { "fx/probe", "fx/spawn" }, templates.ConvertAll(t => t.ContentPath));
    }

    [Fact]
    public void Loading_into_a_list_keeps_the_database_when_only_asset_rules_failed()
    {
        const string tower = """{ "$type": "TestTowerEntry", "id": 1, "tower": "fx/spawn" }""";
        // Passing a list changes how failure is reported: errors are added to it instead of being
        // thrown.
        var ruleBroken = new List<ContentError>();
        var db = ContentDatabase.LoadFiles(files(("fx/spawn.json", spawn), ("towers/a.json", tower),
            ("towers/library.json", """{ "$type": "TestLibrary", "towers": [ "towers/a", "towers/a" ] }""")), types(), ruleBroken);
        Assert.NotNull(db);
        // The error sits at the second use, index 1, because the first use of an id is valid.
        Assert.Equal(new ContentError("towers/library.json", "$.towers[1]", "the tower id 1 is used twice"), Assert.Single(ruleBroken));

        var unreadable = new List<ContentError>();
        // An id that is not a number cannot be read at all, so here no database comes back, unlike
        // the broken rule above.
        Assert.Null(ContentDatabase.LoadFiles(files(("towers/a.json", """{ "$type": "TestTowerEntry", "id": "one", "tower": "fx/spawn" }"""),
            ("fx/spawn.json", spawn)), types(), unreadable));
        Assert.Contains(unreadable, e => e is { File: "towers/a.json", JsonPath: "$.id" });
    }

    public sealed class NeedsMarker : DataAsset
    {
        public Template? Look { get; init; }

        /// <summary>
        /// The path is written by hand and has to match the JSON name of Look, or the error would
        /// point at the wrong field.
        /// </summary>
        protected internal override void Validate(ContentValidation validation)
            => validation.RequireRootComponent<TestMarker>(this, Look, "$.look");
    }

    [Fact]
    public void A_template_without_the_root_component_an_asset_needs_is_an_error_at_its_field()
    {
        var t = types();
        const string bare = """{ "$type": "Template", "components": [ { "$type": "TestProbe" } ] }""";
        // The same asset with a root that has the marker must load first. This shows that the
        // throw below comes from the missing component and not from the rest of the JSON.
        ContentDatabase.LoadFiles(files(("fx/spawn.json", spawn), ("a.json", """{ "$type": "NeedsMarker", "look": "fx/spawn" }""")), t);
        // No error list is passed here, so the failed rule is thrown.
        var e = Assert.Throws<ContentLoadException>(() =>
            ContentDatabase.LoadFiles(files(("fx/bare.json", bare), ("a.json", """{ "$type": "NeedsMarker", "look": "fx/bare" }""")), t));
        var error = Assert.Single(e.Errors);
        Assert.Equal(("a.json", "$.look"), (error.File, error.JsonPath));
        Assert.Contains("TestMarker", error.Message);
    }
}

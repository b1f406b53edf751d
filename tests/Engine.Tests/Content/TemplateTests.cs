/*
 * Checks that a Template, loaded from JSON or built in code, is instantiated into an independent
 * object tree whose references point inside that same tree. Most tests load the turret content
 * through load and turretContent, make a copy and inspect its objects. Hook order is read from the
 * static TestProbe.Log, which the constructor empties. The host is created before the constructor
 * body runs and supplies the scene and the frame steps, and Dispose ends it after each test.
 */
using System.Numerics;
using Vantorra.Engine.Content;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Content;

public class TemplateTests : IDisposable
{
    private readonly HeadlessHost host = new HeadlessHost();

    public TemplateTests()
    {
        // The log is static and outlives a test, while xUnit builds a new instance of this class
        // for each one, so clearing here gives every test an empty log.
        TestProbe.Log.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a database from pairs of file name and JSON text, with no files on disk. Registering
    /// this assembly is what lets "$type" names such as TestProbe be found.
    /// </summary>
    private static ContentDatabase load(params (string File, string Json)[] files)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var (f, j) in files)
            list.Add(new KeyValuePair<string, string>(f, j));
        return ContentDatabase.LoadFiles(list, new ContentTypes().RegisterAssembly(typeof(TemplateTests).Assembly));
    }

    /// <summary>
    /// Reference paths start at the template's root, not at the object holding the component:
    /// "partner": "." on Body yields the probe of Turret. The root and Hidden are both inactive,
    /// which the activation test relies on.
    /// </summary>
    private const string turret = """
        {
          "$type": "Template",
          "name": "Turret",
          "tag": "Tower",
          "layer": 8,
          "active": false,
          "position": { "x": 1, "y": 2, "z": 3 },
          "scale": { "x": -1, "y": 1 },
          "components": [
            { "$type": "TestProbe", "hp": 40, "values": [1, 2], "muzzle": "Body/Muzzle", "partner": "Body",
              "target": ".", "skill": "skills/shot", "spawn": "fx/spark", "secret": 2.5 }
          ],
          "children": [
            { "name": "Body", "rotation": 90,
              "components": [ { "$type": "TestProbe", "hp": 5, "partner": "." } ],
              "children": [ { "name": "Muzzle", "position": { "x": 0.5, "y": 0 } } ] },
            { "name": "Hidden", "active": false, "components": [ { "$type": "TestProbe", "hp": 1 } ] }
          ]
        }
        """;

    /// <summary>
    /// Each call loads a new database, so a test that compares identities must keep one in a
    /// variable. Assets are looked up by file name without the extension: "fx/spark.json" becomes
    /// "fx/spark".
    /// </summary>
    private ContentDatabase turretContent() => load(
        ("towers/turret.json", turret),
        ("fx/spark.json", """{ "$type": "Template", "components": [ { "$type": "TestMarker", "label": "spark" } ] }"""),
        ("skills/shot.json", """{ "$type": "TestSkill", "skillName": "Shot" }"""));

    [Fact]
    public void Copy_rebuilds_the_tree_with_fields_and_references_into_the_copy()
    {
        var db = turretContent();
        var template = db.GetTemplate("towers/turret");
        var copy = template.Instantiate();

        Assert.Equal("Turret", copy.Name);
        Assert.Equal("Tower", copy.Tag);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The JSON scale has no z, and it comes out as 1 rather than 0.
        Assert.Equal(new Vector3(-1, 1, 1), copy.Transform.LocalScale);
        var body = copy.Transform.GetChild(0).GameObject;
        var muzzle = body.Transform.GetChild(0);
        Assert.Equal(90, body.Transform.LocalRotation);
        Assert.Equal("Muzzle", muzzle.GameObject.Name);

        var probe = copy.GetComponent<TestProbe>()!;
        Assert.Equal(40, probe.Hp);
        Assert.Equal(new[] { 1, 2 }, probe.Values);
        Assert.Equal(2.5f, probe.Secret);
        // References to objects in the tree resolve to this copy's own objects, whereas the skill
        // and the spawn template below are the database's shared instances.
        Assert.Same(muzzle, probe.Muzzle);
        Assert.Same(body.GetComponent<TestProbe>(), probe.Partner);
        Assert.Same(copy, probe.Target);
        Assert.Same(probe, body.GetComponent<TestProbe>()!.Partner);
        Assert.Same(db.Get<TestSkill>("skills/shot"), probe.Skill);
        Assert.Same(db.GetTemplate("fx/spark"), probe.Spawn);

        // A second copy gets its own objects and its own lists.
        var second = template.Instantiate().GetComponent<TestProbe>()!;
        Assert.NotSame(probe.Values, second.Values);
        Assert.Same(second.GameObject.Transform.GetChild(0).GetChild(0), second.Muzzle);
        probe.Values.Add(3);
        // The list was loaded with two values, so a count of 3 here would mean both copies share
        // one list.
        Assert.Equal(2, second.Values.Count);
    }

    [Fact]
    public void Copy_is_active_even_when_the_template_root_is_not_and_children_keep_their_flags()
    {
        var template = turretContent().GetTemplate("towers/turret");
        Assert.False(template.Root.Active);

        var copy = template.Instantiate();
        Assert.True(copy.ActiveInHierarchy);
        var hidden = copy.Transform.GetChild(1).GameObject;
        Assert.False(hidden.ActiveSelf);
        // Awake is held back for an inactive object and runs when SetActive(true) is called below,
        // with hp already at 1.
        Assert.DoesNotContain(TestProbe.Log, l => l.StartsWith("awake Hidden"));

        hidden.SetActive(true);
        Assert.Contains("awake Hidden hp=1 muzzle=- partner=-", TestProbe.Log);
    }

    [Fact]
    public void Creation_hooks_see_their_fields_and_all_run_before_any_start()
    {
        turretContent().GetTemplate("towers/turret").Instantiate();
        // Turret's line already names Body as its partner, so the whole tree exists and is linked
        // before the first Awake. Parents come before children, and the inactive Hidden has no
        // line.
        Assert.Equal(new[] { "awake Turret hp=40 muzzle=Muzzle partner=Body", "awake Body hp=5 muzzle=- partner=Turret" }, TestProbe.Log);

        host.Step();
        // Skips the two awake lines. Start runs only in the frame step, not inside Instantiate.
        Assert.Equal(new[] { "start Turret", "start Body" }, TestProbe.Log.Skip(2));
    }

    [Fact]
    public void Copy_under_a_parent_keeps_the_templates_local_placement()
    {
        var parent = new GameObject("Grid");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = turretContent().GetTemplate("towers/turret").Instantiate(parent.Transform);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The parent is neither rotated nor scaled, so the world position is the plain sum: 10 + 1
        // and 0 + 2.
        Assert.Equal(new Vector2(11, 2), copy.Transform.Position2D);
    }

    [Fact]
    public void Templates_have_a_stable_identity_usable_as_a_pool_key()
    {
        var db = turretContent();
        var pools = new Dictionary<Template, int> { [db.GetTemplate("towers/turret")] = 1 };
        Assert.Equal(1, pools[db.GetTemplate("towers/turret")]);
        Assert.Same(db.GetTemplate("towers/turret"), db.GetTemplate("towers/turret"));

        // Two code-built templates of the same name are still two keys.
        pools[Template.Build("Fx")] = 2;
        pools[Template.Build("Fx")] = 3;
        // One entry for the turret plus one for each Build call. Equality by name would merge the
        // last two and give 2.
        Assert.Equal(3, pools.Count);
    }

    [Fact]
    public void Code_built_templates_reach_objects_and_components_of_the_same_copy()
    {
        // The two-argument callback receives the copy being made and looks up its objects by path
        // from the root. Head and Eye are declared after the callback that names them, so it has
        // to run once the whole tree exists, yet before Awake, whose log line shows hp=100.
        var template = Template.Build("Enemy", root => root
            .Tag("Enemy").Layer(9).Position(1, 1)
            .Component<TestProbe>((p, copy) =>
            {
                p.Hp = 100;
                p.Muzzle = copy.Transform("Head/Eye");
                p.Partner = copy.Component<TestProbe>("Head");
            })
            .Child("Head", head => head
                .Component<TestProbe>(p => p.Hp = 7)
                .Child("Eye", eye => eye.Scale(2, 2))));

        var copy = template.Instantiate();
        var probe = copy.GetComponent<TestProbe>()!;
        Assert.Equal("Enemy", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Same(copy.Transform.GetChild(0).GetChild(0), probe.Muzzle);
        Assert.Equal(new Vector3(2, 2, 1), probe.Muzzle!.LocalScale);
        Assert.Equal(7, probe.Partner!.Hp);
        Assert.Equal(new[] { "awake Enemy hp=100 muzzle=Eye partner=Head", "awake Head hp=7 muzzle=- partner=-" }, TestProbe.Log);
        // Objects lists the root first, then Head, then Eye. The path leaves out the root's own
        // name.
        Assert.Equal("Head/Eye", template.Objects[2].Path);
    }

    [Fact]
    public void A_failed_copy_leaves_nothing_behind_and_runs_no_hook()
    {
        // The root's probe is valid and only the child's lookup fails, so a hook run while the
        // tree was still being built would show up in the log.
        var template = Template.Build("Broken", root => root
            .Component<TestProbe>()
            .Child("Part", part => part.Component<TestProbe>((p, copy) => p.Muzzle = copy.Transform("Missing"))));
        // Counted before the attempt, so that a half-built root left in the scene would change the
        // number.
        int roots = host.Scenes.ActiveScene.RootCount;

        var e = Assert.Throws<InvalidOperationException>(() => template.Instantiate());
        Assert.Contains("template 'code:Broken'", e.Message);
        Assert.Contains("\"Missing\"", e.Message);
        Assert.Equal(roots, host.Scenes.ActiveScene.RootCount);
        Assert.Empty(TestProbe.Log);
    }
}

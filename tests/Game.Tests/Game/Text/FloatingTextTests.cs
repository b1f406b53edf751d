/*
 * Checks the floating damage numbers: their text, size, colour, place, side and their way back to
 * the pool. The first class builds a manager with three small templates in code and runs at 0.1 s
 * a frame, so step counts read as tenths of a second. Its tests spawn a number through a helper
 * that compares the live numbers before and after the call, then read the text renderer and the
 * transform. The second class loads the authored templates from the content folder and shows that
 * they can be pooled and displayed.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Text;

namespace Vantorra.Game.Tests.Game.Text;

public class FloatingTextTests : HostedTest
{
    private static readonly Color physical = new Color(1, 0, 0), magical = new Color(0, 0, 1), trueColour = new Color(0, 1, 0);
    private static readonly Color criticalLook = new Color(1, 1, 0);

    private readonly FloatingTextManager manager;

    public FloatingTextTests()
        : base(frameTime: 0.1f)
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        // The object stays inactive until its three templates are assigned, so the manager is
        // complete by the time it is switched on.
        var go = new GameObject("Numbers", active: false);
        manager = go.AddComponent<FloatingTextManager>();
        manager.defaultTemplate = number("Default", Color.White);
        manager.criticalTemplate = number("Critical", criticalLook);
        manager.etcTemplate = number("Etc", Color.White);
        go.SetActive(true);
    }

    /// <summary>
    /// Gives the templates the same damage colours but a look of their own. A test can then tell
    /// from the final colour whether the damage type or the template decided it. The two other
    /// colours are picked by index, 0 or 1.
    /// </summary>
    private static Template number(string name, Color look) => Template.Build(name, b => b
        .Component<TextRenderer>(t => t.Color = look)
        .Component<FloatingText>(f =>
        {
            f.physicalDamageColor = physical;
            f.magicalDamageColor = magical;
            f.trueDamageColor = trueColour;
            f.otherColor = new[] { new Color(0.5f, 1, 0.5f), new Color(1, 0.5f, 1) };
        })
        .Component<Poolable>(p => p.initialPoolCapacity = 2));

    private FloatingText lastShown()
    {
        var all = new List<FloatingText>();
        Runtime.Scenes.FindObjectsOfType(all);
        Assert.NotEmpty(all);
        return all[^1];
    }

    /// <summary>
    /// Returns the first number that is in the second list but not in the first. If the call
    /// brought up nothing new, the last one in the list is returned, and an empty list makes the
    /// index throw, which fails the test.
    /// </summary>
    private static FloatingText shownAt(List<FloatingText> before, List<FloatingText> after)
    {
        foreach (var t in after)
        {
            if (!before.Contains(t))
                return t;
        }

        return after[^1];
    }

    /// <summary>
    /// The first list must be taken before the call runs, because the new number is recognised only
    /// by its absence from that list. This also works for a reused copy, as long as it had gone
    /// back to the pool before.
    /// </summary>
    private FloatingText show(Action call)
    {
        var before = new List<FloatingText>();
        Runtime.Scenes.FindObjectsOfType(before);
        call();
        var after = new List<FloatingText>();
        Runtime.Scenes.FindObjectsOfType(after);
        return shownAt(before, after);
    }

    /// <summary>
    /// The expected size is 1 plus 0.5 for each digit: 7 has one digit and gives 1.5, 1234 has four
    /// and gives 3. Zero counts as one digit and is still shown.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 1.5f)]
    [InlineData(7, "7", 1.5f)]
    [InlineData(77, "77", 2f)]
    [InlineData(999, "999", 2.5f)]
    [InlineData(1234, "1234", 3f)]
    public void The_size_grows_with_the_digits(int amount, string text, float size)
    {
        var t = show(() => manager.FloatingDamageText(Vector2.Zero, amount, DamageType.Magical, false));
        var label = t.GameObject.GetComponent<TextRenderer>()!;
        Assert.Equal(text, label.Text);
        // The font size is the digit size scaled into world units, so the expectation uses the
        // number's own factor instead of a fixed result.
        Assert.Equal(size * t.worldUnitsPerSize, label.FontSize, 4);
        Assert.Equal(magical, label.Color);
    }

    [Theory]
    [InlineData(DamageType.Physical)]
    [InlineData(DamageType.True)]
    public void A_normal_hit_is_coloured_by_its_damage_type_a_critical_one_keeps_its_look(DamageType type)
    {
        var normal = show(() => manager.FloatingDamageText(Vector2.Zero, 5, type, false));
        Assert.Equal(type == DamageType.True ? trueColour : physical, normal.GameObject.GetComponent<TextRenderer>()!.Color);

        // Same amount and type as the normal hit, with only the critical flag changed, so the
        // different colour can come from nothing else.
        var critical = show(() => manager.FloatingDamageText(Vector2.Zero, 5, type, true));
        Assert.Equal(criticalLook, critical.GameObject.GetComponent<TextRenderer>()!.Color);
    }

    [Fact]
    public void A_reused_critical_number_shows_its_templates_look_again_not_the_fade_of_its_last_use()
    {
        var first = show(() => manager.FloatingDamageText(Vector2.Zero, 5, DamageType.Physical, true));
        // Twenty frames of 0.1 s are 2 seconds, enough for the number to finish and be switched
        // off.
        Host.Step(20);
        Assert.False(first.GameObject.ActiveSelf);

        // Called directly and not through the helper, since the test needs to know that the very
        // same object comes back.
        manager.FloatingDamageText(Vector2.Zero, 5, DamageType.Physical, true);
        Assert.True(first.GameObject.ActiveSelf); // the pool hands the last returned copy out again
        Assert.Equal(criticalLook, first.GameObject.GetComponent<TextRenderer>()!.Color);
    }

    [Fact]
    public void Without_scatter_the_number_sits_on_the_point_and_is_mirrored_by_the_side_drawn()
    {
        // The side and the scatter are looks: they come from the cosmetic stream and leave the gameplay one alone.
        var mirror = new GameRandom(3);
        Runtime.CosmeticRandom.InitState(3);
        // Taken before the call so that the last assertion can show that the gameplay stream was
        // not drawn from.
        var gameplay = Runtime.Random.State;
        var t = show(() => manager.FloatingDamageText(new Vector2(2, 1), 10, DamageType.Physical, false));
        bool right = mirror.Range(0, 2) == 1;
        // The scatter range is zero, so these results are not used; the calls are repeated to
        // bring the generator to the state it is compared in.
        mirror.Range(0f, 0f);
        mirror.Range(0f, 0f);

        Assert.Equal(new Vector3(2, 1, 0), t.Transform.Position);
        Assert.Equal(right, t.Mirror);
        Assert.Equal(mirror.State, Runtime.CosmeticRandom.State);
        Assert.Equal(gameplay, Runtime.Random.State);
    }

    [Fact]
    public void The_scatter_goes_to_the_drawn_side_within_the_range()
    {
        manager.randomRange = new Vector2(0.5f, 0.3f);
        // Forty rounds give both sides a good chance to come up, since the side is random and each
        // round checks only the one drawn.
        for (int i = 0; i < 40; i++)
        {
            var t = show(() => manager.FloatingDamageText(Vector2.Zero, 1, DamageType.Physical, false));
            var p = t.Transform.Position;
            if (t.Mirror)
                Assert.InRange(p.X, 0f, 0.5f);
            else
                Assert.InRange(p.X, -0.5f, 0f);
            Assert.InRange(p.Y, -0.3f, 0.3f);
            // Handing the number back each round lets the pool reuse it and keeps the list of live
            // numbers short.
            Poolable.TryPool(t.GameObject);
        }
    }

    [Fact]
    public void Other_amounts_go_right_in_the_options_colour()
    {
        manager.randomRange = new Vector2(0.5f, 0);
        // The last argument is the index of the colour, so 1 selects the second entry of the
        // template's other colours. With the point at x = 1 and a range of 0.5, a number that goes
        // right lies between 1 and 1.5.
        var t = show(() => manager.FloatingETCText(new Vector2(1, 1), 25, 1));
        var label = t.GameObject.GetComponent<TextRenderer>()!;
        Assert.Equal("25", label.Text);
        Assert.Equal(new Color(1, 0.5f, 1), label.Color);
        Assert.InRange(t.Transform.Position.X, 1f, 1.5f);
    }

    [Fact]
    public void The_number_floats_fades_and_goes_back_to_its_pool()
    {
        var t = show(() => manager.FloatingDamageText(Vector2.Zero, 3, DamageType.Physical, false));
        // After 0.4 s the number has risen and is still shown; five more frames make 0.9 s, by
        // which time it is switched off.
        Host.Step(4);
        Assert.True(t.Transform.Position.Y > 0);
        Assert.True(t.GameObject.ActiveSelf);

        Host.Step(5);
        Assert.False(t.GameObject.ActiveSelf);
        // Inactive but still alive means that the object was pooled and not destroyed.
        Assert.True(t.IsAlive());
    }

    [Fact]
    public void A_manager_without_a_template_shows_nothing()
    {
        // With no template the call must return quietly: it may neither throw nor leave a number
        // in the scene.
        manager.defaultTemplate = null;
        manager.FloatingDamageText(Vector2.Zero, 3, DamageType.Physical, false);
        var all = new List<FloatingText>();
        Runtime.Scenes.FindObjectsOfType(all);
        Assert.Empty(all);
    }
}

/// <summary>
/// Runs the shipped template files through the content loader, so a renamed component or a broken
/// file fails here and not in a running game.
/// </summary>
public class FloatingTextContentTests : HostedTest
{
    [Theory]
    [InlineData("text/damage-number")]
    [InlineData("text/critical-number")]
    [InlineData("text/etc-number")]
    public void The_authored_number_templates_are_pooled_numbers(string path)
    {
        // The types are registered from the assembly that holds the number component, so that the
        // loader can resolve the components the files name. The timed behaviour is loaded into the
        // same database because the test also takes a copy of it from the pool.
        var db = Vantorra.Engine.Content.ContentDatabase.LoadFiles(
            new[] { read(path), read("utility/timed-behavior") },
            new Vantorra.Engine.Content.ContentTypes().RegisterAssembly(typeof(FloatingText).Assembly));
        new GameObject("Pools").AddComponent<PoolManager>();

        var number = Poolable.TryGetPoolable<FloatingText>(db.GetTemplate(path))!;
        number.DisplayText(12, DamageType.Magical, false, true);
        Assert.Equal("12", number.GameObject.GetComponent<TextRenderer>()!.Text);

        var driver = Poolable.TryGetPoolable<Vantorra.Core.Utility.TimedBehavior>(db.GetTemplate("utility/timed-behavior"));
        Assert.NotNull(driver);
    }

    /// <summary>
    /// The key carries the .json ending while templates are looked up by the path without it, so
    /// callers pass the bare path.
    /// </summary>
    private static KeyValuePair<string, string> read(string path)
    {
        string root = Vantorra.Engine.Content.ContentDatabase.FindContentRoot();
        return new KeyValuePair<string, string>(path + ".json", File.ReadAllText(Path.Combine(root, path + ".json")));
    }
}

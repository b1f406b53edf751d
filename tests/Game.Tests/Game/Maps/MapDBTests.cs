/*
 * Pins down how MapDB builds an act's map from a node budget and a seeded random source, and how
 * it looks up waves. Most tests build a small act with the MapTestData helpers and repeat
 * CreateMap over many seeds, checking rules that must hold whatever is drawn. The tests on shipped
 * maps compare whole maps through describe, which turns each one into a line of text. The last
 * test sends generated maps through the save format and back.
 */
using Vantorra.Engine.Randomness;
using Vantorra.Game.Defense;
using Vantorra.Game.Maps;
using static Vantorra.Game.Maps.Map;
using static Vantorra.Game.Tests.Game.Maps.MapTestData;

namespace Vantorra.Game.Tests.Game.Maps;

public sealed class MapDBTests
{
    // The budget of the worked example: Wave 2, Shop 1, Event 1, Rest 1 over six steps.
    private static MapDataConfiguration exampleAct(int maxBatch = 3) => Act(6, maxBatch,
        Node(MapNodeType.Wave, 2, 2), Node(MapNodeType.Shop, 1, 1), Node(MapNodeType.Event, 1, 1), Node(MapNodeType.Rest, 1, 1));

    /// <summary>
    /// Joins the types within a step with "+" and the steps with " | ", for example "Wave |
    /// Shop+Event | Boss". The order inside a step is part of the text, so two maps compare equal
    /// only if that order matches too.
    /// </summary>
    private static string describe(Vantorra.Game.Maps.Map map)
    {
        var steps = new List<string>();
        for (int s = 0; s < map.mapCount; s++)
            steps.Add(string.Join("+", map.GetTypes(s)));
        return string.Join(" | ", steps);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(12345)]
    public void The_same_seed_generates_the_same_maps(int seed)
    {
        MapDB db = ShippedContent.Map("stygian");

        // Each call starts a new GameRandom from the seed, and its acts share that one generator
        // in order. An extra draw in an early act therefore shifts the later ones, and the
        // comparison covers the whole run.
        string generate()
        {
            var random = new GameRandom(seed);
            var acts = new List<string>();
            for (int act = 0; act < db.configurations.Count; act++)
                acts.Add(describe(db.CreateMap(act, random)!));
            return string.Join("\n", acts);
        }

        Assert.Equal(generate(), generate());
    }

    [Fact]
    public void Different_seeds_give_different_maps()
    {
        MapDB db = ShippedContent.Map("hell");
        var seen = new HashSet<string>();
        // Single seeds may well give the same map, so the test asks only for two distinct results
        // among the eight.
        for (int seed = 0; seed < 8; seed++)
            seen.Add(describe(db.CreateMap(1, new GameRandom(seed))!));
        Assert.True(seen.Count > 1, "eight seeds all gave one map");
    }

    [Fact]
    public void A_later_act_fixes_its_ends_and_draws_every_step_between_from_the_budget()
    {
        MapDB db = Db(exampleAct(), exampleAct());
        for (int seed = 0; seed < 200; seed++)
        {
            Vantorra.Game.Maps.Map map = db.CreateMap(1, new GameRandom(seed))!;
            Assert.Equal(6, map.mapCount);
            Assert.Equal(new[] { MapNodeType.Wave }, map.GetTypes(0));
            Assert.Equal(new[] { MapNodeType.Boss }, map.GetTypes(5));

            var counts = new Dictionary<MapNodeType, int>();
            // Steps 0 and 5 are fixed and do not use up the budget, so only the four between them
            // are counted. With five nodes and at least one per step, no step can hold more than
            // two, although the batch limit is three.
            for (int s = 1; s <= 4; s++)
            {
                IReadOnlyList<MapNodeType> types = map.GetTypes(s);
                Assert.InRange(types.Count, 1, 2);
                Assert.Equal(types.Count, types.Distinct().Count());
                foreach (MapNodeType t in types)
                    counts[t] = counts.GetValueOrDefault(t) + 1;
            }

            // Five budget nodes over four steps: all are placed, as the leftover always finds a step without it.
            Assert.Equal(5, counts.Values.Sum());
            // Both budget Waves lie in the inner steps; the opening Wave at step 0 comes on top of
            // them.
            Assert.Equal(2, counts[MapNodeType.Wave]);
        }
    }

    [Fact]
    public void The_first_act_always_opens_with_a_wave_at_step_one()
    {
        MapDB db = Db(exampleAct(), exampleAct());
        for (int seed = 0; seed < 200; seed++)
        {
            Vantorra.Game.Maps.Map map = db.CreateMap(0, new GameRandom(seed))!;
            // Only the first entry is checked, because a leftover may be added to this step after
            // the Wave.
            Assert.Equal(MapNodeType.Wave, map.GetTypes(1)[0]);
            // The one Wave left in the budget, Shop, Event and Rest fill steps 2 to 4, one of them as a leftover.
            int placed = 0;
            // Step 1 is included, so the sum is its fixed Wave plus the four remaining nodes: 1 +
            // 4 = 5. Here the fixed Wave is paid for by the budget, unlike the one at step 0.
            for (int s = 1; s <= 4; s++)
                placed += map.GetTypes(s).Count;
            Assert.Equal(5, placed);
        }
    }

    [Fact]
    public void Leftovers_are_dropped_when_every_step_is_full()
    {
        // With a batch limit of 1 the four inner steps hold four of the five nodes, so the fifth
        // has nowhere to go and must vanish without an error.
        MapDB db = Db(exampleAct(maxBatch: 1), exampleAct(maxBatch: 1));
        Vantorra.Game.Maps.Map map = db.CreateMap(1, new GameRandom(7))!;
        for (int s = 0; s < map.mapCount; s++)
            Assert.Single(map.GetTypes(s));
    }

    [Fact]
    public void A_budget_entry_of_zero_never_shows_up()
    {
        // Four Waves fill the four inner steps exactly, so the budget is large enough without the
        // zero entry and generation has no reason to fail.
        MapDataConfiguration act = Act(6, 3, Node(MapNodeType.Wave, 4, 4), Node(MapNodeType.Tressure, 0, 0));
        MapDB db = Db(act, act);
        for (int seed = 0; seed < 50; seed++)
        {
            Vantorra.Game.Maps.Map map = db.CreateMap(1, new GameRandom(seed))!;
            for (int s = 0; s < map.mapCount; s++)
                Assert.DoesNotContain(MapNodeType.Tressure, map.GetTypes(s));
        }
    }

    [Fact]
    public void A_budget_too_small_fails_and_an_act_outside_the_data_gives_no_map()
    {
        // Two nodes cannot fill four inner steps, which must throw. An act index outside the two
        // configured acts, 2 or -1, gives null instead, so callers have to tell the two outcomes
        // apart.
        MapDataConfiguration act = Act(6, 3, Node(MapNodeType.Wave, 2, 2));
        MapDB db = Db(act, act);
        Assert.Throws<ArgumentOutOfRangeException>(() => db.CreateMap(1, new GameRandom(0)));
        Assert.Null(db.CreateMap(2, new GameRandom(0)));
        Assert.Null(db.CreateMap(-1, new GameRandom(0)));
    }

    [Fact]
    public void Waves_are_found_by_difficulty_falling_back_to_the_first_and_the_boss_ignores_it()
    {
        MapDataConfiguration act = new()
        {
            actName = "Test",
            maxBatchCount = 3,
            mapCount = 3,
            baseWaves = new[] { Wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 2), Wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 1) },
            eliteWaves = new[] { Wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 0), Wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 3), Wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 7) },
            bossWave = Wave(global::Vantorra.Game.Defense.Wave.WaveType.Boss, 9),
        };
        MapDB db = Db(act);

        // No elite wave has difficulty 5, so the first in the list is returned and not the nearest
        // one, 3 or 7. The order of eliteWaves therefore matters: its first entry is the fallback.
        Assert.Same(act.eliteWaves[0], db.GetWave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 0, 5));
        Assert.Same(act.eliteWaves[2], db.GetWave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 0, 7));
        // The match sits at index 1, which shows that difficulty is compared before the fallback
        // to the first entry applies.
        Assert.Same(act.baseWaves[1], db.GetWave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 0, 1));
        Assert.Same(act.bossWave, db.GetWave(global::Vantorra.Game.Defense.Wave.WaveType.Boss, 0, 0));
        Assert.Same(act.bossWave, db.GetWave(global::Vantorra.Game.Defense.Wave.WaveType.Boss, 0, 17));
    }

    [Fact]
    public void Generated_maps_survive_the_run_save_unchanged()
    {
        MapDB db = ShippedContent.Map("hell");
        var random = new GameRandom(11);
        var record = new global::Vantorra.Game.AutoSave.AS_LevelInfo { maps = new List<Vantorra.Game.Maps.Map>() };
        for (int act = 0; act < db.configurations.Count; act++)
            record.maps.Add(db.CreateMap(act, random)!);

        string text = global::Vantorra.Data.StoreJson.Serialize(record);
        var back = global::Vantorra.Data.StoreJson.Deserialize<global::Vantorra.Game.AutoSave.AS_LevelInfo>(text);

        // Pins the stored form itself: the property names and node types written as numbers.
        // Renaming a property or renumbering the types would change what existing saves mean,
        // which a round trip alone would not reveal.
        Assert.Contains("\"maps\":[{\"mapConfiguration\":[{\"types\":[0]}", text);
        Assert.Equal(record.maps.Select(describe), back.maps!.Select(describe));
    }
}

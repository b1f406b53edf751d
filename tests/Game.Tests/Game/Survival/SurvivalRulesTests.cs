/*
 * Pins the survival mode's day arithmetic and the checks on its map file, without starting a run.
 * The first class passes day numbers to static rules for wave kind, table difficulty, health and
 * score, with rows placed on both sides of each change. The second feeds the shipped JSON to the
 * loader, first damaged in one place to see the error, then whole to see that the early days find
 * their waves.
 */
using Vantorra.Game.Defense;
using Vantorra.Game.Survival;
using Vantorra.Game.Tests.Game.Maps;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The survival mode's day rules: the wave of each day, the enemies' health by day and the score.</summary>
public sealed class SurvivalRulesTests
{
    /// <summary>
    /// Days share a difficulty in groups of three, named by the group's first day: 4, 5 and 6 ask
    /// for 4. The groups start anew after day 10, so 14 and 16 ask for 14 and 19 for 17.
    /// </summary>
    [Theory]
    [InlineData(1, Wave.WaveType.Base, 0)]
    [InlineData(2, Wave.WaveType.Base, 1)]
    [InlineData(3, Wave.WaveType.Base, 1)]
    [InlineData(4, Wave.WaveType.Base, 4)]
    [InlineData(5, Wave.WaveType.Elite, 4)]
    [InlineData(6, Wave.WaveType.Base, 4)]
    [InlineData(7, Wave.WaveType.Base, 7)]
    [InlineData(9, Wave.WaveType.Base, 7)]
    [InlineData(11, Wave.WaveType.Base, 11)]
    [InlineData(14, Wave.WaveType.Base, 14)]
    [InlineData(16, Wave.WaveType.Base, 14)]
    [InlineData(19, Wave.WaveType.Base, 17)]
    [InlineData(25, Wave.WaveType.Elite, 24)]
    public void Each_day_has_its_kind_of_wave_and_early_days_climb_the_table_in_steps_of_three(int day, Wave.WaveType type, int tableDifficulty)
    {
        Assert.Equal(type, SM_WaveManager.WaveTypeOfDay(day));
        Assert.Equal(tableDifficulty, SM_WaveManager.TableDifficultyOfDay(day));
    }

    /// <summary>
    /// With a formula value of 3, day 19 gives 3 * 0.85 = 2.55 and day 20 gives 3 * 0.9 = 2.7.
    /// </summary>
    [Theory]
    [InlineData(1, 0.85f)]
    [InlineData(19, 0.85f)]
    [InlineData(20, 0.9f)]
    [InlineData(30, 0.9f)]
    public void Early_days_scale_the_health_formula(int day, float factor)
    {
        Assert.Equal(3f * factor, SM_LevelManager.HealthRatioOfDay(3f, day));
    }

    /// <summary>
    /// The addition comes before the factor: day 31 gives (3 + 30) * 0.9 = 29.7. Day 70 keeps the
    /// 50 of the days before it but drops the factor, giving 53, and day 71 jumps to 143.
    /// </summary>
    [Theory]
    [InlineData(31, (3f + 30f) * 0.9f)]
    [InlineData(50, (3f + 30f) * 0.9f)]
    [InlineData(51, (3f + 50f) * 0.9f)]
    [InlineData(69, (3f + 50f) * 0.9f)]
    [InlineData(70, 3f + 50f)]
    [InlineData(71, 3f + 140f)]
    [InlineData(100, 3f + 140f)]
    [InlineData(101, 3f + 400f)]
    public void Later_days_add_to_the_health_formula_and_day_seventy_has_no_factor(int day, float ratio)
    {
        Assert.Equal(ratio, SM_LevelManager.HealthRatioOfDay(3f, day));
    }

    /// <summary>
    /// The rows fit (days - 1) / 10 in whole numbers, times ten and capped at 100: 55 days give 54
    /// / 10 = 5, so 50, and 400 days stop at 100.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 10)]
    [InlineData(55, 50)]
    [InlineData(100, 90)]
    [InlineData(101, 100)]
    [InlineData(400, 100)]
    public void The_score_counts_full_tens_of_days_beyond_ten(int finishedDays, int score)
    {
        Assert.Equal(score, SM_ScoreCalculator.ScoreOfDays(finishedDays));
    }
}

/// <summary>The survival map data is checked at load: its pools, their sizes and kinds, and the table up to day 29.</summary>
public sealed class SurvivalMapDataTests
{
    private const string file = "maps/survival/survival.json";

    // Each case cuts or changes the shipped file in one place and names the field the message must point at.
    public static IEnumerable<object[]> BrokenPools => new[]
    {
        new object[] { "randomBaseWaves", 2, null!, "$.randomBaseWaves", "needs at least 3 waves, has 2" },
        new object[] { "randomBossWaves", 12, null!, "$.randomBossWaves", "needs at least 13 waves, has 12" },
        new object[] { "randomEliteWaves", 3, "Base", "$.randomEliteWaves[0].waveType", "is Base in the pool of Elite waves" },
    };

    [Theory]
    [MemberData(nameof(BrokenPools))]
    public void A_survival_map_file_with_a_short_or_mixed_pool_is_rejected_naming_the_field(string pool, int keep, string? firstKind, string field, string text)
    {
        // Parsed afresh for each case, so one case's damage cannot reach the next.
        var json = System.Text.Json.Nodes.JsonNode.Parse(ShippedContent.FileText(file))!.AsObject();
        var waves = json[pool]!.AsArray();
        // Waves are cut from the end, so index 0 survives for the change of kind below.
        while (waves.Count > keep)
            waves.RemoveAt(waves.Count - 1);
        if (firstKind != null)
            waves[0]!["waveType"] = firstKind;

        var e = Assert.Throws<Vantorra.Engine.Content.ContentLoadException>(() => Vantorra.Game.Maps.MapDataLoader.Parse(json.ToJsonString(), file));

        // Other errors may be reported beside the expected one, but file, path and text must match
        // in a single entry.
        Assert.Contains(e.Errors, error => error.File == file && error.JsonPath == field && error.Message.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_survival_table_has_a_wave_for_every_early_day()
    {
        var db = (SM_MapDB)Vantorra.Game.Maps.MapDataLoader.Parse(ShippedContent.FileText(file), file);
        // Boss days are skipped because their waves come from the random pool and not from this
        // table.
        for (int day = 1; day < 30; day++)
        {
            Wave.WaveType type = SM_WaveManager.WaveTypeOfDay(day);
            if (type == Wave.WaveType.Boss)
                continue;
            // Comparing the difficulty catches a lookup that answers with some other row of the
            // table.
            Assert.Equal(SM_WaveManager.TableDifficultyOfDay(day), db.GetWave(type, 0, SM_WaveManager.TableDifficultyOfDay(day)).difficulty);
        }
    }
}

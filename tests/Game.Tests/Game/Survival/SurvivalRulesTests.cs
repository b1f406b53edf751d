using Vantorra.Game.Defense;
using Vantorra.Game.Survival;

namespace Vantorra.Game.Tests.Game.Survival;

/// <summary>The survival mode's day rules: the wave of each day, the enemies' health by day and the score.</summary>
public sealed class SurvivalRulesTests
{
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

    [Theory]
    [InlineData(1, 0.85f)]
    [InlineData(19, 0.85f)]
    [InlineData(20, 0.9f)]
    [InlineData(30, 0.9f)]
    public void Early_days_scale_the_health_formula(int day, float factor)
    {
        Assert.Equal(3f * factor, SM_LevelManager.HealthRatioOfDay(3f, day));
    }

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

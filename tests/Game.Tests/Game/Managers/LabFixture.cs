/*
 * Builds a DBReader in memory from a few numbers, with local functions that wrap them into
 * abilities, factors and tables. The two tower arrays run in parallel by tier: index 0 is Common
 * and index 2 is Rare in both, and the tiers between and after them are empty, so a change to one
 * array needs the same change in the other. Every call makes new tables, so what one caller
 * changes in them does not show up for another.
 */
using Vantorra.Core.Abilities;
using Vantorra.Data;
using Vantorra.Game.Achievements;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>Small tables: three towers (two Common, one Rare), two traits and one achievement with goals 50, 100, 200.</summary>
public static class LabFixture
{
    public static DBReader Tables()
    {
        LabUpgradeTable towerTable(params LabUpgradeFactor[] f) => new LabUpgradeTable { factors = f };
        LabUpgradeFactor tower(params AbilityInfo[] a) => new LabUpgradeFactor { upgradeAbilityEffect = a };
        AbilityInfo pct(float v) => new AbilityInfo(Ability.PhysicalDamage, v, StatModifier.StatModType.PercentAdd);
        AbilityInfo range(float v) => new AbilityInfo(Ability.Range, v, StatModifier.StatModType.Flat);
        LabUpgradeFactor trait(float a, float b) => new LabUpgradeFactor { upgradeFloatEffects = new[] { a, b } };

        // The three factors differ in size, and the middle one carries two abilities, so code that
        // reads only the first ability of a factor gives a different result from code that reads
        // them all.
        var common = towerTable(tower(pct(0.1f)), tower(pct(0.2f), range(2f)), tower(pct(0.4f)));
        var rare = towerTable(tower(pct(1f)), tower(pct(1f)));
        return new DBReader
        {
            towerUpgradeTable = new[] { common, towerTable(), rare, towerTable(), towerTable() },
            towerIdsByTier = new IReadOnlyList<int>[] { new[] { 1, 2 }, Array.Empty<int>(), new[] { 3 }, Array.Empty<int>(), Array.Empty<int>() },
            traitUpgradeTable = new[]
            {
                new LabUpgradeTable { targetID = 4, factors = new[] { trait(1, 0), trait(1, 0), trait(1, 0) } },
                new LabUpgradeTable { targetID = 5, factors = new[] { trait(1, 0.25f), trait(2, 0.25f) } },
            },
            traitIds = new[] { 4, 5 },
            achievementLibrary = new AchievementLibrary
            {
                achievements = new[]
                {
                    new KillUnitAchievement
                    {
                        // The id happens to equal the first progress goal, but the two are
                        // unrelated. The effects 2, 3 and 100 have different sums, so a total
                        // tells which levels were counted: 5 for the first two, 105 for all three.
                        id = 50,
                        level = new[]
                        {
                            new AchievementLevel { progressGoal = 50, effect = new[] { new AbilityInfo(Ability.PhysicalDamage, 2, StatModifier.StatModType.Flat) } },
                            new AchievementLevel { progressGoal = 100, effect = new[] { new AbilityInfo(Ability.PhysicalDamage, 3, StatModifier.StatModType.Flat) } },
                            new AchievementLevel { progressGoal = 200, effect = new[] { new AbilityInfo(Ability.PhysicalDamage, 100, StatModifier.StatModType.Flat) } },
                        },
                    },
                },
            },
        };
    }
}

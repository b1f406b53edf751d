/*
 * Pins the pure lookups and formulas of EWData: bonus texts, localisation keys, health ratios,
 * tier colours and quest points. Most tests are tables of inputs with the exact text or number
 * expected, so a change in rounding or fallback shows up as a single failing row. The quest tests
 * differ in that they draw from Runtime.Random, which is why their class derives from HostedTest.
 * They check the set of levels a clear point allows and how many draws a pick consumes.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Tests.Data;

public class EWDataTests
{
    /// <summary>
    /// Scaling depends on the ability. Damage drops its fraction (12.9 gives 12), Range is
    /// multiplied by 10 (2.55 gives 25.5), critical chance becomes a rounded percentage (0.157
    /// gives 16%), and Reduction is multiplied by 100 but shows neither a percent sign nor a plus.
    /// FireRate and Speed have no flat text and give an empty string.
    /// </summary>
    [Theory]
    [InlineData(Ability.CriticalChance, 0.157f, true, "+16%")]
    [InlineData(Ability.PhysicalDamage, 12.9f, false, "12")]
    [InlineData(Ability.PhysicalDamage, -3.7f, true, "+-3")]
    [InlineData(Ability.GainMana, 2f, true, "+2")]
    [InlineData(Ability.Range, 2.55f, true, "+25.5")]
    [InlineData(Ability.Range, 0.3f, false, "3")]
    [InlineData(Ability.Reduction, 0.2f, true, "20")]
    [InlineData(Ability.Reduction, 0.125f, false, "12.5")]
    [InlineData(Ability.SkillDamageIncrement, 0.2f, false, "20%")]
    [InlineData(Ability.CriticalChance, 0.125f, true, "+13%")]  // halves round up, as read
    [InlineData(Ability.CriticalRate, 0.025f, false, "3%")]
    [InlineData(Ability.FireRate, 1f, true, "")]
    [InlineData(Ability.Speed, 1f, true, "")]
    public void Flat_bonus_texts(Ability ability, float value, bool sign, string expected)
        => Assert.Equal(expected, EWData.GetFlatAbilityStringValue(ability, value, sign));

    /// <summary>
    /// Skill damage is shown as a multiplier, 1 + 0.25 = 1.25, and the sign flag adds an x instead
    /// of a plus. The others become whole percentages with halves rounded away from zero: 4.5 gives
    /// 5 and -2.5 gives -3.
    /// </summary>
    [Theory]
    [InlineData(Ability.FireRate, -0.1f, true, "-10%")]
    [InlineData(Ability.FireRate, 0.1f, true, "+10%")]
    [InlineData(Ability.PhysicalDamage, 0f, true, "+0%")]
    [InlineData(Ability.Range, 0.25f, false, "25%")]
    [InlineData(Ability.SkillDamageIncrement, 0.25f, true, "x1.25")]
    [InlineData(Ability.SkillDamageIncrement, 0.5f, false, "1.50")]
    [InlineData(Ability.SkillDamageIncrement, 0.125f, true, "x1.13")]
    [InlineData(Ability.CriticalChance, 0.045f, true, "+5%")]
    [InlineData(Ability.FireRate, -0.025f, true, "-3%")]
    [InlineData(Ability.FireRate, -0.001f, true, "0%")]   // never "-0%"
    [InlineData(Ability.FullMana, 0.5f, true, "")]
    [InlineData(Ability.Speed, 0.5f, true, "")]
    [InlineData(Ability.Reduction, 0.5f, true, "")]
    public void Percent_bonus_texts(Ability ability, float value, bool sign, string expected)
        => Assert.Equal(expected, EWData.GetPercentAbilityStringValue(ability, value, sign));

    /// <summary>
    /// Some keys differ from the enum name, such as AttackDamage for PhysicalDamage, so they cannot
    /// be built from the name. Abilities without a key, and values outside the enum, give an empty
    /// string.
    /// </summary>
    [Theory]
    [InlineData(Ability.PhysicalDamage, "Const_Ability_Name_AttackDamage")]
    [InlineData(Ability.Mana, "Const_Ability_Name_InitialMana")]
    [InlineData(Ability.Reduction, "Const_Ability_Name_Reduction")]
    [InlineData(Ability.ReductionRate, "")]
    [InlineData((Ability)(-1), "")]
    public void Ability_keys(Ability ability, string key) => Assert.Equal(key, EWData.GetAbilityKey(ability));

    /// <summary>
    /// The second row follows the same sum as the third: 1 x 0.3 + 1 x (11 x 0.4 x 1) + 1 = 5.7. In
    /// act 1 both products vanish and the ratio is 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 1, 0, 1f)]
    [InlineData(1f, 0.3f, 2, 10, 5.7f)]
    [InlineData(2f, 0.5f, 3, 100, 163.6f)]  // 2 x 0.5 + 2 x (101 x 0.4 x 2) + 1
    public void Monster_health_ratio(float dc, float ac, int act, int progress, float expected)
        => Assert.Equal(expected, EWData.GetMonsterHealthRatio(dc, ac, act, progress), 4);

    /// <summary>
    /// Progress 0 has no logarithm and must still give 1. In the last row, a real division of 9 by
    /// 5 would give about 11.69 instead of 8.634.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0, 1f)]
    [InlineData(1f, 1f, 10, 14.2f)]
    [InlineData(1f, 1f, 9, 8.634f)]  // log10(9) x 4 x (9 / 5 + 1 = 2) + 1: the division truncates
    public void Survival_health_ratio(float dc, float ac, int progress, float expected)
        => Assert.Equal(expected, EWData.GetSurvivalModeMonsterHealthRatio(dc, ac, progress), 3);
}

public class EWDataTierAndQuestTests : HostedTest
{
    /// <summary>
    /// The value 7 is no defined tier and must act as Common. The strings are compared with case,
    /// so the lower-case letters in #34a955 matter.
    /// </summary>
    [Theory]
    [InlineData(Tier.Legendary, "#FFC300", "#FFD432", "Const_Tier_Legendary")]
    [InlineData(Tier.Uncommon, "#34a955", "#4EE779", "Const_Tier_Uncommon")]
    [InlineData(Tier.Common, "#787878", "#DBDBDB", "Const_Tier_Common")]
    [InlineData((Tier)7, "#787878", "#DBDBDB", "Const_Tier_Common")]
    public void Tier_texts_fall_back_to_common(Tier tier, string colour, string light, string key)
    {
        Assert.Equal(colour, EWData.GetRarityColorString(tier));
        Assert.Equal(light, EWData.GetRarityLightColorString(tier));
        Assert.Equal(key, EWData.GetTierKey(tier));
    }

    [Fact]
    public void Tier_colours_fall_back_to_common()
    {
        Assert.Equal(new Color(0.7f, 0.17f, 0.68f, 1), EWData.GetRarityColor(Tier.Epic));
        Assert.Equal(EWData.commonColor, EWData.GetRarityColor((Tier)(-1)));
    }

    [Theory]
    [InlineData(EnemyData.EnemyTier.Base, "Const_Tier_Base")]
    [InlineData(EnemyData.EnemyTier.Boss, "Const_Tier_Boss")]
    [InlineData(EnemyData.EnemyTier.Summon, "Const_Tier_Common")]
    public void Monster_tier_keys(EnemyData.EnemyTier tier, string key) => Assert.Equal(key, EWData.GetMonsterTierKey(tier));

    /// <summary>
    /// The rows give mode, difficulty, challenge and points. Different modes can share a score, as
    /// Base 4 with challenge 1 and Tower 5 with challenge 1 both give 47; combinations without a
    /// score give -1.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Base, 4, 1, 47)]
    [InlineData(LevelMode.Base, 2, 3, 0)]
    [InlineData(LevelMode.Base, 3, 5, 30)]
    [InlineData(LevelMode.Base, 5, 0, -1)]
    [InlineData(LevelMode.TowerOfSilence, 3, 4, 15)]
    [InlineData(LevelMode.TowerOfSilence, 5, 1, 47)]
    [InlineData(LevelMode.TowerOfSilence, 1, 0, -1)]
    [InlineData(LevelMode.BossRush, 2, 0, -1)]
    public void Quest_difficulty_points(LevelMode mode, int difficulty, int challenge, int points)
        => Assert.Equal(points, EWData.ChangeToQuestDifficultyPoint(mode, difficulty, challenge));

    [Fact]
    public void Quest_points_never_decrease_along_the_list()
    {
        Assert.Equal(18, EWData.questLevelList.Count);
        // Equal neighbours pass, since levels may share a point value; only a drop fails.
        for (int i = 1; i < EWData.questLevelList.Count; i++)
            Assert.True(EWData.questLevelList[i].questPoint >= EWData.questLevelList[i - 1].questPoint);
    }

    /// <summary>
    /// In these rows the band runs from ten below the clear point up to the point itself: 22 allows
    /// 12 to 22, which holds 15, 20 and 22.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(22, new[] { 15, 20, 22 })]
    [InlineData(47, new[] { 38, 40, 45, 47 })]  // low = 30 + 7
    [InlineData(55, new[] { 45, 47 })]          // low = 40 + 5
    [InlineData(60, new int[0])]               // low = 50 is past the highest point
    [InlineData(-1, new int[0])]
    public void Quest_draws_only_within_the_band(int clearPoint, int[] allowed)
    {
        var seen = new HashSet<VLevel>();
        // With so few levels in a band, 200 draws are practically certain to hit each of them, so
        // the sets can be compared for equality.
        for (int i = 0; i < 200; i++)
            seen.Add(EWData.GetQuestRandomLevel(clearPoint));

        if (allowed.Length == 0)
        {
            // An empty band must give the same Invalid level on all 200 calls; a single different
            // result would add a second element and fail.
            Assert.Equal(new VLevel(LevelMode.Invalid, -1, -1, -1), Assert.Single(seen));
            return;
        }

        var expected = new HashSet<VLevel>();
        // The expected levels are collected from the list by points, because several levels can
        // carry the same value.
        foreach (var l in EWData.questLevelList)
        {
            if (Array.IndexOf(allowed, l.questPoint) >= 0)
                expected.Add(l);
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_quest_draw_takes_one_draw_of_the_shared_generator()
    {
        var mirror = new Vantorra.Engine.Randomness.GameRandom(0);
        Runtime.Random.InitState(0);
        EWData.GetQuestRandomLevel(22);
        // One draw over the three points open to 22 (15, 20 and 22). Equal states then show that a
        // pick advances the shared generator exactly as one such draw does, which keeps seeded
        // sequences reproducible.
        mirror.Range(0, 3);
        Assert.Equal(mirror.State, Runtime.Random.State);
    }
}

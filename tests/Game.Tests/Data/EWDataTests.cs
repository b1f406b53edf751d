using Vantorra.Core.Abilities;
using Vantorra.Data;

namespace Vantorra.Game.Tests.Data;

public class EWDataTests
{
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
    [InlineData(Ability.FireRate, 1f, true, "")]
    [InlineData(Ability.Speed, 1f, true, "")]
    public void FlatBonusTexts(Ability ability, float value, bool sign, string expected)
        => Assert.Equal(expected, EWData.GetFlatAbilityStringValue(ability, value, sign));

    [Theory]
    [InlineData(Ability.FireRate, -0.1f, true, "-10%")]
    [InlineData(Ability.FireRate, 0.1f, true, "+10%")]
    [InlineData(Ability.PhysicalDamage, 0f, true, "+0%")]
    [InlineData(Ability.Range, 0.25f, false, "25%")]
    [InlineData(Ability.SkillDamageIncrement, 0.25f, true, "x1.25")]
    [InlineData(Ability.SkillDamageIncrement, 0.5f, false, "1.50")]
    [InlineData(Ability.FullMana, 0.5f, true, "")]
    [InlineData(Ability.Speed, 0.5f, true, "")]
    [InlineData(Ability.Reduction, 0.5f, true, "")]
    public void PercentBonusTexts(Ability ability, float value, bool sign, string expected)
        => Assert.Equal(expected, EWData.GetPercentAbilityStringValue(ability, value, sign));

    [Theory]
    [InlineData(Ability.PhysicalDamage, "Const_Ability_Name_AttackDamage")]
    [InlineData(Ability.Mana, "Const_Ability_Name_InitialMana")]
    [InlineData(Ability.Reduction, "Const_Ability_Name_Reduction")]
    [InlineData(Ability.ReductionRate, "")]
    [InlineData((Ability)(-1), "")]
    public void AbilityKeys(Ability ability, string key) => Assert.Equal(key, EWData.GetAbilityKey(ability));

    [Theory]
    [InlineData(1f, 0.3f, 1, 0, 1f)]
    [InlineData(1f, 0.3f, 2, 10, 5.7f)]
    [InlineData(2f, 0.5f, 3, 100, 163.6f)]  // 2 x 0.5 + 2 x (101 x 0.4 x 2) + 1
    public void MonsterHealthRatio(float dc, float ac, int act, int progress, float expected)
        => Assert.Equal(expected, EWData.GetMonsterHealthRatio(dc, ac, act, progress), 4);

    [Theory]
    [InlineData(1f, 1f, 0, 1f)]
    [InlineData(1f, 1f, 10, 14.2f)]
    [InlineData(1f, 1f, 9, 8.634f)]  // log10(9) x 4 x (9 / 5 + 1 = 2) + 1: the division truncates
    public void SurvivalHealthRatio(float dc, float ac, int progress, float expected)
        => Assert.Equal(expected, EWData.GetSurvivalModeMonsterHealthRatio(dc, ac, progress), 3);
}

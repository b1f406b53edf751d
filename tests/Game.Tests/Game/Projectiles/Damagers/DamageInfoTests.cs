/*
 * Checks the damage arithmetic of DamageInfo against live ActorStats and plain ActorBaseStats. The
 * first test feeds both overloads the same stats and expects equal results; the second adds a
 * modifier, which only the live kind can carry.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Tests.Game.Projectiles.Damagers;

public class DamageInfoTests
{
    [Theory]
    [InlineData(DamageType.Physical, true, 55f)]
    [InlineData(DamageType.Magical, true, 37.5f)]
    [InlineData(DamageType.True, true, 10f)]
    [InlineData(DamageType.Physical, false, 10f)]
    [InlineData(DamageType.Magical, false, 10f)]
    public void Damage_from_the_casters_stats_by_type(DamageType type, bool statAffect, float expected)
    {
        // For Magical, (10 + 20) × 1.25 = 37.5. With statAffect false, or with type True, both
        // stat overloads give just the 10 of damage, while the overload without stats gives 10 +
        // 20 = 30 in each row.
        var info = new DamageInfo { damageType = type, damage = 10, additionalDamage = 20, physicalDamageRate = 0.5f, statAffect = statAffect };
        var live = new ActorStats();
        live.SetBaseStat(new ActorBaseStats { physicalDamage = 40, skillDamageIncrement = 0.25f });
        var baseStats = new ActorBaseStats { physicalDamage = 40, skillDamageIncrement = 0.25f };

        Assert.Equal(expected, info.GetCalculatedDamage(live), 4);
        Assert.Equal(expected, info.GetCalculatedDamage(baseStats), 4);
        Assert.Equal(30f, info.GetCalculatedDamage());
    }

    [Fact]
    public void Live_stats_include_their_modifiers()
    {
        var info = new DamageInfo { damageType = DamageType.Physical, physicalDamageRate = 1f };
        var live = new ActorStats();
        live.SetBaseStat(new ActorBaseStats { physicalDamage = 40 });
        // PercentAdd of 0.5 lifts 40 to 60, and a physicalDamageRate of 1 passes it on whole.
        live.AddStat(new AbilityInfo(Ability.PhysicalDamage, 0.5f, StatModifier.StatModType.PercentAdd), StatModifier.SourceType.Buff, 1);

        Assert.Equal(60f, info.GetCalculatedDamage(live), 4);
    }
}

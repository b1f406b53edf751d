/*
 * Checks the authored tower content itself, without a fight. The kinds come from
 * TowerContent.AuthoredKinds, and their data from the database that TowerContent loads once and
 * shares between tests. One test looks at the set as a whole. The other runs once per kind and
 * follows the data to its tower template, and from there to the body template.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Animation;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.Tests.Game.Towers;

public class TowerContentTests : HostedTest
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var k in TowerContent.AuthoredKinds)
            data.Add(k);
        return data;
    }

    [Fact]
    public void Every_tier_has_an_authored_kind()
    {
        var tiers = new HashSet<Tier>();
        foreach (var k in TowerContent.AuthoredKinds)
            tiers.Add(TowerContent.Database.Get<TowerData>(k).tier);
        // The set drops repeats, so a count of 5 means that no tier is left without a kind.
        Assert.Equal(5, tiers.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_authored_kind_has_four_levels_clips_with_their_events_and_matching_identity(string path)
    {
        var data = TowerContent.Database.Get<TowerData>(path);
        var tower = data.tower!.Instantiate().GetComponent<Tower>()!;
        var body = tower.levelTemplate!.Instantiate().GetComponent<TowerLevel>()!;
        var animator = body.affector.animator;

        Assert.Same(data, tower.towerData);
        Assert.Equal(data.tier, tower.towerGrade);
        Assert.Equal((int)data.tier + 1, tower.cost);
        // Levels count from 0, so a top level of 3 goes with four levelData entries.
        Assert.Equal(3, tower.maxLevel);
        Assert.Equal(4, body.levelData.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, body.levelData[i].level);
            // A level may come without a skill; one that is there must carry the level's own
            // index.
            if (body.levelData[i].skill is SkillData skill)
                Assert.Equal(i, skill.skillLevel);
        }

        Assert.True(body.levelData[3].stat.physicalDamage > body.levelData[0].stat.physicalDamage);
        Assert.Contains(animator.attackClip.events, e => e.name == TowerAnimator.ATTACK_EVENT);
        Assert.Contains(animator.castClip.events, e => e.name == TowerAnimator.CAST_EVENT);
        Assert.Contains(animator.castClip.events, e => e.name == TowerAnimator.CAST_END_EVENT);
        Assert.NotNull(body.affector.projectileTemplate);
        Assert.NotNull(body.affector.firePoint);
        Assert.Same(body.affector, animator.affector);
    }
}

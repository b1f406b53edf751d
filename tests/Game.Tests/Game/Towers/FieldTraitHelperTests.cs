/*
 * Checks the field-wide counts of resonance and solar towers. Resonance towers register a callback
 * that is told the new count whenever it changes, while solar towers are only counted, and one
 * standing tower bars the next.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Towers;

public class FieldTraitHelperTests : HostedTest
{
    private readonly FieldTraitHelper helper;

    public FieldTraitHelperTests()
    {
        helper = new GameObject("Field").AddComponent<FieldTraitHelper>();
    }

    [Fact]
    public void Resonance_towers_are_told_the_count_in_order()
    {
        var told = new List<string>();
        FieldTraitHelper.ChangedResonanceTowersCount a = n => told.Add($"a{n}");
        FieldTraitHelper.ChangedResonanceTowersCount b = n => told.Add($"b{n}");
        FieldTraitHelper.ChangedResonanceTowersCount c = n => told.Add($"c{n}");

        helper.OnBuildResonanceTower(a);
        helper.OnBuildResonanceTower(b);
        helper.OnBuildResonanceTower(c);
        // Each new tower raises the count and then all registered callbacks hear it, oldest first
        // and the newcomer included.
        Assert.Equal(new[] { "a1", "a2", "b2", "a3", "b3", "c3" }, told);

        told.Clear();
        helper.RemovedResonanceTower(b);
        // The removed callback is not told; the two that stay hear the lower count in their old
        // order.
        Assert.Equal(new[] { "a2", "c2" }, told);
    }

    [Fact]
    public void Repeated_or_unknown_resonance_callbacks_change_nothing()
    {
        int calls = 0;
        FieldTraitHelper.ChangedResonanceTowersCount a = _ => calls++;
        helper.OnBuildResonanceTower(a);
        // The first registration has itself called back once, so the counter starts again from
        // zero here.
        calls = 0;

        helper.OnBuildResonanceTower(a);
        // This lambda is a delegate of its own although its body matches, so it counts as never
        // registered.
        helper.RemovedResonanceTower(_ => calls++);

        Assert.Equal(0, calls);
        Assert.Equal(1, helper.resonanceTowerCount);
    }

    [Fact]
    public void One_solar_tower_at_a_time_and_the_count_never_goes_below_zero()
    {
        Assert.True(helper.IsValidBuildSolarTower());
        helper.OnBuildSolarTower();
        Assert.False(helper.IsValidBuildSolarTower());

        helper.RemovedSolarTower();
        // A removal with the count already at 0 must leave it there, or a later build check would
        // go by a negative count.
        helper.RemovedSolarTower();
        Assert.Equal(0, helper.solarTowerCount);
        Assert.True(helper.IsValidBuildSolarTower());
    }
}

/*
 * Checks that prewarming makes the pools a battle will need ahead of time, by following what each
 * template's copies will spawn. Components name their spawns through IPooledTemplateSource, and
 * the manager walks from template to template, making a pool for each marked one it has not pooled
 * yet. The result is the number of pools made.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class PoolPrewarmTests : HostedTest
{
    /// <summary>Takes copies of the listed templates while it plays.</summary>
    private sealed class Spawner : Component, IPooledTemplateSource
    {
        public List<Template?> spawns = new List<Template?>();

        public void AddPooledTemplates(List<Template?> templates) => templates.AddRange(spawns);
    }

    [Fact]
    public void Prewarm_makes_the_pools_of_what_the_copies_take_in_turn_once_each_and_passes_plain_templates_by()
    {
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        var spark = Template.Build("Spark", b => b.Component<Poolable>(p => p.initialPoolCapacity = 4));
        var plain = Template.Build("Plain", b => b.Component<Spawner>());
        // The spawner sits on an inactive child, so spark is found only if the walk also looks
        // below the root and at inactive objects. The null among its spawns must be skipped.
        var shot = Template.Build("Shot", b => b.Component<Poolable>(p => p.initialPoolCapacity = 3)
            .Child("Tip", c => c.Active(false).Component<Spawner>(s => s.spawns.AddRange(new[] { spark, null }))));
        // Declared before it is built because the lambda below refers to the variable itself.
        Template? tower = null;
        // The tower's shot names the tower back: a loop is walked once.
        tower = Template.Build("Tower", b => b.Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<Spawner>(s => s.spawns.AddRange(new[] { shot, plain, tower })));

        // Tower, shot and spark make three. The null and the repeated tower in the list add
        // nothing, and plain has no marker.
        Assert.Equal(3, pools.Prewarm(new[] { tower, null, tower }));

        Assert.True(pools.HasPool(tower) && pools.HasPool(shot) && pools.HasPool(spark));
        Assert.False(pools.HasPool(plain));
        Assert.Equal(2 + 3 + 4, pools.Transform.ChildCount);

        // Taking copies afterwards makes no pool and no copy.
        Poolable.TryGetPoolable<Poolable>(spark);
        Poolable.TryGetPoolable<Poolable>(shot);
        Assert.Equal(3, pools.PoolCount);
        // The tower's pool and those it leads to already exist, so a second run makes none and
        // returns 0.
        Assert.Equal(0, pools.Prewarm(new[] { tower }));
    }
}

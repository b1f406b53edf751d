/*
 * Kills or releases an enemy and checks whether DeathEffect leaves an FXBase in the scene, and
 * where. The constructor resets GameMaster and then creates the PoolManager that serves the
 * poolable effect; Dispose resets GameMaster again before the host goes down, so no state reaches
 * the next test.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.VisualEffects;

public class DeathEffectTests : HostedTest
{
    public DeathEffectTests()
    {
        GameMaster.ResetForTests();
        new GameObject("Pools").AddComponent<PoolManager>();
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_kill_plays_the_effect_where_the_enemy_fell_an_escape_does_not(bool hunted, int effects)
    {
        var enemy = EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data()), null);
        // A position away from the origin, so an effect left at its default place would fail.
        enemy.Transform.Position = new Vector3(2, -1, 0);
        var fxTemplate = Template.Build("Death", b => b.Component<FXBase>().Component<Poolable>(p => p.initialPoolCapacity = 1));
        var death = enemy.GameObject.AddComponent<DeathEffect>();
        death.deathFXTemplate = fxTemplate;
        Host.Step();

        enemy.SaftyCallDied(hunted);

        var played = new List<FXBase>();
        Runtime.Scenes.FindObjectsOfType(played);
        // The escape case expects 0 although the Death template has been built, so the template
        // itself must not be counted.
        Assert.Equal(effects, played.Count);
        if (effects > 0)
            Assert.Equal(new Vector3(2, -1, 0), played[0].Transform.Position);
    }
}

using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Projectiles;

/// <summary>A save point takes the finished fight's shots out of the air: none flies on, or draws from the gameplay random.</summary>
public sealed class ShotsInFlightTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void The_shots_still_in_the_air_go_back_to_their_pools_and_draw_nothing_more()
    {
        var coin = TowerContent.Database.GetTemplate("towers/projectiles/coin");
        var grub = arena.SpawnAt(0, new Vector2(8f, 0f), null);
        for (int i = 0; i < 2; i++)
        {
            var shot = Poolable.TryGetPoolable<TranquilStepProjectile>(coin)!;
            shot.Initalize(null, AttackType.Base);
            shot.SetDamage(1f, false, DamageType.Physical);
            shot.FireAtTarget(new Vector2(-8f, 0f), grub);
        }

        arena.host.Step(5);
        SkillArena.Hit(grub, 1_000_000);
        arena.Settle(0);
        Assert.Equal(2, arena.pools.Outstanding(coin));

        BaseProjectile.ReturnAllInFlight();
        Assert.Equal(0, arena.pools.Outstanding(coin));
        var state = GameRandom.Shared.State;
        arena.host.StepSeconds(3);
        Assert.Equal(state, GameRandom.Shared.State);
        // Nothing is out any more: a second sweep finds nothing to give back.
        BaseProjectile.ReturnAllInFlight();
        Assert.Equal(0, arena.pools.Outstanding());
    }
}

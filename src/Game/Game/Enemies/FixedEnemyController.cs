namespace Vantorra.Game.Enemies;

/// <summary>An enemy that never moves: walking and reaching do nothing, and a knock-back ends at once.</summary>
public class FixedEnemyController : EnemyController
{
    public override void Move()
    {
    }

    public override void ReachDestination()
    {
    }

    public override void ForcedMove() => statusEntity.CompletelyRemoveEffectStack(Actors.StatusEffectEntity.StatusEffect.Forced);
}

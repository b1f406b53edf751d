namespace Vantorra.Game.Enemies;

/// <summary>
/// An auxiliary unit for skills: it never moves and is not counted in as a live enemy when it spawns, so its removal
/// does not count it out either.
/// </summary>
public class DummyEnemyController : EnemyController
{
    /// <summary>A new life without the health bar and without counting in.</summary>
    public override void Initalize() => ResetForLife();

    protected override void FixedUpdate()
    {
    }

    public override void ForcedMove() => statusEntity.CompletelyRemoveEffectStack(Actors.StatusEffectEntity.StatusEffect.Forced);

    /// <summary>Never counted in, so never counted out.</summary>
    protected override void CountOut()
    {
    }
}

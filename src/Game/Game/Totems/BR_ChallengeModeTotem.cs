using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Text;

namespace Vantorra.Game.Totems;

/// <summary>
/// The boss-rush challenge's totem: an enemy walking through it is healed by a share of its starting health and
/// buffed. Bosses never; summoned enemies only with <see cref="validSummonUnit"/>.
/// </summary>
public class BR_ChallengeModeTotem : Component, ITriggerEnterHandler
{
    public ScriptableBuff? buff;

    /// <summary>The share of the enemy's starting health restored.</summary>
    public float restoreHealthAmount = 0.15f;

    /// <summary>Whether summoned enemies are healed and buffed too.</summary>
    public bool validSummonUnit;

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyController>();
        if (enemy == null || enemy.isDead || enemy.tier == EnemyData.EnemyTier.Boss)
            return;
        if (enemy.tier == EnemyData.EnemyTier.Summon && !validSummonUnit)
            return;
        int amount = (int)(restoreHealthAmount * enemy.modifedStartingHealth);
        enemy.ChangeHealth(amount);
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingETCText(enemy.position, amount, 0);
        if (buff != null)
            enemy.buffableEntity.AddBuff(buff.InitializeBuff(enemy.GameObject, null));
    }
}

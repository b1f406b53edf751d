using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Items;

/// <summary>
/// The loot of an enemy: holds the drop table of its stat row and rolls it when the enemy is killed with credit (not
/// when it escapes at the path end or is cleared without credit).
/// </summary>
/// <remarks>The subscription to the enemy's death is made once, when the object is created, and stays while the
/// object is pooled; the enemy raises its death once per life, so one life rolls at most once.</remarks>
public class DropableItem : Component
{
    private Action<Targetable, bool>? onDied;

    /// <summary>None until the enemy's stat row gives one.</summary>
    public DropTable? table { get; protected set; }

    /// <summary>The enemy on the same object.</summary>
    public EnemyController? controller { get; protected set; }

    protected override void Awake()
    {
        controller = GetComponent<EnemyController>();
        if (controller == null)
            return;
        onDied = OnDied;
        controller.died += onDied;
    }

    protected override void OnDestroy()
    {
        if (controller != null && onDied != null)
            controller.died -= onDied;
    }

    /// <summary>Stores the table; the enemy calls it once, when its stat row has one.</summary>
    public virtual void Initalize(DropTable table) => this.table = table;

    /// <summary>Rolls the table once and drops what it gives at the enemy's aim point.</summary>
    public virtual void TryDropItem()
    {
        if (table == null || controller == null || !DropManager.instanceExists)
            return;
        int count = table.GetDropItemCount(0);
        DropManager.instance!.DropItemAgent(table, count, controller.position);
        if (table.dropEtcItem && table.RollEtcItem())
            DropManager.instance!.DropEffectItem(table.GetDropEtcItem(), controller.position, true, true);
    }

    /// <summary>Drops only for a credited death of an enemy that did not reach the end of the path.</summary>
    public virtual void OnDied(Targetable target, bool hunted)
    {
        if (!hunted || controller == null || controller.endPointReached)
            return;
        TryDropItem();
    }
}

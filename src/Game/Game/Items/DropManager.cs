using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>
/// The scene's drop and pick-up service: kill drops from loot tables, gold coins that fly to the gold counter, souls,
/// and the gold burst of a sale. The heads-up display decides where coins fly (<see cref="goldDropped"/>); without a
/// display listening, the coin's gold goes to the run at once.
/// </summary>
public class DropManager : Singleton<DropManager>
{
    /// <summary>The pooled coin; its root carries a <see cref="DropCurrency"/>. Without one, gold is paid at once.</summary>
    public Template? goldTemplate;

    /// <summary>The pooled item pick-up; its root carries a <see cref="DropItem"/>.</summary>
    public Template? itemTemplate;

    /// <summary>The pooled effect of a gold burst; its root carries an <see cref="FXBase"/>.</summary>
    public Template? goldBurstFXTemplate;

    /// <summary>Raised with the soul count of each credited death; the display's subscribers add the souls to the run.</summary>
    public static event Action<int>? soulDropped;

    /// <summary>
    /// Raised with each coin placed in the world. A subscriber flies it with <see cref="DropCurrency.OnDrop"/>, and its
    /// completion adds the gold to the run. With no subscriber the coin pays the run's gold at once.
    /// </summary>
    public static event Action<DropCurrency>? goldDropped;

    private bool warnedItems;

    /// <summary>Forgets every listener of the drop events (tests).</summary>
    public static void ResetForTests()
    {
        soulDropped = null;
        goldDropped = null;
        DropCurrency.ResetForTests();
    }

    /// <summary>Adds gold to the running level (the completion of a coin that no display flies).</summary>
    public static void AddGoldToRun(int value)
    {
        if (LevelManager.instanceExists)
            LevelManager.instance!.gold.AddValue(value);
    }

    /// <summary>
    /// <paramref name="count"/> drops from the table at the point: a gold drop places as many one-gold coins as the
    /// table's gold draw gives, spreading; an item drop places the table's item, when it has one.
    /// </summary>
    public void DropItemAgent(DropTable table, int count, Vector2 dropPosition)
    {
        ArgumentNullException.ThrowIfNull(table);
        for (int i = 0; i < count; i++)
        {
            if (table.IsDropTypeGold())
            {
                int amount = table.GetDropGoldAmount();
                for (int c = 0; c < amount; c++)
                    DropEffectGold(1, dropPosition, true);
            }
            else
            {
                ScriptableItem? item = table.GetDropItem();
                if (item != null)
                    DropEffectItem(item, dropPosition, true, true);
            }
        }
    }

    /// <summary>
    /// One coin of the value at the point, announced through <see cref="goldDropped"/>; its collection adds the gold to
    /// the run. Without a coin template, or with nobody to fly it, the gold is added at once.
    /// </summary>
    public void DropEffectGold(int value, Vector2 dropPosition, bool spreadEffect)
    {
        DropCurrency? coin = goldTemplate != null && goldDropped != null ? Poolable.TryGetPoolable<DropCurrency>(goldTemplate) : null;
        if (coin == null)
        {
            AddGoldToRun(value);
            return;
        }

        coin.Transform.Position = new Vector3(dropPosition.X, dropPosition.Y, 0);
        coin.Initalize(value, spreadEffect);
        goldDropped?.Invoke(coin);
    }

    /// <summary>
    /// A coin of the value that flies from the point to <paramref name="targetPosition"/> and hands its value to
    /// <paramref name="complete"/> on arrival; it pays nothing to the run (the coins a board object shows). Without a
    /// coin template the completion is called at once.
    /// </summary>
    public void DropEffectGold(int value, Vector2 dropPosition, Vector2 targetPosition, bool spreadEffect, Action<int> complete)
    {
        ArgumentNullException.ThrowIfNull(complete);
        DropCurrency? coin = goldTemplate != null ? Poolable.TryGetPoolable<DropCurrency>(goldTemplate) : null;
        if (coin == null)
        {
            complete(value);
            return;
        }

        coin.Transform.Position = new Vector3(dropPosition.X, dropPosition.Y, 0);
        coin.Initalize(value, spreadEffect);
        coin.OnDrop(targetPosition, complete);
    }

    /// <summary>
    /// An item pick-up at the point, announced through <see cref="InventoryManger.dropItem"/>: the inventory takes the
    /// item, then flies the pick-up. A scene without inventories has nowhere to put items: the drop is logged (once
    /// per scene) and nothing is placed.
    /// </summary>
    public void DropEffectItem(ScriptableItem dropItem, Vector2 dropPosition, bool spreadEffect, bool rarityEffect)
    {
        ArgumentNullException.ThrowIfNull(dropItem);
        if (!InventoryManger.listening)
        {
            if (!warnedItems)
                Log.Warning($"{dropItem} was dropped, but this scene has no inventory to take it; item drops are skipped.");
            warnedItems = true;
            return;
        }

        DropItem? pickUp = itemTemplate != null ? Poolable.TryGetPoolable<DropItem>(itemTemplate) : null;
        if (itemTemplate != null && pickUp == null)
            throw new InvalidOperationException("The item pick-up template has no DropItem on its root.");
        pickUp ??= new Engine.Scenes.GameObject("Item pick-up").AddComponent<DropItem>();
        pickUp.Transform.Position = new Vector3(dropPosition.X, dropPosition.Y, 0);
        pickUp.Initalize(dropItem, spreadEffect, rarityEffect);
        InventoryManger.RaiseDropItem(pickUp);
    }

    /// <summary>A chest's or treasure screen's reward: gold as coins, an item as a pick-up without its rarity effect.</summary>
    public void DropEffect(DropItemData dropData, Vector2 dropPosition, bool spreadEffect)
    {
        ArgumentNullException.ThrowIfNull(dropData);
        if (dropData.isGold)
            DropEffectGold(dropData.goldValue, dropPosition, spreadEffect);
        else if (dropData.item != null)
            DropEffectItem(dropData.item, dropPosition, spreadEffect, false);
    }

    /// <summary>Drops the souls of one credited enemy death.</summary>
    public void DropEffectSoul(int value)
    {
        if (soulDropped != null)
        {
            soulDropped(value);
            return;
        }

        if (LevelManager.instanceExists)
            LevelManager.instance!.soul.AddValue(value);
    }

    /// <summary>Plays the pooled gold-burst effect at the point, when there is one.</summary>
    public void PlayGoldBurst(Vector2 position)
    {
        if (goldBurstFXTemplate == null)
            return;
        Poolable.TryGetPoolable<FXBase>(goldBurstFXTemplate)?.PlayFX(position);
    }

    /// <summary>Drops souls through the scene's service when there is one.</summary>
    public static void DropEffectSoulIfPresent(int value)
    {
        if (instanceExists)
            instance!.DropEffectSoul(value);
    }
}

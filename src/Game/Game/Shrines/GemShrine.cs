using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Counts the elite kills while it is active; tapped, it gives a treasure not held yet, of a tier by the count
/// (below 24 Common, below 36 Uncommon, below 48 Rare, else Epic). The count is saved until the treasure is given.
/// </summary>
public sealed class GemShrine : ShrineObject
{
    public readonly int[] threshold = { 24, 36, 48 };
    public const string killCountFormat = "( {0} )";

    /// <summary>The label on the shrine that shows the count.</summary>
    public TextRenderer? killCountLabel;

    public int currentCount { get; private set; }

    public bool isDisable { get; private set; }

    private Action<EnemyData.EnemyTier>? diedHandler;

    // PERF: the count's texts up to past the last threshold, made with the shrine, so an elite kill in battle makes no string.
    private string[]? countTexts;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        base.Initalize(scriptableShrine);
        currentCount = 0;
        showCount(true);
        subscribeDied();
        subscribeDefendStart();
        isDisable = false;
    }

    /// <summary>An enemy died: an elite kill counts while the shrine is active.</summary>
    public void EnemyDied(EnemyData.EnemyTier tier)
    {
        if (tier != EnemyData.EnemyTier.Elite || m_State != ShrineState.Activate)
            return;
        currentCount++;
        showCount(true);
    }

    public override bool IsValid() => m_State == ShrineState.Activate;

    /// <summary>The treasure's tier for an elite kill count.</summary>
    public Tier TierFor(int count)
    {
        if (count < threshold[0])
            return Tier.Common;
        if (count < threshold[1])
            return Tier.Uncommon;
        return count < threshold[2] ? Tier.Rare : Tier.Epic;
    }

    public override void OnEffect()
    {
        Tier tier = TierFor(currentCount);
        var inventory = InventoryManger.instanceExists ? InventoryManger.instance!.tressureInventory : null;
        List<int> held = inventory != null ? inventory.ItemIds() : new List<int>();
        var library = ShrineManagement.instanceExists ? ShrineManagement.instance!.itemLibrary : null;
        ScriptableItem? item = null;
        if (library != null)
        {
            item = GameMaster.levelMode is LevelMode.BossRush or LevelMode.Survival
                ? library.GetRandomBossRushTreasureItem(tier, held)
                : library.GetRandomTreasureItem(tier, held);
        }

        if (item != null && DropManager.instanceExists)
            DropManager.instance!.DropEffectItem(item, topPosition, true, true);
        showCount(false);
        isDisable = true;
        unsubscribeDied();
    }

    public override AS_ShrineInfo GetShrineInfo()
    {
        var info = base.GetShrineInfo();
        info.boolValue00 = isDisable;
        info.intValue00 = isDisable ? 0 : currentCount;
        return info;
    }

    public override void OverwriteShrine(ScriptableShrine scriptableShrine, AS_ShrineInfo shrineInfo)
    {
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        restoreState(shrineInfo);
        isDisable = shrineInfo.boolValue00 || m_State == ShrineState.Disable;
        if (m_State == ShrineState.Disable)
        {
            showCount(false);
            return;
        }

        if (!shrineInfo.boolValue00)
        {
            currentCount = Math.Max(0, shrineInfo.intValue00);
            subscribeDied();
        }

        showCount(true);
    }

    protected override void OnDestroy()
    {
        unsubscribeDied();
        base.OnDestroy();
    }

    private void showCount(bool on)
    {
        if (killCountLabel == null)
            return;
        killCountLabel.GameObject.SetActive(on);
        if (on)
            killCountLabel.Text = countText(currentCount);
    }

    private string countText(int count)
    {
        if (countTexts == null)
        {
            countTexts = new string[threshold[^1] * 2 + 1];
            for (int i = 0; i < countTexts.Length; i++)
                countTexts[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, killCountFormat, i);
        }

        return count >= 0 && count < countTexts.Length
            ? countTexts[count]
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, killCountFormat, count);
    }

    private void subscribeDied()
    {
        if (!LevelManager.instanceExists)
            return;
        diedHandler ??= EnemyDied;
        LevelManager.instance!.incrementKillUnitCount -= diedHandler;
        LevelManager.instance!.incrementKillUnitCount += diedHandler;
    }

    private void unsubscribeDied()
    {
        if (diedHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.incrementKillUnitCount -= diedHandler;
    }
}

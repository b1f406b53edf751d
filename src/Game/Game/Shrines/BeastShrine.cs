/*
 * Grants a temporary experience bonus and counts wave starts to end it. OnEffect registers the
 * bonus with the level and subscribes WaveStart, which removes the bonus and unsubscribes once the
 * count is reached. GetShrineInfo saves the progress, and OverwriteShrine adds the bonus and the
 * subscription again when a saved one was still running.
 */
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Shrines;

/// <summary>
/// Tapped: bonus experience on every gain that takes the bonus, from the touch to the start of the
/// <see cref="count"/>-th defend after it. The boss-rush mode gets no bonus. A save keeps the count of wave starts.
/// </summary>
public sealed class BeastShrine : ShrineObject
{
    public int decrementXP;
    public int count = 10;

    public int shrineId { get; private set; }

    public int currentCount { get; private set; }

    /// <summary>No bonus runs.</summary>
    public bool isDisable { get; private set; } = true;

    private Action? waveStartHandler;

    public override void Initalize(ScriptableShrine scriptableShrine)
    {
        readValues(scriptableShrine);
        base.Initalize(scriptableShrine);
        shrineId = scriptableShrine.id;
        currentCount = 0;
        subscribeDefendStart();
        isDisable = true;
    }

    public override bool IsValid() => m_State == ShrineState.Activate;

    public override void OnEffect()
    {
        // Returning here leaves isDisable true, so a save records no running bonus.
        if (GameMaster.levelMode == LevelMode.BossRush || !LevelManager.instanceExists)
            return;
        // The source type and shrineId together name the bonus; RemoveBonusXP must be given the
        // same pair.
        LevelManager.instance!.level.AddBonusXP(decrementXP, StatModifier.SourceType.Shrine, shrineId);
        subscribeWaveStart();
        isDisable = false;
    }

    /// <summary>The waves of a defend began: the bonus ends at the <see cref="count"/>-th.</summary>
    public void WaveStart()
    {
        // With count 10, the first nine calls only count and the tenth ends the bonus.
        currentCount++;
        if (currentCount < count)
            return;
        if (LevelManager.instanceExists)
            LevelManager.instance!.level.RemoveBonusXP(StatModifier.SourceType.Shrine, shrineId);
        unsubscribeWaveStart();
        isDisable = true;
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
        readValues(scriptableShrine);
        base.OverwriteShrine(scriptableShrine, shrineInfo);
        restoreState(shrineInfo);
        // Set before the bonus is added, so that WaveStart later removes it under the same id.
        shrineId = scriptableShrine.id;
        isDisable = shrineInfo.boolValue00;
        if (isDisable || !LevelManager.instanceExists)
            return;
        LevelManager.instance!.level.AddBonusXP(decrementXP, StatModifier.SourceType.Shrine, shrineId);
        subscribeWaveStart();
        // Counting resumes where it stopped: a saved 4 with count 10 leaves six more wave starts.
        // A negative value becomes 0.
        currentCount = Math.Max(0, shrineInfo.intValue00);
    }

    protected override void OnDestroy()
    {
        unsubscribeWaveStart();
        base.OnDestroy();
    }

    private void readValues(ScriptableShrine asset)
    {
        decrementXP = asset.decrementXP ?? decrementXP;
        count = asset.count ?? count;
    }

    private void subscribeWaveStart()
    {
        if (!LevelManager.instanceExists)
            return;
        waveStartHandler ??= WaveStart;
        var waves = LevelManager.instance!.m_WaveManager;
        // Removing first keeps a single subscription, so a repeated call cannot make one wave
        // count twice.
        waves.waveStart -= waveStartHandler;
        waves.waveStart += waveStartHandler;
    }

    private void unsubscribeWaveStart()
    {
        if (waveStartHandler != null && LevelManager.instanceExists)
            LevelManager.instance!.m_WaveManager.waveStart -= waveStartHandler;
    }
}

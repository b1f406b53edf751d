/*
 * Turns level events into music changes on the four sources, which the constants index. Awake
 * silences whatever plays at creation, and Start subscribes to the level's events, which OnDestroy
 * undoes. Leaving the intro starts the wave music, completed waves and act changes fade it to a
 * pause, and each completed load picks the source for the new state. Boss waves also choose a clip
 * first, by mode, difficulty and progress.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Audio;

/// <summary>The battle music: it follows the level flow from waves to boss waves, node screens, rest, win and loss.</summary>
public class BaseModeBGMPlayer : BaseBGMPlayer
{
    public const int WAVE_BGM = 0;
    public const int BOSS_BGM = 1;
    public const int TREASURE_EVENT_BGM = 2;
    public const int REST_BGM = 3;

    /// <summary>Seconds of the fades between the flow's music.</summary>
    public float fadeDuration = 0.5f;

    /// <summary>The last day of a survival run, at which the boss music changes; 0 when not a survival run.</summary>
    public int survivalLastDate;

    /// <summary>
    /// The level subscribed to in Start, kept so that OnDestroy detaches from the same object. The
    /// handlers run only through its events, which is why they use it without a null check.
    /// </summary>
    private LevelManager? level;

    protected override void Awake()
    {
        // Must come before the pause: it selects the source to pause and reads bgmVolume before
        // the pause can set that source's volume to 0.
        base.Awake();
        PauseBGM(0f);
        if (GameMaster.levelMode == LevelMode.BossRush && GameMaster.bossRushStage == 4)
            ChangeClip(WAVE_BGM, 0);
    }

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level == null)
            return;
        level.waveCompleted += onPause;
        level.actChanged += onPause;
        level.loadCompleted += onLoadCompleted;
        level.changeFlowState += onChangeFlowState;
    }

    protected override void OnDestroy()
    {
        if (level == null)
            return;
        level.waveCompleted -= onPause;
        level.actChanged -= onPause;
        level.loadCompleted -= onLoadCompleted;
        level.changeFlowState -= onChangeFlowState;
    }

    /// <summary>
    /// Pausing rather than stopping lets the same music resume where it left off when its source is
    /// chosen again.
    /// </summary>
    private void onPause() => PauseBGM(fadeDuration);

    private void onChangeFlowState(LevelFlowState old, LevelFlowState next)
    {
        if (old == LevelFlowState.Intro)
        {
            // ChangeSource does nothing when the wave source is already current, and PlayBGM does
            // nothing when it already plays.
            ChangeSource(WAVE_BGM);
            PlayBGM(2f);
        }

        if (next is LevelFlowState.Win or LevelFlowState.Lose)
            StopBGM(0.3f);
    }

    /// <summary>
    /// States not listed here leave the music as it is.
    /// </summary>
    private void onLoadCompleted(LevelFlowState state)
    {
        switch (state)
        {
            case LevelFlowState.Defend when level!.m_WaveManager.currentWaveType != Wave.WaveType.Boss:
                SmoothChangeSource(WAVE_BGM, fadeDuration);
                break;

            // Reached only for boss waves, since the case above takes the other waves.
            case LevelFlowState.Defend:
                // Stopped before the clip is chosen, so the boss music starts from its beginning
                // instead of resuming from an earlier boss wave.
                StopBGM(BOSS_BGM, 0f);
                chooseBossClip();
                SmoothChangeSource(BOSS_BGM, fadeDuration);
                break;

            case LevelFlowState.Event:
            case LevelFlowState.Shop:
            case LevelFlowState.Treasure:
            case LevelFlowState.MapBoard:
                SmoothChangeSource(TREASURE_EVENT_BGM, fadeDuration);
                break;

            case LevelFlowState.Rest:
            case LevelFlowState.Maintenance:
                SmoothChangeSource(REST_BGM, fadeDuration);
                break;
        }
    }

    /// <summary>The late acts of the hardest levels take the second boss clip.</summary>
    private void chooseBossClip()
    {
        // -1 means no act threshold, which leaves the boss source's clip unchanged.
        int lateAct = -1;
        if (GameMaster.levelMode == LevelMode.Base)
        {
            lateAct = GameMaster.baseModeDifficulty switch
            {
                BaseModeDifficulty.Hell => 2,
                BaseModeDifficulty.Stygian => 3,
                _ => -1,
            };
        }
        else if (GameMaster.levelMode == LevelMode.TowerOfSilence)
        {
            lateAct = GameMaster.towerFloor switch
            {
                TowerOfSilenceFloor.HundredOneToHundredThirty => 2,
                TowerOfSilenceFloor.HundredThirtyToHundredSeventy => 3,
                _ => -1,
            };
        }
        else if (GameMaster.levelMode == LevelMode.Survival && survivalLastDate > 0 && level!.currentAllProgress >= survivalLastDate)
        {
            // Returns at once, as survival goes by overall progress and not by act.
            ChangeClip(BOSS_BGM, 0);
            return;
        }

        // Sets the clip in both directions, so an earlier act gets clip 0 back. On Stygian the
        // threshold is 3: act 2 takes clip 0, act 3 takes clip 1.
        if (lateAct >= 0)
            ChangeClip(BOSS_BGM, level!.currentAct >= lateAct ? 1 : 0);
    }
}

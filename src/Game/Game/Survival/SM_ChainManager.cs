using System.Collections;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Managers;
using Vantorra.Game.Utility;

namespace Vantorra.Game.Survival;

/// <summary>
/// Starts each day's waves. On the day soul drops end (<see cref="SM_ResearchManagement.lastDate"/>) the chain
/// plays first: the camera shakes, the banner fades in, holds and fades out, and only then the waves start; from
/// that day on no enemy drops souls. It also starts the survival level effects, each on its day: at most one per
/// defend in play, every one whose day has come at once for a continued run.
/// </summary>
public class SM_ChainManager : Component
{
    public const float shakeDuration = 2.5f;
    public const float shakeStrength = 0.08f;
    public const float bannerFade = 1f;
    public const float bannerHold = 2.5f;

    /// <summary>The banner (set by the scene; a headless scene has none).</summary>
    public GameObject? canvas;

    public SM_LevelManager? levelManager;

    /// <summary>The level effects with their first days, started in this order (set by the scene).</summary>
    public SM_LevelEffectInfo[] levelEffects = Array.Empty<SM_LevelEffectInfo>();

    /// <summary>The next effect to start.</summary>
    public int currentEffectIndex { get; private set; }

    /// <summary>The chain's sound, played once the banner is in (set by the scene).</summary>
    public IAudioSource? audioSource;

    public const string CHAIN_SOUND = GameSounds.SURVIVAL_CHAIN;

    /// <summary>Raised when the chain starts playing (the banner's sound and looks listen).</summary>
    public event Action? chainStarted;

    public bool chainPlaying { get; private set; }

    /// <summary>The banner's alpha while the chain plays: in over a second, held, out over a second (real time).</summary>
    public float bannerAlpha { get; private set; }

    private Action? preStart;

    protected override void Start()
    {
        levelManager ??= LevelManager.instance as SM_LevelManager
            ?? throw new InvalidOperationException($"{nameof(SM_ChainManager)} needs the scene's {nameof(SM_LevelManager)}.");
        preStart = PreStartDefend;
        levelManager.preStartDefend += preStart;
        if (GameMaster.continueGamePlay)
            CheckAutoSave();
    }

    protected override void OnDestroy()
    {
        if (levelManager != null && preStart != null)
            levelManager.preStartDefend -= preStart;
    }

    /// <summary>The day's defend is uncovered: the chain first on its day, else the waves at once.</summary>
    public void PreStartDefend()
    {
        int day = levelManager!.dayNumber;
        TryActivateLevelEffect(day);
        if (IsChain(day))
        {
            GameMaster.dropSoul = false;
            StartRoutine(PlayChain());
        }
        else
            levelManager.LazyStartDefend();
    }

    /// <summary>Starts the next effect when its day has come (one per call).</summary>
    public void TryActivateLevelEffect(int days)
    {
        if (currentEffectIndex < 0 || currentEffectIndex >= levelEffects.Length || levelEffects[currentEffectIndex].targetDay > days)
            return;
        levelEffects[currentEffectIndex].levelEffect?.Activate();
        currentEffectIndex++;
    }

    public static bool IsChain(int days) => GameMaster.dropSoul && days == SM_ResearchManagement.lastDate;

    /// <summary>
    /// A continued run past the last soul day has no soul drops from the start, and every effect whose day has come
    /// holds again at once.
    /// </summary>
    public void CheckAutoSave()
    {
        int day = levelManager!.dayNumber;
        if (SM_ResearchManagement.lastDate < day)
            GameMaster.dropSoul = false;
        AutoSave.AS_LevelInfo? record = levelManager.savedLevelInfo ?? (GameManager.instanceExists ? GameManager.instance!.GetAutoSaveLevelInfo() : null);
        while (currentEffectIndex < levelEffects.Length && levelEffects[currentEffectIndex].targetDay <= day)
        {
            if (levelEffects[currentEffectIndex].levelEffect is { } effect)
            {
                effect.Activate();
                if (record != null)
                    effect.LoadLevelEffect(record);
            }

            currentEffectIndex++;
        }
    }

    /// <summary>Every active effect writes what it keeps into the run record.</summary>
    public void SaveLevelEffects(AutoSave.AS_LevelInfo record)
    {
        for (int i = 0; i < currentEffectIndex && i < levelEffects.Length; i++)
        {
            if (levelEffects[i].levelEffect is { activated: true } effect)
                effect.SaveLevelEffect(record);
        }
    }

    public IEnumerator PlayChain()
    {
        chainPlaying = true;
        canvas?.SetActive(true);
        CameraUitility.CameraShake(shakeDuration, shakeStrength);
        chainStarted?.Invoke();
        bannerAlpha = 0f;
        for (float t = 0f; t < bannerFade; t += Engine.Timing.Time.UnscaledDeltaTime)
        {
            bannerAlpha = t / bannerFade;
            yield return null;
        }

        bannerAlpha = 1f;
        audioSource?.PlayOneShot(CHAIN_SOUND);
        yield return new WaitForSecondsUnscaled(bannerHold);
        for (float t = 0f; t < bannerFade; t += Engine.Timing.Time.UnscaledDeltaTime)
        {
            bannerAlpha = 1f - t / bannerFade;
            yield return null;
        }

        bannerAlpha = 0f;
        canvas?.SetActive(false);
        chainPlaying = false;
        levelManager!.LazyStartDefend();
    }
}

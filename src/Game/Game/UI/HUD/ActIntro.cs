using System.Collections;
using Vantorra.Core.Utility;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// Shows the act's name when a level starts and whenever the run enters a new act, then hands control to the level:
/// the act's first defend, or on the very first base-mode play at Normal the tutorial.
/// </summary>
public class ActIntro : Component
{
    /// <summary>The scene offers the tutorial; cleared once it was completed.</summary>
    public bool enabledTutorial = true;

    /// <summary>Seconds the act name stays fully shown.</summary>
    public float introTimer = 1.5f;

    public string currentActName { get; private set; } = "";

    /// <summary>The overlay's alpha, 0 to 1.</summary>
    public float alpha { get; private set; }

    /// <summary>Sets the overlay's alpha and tells the view.</summary>
    protected void SetAlpha(float value)
    {
        alpha = value;
        changed?.Invoke();
    }

    public event Action? changed;

    private LevelManager? level;
    private Action<LevelFlowState>? tryPlay;

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level == null)
            return;
        tryPlay = TryPlayIntro;
        level.onStartMode += tryPlay;
        if (GameMaster.continueGamePlay)
        {
            Fader.SafetyFadeIn(0f, null);
            Invoke(LazyContinueGame, 2f);
            return;
        }

        Fader.SafetyFadeOut(0.3f, null);
        if (level.hasMapData)
            PlayIntro();
    }

    protected override void OnDestroy()
    {
        if (level != null)
            level.onStartMode -= tryPlay;
    }

    public void LazyContinueGame() => level?.LazyContinueGame();

    public void TryPlayIntro(LevelFlowState state)
    {
        if (state == LevelFlowState.Intro)
            PlayIntro();
    }

    public void PlayIntro()
    {
        RefreshActName();
        StartRoutine(CoIntro());
    }

    /// <summary>The act's name in the selected language.</summary>
    public void RefreshActName()
    {
        if (level != null)
            currentActName = Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Name_Act_" + level.currentActName);
    }

    /// <summary>True in the first act of base Normal while the tutorial was never completed.</summary>
    public bool EnabledShowTutorial()
        => level != null && level.currentAct == 0 && GameMaster.levelMode == LevelMode.Base
            && GameMaster.baseModeDifficulty == BaseModeDifficulty.Normal && GameManager.instance?.IsPlayedTutorial() == false;

    public void IntroCompleted()
    {
        if (enabledTutorial && EnabledShowTutorial())
            level!.StartTutorialMode();
        else
            level!.IntroCompleted();
    }

    protected virtual IEnumerator CoIntro()
    {
        for (float t = 0f; t < 1f; t += Engine.Timing.Time.DeltaTime)
        {
            alpha = t;
            changed?.Invoke();
            yield return null;
        }

        alpha = 1f;
        changed?.Invoke();
        yield return new WaitForSeconds(introTimer);
        IntroCompleted();
        for (float t = 0f; t < 1f; t += Engine.Timing.Time.UnscaledDeltaTime)
        {
            alpha = 1f - t;
            changed?.Invoke();
            yield return null;
        }

        alpha = 0f;
        changed?.Invoke();
    }
}

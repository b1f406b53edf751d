/*
 * Shows the current act name and the time left until the next round. Start hooks the level's act
 * and wave state events; wave states slide the timer in or out, and timerDisplay tells Update
 * whether to refresh the bar and number. Awake has to record the timer's laid-out height before
 * any slide moves it, because HideTimer returns it there.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.UI.HUD;

/// <summary>The top bar's wave side: the act name and a countdown bar to the next spawning round.</summary>
public class WaveStateUI : Component
{
    public const string actNameKey = "Game_Name_Act_{0}";

    public Label? actLabel;
    public Label? countdownLabel;
    public RectTransform? timerTransform;
    public Image? timerBar;
    public float slideDuration = 0.25f;
    public Ease tweenEase = Ease.OutQuad;
    public bool timerDisplay { get; protected set; }
    /// <summary>
    /// The hidden position, as laid out; the shown position is Y 0.
    /// </summary>
    protected float timerOriginY;
    protected LevelManager? m_LevelManager;
    /// <summary>
    /// Starts at -1 so that a first countdown of 0 or more counts as a change and gets written.
    /// </summary>
    private int shownCountdown = -1;

    public static bool IsWaveNode(Map.MapNodeType type) => type is Map.MapNodeType.Wave or Map.MapNodeType.Elite or Map.MapNodeType.Boss;

    protected override void Awake()
    {
        if (timerTransform != null)
            timerOriginY = timerTransform.AnchoredPosition.Y;
    }

    protected override void Start()
    {
        if (!LevelManager.instanceExists)
            return;
        m_LevelManager = LevelManager.instance!;
        Subscribe();
        // Drawn once by hand, since the event only reports act changes that come after
        // subscribing.
        UpdateActDisplay();
        localeChanged = UpdateActDisplay;
        Localization.localeChanged += localeChanged;
        timerDisplay = false;
    }

    private Action? localeChanged;

    protected override void OnDestroy()
    {
        if (localeChanged != null)
            Localization.localeChanged -= localeChanged;
        if (m_LevelManager == null)
            return;
        m_LevelManager.actChanged -= UpdateActDisplay;
        if (m_LevelManager.m_WaveManager != null)
            m_LevelManager.m_WaveManager.waveStateChanged -= WaveStateChanged;
    }

    /// <summary>
    /// Needs m_LevelManager set, as Start does just before. Call it once: a second call would add
    /// both handlers again, while OnDestroy removes one of each.
    /// </summary>
    public virtual void Subscribe()
    {
        m_LevelManager!.actChanged += UpdateActDisplay;
        m_LevelManager.m_WaveManager.waveStateChanged += WaveStateChanged;
    }

    public virtual void UpdateActDisplay()
    {
        if (actLabel == null || m_LevelManager == null || !m_LevelManager.hasMapData)
            return;
        // The act name fills the placeholder, so a name of "1" looks up "Game_Name_Act_1".
        string key = string.Format(CultureInfo.InvariantCulture, actNameKey, m_LevelManager.currentActName);
        actLabel.Text = Localization.GetLocalizedString((int)Localization.TableCode.Game, key);
    }

    /// <summary>
    /// Other states leave the timer as it is, and a repeated Waiting does not restart the slide
    /// because timerDisplay is already set.
    /// </summary>
    public virtual void WaveStateChanged(WaveManager.WaveState state)
    {
        if (state == WaveManager.WaveState.AllEnemiesSpawned)
            HideTimer();
        else if (state == WaveManager.WaveState.Waiting && !timerDisplay)
            ShowTimer();
    }

    public virtual void ShowTimer()
    {
        slide(0f);
        timerDisplay = true;
    }

    public virtual void HideTimer()
    {
        slide(timerOriginY);
        timerDisplay = false;
    }

    private void slide(float y)
    {
        if (timerTransform == null)
            return;
        RectTransform r = timerTransform;
        GameObject.Runtime.Tweens.Kill(r);
        // Starts from the current Y, so a slide reversed halfway carries on without a jump; X is
        // read again at each step and kept.
        GameObject.Runtime.Tweens.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), y, slideDuration, r).SetEase(tweenEase);
    }

    protected override void Update()
    {
        if (!timerDisplay || m_LevelManager == null)
            return;
        WaveManager w = m_LevelManager.m_WaveManager;
        // The bar drains as the wait goes on: progress 0 is full, 0.25 leaves 0.75.
        if (timerBar != null)
            timerBar.FillAmount = 1f - w.normlizedTimeProgress;
        // PERF: the label's text is rebuilt only when the whole second changes.
        int c = w.currentCountdown;
        // With no label the shown value is not recorded, so a label assigned later is filled on
        // the next update.
        if (c != shownCountdown && countdownLabel != null)
        {
            shownCountdown = c;
            countdownLabel.Text = c.ToString(CultureInfo.InvariantCulture);
        }
    }
}

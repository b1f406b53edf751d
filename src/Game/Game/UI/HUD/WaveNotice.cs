/*
 * Fades a banner in and out each time the wave manager raises roundStart. Start hides the banner,
 * hooks the round and locale events and caches the boss text. RoundStart then fills label and
 * icon, plays the clip outside boss waves and runs the fade. OnDestroy releases whatever Start
 * managed to hook.
 */
using System.Globalization;
using Vantorra.Engine.Audio;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD;

/// <summary>The banner of every spawning round: "round - rounds", or the boss text (without the round sound) in a boss wave.</summary>
public class WaveNotice : Component
{
    public const string bossWaveKey = "Game_UI_BossWave";

    public CanvasGroup? visual;
    public Label? roundLabel;

    /// <summary>The banner's icon: the round's picture, or the boss's in a boss wave.</summary>
    public Image? waveIcon;

    public Engine.Rendering.Sprite? waveSprite, bossSprite;
    public AudioSource? audioSource;
    public AudioClip? roundStartClip;
    public float showSeconds = 1.6f;
    protected WaveManager? waveManager;
    protected string localizedBossWave = "";

    protected override void Start()
    {
        if (visual != null)
            visual.Alpha = 0f;
        if (!LevelManager.instanceExists)
            return;
        waveManager = LevelManager.instance!.m_WaveManager;
        waveManager.roundStart += RoundStart;
        // Kept in a field so that OnDestroy removes this same delegate; null there means Start
        // returned early and hooked nothing.
        localeChanged = localize;
        Localization.localeChanged += localeChanged;
        localize();
    }

    private Action? localeChanged;

    /// <summary>
    /// Only the cached text changes here, so a banner already on screen keeps its old language
    /// until the next boss round.
    /// </summary>
    private void localize() => localizedBossWave = Localization.GetLocalizedString((int)Localization.TableCode.Game, bossWaveKey);

    protected override void OnDestroy()
    {
        if (localeChanged != null)
            Localization.localeChanged -= localeChanged;
        if (waveManager != null)
            waveManager.roundStart -= RoundStart;
    }

    public virtual void RoundStart()
    {
        if (waveManager == null)
            return;
        bool boss = waveManager.currentWaveType == Wave.WaveType.Boss;
        if (roundLabel != null)
            roundLabel.Text = boss ? localizedBossWave : string.Format(CultureInfo.InvariantCulture, "{0} - {1}", waveManager.currentRound, waveManager.totalWaves);
        if (waveIcon != null)
        {
            Engine.Rendering.Sprite? icon = boss ? bossSprite : waveSprite;
            // Without a sprite the icon is hidden, so the previous round's picture does not
            // linger.
            waveIcon.Visible = icon != null;
            if (icon != null)
                waveIcon.Sprite = icon;
        }

        if (!boss && roundStartClip != null && audioSource != null)
            audioSource.PlayOneShot(roundStartClip);
        if (visual == null)
            return;
        CanvasGroup g = visual;
        // Stops a fade left from the previous round, which would otherwise write the same alpha as
        // the new one.
        GameObject.Runtime.Tweens.Kill(g);
        g.Alpha = 0f;
        // With the default showSeconds: 0.25 s in, 1.6 s held, 0.35 s out, 2.2 s in all.
        GameObject.Runtime.Tweens.To(() => g.Alpha, a => g.Alpha = a, 1f, 0.25f, g).OnComplete(() =>
            GameObject.Runtime.Tweens.To(() => g.Alpha, a => g.Alpha = a, 0f, 0.35f, g).SetDelay(showSeconds));
    }
}

/*
 * Shows the round banner at each round start by filling the label and picture, playing the clip
 * and fading the visual in and out. The round total is read once at start and stays 0 under any
 * other kind of wave manager.
 */
using System.Globalization;
using Vantorra.Engine.Tweening;
using Vantorra.Game.Defense;

namespace Vantorra.Game.UI.HUD;

/// <summary>The boss rush's round banner: always "round - rounds" with the round picture, the boss's round too.</summary>
public class BR_WaveNotice : WaveNotice
{
    /// <summary>The fight's number of rounds.</summary>
    public int waveCount { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (waveManager is BR_WaveManager br)
            waveCount = br.waveCount;
    }

    public override void RoundStart()
    {
        if (waveManager == null)
            return;
        if (roundLabel != null)
            roundLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} - {1}", waveManager.currentRound, waveCount);
        if (waveIcon != null)
        {
            waveIcon.Visible = waveSprite != null;
            if (waveSprite != null)
                waveIcon.Sprite = waveSprite;
        }

        if (roundStartClip != null && audioSource != null)
            audioSource.PlayOneShot(roundStartClip);
        if (visual == null)
            return;
        var g = visual;
        // A fade left from the previous round would fight over the alpha; both tweens carry this
        // target, so one call stops either.
        GameObject.Runtime.Tweens.Kill(g);
        g.Alpha = 0f;
        // With showSeconds at 2 the banner takes 0.25 + 2 + 0.35 = 2.6 seconds.
        GameObject.Runtime.Tweens.To(() => g.Alpha, a => g.Alpha = a, 1f, 0.25f, g).OnComplete(() =>
            GameObject.Runtime.Tweens.To(() => g.Alpha, a => g.Alpha = a, 0f, 0.35f, g).SetDelay(showSeconds));
    }
}

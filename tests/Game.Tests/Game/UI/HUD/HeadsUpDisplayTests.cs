/*
 * Drives a running battle and checks that the heads-up display agrees with it: currency, life and
 * level labels, coins in flight, the speed control, the wave clock, the round banner and the icon
 * tooltips. The tests change the level's own objects or call the widgets' handlers, then compare
 * the widgets with the live values. They begin with WaitForDefend, so the battle has reached its
 * defend state before anything is touched. Some effects are expected within the call, while others
 * need the host to be stepped first.
 */
using System.Numerics;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The top bar following the run, drops landing on it, and the game-speed control.</summary>
public sealed class HeadsUpDisplayTests : BattleFixture
{
    private PlayerStateUI bar => Runtime.Scenes.FindObjectOfType<PlayerStateUI>()!;

    private GameBooster booster => Runtime.Scenes.FindObjectOfType<GameBooster>()!;

    [Fact]
    public void The_labels_follow_gold_souls_life_and_level()
    {
        WaitForDefend();
        // Spends all the gold, so the label must read exactly the 17 added next. Souls are not
        // emptied, which is why their label is compared with the live value.
        Level.gold.TryPurchase(Gold);
        Level.gold.AddValue(17);
        Level.soul.AddValue(3);
        Assert.Equal("17", bar.goldLabel!.Text);
        Assert.Equal(Level.soul.value.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.soulLabel!.Text);

        Level.life.AddLife(-4);
        Assert.Equal($"{Level.life.currentLife}/{Level.life.maxLife}", bar.lifeLabel!.Text);

        // The first level takes 4 of the 5 points, leaving 1 of the 8 needed for the next.
        Level.level.AddXP(5, false);
        Assert.Equal("LV 2", bar.levelLabel!.Text);
        Assert.Equal("1 / 8", bar.xpLabel!.Text);
        Assert.Equal("<color=#DBDBDB>80%</color>", bar.oddsLabels[0]!.Text);
        Assert.Equal("<color=#4EE779>20%</color>", bar.oddsLabels[1]!.Text);

        // Far more than the levels need: the level stops at 10, and the label shows a dash because
        // there is no next goal.
        Level.level.AddXP(10_000, false);
        Assert.Equal("LV 10", bar.levelLabel.Text);
        Assert.Equal("-", bar.xpLabel.Text);
    }

    [Fact]
    public void Souls_land_at_once_and_gold_only_when_its_coin_arrives()
    {
        WaitForDefend();
        int souls = Level.soul.value, gold = Gold;
        DropManager drops = DropManager.instance!;
        drops.DropEffectSoul(4);
        Assert.Equal(souls + 4, Level.soul.value);

        DropCurrency? coin = null;
        // The handler is kept in a variable so that the same delegate is removed afterwards. The
        // event is static, so a handler left on it would also hear drops from later tests.
        Action<DropCurrency> seen = c => coin = c;
        DropManager.goldDropped += seen;
        try
        {
            drops.DropEffectGold(6, new Vector2(0, 0), false);
        }
        finally
        {
            DropManager.goldDropped -= seen;
        }

        Assert.NotNull(coin);
        // The drop is announced but not yet credited. It is still missing after 0.3 seconds and
        // has been added by 0.8.
        Assert.Equal(gold, Gold);
        Host.StepSeconds(0.3);
        Assert.Equal(gold, Gold);
        // Halfway it is on its way up to the gold icon at the top left.
        Assert.True(coin!.Transform.Position2D.Y > 0.5f && coin.Transform.Position2D.X < 0f, $"the coin is at {coin.Transform.Position2D}");
        Host.StepSeconds(0.5);
        Assert.Equal(gold + 6, Gold);
        Assert.Equal((gold + 6).ToString(System.Globalization.CultureInfo.InvariantCulture), bar.goldLabel!.Text);
    }

    [Fact]
    public void Without_the_hard_clear_the_speed_stops_at_one_and_a_half()
    {
        WaitForDefend();
        GameBooster b = booster;
        Assert.True(b.onBooster);
        b.ButtonClicked(1);
        // The second click finds the limit already reached: the value stays at 1.5 and the raise
        // button, index 1, is off. Index 0 lowers the speed and goes off in turn at x1.
        b.ButtonClicked(1);
        Assert.Equal(1.5f, b.currentBoosterValue);
        Assert.Equal("x1.5", b.speedLabel!.Text);
        Assert.False(b.buttons[1]!.Interactable);
        Assert.True(b.buttons[0]!.Interactable);
        Assert.Equal(1.5f, Runtime.Clock.TimeScale);

        b.ButtonClicked(-1);
        Assert.Equal("x1", b.speedLabel.Text);
        Assert.False(b.buttons[0]!.Interactable);
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void A_speed_change_while_paused_is_stored_and_applies_on_resume()
    {
        WaitForDefend();
        UI.Pause();
        booster.ButtonClicked(1);
        // The chosen speed is kept apart from the running clock. Writing it straight to the clock
        // would set a paused game moving.
        Assert.Equal(1.5f, GameMaster.timeScale);
        Assert.Equal(0f, Runtime.Clock.TimeScale);
        UI.UnPause();
        Assert.Equal(1.5f, Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_wave_clock_shows_the_countdown_while_a_round_is_awaited()
    {
        WaitForDefend();
        WaveStateUI wave = Runtime.Scenes.FindObjectOfType<WaveStateUI>()!;
        Assert.Equal("Act of the Fen", wave.actLabel!.Text);
        Steps.Until("the wave waits between rounds", () => Level.m_WaveManager.waveState == Vantorra.Game.Defense.WaveManager.WaveState.Waiting, 20000);
        // Gives the display a few steps to pick up the new wave state before its widgets are read.
        Host.Step(3);
        Assert.True(wave.timerDisplay);
        Assert.Equal(Level.m_WaveManager.currentCountdown.ToString(System.Globalization.CultureInfo.InvariantCulture), wave.countdownLabel!.Text);
        Assert.InRange(wave.timerBar!.FillAmount, 0f, 1f);
    }

    [Theory]
    [InlineData(25, true)]
    [InlineData(9, false)]
    public void The_souls_turned_into_gold_burst_at_the_gold_icon(int souls, bool burst)
    {
        WaitForDefend();
        // Adds the difference, which may be negative, so the level holds exactly the given number
        // of souls.
        Level.soul.AddValue(souls - Level.soul.value);
        var before = new List<Vantorra.Game.VisualEffects.FXBase>();
        Runtime.Scenes.FindObjectsOfType(before);
        // Counts bursts already in the scene, so the check below sees just what the conversion
        // adds: one for 25 souls, none for 9.
        int bursts = before.Count(b => b.Name == "Gold burst");
        Level.ConvertSoulToGold();
        var after = new List<Vantorra.Game.VisualEffects.FXBase>();
        Runtime.Scenes.FindObjectsOfType(after);
        var fx = after.Where(b => b.Name == "Gold burst").ToList();
        Assert.Equal(bursts + (burst ? 1 : 0), fx.Count);
        if (!burst)
            return;
        var bar = Runtime.Scenes.FindObjectOfType<PlayerStateUI>()!;
        var icon = bar.goldImage!.RectTransform;
        var canvas = icon.GameObject.GetComponentInParent<Vantorra.Engine.UI.Canvas>()!.RootCanvas;
        // The icon lives in canvas coordinates and the burst in the world, so the icon's centre is
        // converted before the distance is measured.
        System.Numerics.Vector2 at = canvas.CanvasToWorld(icon.CanvasBounds.Center);
        Assert.Contains(fx, b => System.Numerics.Vector2.Distance(b.Transform.Position2D, at) < 0.05f);
    }

    [Fact]
    public void The_round_banner_shows_the_round_s_icon_and_the_boss_s_in_a_boss_wave()
    {
        WaitForDefend();
        var notice = Runtime.Scenes.FindObjectOfType<WaveNotice>()!;
        // Both pictures must exist, since the identity checks below would also pass if null were
        // compared with null.
        Assert.NotNull(notice.waveSprite);
        Assert.NotNull(notice.bossSprite);
        notice.RoundStart();
        Assert.Same(notice.waveSprite, notice.waveIcon!.Sprite);
        // Keeps the act and difficulty and changes just the wave type, so the new icon can be put
        // down to the boss wave.
        Level.m_WaveManager.LoadWaves(Vantorra.Game.Defense.Wave.WaveType.Boss, Level.m_WaveManager.currentAct, Level.m_WaveManager.currentDifficulty);
        notice.RoundStart();
        Assert.Same(notice.bossSprite, notice.waveIcon.Sprite);
        Assert.Equal("BOSS", notice.roundLabel!.Text);
    }

    [Fact]
    public void An_icon_click_shows_its_tooltip_and_a_press_hides_it()
    {
        WaitForDefend();
        bar.OnClickedGoldIcon();
        // Inactive objects are included, so a tooltip that failed to show is still found and
        // reported by the next check.
        var tip = Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.Utility.Tooltip>(includeInactive: true)!;
        Assert.True(tip.GameObject.ActiveSelf);
        Assert.Equal("Gold", tip.headerLabel!.Text);
        Assert.Equal("Buys towers and rerolls the shop.", tip.contentLabel!.Text);

        Mouse.MouseDown(CellOnScreen(0, 0));
        // A step between press and release lets the press be seen as a state of its own.
        Host.Step();
        Mouse.MouseUp();
        Host.Step();
        Assert.False(tip.GameObject.ActiveSelf);
    }
}

/*
 * Checks the manastone and treasure chest timers, which hand out a reward and then lock their
 * button until a stored target time. Each test launches the game, fakes the network time with
 * networkSays, wires a timer to hand-built widgets and then sets it up. The order matters, because
 * set-up compares the stored target with the network time of that moment. From there stepping the
 * host advances the count-down, and the label, its alpha and the button's Interactable flag show
 * the result.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The daily reward buttons against a fake network clock: the stored target, the count-down and its display.</summary>
public sealed class RewardTimerTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    private static readonly DateTime midnight = new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc);

    // The network answered this time just now.
    private void networkSays(DateTime? time)
    {
        // A null time means offline. Otherwise the time is stored together with the unscaled clock
        // reading of this moment, so that seconds stepped afterwards count on from it. Call it
        // after Launch and before SetupTimer; a timer already set up needs SetupTimer again to
        // take in the new time.
        GameMaster.onlineMode = time != null;
        GameMaster.startTime = time;
        GameMaster.startClock = app.Runtime.Clock.UnscaledTime;
    }

    /// <summary>
    /// Builds the button, its cover and its label without starting the timer, so a test can still
    /// set the target, the network time and the callbacks before SetupTimer.
    /// </summary>
    private (ManastoneTimer timer, Label label, int opened) summonButton()
    {
        var button = Widgets.Button("ManastoneButton", new GameObject("Title").AddComponent<RectTransform>().Transform, Vector2.Zero, new Vector2(200, 60), "", () => { });
        var timer = button.GameObject.AddComponent<ManastoneTimer>();
        timer.m_Button = button.GameObject.AddComponent<CoverButton>();
        timer.m_Button.m_Button = button;
        timer.m_Button.disableImage = Widgets.Panel("Cover", button.Transform, Vector2.Zero, new Vector2(200, 60), Engine.Mathematics.Color.Black);
        var label = Widgets.Label("Timer", button.Transform, Vector2.Zero, new Vector2(200, 20), "");
        timer.timerLabel = label;
        return (timer, label, 0);
    }

    /// <summary>
    /// The label is the time left as hours and minutes with the seconds cut off, not rounded: 3 h 5
    /// min 59 s gives 03:05 and 40 s gives 00:00. More than one period shows as 24:00. A null label
    /// marks a row whose button is ready, where the text is hidden and therefore not compared.
    /// </summary>
    public static TheoryData<string, string, string, bool, string?> Cases => new()
    {
        // now, stored target, what it means, ready, label
        { "2026-03-01T23:59:30Z", PlayerDataStore.DEFAULT_TARGET_TIME, "never opened: due", true, null },
        { "2026-03-01T23:59:30Z", "2026-03-02T00:00:10Z", "across midnight: 40 s left", false, "00:00" },
        { "2026-03-01T23:00:00Z", "2026-03-02T02:05:59Z", "3 h 5 min 59 s shows hours and minutes", false, "03:05" },
        { "2026-03-01T12:00:00Z", "2026-03-02T11:59:00Z", "23 h 59 min", false, "23:59" },
        { "2026-03-01T12:00:00Z", "2026-03-02T13:00:00Z", "25 h ahead (a clock that moved back): one period, not 1 h", false, "24:00" },
        { "2026-03-01T12:00:00Z", "2026-03-04T15:00:00Z", "three days ahead: the days are not dropped", false, "24:00" },
        { "2026-03-05T08:00:00Z", "2026-03-02T00:00:10Z", "days past: due", true, null },
        { "2026-03-01T23:30:00Z", "2026-03-02 01:00:00 AM", "an older text with a day-half designator", false, "01:30" },
        { "2026-03-01T23:30:00Z", "2026/03/02 00:45:00", "an older text with slashes", false, "01:15" },
        { "2026-03-01T23:30:00Z", "02.03.2026 00:45", "a text nothing reads: due", true, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_button_counts_down_to_the_stored_target_on_the_network_clock(string now, string target, string meaning, bool ready, string? label)
    {
        var gm = app.Launch();
        gm.SetManastoneTargetTime(target);
        // AdjustToUniversal keeps the parsed time in UTC; without it the Z suffix would be
        // converted to the machine's local zone and the rows would depend on where the tests run.
        networkSays(DateTime.Parse(now, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        var (timer, shown, _) = summonButton();
        timer.SetupTimer();
        Assert.True(ready == timer.m_Button.button.Interactable, meaning);
        Assert.Equal(!ready, timer.countingDown);
        if (label != null)
            Assert.Equal(label, shown.Text);
        // The label is hidden through its alpha, not by deactivating it: 0 when the reward is
        // ready, 1 while counting down.
        Assert.Equal(ready ? 0f : 1f, shown.Color.A);
    }

    [Fact]
    public void Offline_the_button_stays_off_and_tells_why_when_pressed()
    {
        var gm = app.Launch();
        networkSays(null);
        var (timer, label, _) = summonButton();
        TooltipData.TooltipCode? told = null;
        int opened = 0;
        timer.showNotice = c => told = c;
        timer.openEvent = () => opened++;
        timer.SetupTimer();
        Assert.False(timer.m_Button.button.Interactable);
        Assert.Equal(0f, label.Color.A);
        // Calls the handler directly, since a button that is not interactable would not pass a
        // click on. The handler itself has to refuse: it gives the notice, opens nothing and
        // leaves the stored target at its default.
        timer.OnButtonClicked();
        Assert.Equal(TooltipData.TooltipCode.ErrorOfflineMode, told);
        Assert.Equal(0, opened);
        Assert.Equal(PlayerDataStore.DEFAULT_TARGET_TIME, gm.GetManastoneTargetTime());
    }

    [Fact]
    public void Opening_stores_the_next_period_in_the_invariant_form_that_a_restart_reads_back()
    {
        {
            var gm = app.Launch();
            // 23:59 on 1 March, so opening stores 23:59 on 2 March, exactly 24 hours later.
            // Starting a minute before midnight shows that the period runs from the opening and
            // not from the change of day.
            networkSays(midnight.AddMinutes(-1));
            var (timer, label, _) = summonButton();
            int opened = 0;
            timer.openEvent = () => opened++;
            timer.SetupTimer();
            Assert.True(timer.m_Button.button.Interactable);
            timer.OnButtonClicked();
            Assert.Equal(1, opened);
            Assert.False(timer.m_Button.button.Interactable);
            Assert.Equal("2026-03-02T23:59:00Z", gm.GetManastoneTargetTime());
            Assert.Equal("24:00", label.Text);

            // The count-down runs on real seconds: 61 s later it shows 23:58.
            app.Host.StepSeconds(61.05);
            // 24 h less 61.05 s leaves 23 h 58 min 58.95 s, and the seconds are cut.
            Assert.Equal("23:58", label.Text);

            // Another launch, an hour later by the network.
            gm = app.Launch();
            Assert.Equal("2026-03-02T23:59:00Z", gm.GetManastoneTargetTime());
            networkSays(midnight.AddHours(1));
            (timer, label, _) = summonButton();
            // At 01:00 the target of 23:59 is 22 h 59 min away. The label is a new one, so its
            // text can only come from the target that was saved.
            timer.SetupTimer();
            Assert.Equal("22:59", label.Text);

            // Late that evening the last hour shows; two seconds before the end it opens on its own.
            networkSays(midnight.AddHours(23));
            timer.SetupTimer();
            Assert.Equal("00:59", label.Text);
            networkSays(midnight.AddHours(23).AddMinutes(58).AddSeconds(58));
            timer.SetupTimer();
            Assert.False(timer.m_Button.button.Interactable);
            // Two seconds were left at set-up; stepping 2.1 s passes the target, and the button
            // unlocks without another SetupTimer call.
            app.Host.StepSeconds(2.1);
            Assert.True(timer.m_Button.button.Interactable);
            Assert.Equal(0f, label.Color.A);
        }
    }

    [Fact]
    public void The_chest_button_shows_only_once_base_Hard_is_cleared_and_keeps_its_own_target()
    {
        var gm = app.Launch();
        networkSays(midnight);
        var button = Widgets.Button("TreasureChestButton", new GameObject("Title").AddComponent<RectTransform>().Transform, Vector2.Zero, new Vector2(200, 60), "", () => { });
        var timer = button.GameObject.AddComponent<TreasureChestTimer>();
        timer.m_Button = button.GameObject.AddComponent<CoverButton>();
        timer.m_Button.m_Button = button;
        // With base Hard not yet cleared, LazyLoad deactivates the button's object.
        timer.LazyLoad();
        Assert.False(button.GameObject.ActiveSelf);

        gm.LevelClear(0, 1, 500);
        // Switched back on by hand, so the check after LazyLoad shows that it leaves the button
        // visible once level 1 of mode 0 is cleared.
        button.GameObject.SetActive(true);
        timer.LazyLoad();
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(timer.m_Button.button.Interactable);
        timer.OnButtonClicked();
        Assert.Equal("2026-03-03T00:00:00Z", gm.GetTreasureChestTargetTime());
        // The chest's opening moved only its own target; the manastone target still holds the
        // default.
        Assert.Equal(PlayerDataStore.DEFAULT_TARGET_TIME, gm.GetManastoneTargetTime());
    }
}

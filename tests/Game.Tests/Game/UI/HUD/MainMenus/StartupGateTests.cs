/*
 * Exercises the gate that waits for two start-up reporters, opening either when both have reported
 * or when its time limit, which must be above zero, runs out.
 */
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

public sealed class StartupGateTests : HostedTest
{
    [Fact]
    public void The_gate_opens_once_when_both_reported_and_a_second_report_changes_nothing()
    {
        var gate = new StartupGate(8f);
        int opened = 0;
        gate.opened += () => opened++;
        Assert.True(gate.Report(StartupGate.Reporter.GamesService, true));
        Assert.False(gate.isOpen);
        // Only a reporter's first report is accepted; the later failure returns false and leaves
        // the recorded success standing.
        Assert.False(gate.Report(StartupGate.Reporter.GamesService, false));
        Assert.True(gate.Succeeded(StartupGate.Reporter.GamesService));
        Assert.True(gate.Report(StartupGate.Reporter.OnlineServices, true));
        Assert.Equal((true, 1), (gate.isOpen, opened));
        // Far past the 8 s limit, yet an open gate neither times out nor raises opened again.
        gate.Tick(100f);
        Assert.Equal((false, 1), (gate.timedOut, opened));
    }

    [Fact]
    public void A_silent_reporter_counts_as_failed_at_the_time_out()
    {
        var gate = new StartupGate(2f);
        int opened = 0;
        gate.opened += () => opened++;
        gate.Report(StartupGate.Reporter.OnlineServices, true);
        gate.Tick(1.99f);
        Assert.False(gate.isOpen);
        // 1.99 + 0.01 reaches the limit of 2 s exactly, which is enough to open the gate.
        gate.Tick(0.01f);
        Assert.Equal((true, true, 1), (gate.isOpen, gate.timedOut, opened));
        Assert.False(gate.Succeeded(StartupGate.Reporter.GamesService));
        Assert.False(gate.Report(StartupGate.Reporter.GamesService, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StartupGate(0f));
    }
}

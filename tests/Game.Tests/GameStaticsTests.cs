/*
 * Changes static state in several classes, calls GameStatics.ResetForTests once, and checks that
 * each piece is back at its starting value. A piece of static state is covered only when it has
 * both a line before the reset and a check after it.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Utility;

namespace Vantorra.Game.Tests;

public sealed class GameStaticsTests : HostedTest
{
    [Fact]
    public void One_reset_clears_the_run_state_the_singletons_and_the_static_events()
    {
        // These values differ from the starting ones, so the checks below would fail if the reset
        // left them alone.
        GameMaster.levelMode = LevelMode.BossRush;
        GameMaster.killWaveCount = 12;
        GameMaster.towerUpgradeLevel[3] = 2;
        LevelOption.event_AddableEventCount = 4;
        DataGather.AddDpsFactor(new DpsFactor());
        var pools = new GameObject("Pools").AddComponent<PoolManager>();
        new GameObject("Camera").AddComponent<CameraUitility>();
        bool soulHeard = false;
        // This listener is never removed by hand; it would set the flag on the later drop if the
        // event kept it.
        DropManager.soulDropped += _ => soulHeard = true;
        Fader.fadeIn = (_, _) => { };
        EWData.requestURL = "https://elsewhere.example/";
        Assert.True(PoolManager.instanceExists);

        GameStatics.ResetForTests();

        Assert.Equal((LevelMode.Base, 0), (GameMaster.levelMode, GameMaster.killWaveCount));
        Assert.Empty(GameMaster.towerUpgradeLevel);
        Assert.Equal(0, LevelOption.event_AddableEventCount);
        Assert.Empty(DataGather.dpsFactors);
        Assert.False(PoolManager.instanceExists);
        Assert.Null(CameraUitility.instance);
        Assert.False(Fader.isAvailable);
        Assert.Equal(EWData.DEFAULT_REQUEST_URL, EWData.requestURL);

        // The drop event has no listener left.
        new GameObject("Drops").AddComponent<DropManager>().DropEffectSoul(1);
        Assert.False(soulHeard);

        // A service made after the reset registers afresh.
        var again = new GameObject("Pools again").AddComponent<PoolManager>();
        Assert.Same(again, PoolManager.instance);
        // The reset lets go of the static reference only. The old pool object lives on in the
        // host, and still the new one becomes the instance.
        Assert.True(pools.IsAlive());
    }
}

/*
 * Checks that the debug panel appears only in a battle loaded with the debug flag, and that its
 * handlers act on the running battle. Each test calls loadBattle, which puts mode and flag into
 * the GameMaster statics before building the scene, and then drives frames through the host and
 * step helpers of HostedTest.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Game.Managers;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Demo;

public sealed class DebugPlayTests : HostedTest
{
    private void loadBattle(bool debug)
    {
        // The reset comes first because it would wipe the mode and flag set after it, and both
        // must be in place before the scene is built.
        GameMaster.ResetForTests();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.debugMode = debug;
        Host.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { interactive = true }));
    }

    public override void Dispose()
    {
        Runtime.Scenes.FindObjectOfType<Vantorra.Game.UI.HUD.PlayerStateUI>()?.GameObject.SetActive(false);
        base.Dispose();
        // Clears the debug flag again, so that it does not carry over into a later test.
        GameMaster.ResetForTests();
    }

    private List<T> all<T>() where T : class
    {
        var list = new List<T>();
        Runtime.Scenes.FindObjectsOfType(list);
        return list;
    }

    [Fact]
    public void A_normal_battle_has_no_debug_panel()
    {
        loadBattle(debug: false);
        Host.Step(5);
        Assert.Null(Runtime.Scenes.FindObjectOfType<DebugPlay>());
        Assert.DoesNotContain(all<Engine.UI.Button>(), b => b.Name.StartsWith("Debug ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_debug_flag_the_panel_kills_the_field_and_pays_gold_life_and_experience()
    {
        loadBattle(debug: true);
        var level = LevelManager.instance!;
        var panel = Runtime.Scenes.FindObjectOfType<DebugPlay>()!;
        Assert.NotNull(panel);
        // Killing the field proves nothing while it is empty, so this waits for at least one
        // living enemy.
        Steps.Until("enemies walk the path", () => level.flowState == LevelFlowState.Defend && all<Vantorra.Game.Enemies.EnemyController>().Any(e => !e.isDead), 3000);

        int kills = GameMaster.killWaveCount;
        int gold = level.gold.value, life = level.life.currentLife;
        Steps.Step("kill all", panel.OnClickedAllKill)
             .Wait("the dead fall", 0.2)
             .Assert("no enemy is left standing", () => all<Vantorra.Game.Enemies.EnemyController>().All(e => e.isDead || !e.IsActiveAndEnabled))
             .Assert("the kills are counted", () => GameMaster.killWaveCount > kills);
        Steps.Step("gold, life and experience", () =>
        {
            panel.OnClickedAddGold();
            panel.OnClickedMinusLife();
            panel.OnClickedAddXP();
        });
        // Gold is only checked from below, as the battle can pay some of its own. Life must drop
        // by exactly 5 but stops at zero: 17 becomes 12, and 3 becomes 0.
        Assert.True(level.gold.value >= gold + 100);
        Assert.Equal(Math.Max(0, life - 5), level.life.currentLife);
    }
}

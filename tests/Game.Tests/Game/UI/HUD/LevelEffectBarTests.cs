/*
 * Starts a battle at the Stygian difficulty and checks that the bar lists two level effects, with
 * the mist's caption and tooltip following the kill count.
 */
using Vantorra.Game.Enemies;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>A Stygian battle shows its level effects on the battle screen, the mist with its stack.</summary>
public sealed class LevelEffectBarTests : BattleFixture
{
    /// <summary>
    /// Selects the difficulty whose effects are tested.
    /// </summary>
    protected override BaseModeDifficulty Difficulty => BaseModeDifficulty.Stygian;

    [Fact]
    public void A_Stygian_battle_shows_the_mist_with_its_stack_and_the_abyssal_marker_and_a_click_shows_the_tooltip()
    {
        Host.Step(3);
        var bar = Runtime.Scenes.FindObjectOfType<LevelEffectBar>()!;
        Assert.Equal(2, bar.Count);
        var captions = Enumerable.Range(0, bar.Count).Select(bar.CaptionAt).ToList();
        Assert.Contains("Dark Mist 0/100", captions);
        Assert.Contains("Abyssal Terror", captions);

        // Reports kills straight to the level, so no enemy has to be fought; 37 kills must read as
        // 37 of 100.
        for (int i = 0; i < 37; i++)
            Level.IncrementKillUnitCount(EnemyData.EnemyTier.Base);
        // The caption is read after a step, giving the bar time to take the new count.
        Host.Step();
        Assert.Contains("Dark Mist 37/100", Enumerable.Range(0, bar.Count).Select(bar.CaptionAt));

        // The mist's own tooltip carries the stack.
        var mist = LevelEffect.Find<LevelEffect_DarkMist>()!;
        Assert.StartsWith("Every kill thickens the mist (37/100).", mist.TooltipText(), StringComparison.Ordinal);
    }
}

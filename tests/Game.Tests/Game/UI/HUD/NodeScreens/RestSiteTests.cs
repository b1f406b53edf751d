/*
 * Plays the rest node inside a launched base-mode run. The fixture has already won the first
 * defend, so a test only adjusts gold, life or level through Level, opens the node and clicks the
 * behaviour cards by calling their handlers. Taking behaviors[0] is what brings out the other
 * cards and the exit, so both tests click it and wait for the exit before judging the rest.
 */
using Vantorra.Game.Maps;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD.NodeScreens;

public sealed class RestSiteTests : NodeScreenFixture
{
    private Rest rest => Screens.rest;

    [Fact]
    public void The_first_behaviour_comes_alone_and_the_others_and_the_exit_follow_once_it_is_taken()
    {
        Level.gold.AddValue(1000);
        Open(Map.MapNodeType.Rest);
        // Three behaviours are on offer although the array has a fourth slot, which has to stay
        // inactive.
        Assert.Equal(3, rest.behaviorLength);
        Assert.False(rest.behaviors[3].GameObject.ActiveSelf);
        Assert.True(rest.behaviors[0].GameObject.ActiveSelf);
        Assert.False(rest.behaviors[1].GameObject.ActiveSelf || rest.behaviors[2].GameObject.ActiveSelf);
        Assert.False(rest.exitButton!.GameObject.ActiveSelf);

        // The free first card shows no cost.
        Assert.Equal(0, rest.behaviors[0].cost);
        Assert.False(rest.behaviors[0].goldIcon!.GameObject.ActiveSelf);
        Assert.True(rest.behaviors[1].goldIcon!.GameObject.ActiveSelf);

        int life = Level.life.currentLife;
        // Life is lowered first so that the heal is visible. The result is capped: with 20 of 20
        // life and a value of 10, 20 - 5 + 10 = 25 is cut to 20.
        Level.life.AddLife(-5);
        rest.behaviors[0].OnButtonClicked();
        Assert.Equal(Math.Min(Level.life.maxLife, life - 5 + rest.behaviors[0].value), Level.life.currentLife);
        app.Steps.Until("the exit slides in", () => rest.exitButton.Interactable, 60 * 3);
        Assert.True(rest.behaviors[1].GameObject.ActiveSelf && rest.behaviors[2].GameObject.ActiveSelf);
        rest.behaviors[0].OnButtonClicked();
        Assert.True(rest.behaviors[0].onEffected);

        // Life at full still costs the gold.
        Level.life.AddLife(1000);
        int gold = Level.gold.value;
        RestBehavior meal = rest.behaviors[1];
        meal.OnButtonClicked();
        Assert.Equal(gold - meal.cost, Level.gold.value);
        Assert.Equal(Level.life.maxLife, Level.life.currentLife);

        // Experience without its bonus.
        RestBehavior training = rest.behaviors[2];
        Assert.Equal(RestBehavior.RestBehaviorEffect.XP, training.effectType);
        int xp = Level.level.xp, lv = Level.level.lv;
        training.OnButtonClicked();
        // Experience may spill into a new level and change the xp count, so either a higher level
        // or an exact gain of training.value passes.
        Assert.True(Level.level.lv > lv || Level.level.xp == xp + training.value);

        rest.OnClickedExitButton();
        BackOnTheBoard();
    }

    [Fact]
    public void Experience_stays_closed_at_the_top_level_and_a_card_the_gold_does_not_cover_cannot_be_taken()
    {
        Level.gold.AddValue(-Level.gold.value);
        while (!Level.level.isMaxLv)
            Level.level.AddXP(1000, false);
        Open(Map.MapNodeType.Rest);
        rest.behaviors[0].OnButtonClicked();
        app.Steps.Until("the exit slides in", () => rest.exitButton!.Interactable, 60 * 3);
        // With gold plentiful, only the top level can keep behaviors[2] closed; behaviors[1] being
        // open proves that the refresh saw the gold.
        Level.gold.AddValue(1000);
        rest.UpdateAllCanAfford();
        Assert.False(rest.behaviors[2].button!.Interactable);
        Assert.True(rest.behaviors[2].disableObject!.ActiveSelf);
        Assert.True(rest.behaviors[1].button!.Interactable);

        Level.gold.AddValue(-Level.gold.value);
        rest.UpdateAllCanAfford();
        int life = Level.life.currentLife;
        // The handler is called directly, past the button's Interactable flag, so it has to refuse
        // by itself: no effect, no gold spent, no life gained.
        rest.behaviors[1].OnButtonClicked();
        Assert.False(rest.behaviors[1].onEffected);
        Assert.Equal((0, life), (Level.gold.value, Level.life.currentLife));
    }
}

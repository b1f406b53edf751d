/*
 * Plays the screens of a base-mode run headlessly on the battle scene: act intro, tutorial, wave
 * reward, map board and end screen. Each test starts with load, which launches the app, sets the
 * static mode and difficulty, loads the scene and hands back the level flow with its screens. The
 * tests then call the button handlers directly and step the host until a condition holds or a
 * frame limit runs out. Sixty steps make a second, so a limit of 60 * 3 is three seconds. Several
 * assertions look at a screen in mid-animation, so added or removed steps between them can change
 * the result.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using System.Numerics;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.MapBoards;
using MapBoardScreen = Vantorra.Game.UI.HUD.BattleScreens;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The act intro, the tutorial and the wave reward on a base-mode battle scene built with its run screens.</summary>
public sealed class RunScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case launches its own
    /// app and Dispose ends it.
    /// </summary>
    private readonly LaunchFixture app = new LaunchFixture();
    /// <summary>
    /// Null until load has run; tests that check the recorded tutorial read it afterwards.
    /// </summary>
    private GameManager gm = null!;

    public void Dispose()
    {
        app.Dispose();
    }

    /// <summary>
    /// The played flag, the mode and the difficulty are set before the scene loads, because the
    /// level flow depends on them: Normal with tutorialPlayed false goes through the tutorial,
    /// while Hard skips it even when it was never played.
    /// </summary>
    private (LevelManager level, BattleScreens screens) load(BaseModeDifficulty difficulty, bool tutorialPlayed, bool interactive = false)
    {
        gm = app.Launch();
        if (tutorialPlayed)
            gm.TutorialCompleted();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = difficulty;
        // Registration comes before LoadScene, which finds the scene by its name; the screens
        // option goes with the RunScreens root looked up below.
        GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { screens = true, interactive = interactive });
        app.Host.LoadScene(GameScenes.BASE_MODE);
        var roots = new List<GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        // A missing root ends the test here with a null reference, before any assertion runs.
        var screens = roots.Find(r => r.Name == "RunScreens")!.GetComponent<BattleScreens>()!;
        return (LevelManager.instance!, screens);
    }

    [Fact]
    public void The_first_Normal_play_shows_the_act_then_six_steps_that_each_wait_for_their_caption_and_record_the_tutorial()
    {
        var (level, screens) = load(BaseModeDifficulty.Normal, tutorialPlayed: false);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        // The limit is 120 steps, two seconds; the name is read once the intro is fully opaque.
        app.Steps.Until("the act intro has faded in", () => screens.intro.alpha >= 1f, 120);
        Assert.Equal("Act of the Fen", screens.intro.currentActName);
        app.Steps.Until("the tutorial starts", () => level.flowState == LevelFlowState.Tutorial, 60 * 3);

        // The first step comes a second after the tutorial begins.
        var tutorial = screens.tutorial;
        // -1 stands for a tutorial that has begun but shows no step yet.
        Assert.Equal(-1, tutorial.tutorialStep);
        app.Host.StepSeconds(0.9);
        Assert.Equal(-1, tutorial.tutorialStep);
        // After 0.9 s the first step is about 6 frames away; 12 frames leave some slack but still
        // fail a start later than about 1.1 s.
        Assert.True(app.Host.StepUntil(() => tutorial.tutorialStep == 0, 12));
        for (int step = 0; step < 6; step++)
        {
            Assert.Equal(step, tutorial.tutorialStep);
            tutorial.OnButtonClicked(); // the caption is still appearing: ignored
            Assert.Equal(step, tutorial.tutorialStep);
            // The same handler is ignored above and accepted here; only buttonInteractable has
            // changed in between, so a press has to wait for it.
            app.Steps.Until("the tutorial button can be pressed", () => tutorial.buttonInteractable, 60);
            tutorial.OnButtonClicked();
        }

        // The sixth accepted press, on step 5, ends the tutorial.
        Assert.False(tutorial.isRunning);
        Assert.True(gm.IsPlayedTutorial());
        // Loading the save file back shows that the completion was written out and not only kept
        // in the manager's memory.
        Assert.True(app.Saver().Load<PlayerDataStore>(out var saved, GameManager.k_playerSaveGameFile));
        Assert.True(saved!.tutorialClear);
        app.Host.Step(2);
        Assert.Equal(LevelFlowState.Defend, level.flowState);
    }

    /// <summary>
    /// The two rows are the two reasons for having no tutorial: it was already played on Normal, or
    /// the difficulty is Hard, where it is skipped although never played.
    /// </summary>
    [Theory]
    [InlineData(BaseModeDifficulty.Normal, true)]
    [InlineData(BaseModeDifficulty.Hard, false)]
    public void Without_a_tutorial_due_the_intro_leads_straight_to_the_first_defend(BaseModeDifficulty difficulty, bool tutorialPlayed)
    {
        var (level, screens) = load(difficulty, tutorialPlayed);
        // Waiting for any state other than Intro, and not for Defend itself, makes a detour
        // through Tutorial fail the next assertion.
        app.Steps.Until("the intro is over", () => level.flowState != LevelFlowState.Intro, 60 * 4);
        Assert.Equal(LevelFlowState.Defend, level.flowState);
        Assert.False(screens.tutorial.isRunning);
        // The fade-out may still be going on when the defend begins, so it gets its own wait.
        app.Steps.Until("the act intro has faded out", () => screens.intro.alpha == 0f, 120);
    }

    [Fact]
    public void A_defended_wave_pays_its_experience_with_the_bonus_counted_once_and_the_confirmation_returns_to_the_board()
    {
        var (level, screens) = load(BaseModeDifficulty.Hard, tutorialPlayed: true);
        // The bonus of 3 must show up once in the increment and once in the experience gained;
        // counted twice, it would break one of the two sums below.
        level.level.AddBonusXP(3, Vantorra.Core.Abilities.StatModifier.SourceType.Item, 1);
        // Taken before the wave is paid, as the starting point for the gain and for the text the
        // bar first shows.
        int lvBefore = level.level.lv, xpBefore = level.level.xp;
        app.Steps.Until("the first wave is defended and its reward shown", () => screens.reward.isShown, 60 * 200);

        var reward = screens.reward;
        Assert.Equal(level.m_WaveManager.waveRewardXP + 3, reward.xpIncrement);
        // xp restarts at each level, so the plain difference is too small after a level-up. The
        // loop adds the requirement of each level passed: going from 2 points at level 0 to 3
        // points at level 1, with a requirement of 10, gives 3 - 2 + 10 = 11.
        int gained = level.level.xp - xpBefore;
        for (int lv = lvBefore; lv < level.level.lv; lv++)
            gained += level.xpTable.requirement[lv + 1];
        Assert.Equal(reward.xpIncrement, gained);
        Assert.Equal("XP +" + reward.xpIncrement, reward.earnedText);

        // The bar starts from what it showed before the gain, shows the earned label after 0.6 s, then fills one
        // point per 0.08 s, empties at the level boundary and goes on with the next requirement.
        Assert.Equal(xpBefore + " / " + level.xpTable.requirement[lvBefore + 1], reward.xpText);
        Assert.False(reward.earnedShown);
        // The two waits bracket the 0.6 s delay: the label is still hidden at 0.55 s and shown at
        // 0.65 s.
        app.Host.StepSeconds(0.55);
        Assert.False(reward.earnedShown);
        app.Host.StepSeconds(0.1);
        Assert.True(reward.earnedShown);
        Assert.True(app.Host.StepUntil(() => reward.filling, 60));
        var fills = new List<float>();
        int frames = 0;
        // One fill value is recorded per frame, and 600 frames, ten seconds, end the loop if the
        // bar never finishes. The counter only goes up when a step follows, so on a normal end it
        // equals the number of steps.
        while (!reward.barDone && frames++ < 600)
        {
            fills.Add(reward.fill);
            app.Host.Step();
        }

        Assert.True(reward.barDone);
        // Six frames are taken off before the rest is spread over the points: 54 frames for 10
        // points give 48 / 60 / 10 = 0.08 s per point.
        float pointSeconds = (frames - 6) / 60f / reward.xpIncrement;
        Assert.InRange(pointSeconds, 0.07f, 0.11f);
        int drops = 0;
        for (int i = 1; i < fills.Count; i++)
        {
            // The fill may only grow, except where a level is completed; the small tolerance keeps
            // float rounding from counting as a drop, and a real drop has to land exactly on 0.
            if (fills[i] < fills[i - 1] - 0.0001f)
            {
                drops++;
                Assert.Equal(0f, fills[i]);
            }
        }

        // One emptying per level gained, so a wave that gains no level expects none.
        Assert.Equal(level.level.lv - lvBefore, drops);
        Assert.Equal(level.level.xp + " / " + level.level.requirementXP, reward.xpText);
        Assert.Equal((float)level.level.xp / level.level.requirementXP, reward.fill, 3);
        // The window's own values were checked above; the label and the bar image must show the
        // same.
        Assert.Equal(level.level.xp + " / " + level.level.requirementXP, reward.xpLabel!.Text);
        Assert.Equal(reward.fill, reward.xpFillBar!.FillAmount, 3);

        var sounds = new Vantorra.Game.Audio.NullAudioSource();
        // The recorder goes in before the confirmation, so that the sound of the opening board is
        // caught.
        screens.board.audioSource = sounds;
        reward.ButtonClicked();
        // The second press finds the window already confirmed and must change nothing; the single
        // board sound expected below would show a second opening.
        reward.ButtonClicked();
        Assert.False(reward.isShown);
        app.Steps.Until("the flow reaches the map board", () => level.flowState == LevelFlowState.MapBoard, 60 * 2)
                 .Until("the map board opens", () => screens.board.isShown, 60 * 2);
        var board = screens.board;
        Assert.Equal(new[] { MapBoardScreen.BOARD_SOUND }, sounds.played);

        // The lines grow from the marker, then the nodes fade in and only then take a tap.
        Assert.True(app.Host.StepUntil(() => board.lineProgress > 0f, 60 * 2), "the board did not start appearing");
        // Progress strictly between 0 and 1 means the board is caught while its lines grow, which
        // the checks on hidden nodes and short lines depend on.
        Assert.True(board.lineProgress < 1f);
        var art = Vantorra.Game.VisualEffects.SpriteLibrary.Shared;
        for (int i = 0; i < board.nodes.Count; i++)
        {
            // nodes, nodeButtons and lines are read by the same index: entry i of each belongs to
            // the same map node.
            MapNode node = board.nodeButtons[i];
            Assert.Same(art.Get(mapArt(board.nodes[i].type)), node.nodeImage.Sprite);
            Assert.Equal(0f, node.alpha);
            Assert.False(node.m_Button.Interactable);
            DottedLineUI line = board.lines[i];
            Assert.True(line.GameObject.ActiveSelf);
            Assert.Equal(3, line.pointCount);
            Assert.True(line.shownDots > 3, $"line {i} shows {line.shownDots} dots");
            Assert.True(line.Transform.LocalScale.X < 1f);
        }

        // The board has a fixed set of buttons that can exceed the nodes on offer; the surplus
        // ones must be switched off.
        for (int i = board.nodes.Count; i < board.nodeButtons.Count; i++)
            Assert.False(board.nodeButtons[i].GameObject.ActiveSelf);
        Assert.True(app.Host.StepUntil(() => board.appeared, 60), "the nodes did not fade in");
        for (int i = 0; i < board.nodes.Count; i++)
        {
            Assert.Equal(1f, board.nodeButtons[i].alpha);
            Assert.True(board.nodeButtons[i].m_Button.Interactable);
            Assert.Equal(Vector3.One, board.lines[i].Transform.LocalScale);
        }

        // The distance leaves out the current map: with 10 maps and a progress of 0 it is 10 - 0 -
        // 1 = 9. The invariant culture keeps the expected text independent of the machine's
        // settings.
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, board.distanceFormat, level.currentMap.mapCount - level.currentProgress - 1), board.distanceLabel!.Text);

        // A tap: the marker walks to the node, the others go with their lines, and the hand-over follows.
        int chosen = board.nodes.Count - 1;
        Vector2 target = board.nodes[chosen].position;
        PlayerMarker marker = board.playerMarker!;
        float before = Vector2.Distance(marker.rect.AnchoredPosition, target);
        board.nodeButtons[chosen].OnClicked();
        Assert.False(board.nodeButtons[chosen].m_Button.Interactable);
        for (int i = 0; i < chosen; i++)
        {
            Assert.False(board.nodeButtons[i].nodeImage.Visible);
            Assert.Equal(0, board.lines[i].pointCount);
        }

        // A tenth of a second catches the marker on its way: nearer to the node than before, but
        // not there yet.
        app.Host.StepSeconds(0.1);
        Assert.False(marker.reachDestiny);
        Assert.True(Vector2.Distance(marker.rect.AnchoredPosition, target) < before);
        Assert.True(app.Host.StepUntil(() => level.flowState != LevelFlowState.MapBoard, 60), "the choice was not handed over");
    }

    /// <summary>
    /// Both cases must still reach barDone, or the window would never finish: one with an increment
    /// of 0, the other with no next level to fill towards.
    /// </summary>
    [Theory]
    [InlineData("nothing earned")]
    [InlineData("at the top level")]
    public void A_reward_of_nothing_leaves_the_bar_still_and_the_top_level_shows_MAX_without_the_earned_label(string kind)
    {
        var (level, screens) = load(BaseModeDifficulty.Hard, tutorialPlayed: true);
        // Set after loading but before the wave is paid. The decrement is larger than the reward,
        // and the result expected is 0, not a negative number.
        if (kind == "nothing earned")
            GameMaster.challengeWaveXPDecrement = 1000;
        else
            level.level.SetLevel(level.level.maxLv);
        Assert.True(app.Host.StepUntil(() => screens.reward.isShown, 60 * 200), "the first wave was not defended");
        var reward = screens.reward;
        // Read as soon as the window is shown, before the bar could move, and compared exactly
        // below.
        float start = reward.fill;
        Assert.True(app.Host.StepUntil(() => reward.barDone, 120));
        if (kind == "nothing earned")
        {
            Assert.Equal(0, reward.xpIncrement);
            Assert.Equal("XP +0", reward.earnedText);
            Assert.True(reward.earnedShown);
            Assert.Equal(start, reward.fill);
        }
        else
        {
            Assert.Equal(WaveReward.MAX_TEXT, reward.xpText);
            Assert.Equal(1f, reward.fill);
            Assert.False(reward.earnedShown);
            Assert.False(reward.earnedLabel!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// Gives the sprite key expected for a node type; a type without an arm of its own falls to the
    /// last one, the rest art.
    /// </summary>
    private static string mapArt(Vantorra.Game.Maps.Map.MapNodeType type) => type switch
    {
        Vantorra.Game.Maps.Map.MapNodeType.Wave => "map/battle",
        Vantorra.Game.Maps.Map.MapNodeType.Elite => "map/elite",
        Vantorra.Game.Maps.Map.MapNodeType.Shop => "map/merchant",
        Vantorra.Game.Maps.Map.MapNodeType.Event => "map/event",
        Vantorra.Game.Maps.Map.MapNodeType.Tressure => "map/treasure",
        Vantorra.Game.Maps.Map.MapNodeType.Boss => "map/boss",
        _ => "map/rest",
    };

    /// <summary>
    /// Returns the bytes allocated while stepping the given frames. The counter covers the calling
    /// thread only and never goes down on a collection, so the difference is the total allocated.
    /// With the warm frames, a call with 60 runs three seconds, during which the screen has to stay
    /// as it is.
    /// </summary>
    private long allocatedOver(int frames)
    {
        // Warm frames first: a wave's end leaves one-off work (delayed calls, first uses) behind it.
        app.Host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Each screen is measured while it waits for a press, when nothing should change; a label text
    /// rebuilt each frame would show up as a count above 0.
    /// </summary>
    [Fact]
    public void A_waiting_reward_window_map_board_or_end_screen_draws_its_labels_without_allocating()
    {
        var (level, screens) = load(BaseModeDifficulty.Hard, tutorialPlayed: true);
        app.Steps.Until("the wave is defended and its reward shown", () => screens.reward.isShown, 60 * 200);
        Assert.Equal(0, allocatedOver(60));

        screens.reward.ButtonClicked();
        app.Steps.Until("the map board opens", () => screens.board.isShown, 60 * 3);
        Assert.Equal(0, allocatedOver(60));

        // The defeat is called straight from the open map board, which spares the test a lost
        // battle.
        screens.endScreen.Defeat();
        app.Steps.Until("the end screen's exit can be pressed", () => screens.endScreen.exitInteractable, 60 * 4);
        Assert.Equal(0, allocatedOver(60));
    }

    [Fact]
    public void On_the_battle_screen_the_tutorial_waits_for_a_built_tower_and_every_tower_built_brings_the_merge_caption_back()
    {
        var (level, screens) = load(BaseModeDifficulty.Normal, tutorialPlayed: false, interactive: true);
        var shop = app.Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        var ui = Vantorra.Game.UI.GameUI.instance!;
        var grid = Vantorra.Game.Towers.TowerManagement.GetGrid()!;
        var tutorial = screens.tutorial;
        var sounds = new Vantorra.Game.Audio.NullAudioSource();
        // Replaced before the tutorial starts, so the sound count below begins with the very first
        // step.
        tutorial.audioSource = sounds;
        app.Steps.Until("the tutorial starts", () => level.flowState == LevelFlowState.Tutorial, 60 * 4);
        Assert.True(shop.shopEnabled, "the tutorial opens the shop with its free draw");

        // One accepted press: waits for the caption's button first, since an earlier press would
        // be ignored.
        void next()
        {
            app.Steps.Until("the tutorial button can be pressed", () => tutorial.buttonInteractable, 120);
            tutorial.OnButtonClicked();
        }

        // The path's start: the screen darkens, the pointer and the mark stand at the enemies' way in.
        Assert.True(app.Host.StepUntil(() => tutorial.tutorialStep == 0, 120));
        Assert.Equal(new[] { BattleScreens.STEP_SOUND }, sounds.played);
        // The wait above ends on the frame the step begins, so the darkening is still below half;
        // it is complete once the button can be pressed.
        Assert.True(tutorial.blackBackground!.Alpha < 0.5f);
        Assert.True(tutorial.pointerShown && tutorial.spawnMarkerShown);
        Assert.Equal(Vantorra.Game.Managers.FinderObject.instance!.startNode!.Transform.Position2D, tutorial.pointerWorld);
        Assert.True(app.Host.StepUntil(() => tutorial.buttonInteractable, 60));
        Assert.Equal(1f, tutorial.blackBackground.Alpha);
        Assert.Equal(1f, tutorial.tooltipCanvasGroup!.Alpha);
        Assert.True(tutorial.pointerImage!.Visible && tutorial.spawnEnemyImage!.Visible);
        // Kept to check later that the shop canvas gets its own order back after being lifted.
        int shopOrder = tutorial.towerShopCanvas!.SortingOrder;
        next();

        // The shop: lifted over the darkening and pointed at, the mark gone.
        Assert.Equal(tutorial.targetSortingOrder, tutorial.towerShopCanvas.SortingOrder);
        int order(string canvas) => GameObject.Find(canvas)!.GetComponent<Vantorra.Engine.UI.Canvas>()!.SortingOrder;
        // The shop has to lie strictly between the two canvases: above the darkening so it can be
        // seen, below the caption so it does not cover the text.
        Assert.True(order("TutorialCanvas") < tutorial.towerShopCanvas.SortingOrder && tutorial.towerShopCanvas.SortingOrder < order("TutorialCaptionCanvas"));
        Assert.False(tutorial.spawnMarkerShown);
        Assert.NotNull(tutorial.pointerCanvas);
        Assert.Equal(2, sounds.played.Count);
        next(); // the free phase begins
        Assert.True(tutorial.inFreePhase);
        Assert.False(tutorial.isCaptionShown);
        app.Host.Step(2);
        // With the caption gone the game is back in its normal state, so the player can build.
        Assert.Equal(Vantorra.Game.UI.GameUI.State.Normal, ui.state);

        // Only common kinds that have a tower can be bought; the test needs at least one, as
        // kinds[0] is used for both purchases.
        var kinds = new List<Vantorra.Game.Towers.Data.TowerData>();
        foreach (var kind in shop.towerLibrary.GetTowers(Tier.Common))
        {
            if (Vantorra.Game.UI.TowerCatalog.IsBuildable(kind))
                kinds.Add(kind);
        }

        // Building is what ends the free phase; the tutorial notices it by the next step.
        ui.BuyTower(kinds[0], new IntVector2(0, 0), grid);
        app.Host.Step(1);
        Assert.False(tutorial.inFreePhase);
        Assert.Equal(TutorialManagerSteps.MERGE, tutorial.tutorialStep);
        // The merge caption points at the built tower, smaller, with the shop back in its place.
        Assert.Equal(shopOrder, tutorial.towerShopCanvas.SortingOrder);
        Assert.Equal(grid.GridToWorld(new IntVector2(0, 0)), tutorial.pointerWorld!.Value);
        Assert.Equal(0.6f, tutorial.pointerScale);
        next(); // the merge caption: on to the equipment step
        Assert.Equal(TutorialManagerSteps.EQUIPMENT, tutorial.tutorialStep);

        // A second tower of the same kind, bought while the equipment step is on: the merge text
        // returns although tutorialStep does not go back.
        ui.BuyTower(kinds[0], new IntVector2(1, 0), grid);
        app.Host.Step(1);
        Assert.Equal(TutorialManagerSteps.EQUIPMENT, tutorial.tutorialStep); // the caption comes back, the steps stay
        Assert.Equal("A hero of the same kind merges into this one and levels it up.", tutorial.caption);
        // Three accepted presses end the tutorial from here, the returned caption included.
        for (int i = 0; i < 3; i++)
            next();
        Assert.False(tutorial.isRunning);
        Assert.True(gm.IsPlayedTutorial());
        app.Host.Step(2);
        Assert.Equal(LevelFlowState.Defend, level.flowState);

        // The run's end stops the battlefield's input.
        screens.endScreen.Defeat();
        Assert.Equal(Vantorra.Game.UI.GameUI.State.GameOver, ui.state);
        app.Runtime.Scenes.FindObjectOfType<PlayerStateUI>()?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Short names for two step numbers, taken from TutorialManager so that they follow its
    /// constants.
    /// </summary>
    private static class TutorialManagerSteps
    {
        public const int MERGE = Vantorra.Game.UI.Tutorial.TutorialManager.MERGE_HERO;
        public const int EQUIPMENT = Vantorra.Game.UI.Tutorial.TutorialManager.EQUIPMENT_ITEM;
    }
}

using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The act intro, the tutorial and the wave reward on a base-mode battle scene built with its run screens.</summary>
public sealed class RunScreensTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private GameManager gm = null!;

    public RunScreensTests()
    {
        Fader.ResetForTests();
        Localization.ResetForTests();
    }

    public void Dispose()
    {
        app.Dispose();
        Fader.ResetForTests();
        Localization.ResetForTests();
        GameMaster.ResetForTests();
    }

    private (LevelManager level, BattleScreens screens) load(BaseModeDifficulty difficulty, bool tutorialPlayed, bool interactive = false)
    {
        gm = app.Launch();
        if (tutorialPlayed)
            gm.TutorialCompleted();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = difficulty;
        GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { screens = true, interactive = interactive });
        app.Host.LoadScene(GameScenes.BASE_MODE);
        var roots = new List<GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        var screens = roots.Find(r => r.Name == "RunScreens")!.GetComponent<BattleScreens>()!;
        return (LevelManager.instance!, screens);
    }

    [Fact]
    public void The_first_Normal_play_shows_the_act_then_six_steps_that_each_wait_for_their_caption_and_record_the_tutorial()
    {
        var (level, screens) = load(BaseModeDifficulty.Normal, tutorialPlayed: false);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        app.Steps.Until("the act intro has faded in", () => screens.intro.alpha >= 1f, 120);
        Assert.Equal("Act of the Fen", screens.intro.currentActName);
        app.Steps.Until("the tutorial starts", () => level.flowState == LevelFlowState.Tutorial, 60 * 3);

        var tutorial = screens.tutorial;
        for (int step = 0; step < 6; step++)
        {
            Assert.Equal(step, tutorial.tutorialStep);
            tutorial.OnButtonClicked(); // the caption is still appearing: ignored
            Assert.Equal(step, tutorial.tutorialStep);
            app.Steps.Until("the tutorial button can be pressed", () => tutorial.buttonInteractable, 60);
            tutorial.OnButtonClicked();
        }

        Assert.False(tutorial.isRunning);
        Assert.True(gm.IsPlayedTutorial());
        Assert.True(app.Saver().Load<PlayerDataStore>(out var saved, GameManager.k_playerSaveGameFile));
        Assert.True(saved!.tutorialClear);
        app.Host.Step(2);
        Assert.Equal(LevelFlowState.Defend, level.flowState);
    }

    [Theory]
    [InlineData(BaseModeDifficulty.Normal, true)]
    [InlineData(BaseModeDifficulty.Hard, false)]
    public void Without_a_tutorial_due_the_intro_leads_straight_to_the_first_defend(BaseModeDifficulty difficulty, bool tutorialPlayed)
    {
        var (level, screens) = load(difficulty, tutorialPlayed);
        app.Steps.Until("the intro is over", () => level.flowState != LevelFlowState.Intro, 60 * 4);
        Assert.Equal(LevelFlowState.Defend, level.flowState);
        Assert.False(screens.tutorial.isRunning);
        app.Steps.Until("the act intro has faded out", () => screens.intro.alpha == 0f, 120);
    }

    [Fact]
    public void A_defended_wave_pays_its_experience_with_the_bonus_counted_once_and_the_confirmation_returns_to_the_board()
    {
        var (level, screens) = load(BaseModeDifficulty.Hard, tutorialPlayed: true);
        level.level.AddBonusXP(3, Vantorra.Core.Abilities.StatModifier.SourceType.Item, 1);
        int lvBefore = level.level.lv, xpBefore = level.level.xp;
        app.Steps.Until("the first wave is defended and its reward shown", () => screens.reward.isShown, 60 * 200);

        var reward = screens.reward;
        Assert.Equal(level.m_WaveManager.waveRewardXP + 3, reward.xpIncrement);
        int gained = level.level.xp - xpBefore;
        for (int lv = lvBefore; lv < level.level.lv; lv++)
            gained += level.xpTable.requirement[lv + 1];
        Assert.Equal(reward.xpIncrement, gained);
        Assert.Equal("XP +" + reward.xpIncrement, reward.earnedText);
        Assert.Equal(level.level.xp + " / " + level.level.requirementXP, reward.xpText);

        reward.ButtonClicked();
        reward.ButtonClicked();
        Assert.False(reward.isShown);
        app.Steps.Until("the flow reaches the map board", () => level.flowState == LevelFlowState.MapBoard, 60 * 2)
                 .Until("the map board opens", () => screens.board.isShown, 60 * 2);

        // Each choice shows its kind's picture of the map art over its caption, in the button frame.
        app.Host.Step(2);
        var roots = new List<GameObject>();
        app.Host.Scenes.ActiveScene.GetRootObjects(roots);
        var board = roots.Find(r => r.Name == "MapBoardCanvas")!.Transform;
        var art = Vantorra.Game.VisualEffects.SpriteLibrary.Shared;
        for (int i = 0; i < screens.board.nodes.Count; i++)
        {
            var node = board.Find("Node" + i)!.GameObject;
            Assert.Same(art.Get("ui/button"), node.GetComponent<Vantorra.Engine.UI.Image>()!.Sprite);
            var icon = node.Transform.Find("Icon")!.GameObject.GetComponent<Vantorra.Engine.UI.Image>()!;
            Assert.Same(art.Get(mapArt(screens.board.nodes[i].type)), icon.Sprite);
        }
    }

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

    private long allocatedOver(int frames)
    {
        // Warm frames first: a wave's end leaves one-off work (delayed calls, first uses) behind it.
        app.Host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_waiting_reward_window_map_board_or_end_screen_draws_its_labels_without_allocating()
    {
        var (level, screens) = load(BaseModeDifficulty.Hard, tutorialPlayed: true);
        app.Steps.Until("the wave is defended and its reward shown", () => screens.reward.isShown, 60 * 200);
        Assert.Equal(0, allocatedOver(60));

        screens.reward.ButtonClicked();
        app.Steps.Until("the map board opens", () => screens.board.isShown, 60 * 3);
        Assert.Equal(0, allocatedOver(60));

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
        app.Steps.Until("the tutorial starts", () => level.flowState == LevelFlowState.Tutorial, 60 * 4);
        Assert.True(shop.shopEnabled, "the tutorial opens the shop with its free draw");

        void next()
        {
            app.Steps.Until("the tutorial button can be pressed", () => tutorial.buttonInteractable, 60);
            tutorial.OnButtonClicked();
        }

        next(); // the path's start
        next(); // the shop: the free phase begins
        Assert.True(tutorial.inFreePhase);
        Assert.False(tutorial.isCaptionShown);
        app.Host.Step(2);
        Assert.Equal(Vantorra.Game.UI.GameUI.State.Normal, ui.state);

        var kinds = new List<Vantorra.Game.Towers.Data.TowerData>();
        foreach (var kind in shop.towerLibrary.GetTowers(Tier.Common))
        {
            if (Vantorra.Game.UI.TowerCatalog.IsBuildable(kind))
                kinds.Add(kind);
        }

        ui.BuyTower(kinds[0], new IntVector2(0, 0), grid);
        app.Host.Step(1);
        Assert.False(tutorial.inFreePhase);
        Assert.Equal(TutorialManagerSteps.MERGE, tutorial.tutorialStep);
        next(); // the merge caption: on to the equipment step
        Assert.Equal(TutorialManagerSteps.EQUIPMENT, tutorial.tutorialStep);

        ui.BuyTower(kinds[0], new IntVector2(1, 0), grid);
        app.Host.Step(1);
        Assert.Equal(TutorialManagerSteps.EQUIPMENT, tutorial.tutorialStep); // the caption comes back, the steps stay
        Assert.Equal("A hero of the same kind merges into this one and levels it up.", tutorial.caption);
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

    private static class TutorialManagerSteps
    {
        public const int MERGE = Vantorra.Game.UI.Tutorial.TutorialManager.MERGE_HERO;
        public const int EQUIPMENT = Vantorra.Game.UI.Tutorial.TutorialManager.EQUIPMENT_ITEM;
    }
}

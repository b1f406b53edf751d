/*
 * Plays boss rush stages without a display and checks how they are won, lost, shown and scored.
 * load() sets the static mode and stage, builds the scene and returns its level manager; a
 * StepRunner then runs frames until the fight reaches the wanted state. With autoplay the fight
 * starts and is played by itself, otherwise the test calls IntroCompleted. Results are read from
 * the level, its wave manager and GameMaster, whose static values are reset before and after each
 * test.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>The boss rush: one long fight won by the boss's death and lost by the unit limit or a hunt run out.</summary>
public sealed class BossRushTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Static values may be left over from tests of other classes, so they are cleared before this
    /// one sets its own.
    /// </summary>
    public BossRushTests()
    {
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// The host goes first, so that nothing its scene does while closing can write into the statics
    /// after the reset.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// Mode and stage must be set before the scene is built, because the build picks the stage's
    /// map data from them. A test that needs a challenge level sets it before calling this. IsType
    /// also fails on a subclass or on null.
    /// </summary>
    private BR_LevelManager load(int stage, BattleSceneOptions options)
    {
        GameMaster.levelMode = LevelMode.BossRush;
        GameMaster.bossRushStage = stage;
        host.LoadScene(GameScenes.BOSS_RUSH, scene => BaseModeScene.BuildBossRush(scene, options));
        return Assert.IsType<BR_LevelManager>(LevelManager.instance);
    }

    /// <summary>
    /// Notes only the state entered, and only from the moment of subscription, so call it after
    /// load() and before the frames run.
    /// </summary>
    private static List<LevelFlowState> watchFlow(LevelManager level)
    {
        var states = new List<LevelFlowState>();
        level.changeFlowState += (_, to) => states.Add(to);
        return states;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_stage_whose_boss_dies_is_won_in_one_fight_in_the_boss_round(int stage)
    {
        BR_LevelManager level = load(stage, new BattleSceneOptions { autoplay = true });
        var waves = Assert.IsType<BR_WaveManager>(level.m_WaveManager);
        var db = Assert.IsType<BR_MapDB>(level.mapDB);
        Assert.Equal(stage, db.stage);
        Assert.Equal(db.unitCount, level.unitCount);
        var states = watchFlow(level);
        var waits = new List<float>();
        waves.waveStateChanged += s =>
        {
            if (s == WaveManager.WaveState.Waiting)
                waits.Add(waves.targetTime);
        };

        // The detail text shows the wave state, round and enemy count if the fight does not end
        // within the frame cap.
        new StepRunner(host).Until("the fight ends", () => level.isGameOver, maxFrames: 400_000,
                                   detail: () => $"{waves.waveState} round {waves.currentRound} enemies {level.numOfEnemies}");

        Assert.Equal(LevelFlowState.Win, level.flowState);
        // Intro, one defend, the win: never a board or a node screen.
        Assert.Equal(new[] { LevelFlowState.Defend, LevelFlowState.Win }, states);
        // The boss comes in round 10 of 12 and dies as it spawns: the escorts' rounds never start.
        Assert.Equal(12, waves.waveCount);
        Assert.Equal(10, waves.currentRound);
        // Ten waits for ten rounds: 10 s before the first and 15 s before each of the other nine,
        // 145 s in all.
        Assert.Equal(new[] { 10f }.Concat(Enumerable.Repeat(15f, 9)), waits);
        Assert.NotNull(level.targetBoss);
        Assert.Equal(0f, GameMaster.bossNormalizedHealth);
        Assert.True(GameMaster.playTime > 0f);
        // Experience may have been spent on a level-up, so either a level or a remainder counts.
        Assert.True(level.level.lv > 0 || level.level.xp > 0, "no round gave experience");

        // The clock stopped for good with the win.
        Assert.True(waves.levelCompleted);
        float timer = waves.timer;
        host.Step(120);
        Assert.Equal(timer, waves.timer);
    }

    [Fact]
    public void Enemies_left_alive_lose_the_stage_at_the_unit_limit_and_the_boss_health_is_recorded()
    {
        BR_LevelManager level = load(0, new BattleSceneOptions { autoplay = true, defence = FlowAutopilot.Defence.LetThrough });
        // Keeps the peak, since the count may have changed again by the time the loop stops.
        int most = 0;
        level.changeNumOfEnemies += () => most = Math.Max(most, level.numOfEnemies);
        new StepRunner(host).Until("the fight is lost", () => level.isGameOver, maxFrames: 400_000);

        Assert.Equal(LevelFlowState.Lose, level.flowState);
        // The peak equals the limit: the fight ends on reaching it, not on passing it.
        Assert.Equal(level.unitCount, most);
        // Walkers turn at the ends of the path: none reached the base.
        Assert.Equal(0, GameMaster.missUnitCount);
        // If the limit was hit before the boss came, its health is recorded as full, 1; otherwise
        // as what it had left.
        Assert.Equal(level.targetBoss == null ? 1f : level.targetBoss.normalizedHealth, GameMaster.bossNormalizedHealth);
    }

    [Fact]
    public void A_boss_that_outlives_the_hunt_ends_the_run_as_a_loss_and_its_death_afterwards_wins_nothing()
    {
        BR_LevelManager level = load(0, new BattleSceneOptions());
        var waves = (BR_WaveManager)level.m_WaveManager;
        // Turns the unit limit off, so that surviving enemies cannot end the fight before the
        // hunt's time is up.
        level.EnableUpdateNumOfEnemies(false);
        level.IntroCompleted();
        // 54,000 frames, or 15 minutes at 60 frames a second, must cover the rounds and the hunt
        // together.
        new StepRunner(host).Until("the hunt runs out", () => level.isGameOver, maxFrames: 60 * 60 * 15,
                                   detail: () => $"{waves.waveState} round {waves.currentRound}");

        Assert.Equal(WaveManager.WaveState.AllEnemiesSpawned, waves.waveState);
        Assert.Equal(LevelFlowState.Lose, level.flowState);
        Assert.NotNull(level.targetBoss);
        Assert.Equal(1f, GameMaster.bossNormalizedHealth);

        var boss = (EnemyController)level.targetBoss!;
        // Damage equal to the current health kills the boss, which would win a running fight; here
        // the loss must stand.
        boss.TakeDamage(boss.currentHP, Vantorra.Core.Combat.DamageType.True, null, Vantorra.Core.Combat.AttackType.Effect, false);
        Assert.Equal(LevelFlowState.Lose, level.flowState);
    }

    [Fact]
    public void The_top_bar_names_the_stage_and_counts_the_living_enemies_against_the_limit()
    {
        BR_LevelManager level = load(2, new BattleSceneOptions { interactive = true });
        host.Step(2);
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        Vantorra.Game.UI.HUD.BR_WaveStateUI? display = null;
        // The display may sit under any root object, and ??= keeps the first one found.
        foreach (var root in roots)
            display ??= root.GetComponentInChildren<Vantorra.Game.UI.HUD.BR_WaveStateUI>();
        Assert.NotNull(display);
        // Stages count from 0 in code and from 1 on screen, so stage 2 reads "Stage 3".
        Assert.Equal("Stage 3", display!.actLabel!.Text);
        Assert.Equal("/70", display.totalUnitCountLabel!.Text);
        Assert.Equal("0", display.unitCountLabel!.Text);
        // Its tooltip names the limit.
        display.OnUnitCountButtonClicked();
        var tooltip = Vantorra.Game.UI.HUD.Utility.DialogSystem.instance!.tooltip!;
        Assert.Equal("Enemies on the field", tooltip.headerLabel!.Text);
        Assert.Equal("The fight is lost when 70 enemies are alive at once.", tooltip.contentLabel!.Text);

        level.IntroCompleted();
        new StepRunner(host).Until("enemies are out", () => level.numOfEnemies >= 3, maxFrames: 60 * 60);
        Assert.Equal(level.numOfEnemies.ToString(System.Globalization.CultureInfo.InvariantCulture), display.unitCountLabel.Text);
    }

    /// <summary>
    /// Ten souls are exchanged for one gold as they are added and the rest is kept: 27 souls give 2
    /// gold and leave 7, which with the earlier one makes gold + 3.
    /// </summary>
    [Fact]
    public void Souls_become_gold_the_moment_ten_are_held()
    {
        BR_LevelManager level = load(0, new BattleSceneOptions());
        int gold = level.gold.value;
        level.soul.AddValue(9);
        Assert.Equal((gold, 9), (level.gold.value, level.soul.value));
        level.soul.AddValue(1);
        Assert.Equal((gold + 1, 0), (level.gold.value, level.soul.value));
        level.soul.AddValue(27);
        Assert.Equal((gold + 3, 7), (level.gold.value, level.soul.value));
    }

    /// <summary>
    /// With a kill, a shorter time earns more: 20 points at 1165 s, 15 at 1170 s and 10 at 1225.5
    /// s, on top of a constant 80. Without one, the boss's remaining health decides, and 0.4 scores
    /// no more than full health.
    /// </summary>
    [Theory]
    // bosses killed, play time, boss health, expected
    [InlineData(1, 1170f, 0f, 15 + 20 + 60)]
    [InlineData(1, 1165f, 0f, 20 + 20 + 60)]
    [InlineData(1, 1225.5f, 0f, 10 + 20 + 60)]
    [InlineData(0, 900f, 0.35f, 45)]
    [InlineData(0, 900f, 0.1f, 55)]
    [InlineData(0, 900f, 0.4f, 20)]
    [InlineData(0, 900f, 1f, 20)]
    public void The_boss_rush_score_counts_the_kill_the_time_and_the_health_left(int bosses, float time, float health, int expected)
    {
        GameMaster.killBossCount = bosses;
        GameMaster.playTime = time;
        GameMaster.bossNormalizedHealth = health;
        var calculator = new Vantorra.Engine.Scenes.GameObject("Score").AddComponent<BR_ScoreCalculator>();
        Assert.Equal(expected, calculator.CalculateTotalScore());
        string[] lines = calculator.GetCountString().Split('\n');
        Assert.Equal(4, lines.Length);
        // The fourth line is the time as minutes and seconds: 1225.5 s is 20:25 with the fraction
        // dropped, while 1165 s and 1170 s are 19:25 and 19:30. Without a kill it shows dashes.
        Assert.StartsWith(bosses == 0 ? "--:--" : time > 1225f ? "20:25" : "19:", lines[3], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void From_challenge_3_of_the_last_stage_a_totem_at_the_spawn_node_buffs_every_enemy_coming_in(int challenge, bool totem)
    {
        GameMaster.challenageLevel = challenge;
        BR_LevelManager level = load(4, new BattleSceneOptions { autoplay = true, defence = FlowAutopilot.Defence.LetThrough });
        host.Step(2);
        var effect = Vantorra.Game.LevelEffects.LevelEffect.Find<Vantorra.Game.LevelEffects.LevelEffect_ChallengeMode>();
        Assert.NotNull(effect);
        Assert.Equal(totem, effect!.totem != null);
        // Without a totem there is no buff to read, so a fixed ID gives the negative case
        // something to look for.
        int buffId = effect.totem?.buff?.buffID ?? 2401;
        // Each enemy is watched for its first second on the field: the totem stands where it comes in.
        var entered = new List<(EnemyController enemy, int frames, bool buffed)>();
        level.m_WaveManager.onSpawn += e => entered.Add((e, 0, false));
        new StepRunner(host).Until("three enemies walked in", () =>
        {
            for (int i = 0; i < entered.Count; i++)
            {
                var (e, frames, buffed) = entered[i];
                // The tuple is a copy, so it has to be written back. Once seen, the buff stays
                // noted, even if the enemy walks out of reach and loses it.
                entered[i] = (e, frames + 1, buffed || e.buffableEntity.IsContain(buffId));
            }

            // The third enemy entered last, so when it has been watched for 60 checks the first
            // two have been as well.
            return entered.Count >= 3 && entered[2].frames >= 60;
        }, maxFrames: 60 * 60);
        if (totem)
            Assert.Equal(Vantorra.Game.Managers.FinderObject.instance!.startNode!.Transform.Position2D, effect.totem!.Transform.Position2D);
        Assert.All(entered.Take(3), e => Assert.Equal(totem, e.buffed));
    }

    [Theory]
    [InlineData(0, 0, new[] { "SummonSkull", "SummonDead", "ExplosiveRunesB" })]
    [InlineData(2, 0, new[] { "Resequencing" })]
    [InlineData(3, 0, new[] { "Barrier", "SummonDead" })]
    [InlineData(4, 5, new[] { "Starfall" })]
    public void Each_stage_brings_its_mode_bound_skills_into_the_fight(int stage, int challenge, string[] skills)
    {
        GameMaster.challenageLevel = challenge;
        // The cast counts are static, so casts from an earlier fight would otherwise satisfy the
        // check below.
        Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Reset();
        BR_LevelManager level = load(stage, new BattleSceneOptions());
        var waves = (BR_WaveManager)level.m_WaveManager;
        // Collects the ID of each enemy that comes in, including those a skill brings through the
        // wave manager, for the star shard check at the end.
        var spawned = new HashSet<int>();
        waves.onSpawn += e => spawned.Add(e.enemyData!.ID);
        // Nothing is killed and the limit is off: the fight runs its rounds and the hunt.
        level.EnableUpdateNumOfEnemies(false);
        level.IntroCompleted();
        new StepRunner(host).Until("the hunt runs out", () => level.isGameOver, maxFrames: 60 * 60 * 15,
                                   detail: () => $"{waves.waveState} round {waves.currentRound}");

        Assert.All(skills, skill => Assert.True(Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Of(skill) > 0,
            $"{skill} never took effect: {Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Describe()}"));
        // At challenge 5 the last stage's star fall is the enhanced one, which drops star shards.
        Assert.Equal(challenge >= 5, spawned.Contains(38));
    }
}

/*
 * Plays whole base-mode levels on a headless host and checks the order, timing and repeatability
 * of what happens. The method play sets the static run settings, loads the scene, attaches a
 * FlowRecorder and steps the host until the level is over. The tests then compare the recording
 * with the sequence that expectedFrom derives from the state changes, or with a second
 * playthrough. GameMaster and LevelManager.instance are static, so only one level can be played at
 * a time, and the statics are reset between runs.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>Whole base-mode levels played headless by the autopilot, from the intro to a win or a loss.</summary>
public sealed class LevelFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public LevelFlowTests()
    {
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        // The host goes first, so that nothing of the played scene is still running when the
        // statics are reset.
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <param name="blastsSpared">Life taken by enemies' blasts at the home base (self-destructing imps die to the
    /// autopilot too) is given back, so that only enemies that get through can lose the run.</param>
    private (LevelManager level, FlowRecorder recorder) play(BaseModeDifficulty difficulty, FlowAutopilot.Defence defence, bool blastsSpared = false)
    {
        // Build is given no mode or difficulty, so both must be in GameMaster before the scene is
        // loaded.
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = difficulty;
        host.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { autoplay = true, defence = defence }));
        LevelManager level = LevelManager.instance!;
        // The recorder can only be attached once the level exists, so it misses whatever is raised
        // during the load. The check for Intro makes sure that the flow has not moved on by then.
        var recorder = new FlowRecorder(level, host.Runtime);
        Assert.Equal(LevelFlowState.Intro, level.flowState);
        bool missedSinceStep = false;
        level.enemyMissed += () => missedSinceStep = true;
        // A negative value means that no life has been read yet, so the first call has nothing to
        // compare with and gives nothing back.
        int lastLife = -1;
        // This is the stop condition for the runner, but it also changes the game: with
        // blastsSpared it hands back lost life. It relies on being called once per step, because
        // it compares the life with that of the previous call.
        bool over()
        {
            // A blast lowers the life with no enemy missed in that step; what it took comes back before the next one.
            int life = level.life.currentLife;
            // If the life falls from 30 to 28 and no enemy got through, 2 is added back. If one
            // did get through in the same step, the whole loss stands, including any part a blast
            // took. After the end of the game nothing is returned, so a loss stays a loss.
            if (blastsSpared && lastLife >= 0 && life < lastLife && !missedSinceStep && !level.isGameOver)
                level.life.AddLife(lastLife - life);
            // The flag is cleared only after it was used, and the life is read again after the
            // refund; otherwise the next call would take the refunded points for a change.
            missedSinceStep = false;
            lastLife = level.life.currentLife;
            return level.isGameOver;
        }

        // The frame limit turns a level that never ends into a failure. At 60 frames a second it
        // allows about 6,667 seconds of play, and the last eight events then show where the flow
        // stopped.
        new StepRunner(host).Until("the autoplayed level ends", over, maxFrames: 400_000,
                                   detail: () => $"last events: {string.Join(", ", recorder.Events.TakeLast(8))}");
        return (level, recorder);
    }

    /// <summary>
    /// Rebuilds the whole event sequence from the state changes alone, by the rules of the flow: which events a
    /// change raises and in which order.
    /// </summary>
    private static List<string> expectedFrom(List<string> recorded)
    {
        var expected = new List<string>();
        foreach (string e in recorded)
        {
            if (!e.StartsWith("changeFlowState(", StringComparison.Ordinal))
                continue;
            // Cuts off the prefix and the closing bracket, so "changeFlowState(Defend,Win)" gives
            // "Defend" and "Win".
            string[] pair = e["changeFlowState(".Length..^1].Split(',');
            string from = pair[0], to = pair[1];

            // The new screen is loaded before the old one is unloaded. Events passed as
            // afterPreload fall between the preload and the load, which is where a change of act
            // is announced.
            void screenChange(string oldState, string newState, params string[] afterPreload)
            {
                expected.Add($"preLoadMode({newState})");
                expected.AddRange(afterPreload);
                expected.Add($"loadMode({newState})");
                expected.Add($"unloadMode({oldState})");
                expected.Add($"lazyChangeMode({newState})");
                expected.Add($"loadCompleted({newState})");
                expected.Add($"onStartMode({newState})");
            }

            // The end states come first because they have no screen change: the level raises its
            // outcome, then the state change, and nothing follows.
            if (to == "Win")
            {
                expected.Add("levelCompeleted");
                expected.Add(e);
            }
            else if (to == "Lose")
            {
                expected.Add("levelFailed(wave Pause)");
                expected.Add(e);
            }
            else if (from == "Intro" && to == "Defend")
            {
                expected.Add(e);
                expected.Add("onStartMode(Defend)");
            }
            else if (from == "MapBoard")
            {
                // The target state does not say which kind of node led to a defend, so "?" marks
                // that case. "Tressure" is the spelling in the recorded event and must stay as it
                // is for the comparison to match.
                string node = to switch { "Defend" => "?", "Treasure" => "Tressure", _ => to };
                expected.Add(e);
                // For a defend the node event is copied from the recording, as the entry right
                // after this state change. While both lists agree, the entry just added has the
                // same index in both, so the search from expected.Count - 1 finds this occurrence
                // and not an earlier identical change. The node kind itself is therefore not
                // checked here.
                expected.Add(node == "?" ? recorded[recorded.IndexOf(e, expected.Count - 1) + 1] : $"selectNode({node})");
                screenChange(from, to);
            }
            else if (to == "MapBoard")
            {
                // Only leaving a defend completes a wave; coming back from the other screens
                // raises no such event. It comes before the state change.
                if (from == "Defend")
                    expected.Add("waveCompleted");
                expected.Add(e);
                screenChange(from, to);
            }
            else if (to == "Intro")
            {
                // A return to the intro means that a new act begins, so the wave completion comes
                // first and actChanged is raised once the screen is covered.
                expected.Add("waveCompleted");
                expected.Add(e);
                screenChange(from, to, "actChanged");
            }
            else
                throw new Xunit.Sdk.XunitException($"unexpected state change {e}");
        }

        return expected;
    }

    [Theory]
    [InlineData(BaseModeDifficulty.Normal)]
    [InlineData(BaseModeDifficulty.Stygian)]
    public void A_level_runs_from_the_intro_through_every_act_to_a_win(BaseModeDifficulty difficulty)
    {
        (LevelManager level, FlowRecorder recorder) = play(difficulty, FlowAutopilot.Defence.KillAll, blastsSpared: true);

        Assert.Equal(LevelFlowState.Win, level.flowState);
        Assert.Equal(expectedFrom(recorder.Events), recorder.Events);
        Assert.Equal("changeFlowState(Defend,Win)", recorder.Events[^1]);

        // Every act was crossed: the run's last step is the final act's boss.
        int acts = level.finalAct + 1;
        Assert.Equal(level.finalAct, level.currentAct);
        Assert.True(level.isReachLastNode);
        // The last act ends in the win and not in a change of act, so two acts give one
        // actChanged.
        Assert.Equal(acts - 1, recorder.Events.Count(e => e == "actChanged"));
        Assert.Equal(acts, GameMaster.clearActCount);
        int steps = level.allMap.Sum(m => m.mapCount);
        // One step for each change of act is not counted as a cleared node. With two acts the
        // count is one less than the steps of both maps together.
        Assert.Equal(steps - acts + 1, GameMaster.clearNodeCount);
        Assert.Equal(level.life.currentLife, GameMaster.clearLife);
        Assert.Equal(acts, GameMaster.killBossCount);
        // Souls are exchanged for gold in tens, so fewer than ten can be left over at the end.
        Assert.InRange(level.soul.value, 0, 9);

        // After the win nothing moves any more.
        int count = recorder.Events.Count;
        float played = GameMaster.levelPlayTime;
        host.StepSeconds(5);
        Assert.Equal(count, recorder.Events.Count);
        Assert.Equal(played, GameMaster.levelPlayTime);
    }

    [Fact]
    public void A_screen_change_covers_for_a_quarter_second_and_uncovers_for_another()
    {
        (_, FlowRecorder recorder) = play(BaseModeDifficulty.Normal, FlowAutopilot.Defence.KillAll);
        // Events fall on whole frames, so each quarter second may be off by one frame: from about
        // 0.233 to 0.267 seconds is accepted.
        const double frame = 1.0 / 60.0;
        int changes = 0;
        for (int i = 0; i < recorder.Events.Count; i++)
        {
            if (!recorder.Events[i].StartsWith("preLoadMode(", StringComparison.Ordinal))
                continue;
            // Both searches start at the event before them, so they find the load and the start
            // that belong to this preload and not those of an earlier change.
            int load = recorder.Events.FindIndex(i, e => e.StartsWith("loadMode(", StringComparison.Ordinal));
            int start = recorder.Events.FindIndex(load, e => e.StartsWith("onStartMode(", StringComparison.Ordinal));
            Assert.InRange(recorder.TimeOf(load) - recorder.TimeOf(i), 0.25 - frame, 0.25 + frame);
            Assert.InRange(recorder.TimeOf(start) - recorder.TimeOf(load), 0.25 - frame, 0.25 + frame);
            changes++;
        }

        // Without this check the test would also pass on a recording with hardly any screen
        // changes, since the loop would have nothing to measure.
        Assert.True(changes > 10);
    }

    [Fact]
    public void A_level_whose_enemies_all_get_through_is_lost()
    {
        (LevelManager level, FlowRecorder recorder) = play(BaseModeDifficulty.Normal, FlowAutopilot.Defence.LetThrough);

        Assert.Equal(LevelFlowState.Lose, level.flowState);
        Assert.Equal(expectedFrom(recorder.Events), recorder.Events);
        Assert.Equal(new[] { "levelFailed(wave Pause)", "changeFlowState(Defend,Lose)" }, recorder.Events.TakeLast(2));
        Assert.Equal(0, level.life.currentLife);
        // The level starts with 30 life, so 30 misses that use it up mean that each enemy cost
        // one.
        Assert.Equal(30, GameMaster.missUnitCount);

        // The clock stands; enemies still on the path cost nothing more.
        int count = recorder.Events.Count;
        host.StepSeconds(30);
        Assert.Equal(count, recorder.Events.Count);
        Assert.Equal(30, GameMaster.missUnitCount);
        Assert.Equal(0, level.life.currentLife);
    }

    [Fact]
    public void The_same_seed_plays_the_same_level()
    {
        (_, FlowRecorder first) = play(BaseModeDifficulty.Hard, FlowAutopilot.Defence.KillAll);
        // The first level has to be gone and the statics reset before the second one loads,
        // because both use the same static state. Dispose of the test class will dispose this host
        // a second time.
        host.Dispose();
        GameStatics.ResetForTests();

        using var again = new HeadlessHost();
        // The mode and the defence are not set for the replay, so the comparison relies on their
        // defaults being the Base and KillAll of the first run. Neither host is given a seed, so
        // both use the default one.
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Hard;
        again.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { autoplay = true }));
        LevelManager level = LevelManager.instance!;
        var second = new FlowRecorder(level, again.Runtime);
        new StepRunner(again).Until("the replayed level ends", () => level.isGameOver, maxFrames: 400_000);

        Assert.Equal(first.Events, second.Events);
    }

    [Fact]
    public void The_autoplay_printout_is_the_same_for_a_seed_and_ends_with_the_outcome()
    {
        string run(int seed)
        {
            GameStatics.ResetForTests();
            using var h = new HeadlessHost(new Engine.RuntimeOptions { Seed = seed, Headless = true, LogToConsole = false });
            var output = new StringWriter();
            h.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { autoplay = true, output = output, quitAtEnd = true }));
            // The level has no outside observer here; quitAtEnd makes the autoplay itself request
            // the quit, and that request ends the stepping.
            new StepRunner(h).Until("the autoplay asks to quit", () => h.Runtime.Platform.QuitRequested, maxFrames: 400_000);
            return output.ToString();
        }

        string first = run(4);
        Assert.Equal(first, run(4));
        // Another seed must change the text; otherwise the equality above would also hold for a
        // printout that ignores the seed.
        Assert.NotEqual(first, run(5));

        string[] lines = first.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("level Base Normal: 2 acts, life 30, gold 10", lines[0]);
        Assert.Equal("state Intro", lines[1]);
        Assert.StartsWith("state Intro -> Defend (act 0, step 0", lines[2]);
        // The outcome is printed before the state change to Win, so it is the last line but one.
        // Empty entries were dropped in the split, so a final line break does not shift these
        // positions.
        Assert.StartsWith("outcome: victory", lines[^2]);
        Assert.StartsWith("state Defend -> Win", lines[^1]);
    }
}

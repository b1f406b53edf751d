/*
 * Tests when music starts, fades, changes and stops, using sources that only record what they are
 * told to play. Most tests drive a bare BaseBGMPlayer by hand and step the host, because fades
 * advance with the host's time. Others cover weighted clip choice and the logging of a random
 * sound that has nothing to play. The last one autoplays a whole level and compares the current
 * source with the level state at each change.
 */
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.Tests.Game.Audio;

public sealed class MusicTests : IDisposable
{
    private sealed class TestPlayer : BaseBGMPlayer
    {
    }

    private readonly HeadlessHost host = new();

    public MusicTests()
    {
        // Static game state outlives a test, so it is reset before and after each one.
        GameStatics.ResetForTests();
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// Gives a player with two sources of equal volume; the object stays inactive until they are
    /// assigned.
    /// </summary>
    private (TestPlayer player, NullAudioSource[] sources) player(float volume = 0.6f)
    {
        var sources = new[] { new NullAudioSource(volume, "a"), new NullAudioSource(volume, "b") };
        TestPlayer p = null!;
        host.LoadScene("MusicTest", _ =>
        {
            var go = new GameObject("Music", active: false);
            p = go.AddComponent<TestPlayer>();
            p.source = sources;
            go.SetActive(true);
        });
        return (p, sources);
    }

    [Fact]
    public void A_fade_in_reaches_the_full_volume_after_volume_times_duration_and_a_fade_out_takes_the_duration()
    {
        (TestPlayer p, NullAudioSource[] s) = player();
        p.PlayBGM(1f);
        host.StepSeconds(0.5);
        Assert.True(p.routinePlaying);
        // The fade in rises by 1 per duration, not by the source's volume: 0.5 after 0.5 s, and
        // the full 0.6 after 0.6 s, before the check at 0.65 s.
        Assert.InRange(s[0].volume, 0.45f, 0.55f);
        host.StepSeconds(0.15);
        Assert.False(p.routinePlaying);
        Assert.Equal(0.6f, s[0].volume);

        p.StopBGM(1f);
        // The fade out is spread over the whole duration whatever the volume, so the source still
        // plays at 0.9 s and has stopped by 1.05 s.
        host.StepSeconds(0.9);
        Assert.True(s[0].isPlaying);
        host.StepSeconds(0.15);
        Assert.False(s[0].isPlaying);
        Assert.Equal(0f, s[0].volume);
    }

    [Fact]
    public void Playing_music_that_already_plays_changes_nothing_even_during_a_fade_out()
    {
        (TestPlayer p, NullAudioSource[] s) = player();
        p.PlayBGM(0f);
        p.StopBGM(1f);
        host.StepSeconds(0.5);
        float volume = s[0].volume;

        // The source still counts as playing while it fades, so this call is ignored. The fade out
        // runs to its end and only the first start is recorded.
        p.PlayBGM(1f);
        host.StepSeconds(0.7);

        Assert.True(volume < 0.6f);
        Assert.False(s[0].isPlaying);
        Assert.Single(s[0].played);
    }

    [Fact]
    public void A_smooth_change_to_the_current_paused_source_resumes_it_and_to_another_cross_fades()
    {
        (TestPlayer p, NullAudioSource[] s) = player();
        p.PlayBGM(0f);
        p.PauseBGM(0f);
        // Source 0 is already the current one, so the change only resumes it.
        p.SmoothChangeSource(0, 0.5f);
        host.StepSeconds(1);
        Assert.True(s[0].isPlaying);

        p.SmoothChangeSource(1, 0.5f);
        host.StepSeconds(0.3);
        // The index does not move at the call: 0.3 s into the change it still names the outgoing
        // source.
        Assert.Equal(0, (int)p.currentSourceIndex);
        host.StepSeconds(1);
        Assert.Equal(1, (int)p.currentSourceIndex);
        Assert.True(s[1].isPlaying);
        Assert.False(s[0].isPlaying);
        Assert.Equal(0.6f, s[1].volume);

        // With two sources, 7 and -1 are out of range; both calls are ignored and the index stays
        // at 1.
        p.SmoothChangeSource(7, 0.5f);
        p.ChangeSource(-1);
        Assert.Equal(1, (int)p.currentSourceIndex);
    }

    [Fact]
    public void Weights_of_three_and_one_give_the_first_clip_about_three_times_in_four()
    {
        host.LoadScene("Empty", _ => { });
        var list = new WeightedAudioList { weightedItems = new[] { new WeightedAudioClip { clip = "x", weight = 3 }, new WeightedAudioClip { clip = "y", weight = 1 } } };
        int first = 0;
        for (int i = 0; i < 4000; i++)
            first += list.WeightedSelection() == "x" ? 1 : 0;
        // The expected share is 3 / (3 + 1) = 0.75. Over 4000 draws the standard deviation is
        // about 0.007, so a margin of 0.03 hardly ever fails by chance.
        Assert.InRange(first / 4000.0, 0.72, 0.78);
        Assert.Equal(4, list.weightSum);
    }

    [Fact]
    public void Weights_that_sum_to_nothing_fail_before_any_draw_and_an_empty_list_gives_no_clip()
    {
        host.LoadScene("Empty", _ => { });
        var zero = new WeightedAudioList { weightedItems = new[] { new WeightedAudioClip { clip = "x", weight = 0 } } };
        // The shared random state is compared at the end: a draw spent on a failed or empty
        // selection would shift the results that follow it.
        Engine.Randomness.RandomState before = Engine.Randomness.GameRandom.Shared.State;

        Assert.Equal("WeightSum should be a positive value (Parameter 'weightSum')", Assert.Throws<ArgumentException>(() => zero.WeightedSelection()).Message);
        Assert.Null(new WeightedAudioList().WeightedSelection());
        Assert.Equal(before, Engine.Randomness.GameRandom.Shared.State);
    }

    [Fact]
    public void A_random_sound_without_clips_or_source_logs_and_stays_silent()
    {
        var source = new NullAudioSource();
        host.LoadScene("Sound", _ =>
        {
            var go = new GameObject("Sound");
            var random = go.AddComponent<RandomAudioSource>();
            random.m_Source = source;
            random.PlayRandomClip();
            // The first call had a source but no clips and this one has no source, so each logs
            // its own message.
            random.m_Source = null;
            random.PlayOneShotRandomClip();
        });

        Assert.Empty(source.played);
        string[] errors = host.Runtime.Logger.RecentEntries().Select(e => e.Message).ToArray();
        Assert.Contains("[RANDOM AUDIO SOURCE] Missing audio clips", errors);
        Assert.Contains("[RANDOM AUDIO SOURCE] Missing audio source", errors);
    }

    [Fact]
    public void The_battle_music_follows_the_level_flow_and_stops_at_the_end()
    {
        // The order matters: the player picks by index, with 0 for a wave, 1 for a boss, 2 for the
        // map and 3 for rest, and the expected values below use the same numbers.
        var sources = new[] { new NullAudioSource(0.6f, "wave"), new NullAudioSource(0.6f, "boss"), new NullAudioSource(0.6f, "map"), new NullAudioSource(0.6f, "rest") };
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        host.LoadScene("BaseModeTest", scene => BaseModeScene.Build(scene, new BattleSceneOptions { autoplay = true, musicSources = () => sources }));
        LevelManager level = LevelManager.instance!;
        var player = host.Runtime.Scenes.FindObjectOfType<BaseModeBGMPlayer>()!;

        // Just before each screen change, the music is that of the state being left.
        var wrong = new List<string>();
        int checks = 0;
        level.preLoadMode += _ =>
        {
            // While this event runs, previousFlowState holds the state being left and the player
            // has not yet changed its source.
            LevelFlowState left = level.previousFlowState;
            int expected = left switch
            {
                LevelFlowState.Defend => level.m_WaveManager.currentWaveType == Wave.WaveType.Boss ? 1 : 0,
                LevelFlowState.Rest => 3,
                _ => 2,
            };
            checks++;
            // Mismatches are collected and asserted after the run, so a failure lists each wrong
            // change.
            if ((int)player.currentSourceIndex != expected)
                wrong.Add($"leaving {left}: source {player.currentSourceIndex}, expected {expected}");
        };

        new StepRunner(host).Until("the level ends", () => level.isGameOver, maxFrames: 400_000);
        // Gives the music time to stop before the sources are checked.
        host.StepSeconds(1);

        Assert.Empty(wrong);
        // An empty list of mismatches proves nothing unless enough changes were really compared.
        Assert.True(checks > 10);
        Assert.All(sources, s => Assert.False(s.isPlaying));
        Assert.Contains("boss", sources[1].played);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }
}

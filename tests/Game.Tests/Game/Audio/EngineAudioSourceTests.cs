/*
 * Checks the shipped sound files and the path they take to the engine's audio. SoundLibrary turns
 * a content path into a clip, EngineAudioSource plays it on the music or effects bus, and the
 * silent backend keeps voices running for as long as the clip would last, so stepping the host is
 * enough to see sounds end. The remaining tests cover refused files, bus volumes in decibels and a
 * fade driven by the music player.
 */
using Vantorra.Data;
using Vantorra.Engine.Audio;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;

namespace Vantorra.Game.Tests.Game.Audio;

public sealed class EngineAudioSourceTests : HostedTest
{
    private static readonly string soundsFolder = Path.Combine(ContentFolder.Find(), "sounds");

    private readonly SoundLibrary sounds = new SoundLibrary(soundsFolder);

    /// <summary>
    /// Content paths, relative to the sounds folder and without the .wav ending; a sound listed
    /// here is held to the format and length limits below.
    /// </summary>
    public static TheoryData<string> effects => new()
    {
        "sfx/shot", "sfx/hit", "sfx/critical", "sfx/death", "sfx/build", "sfx/merge", "sfx/sell", "sfx/reroll", "sfx/coin", "sfx/click",
        "sfx/level-up", "sfx/win", "sfx/lose",
    };

    public static TheoryData<string> loops => new()
    {
        "music/menu", "music/battle-wave", "music/battle-boss", "music/battle-boss-late", "music/treasure-event", "music/rest",
    };

    [Theory]
    [MemberData(nameof(effects))]
    public void Every_effect_is_a_short_mono_clip_at_22050_hz(string path)
    {
        var clip = sounds.Effect(path);
        Assert.NotNull(clip);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.02f, 2f);
    }

    [Theory]
    [MemberData(nameof(loops))]
    public void Every_music_loop_is_streamed_and_a_few_seconds_long(string path)
    {
        var clip = sounds.Music(path);
        Assert.NotNull(clip);
        Assert.True(clip.Streamed);
        // The clip is streamed, so the channels and length are measured from its file.
        var samples = WavReader.Read(path, File.ReadAllBytes(clip.FilePath!));
        Assert.Equal(1, samples.Channels);
        Assert.InRange(samples.Length, 2f, 12f);
    }

    [Fact]
    public void A_music_source_plays_on_the_music_bus_pauses_resumes_and_stops_on_the_silent_backend()
    {
        var go = new GameObject("music");
        var music = EngineAudioSource.Music(go, "music/battle-wave", 0.6f, sounds);
        Assert.Equal(AudioMixer.MUSIC, music.Source.Bus);
        Assert.True(music.Source.Loop);
        Assert.Equal(0.6f, music.volume);

        music.Play();
        Host.StepSeconds(1);
        Assert.True(music.isPlaying);
        music.Pause();
        Assert.False(music.isPlaying);
        music.Play();
        Assert.True(music.isPlaying);
        music.Stop();
        Assert.False(music.isPlaying);

        music.clip = "music/battle-boss";
        Assert.Equal("battle-boss", music.Source.Clip!.Name);
        music.Play();
        // Loops are held to 12 seconds at most, so music still playing after 30 has started over.
        Host.StepSeconds(30);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void One_shots_go_out_on_the_effects_bus_and_end_when_their_clip_would()
    {
        var go = new GameObject("sfx");
        var sfx = EngineAudioSource.Effects(go, sounds: sounds);
        Assert.Equal(AudioMixer.EFFECTS, sfx.Source.Bus);
        var backend = Assert.IsType<NullAudioBackend>(Runtime.Audio.Backend);
        sfx.PlayOneShot("sfx/coin");
        sfx.PlayOneShot("sfx/click");
        // One-shots overlap: the second takes a voice of its own and does not cut off the first.
        Assert.Equal(2, backend.VoiceCount);
        Host.StepSeconds(1);
        Assert.Equal(0, backend.VoiceCount);

        sfx.clip = "sfx/death";
        sfx.Play();
        Assert.True(sfx.isPlaying);
        Host.StepSeconds(1);
        Assert.False(sfx.isPlaying);
    }

    [Fact]
    public void A_missing_sound_is_logged_once_with_its_file_and_stays_silent()
    {
        var go = new GameObject("sfx");
        var sfx = EngineAudioSource.Effects(go, sounds: sounds);
        sfx.PlayOneShot("sfx/no-such-sound");
        // Asking again for the same missing sound must not log again, or a frequent effect would
        // flood the log.
        sfx.PlayOneShot("sfx/no-such-sound");
        // A path that climbs out with .. is refused as a path, with a message different from that
        // for a missing file.
        sfx.clip = "music/../../escape";
        sfx.Play();
        Host.Step(2);
        Assert.False(sfx.isPlaying);
        Assert.Equal(1, CountLogged(Path.Combine("sfx", "no-such-sound.wav"), LogLevel.Error));
        Assert.Equal(1, CountLogged("is not a content path", LogLevel.Error));

        // A library without a folder answers null and does not throw.
        var none = new SoundLibrary(null);
        Assert.Null(none.Effect("sfx/coin"));
        Assert.Null(none.Music("music/menu"));
    }

    [Fact]
    public void A_file_that_is_not_16_bit_pcm_is_refused_with_the_reason()
    {
        Assert.Throws<InvalidDataException>(() => WavReader.Read("x", new byte[] { 1, 2, 3 }));
        var wav = File.ReadAllBytes(Path.Combine(soundsFolder, "sfx", "click.wav"));
        // In a standard WAV header this byte is the low half of the bits per sample, so the file
        // now claims 8-bit samples.
        wav[34] = 8;
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read("click", wav));
        Assert.Contains("16-bit", e.Message);
        // The usual header takes 44 bytes, so the cut leaves 16 bytes of samples where the header
        // promises more.
        var cut = File.ReadAllBytes(Path.Combine(soundsFolder, "sfx", "click.wav"))[..60];
        Assert.Throws<InvalidDataException>(() => WavReader.Read("click", cut));
    }

    [Fact]
    public void The_volume_mixer_sets_the_engine_buses_in_decibels_and_warns_on_an_unknown_one()
    {
        var mixer = new EngineVolumeMixer(Runtime.Audio.Mixer);
        mixer.SetFloat(AudioMixer.MUSIC, -6f);
        mixer.SetFloat(AudioMixer.EFFECTS, -80f);
        Assert.True(Runtime.Audio.Mixer.GetFloat(AudioMixer.MUSIC, out float music));
        Assert.Equal(-6f, music);
        // -80 dB must be full silence: the plain formula 10^(-80 / 20) would leave a gain of
        // 0.0001.
        Assert.Equal(0f, Runtime.Audio.Mixer.Gain(AudioMixer.EFFECTS));
        mixer.SetFloat("Voices", 0f);
        Assert.Equal(1, CountLogged("Voices", LogLevel.Warning));
    }

    [Fact]
    public void The_music_player_fades_an_engine_source_in()
    {
        BGMPlayerProbe p = null!;
        EngineAudioSource music = null!;
        Host.LoadScene("MusicTest", _ =>
        {
            // Inactive until the player has its source, so it does not wake with none.
            var go = new GameObject("Music", active: false);
            music = EngineAudioSource.Music(go, "music/menu", 0.5f, sounds);
            p = go.AddComponent<BGMPlayerProbe>();
            p.source = new IAudioSource[] { music };
            go.SetActive(true);
        });
        p.PlayBGM(1f);
        Host.StepSeconds(0.25);
        Assert.True(music.isPlaying);
        // The fade rises by 1 per second whatever the target, so 0.25 s gives about 0.25, and the
        // source's own 0.5 is reached after half a second.
        Assert.InRange(music.volume, 0.15f, 0.35f);
        Host.StepSeconds(0.5);
        Assert.Equal(0.5f, music.volume);
    }

    /// <summary>
    /// Adds nothing, so the fade being tested is BaseBGMPlayer's own.
    /// </summary>
    private sealed class BGMPlayerProbe : BaseBGMPlayer
    {
    }
}

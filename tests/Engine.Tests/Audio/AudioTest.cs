/*
 * Checks the conversion between decibels and gain, the mixer's buses, and playback of audio
 * sources. Conversions and mixer are called directly, while sources need a headless host, whose
 * StepSeconds moves time on so that clips can end.
 */
using Vantorra.Engine.Audio;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Audio;

public sealed class AudioTest
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(12f, 1f)] // no boost above 0 dB
    public void Decibels_map_to_gain(float db, float gain) => Assert.Equal(gain, Decibels.ToLinear(db), 3);

    /// <summary>
    /// Zero and negative gains have no logarithm, so they give the floor of -80 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    public void Gain_maps_to_decibels(float gain, float db) => Assert.Equal(db, Decibels.FromLinear(gain), 3);

    [Fact]
    public void Buses_clamp_and_multiply_with_the_master()
    {
        var mixer = new AudioMixer();
        // A value out of range still counts as set: 6 dB returns true and is stored as 0. Only an
        // unknown name gives false.
        Assert.True(mixer.SetFloat(AudioMixer.MUSIC, 6f));
        Assert.True(mixer.GetFloat(AudioMixer.MUSIC, out float db));
        Assert.Equal(0f, db);
        mixer.SetFloat(AudioMixer.MASTER, -6.0206f);
        mixer.SetFloat(AudioMixer.EFFECTS, -6.0206f);
        // The bus gain times the master gain: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, mixer.Gain(AudioMixer.EFFECTS), 3);
        Assert.False(mixer.SetFloat("Nope", 0));
    }

    [Fact]
    public void Sources_play_stop_and_finish_on_the_null_backend()
    {
        using var host = new HeadlessHost();
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = AudioClip.Tone("blip", 440, 0.1f);
        src.Play();
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        // The step outlasts the 0.1 s clip, so the resumed source ends by itself.
        host.StepSeconds(0.2);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        src.PlayOneShot(AudioClip.Tone("b2", 880, 0.05f));
        // Covers five lengths of the looping clip and the whole one-shot, whose end must not stop
        // the source.
        host.StepSeconds(0.5);
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.False(host.Runtime.Audio.Backend.IsReal);
    }
}

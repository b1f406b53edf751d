using Vantorra.Engine.Audio;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Audio;

/// <summary>
/// An <see cref="IAudioSource"/> over the engine's <see cref="AudioSource"/>: clips by content path from
/// <see cref="SoundLibrary"/>, music on the "Music" bus (streamed, looping) and effects on the "Effects" bus. Without a
/// sound device the engine's silent backend keeps time, so the same code runs headless.
/// </summary>
public sealed class EngineAudioSource : IAudioSource
{
    private readonly SoundLibrary sounds;
    private readonly bool isMusic;
    private string? clipPath;
    private bool paused;

    private EngineAudioSource(AudioSource source, SoundLibrary sounds, bool isMusic)
    {
        Source = source;
        this.sounds = sounds;
        this.isMusic = isMusic;
    }

    /// <summary>The engine source played through.</summary>
    public AudioSource Source { get; }

    /// <summary>A looping music source on the music bus, added to <paramref name="owner"/>.</summary>
    public static EngineAudioSource Music(GameObject owner, string? clip, float volume = 1f, SoundLibrary? sounds = null)
        => create(owner, AudioMixer.MUSIC, true, clip, volume, sounds);

    /// <summary>An effects source on the effects bus, added to <paramref name="owner"/>.</summary>
    public static EngineAudioSource Effects(GameObject owner, string? clip = null, float volume = 1f, SoundLibrary? sounds = null)
        => create(owner, AudioMixer.EFFECTS, false, clip, volume, sounds);

    private static EngineAudioSource create(GameObject owner, string bus, bool music, string? clip, float volume, SoundLibrary? sounds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var source = owner.AddComponent<AudioSource>();
        source.Bus = bus;
        source.Loop = music;
        var s = new EngineAudioSource(source, sounds ?? SoundLibrary.Shared, music) { volume = volume, clip = clip };
        return s;
    }

    public string? clip
    {
        get => clipPath;
        set
        {
            if (value == clipPath)
                return;
            clipPath = value;
            Source.Stop();
            paused = false;
            Source.Clip = value == null ? null : isMusic ? sounds.Music(value) : sounds.Effect(value);
        }
    }

    public float volume
    {
        get => Source.Volume;
        set => Source.Volume = value;
    }

    public bool isPlaying => Source.IsPlaying;

    public void Play()
    {
        if (paused)
        {
            paused = false;
            Source.UnPause();
            if (Source.IsPlaying)
                return;
        }

        Source.Play();
    }

    public void Pause()
    {
        if (!Source.IsPlaying)
            return;
        Source.Pause();
        paused = true;
    }

    public void Stop()
    {
        Source.Stop();
        paused = false;
    }

    public void PlayOneShot(string oneShot)
    {
        var c = sounds.Effect(oneShot);
        if (c != null)
            Source.PlayOneShot(c);
    }
}

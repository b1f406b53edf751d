namespace Vantorra.Game.Audio;

/// <summary>
/// What the music and sound components need of one audio source: a clip, a volume, play, pause, stop and
/// one-shots. The engine's audio sources provide it; <see cref="NullAudioSource"/> is the silent one.
/// </summary>
public interface IAudioSource
{
    /// <summary>The clip the source plays, by its content path; none when it has none.</summary>
    string? clip { get; set; }

    /// <summary>0 to 1.</summary>
    float volume { get; set; }

    bool isPlaying { get; }

    /// <summary>Plays the clip from the start, or resumes it when paused.</summary>
    void Play();

    void Pause();

    void Stop();

    /// <summary>Plays a clip once over whatever the source plays.</summary>
    void PlayOneShot(string clip);
}

/// <summary>A source that plays nothing but keeps its state, for runs without sound and for tests.</summary>
public sealed class NullAudioSource : IAudioSource
{
    public NullAudioSource(float volume = 1f, string? clip = null)
    {
        this.volume = volume;
        this.clip = clip;
    }

    public string? clip { get; set; }
    public float volume { get; set; }
    public bool isPlaying { get; private set; }
    public bool isPaused { get; private set; }

    /// <summary>The clips started, normal plays and one-shots alike, in order.</summary>
    public List<string> played { get; } = new();

    public void Play()
    {
        if (!isPaused && clip != null)
            played.Add(clip);
        isPlaying = true;
        isPaused = false;
    }

    public void Pause()
    {
        if (isPlaying)
            isPaused = true;
        isPlaying = false;
    }

    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
    }

    public void PlayOneShot(string oneShot) => played.Add(oneShot);
}

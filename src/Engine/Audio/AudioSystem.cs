namespace Vantorra.Engine.Audio;

/// <summary>The runtime's sound: the backend (a null one until the window host sets a real one), the mixer and the playing sources.</summary>
public sealed class AudioSystem : IUpdateSystem, IDisposable
{
    private readonly Runtime runtime;
    private readonly List<AudioSource> playing = new List<AudioSource>();
    private IAudioBackend backend = new NullAudioBackend();

    internal AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public AudioMixer Mixer { get; } = new AudioMixer();

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            backend.Dispose();
            backend = value;
        }
    }

    /// <summary>Readies an effect clip in the backend ahead of its first play (see <see cref="IAudioBackend.Preload"/>).</summary>
    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        backend.Preload(clip);
    }

    internal void Track(AudioSource s)
    {
        if (!playing.Contains(s))
            playing.Add(s);
    }

    public void Update()
    {
        backend.Update(runtime.Clock.UnscaledDeltaTime);
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed || !s.Refresh())
                playing.RemoveAt(i);
        }
    }

    public void Dispose() => backend.Dispose();
}

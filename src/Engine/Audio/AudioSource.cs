using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Audio;

/// <summary>
/// Plays a clip on a mixer bus: play, pause, resume, stop, looping, volume and pitch, and one-shots that sound over
/// whatever the source plays. A source stops when it is disabled.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(int Voice, float Scale)> oneShots = new List<(int, float)>();
    private int voice;
    private bool paused;
    private float volume = 1f, pitch = 1f;
    private int appliedMixerVersion = -1;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            appliedMixerVersion = -1;
        }
    }

    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = value;
            if (voice != 0)
                backend.SetPitch(voice, value);
        }
    }

    public bool Loop { get; set; }

    /// <summary>The mixer bus ("Effects" by default; music sources use "Music").</summary>
    public string Bus { get; set; } = AudioMixer.EFFECTS;

    public bool PlayOnEnable { get; set; }

    /// <summary>Playing its clip (not paused, not finished).</summary>
    public bool IsPlaying => voice != 0 && !paused && backend.IsPlaying(voice);

    private IAudioBackend backend => GameObject.Runtime.Audio.Backend;

    private float gain => volume * GameObject.Runtime.Audio.Mixer.Gain(Bus);

    /// <summary>Plays the clip from its start (stopping what it played).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
            return;
        stopMain();
        if (Clip == null)
            return;
        voice = backend.Play(Clip, gain, pitch, Loop);
        paused = false;
        appliedMixerVersion = GameObject.Runtime.Audio.Mixer.Version;
        GameObject.Runtime.Audio.Track(this);
    }

    public void Pause()
    {
        if (voice == 0 || paused)
            return;
        paused = true;
        backend.Pause(voice);
    }

    public void UnPause()
    {
        if (voice == 0 || !paused)
            return;
        paused = false;
        backend.Resume(voice);
    }

    public void Stop()
    {
        stopMain();
    }

    /// <summary>Plays a clip once over the source's own sound, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        int v = backend.Play(clip, gain * volumeScale, pitch, false);
        if (v != 0)
        {
            oneShots.Add((v, volumeScale));
            GameObject.Runtime.Audio.Track(this);
        }
    }

    private void stopMain()
    {
        if (voice != 0)
            backend.Stop(voice);
        voice = 0;
        paused = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisable()
    {
        stopMain();
        foreach (var (v, _) in oneShots)
            backend.Stop(v);
        oneShots.Clear();
    }

    /// <summary>Re-applies volume after a mixer change; drops finished voices. Returns whether anything still plays.</summary>
    internal bool Refresh()
    {
        var mixer = GameObject.Runtime.Audio.Mixer;
        bool volumeDirty = appliedMixerVersion != mixer.Version;
        appliedMixerVersion = mixer.Version;
        float g = gain;
        if (voice != 0)
        {
            if (!paused && !backend.IsPlaying(voice))
                voice = 0;
            else if (volumeDirty)
                backend.SetVolume(voice, g);
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (v, s) = oneShots[i];
            if (!backend.IsPlaying(v))
                oneShots.RemoveAt(i);
            else if (volumeDirty)
                backend.SetVolume(v, g * s);
        }

        return voice != 0 || oneShots.Count > 0;
    }
}

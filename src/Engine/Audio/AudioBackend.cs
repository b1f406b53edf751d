namespace Vantorra.Engine.Audio;

/// <summary>Plays voices for the audio system. Voice ids are positive; 0 means none.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound really comes out (false for the null backend).</summary>
    bool IsReal { get; }

    /// <summary>Starts a clip; returns its voice id, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    /// <summary>Whether the voice is sounding (not paused, not finished).</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame with the unscaled frame time (music streams are fed here).</summary>
    void Update(float deltaSeconds);

    /// <summary>
    /// Readies an effect clip ahead of its first <see cref="Play"/> (a scene's load), so that playing it reads and
    /// converts nothing. A backend with nothing to ready leaves it.
    /// </summary>
    void Preload(AudioClip clip)
    {
    }
}

/// <summary>
/// The backend when there is no sound device (CI, headless): nothing sounds, but voices keep time, so a clip of known
/// length stops playing when it would have ended and looping voices play until stopped.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (float Left, bool Loop, bool Paused, float Pitch)> voices = new Dictionary<int, (float, bool, bool, float)>();
    private readonly List<int> ended = new List<int>();
    private int next;

    public bool IsReal => false;

    public int VoiceCount => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++next;
        voices[id] = (clip.Length > 0 ? clip.Length : float.PositiveInfinity, loop, false, pitch);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Paused = true };
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Paused = false };
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
            voices[voice] = v with { Pitch = pitch };
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    public void Update(float deltaSeconds)
    {
        ended.Clear();
        foreach (var kv in voices)
        {
            var v = kv.Value;
            if (v.Paused || v.Loop)
                continue;
            if (v.Left - deltaSeconds * Math.Abs(v.Pitch) <= 0)
                ended.Add(kv.Key);
        }

        foreach (int id in ended)
            voices.Remove(id);
        // Second pass to age the rest (a dictionary's values cannot be written while enumerating).
        if (voices.Count == 0)
            return;
        ended.Clear();
        foreach (var kv in voices)
        {
            if (!kv.Value.Paused && !kv.Value.Loop)
                ended.Add(kv.Key);
        }

        foreach (int id in ended)
        {
            var v = voices[id];
            voices[id] = v with { Left = v.Left - deltaSeconds * Math.Abs(v.Pitch) };
        }
    }

    public void Dispose() => voices.Clear();
}

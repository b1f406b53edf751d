/*
 * Plays clips through Raylib's audio device and hands the caller integer voice ids to control them
 * by. Play puts a streamed clip into one table and an alias of a loaded sound into another; ids
 * come from one counter, so an id is in at most one table and the control methods look in both.
 * Update has to be called regularly: it feeds the streams, restarts looping effects and releases
 * the ones that have ended. Loaded sounds stay cached until Dispose, since their aliases play from
 * the same samples.
 */
using Raylib_cs;
using Vantorra.Engine.Audio;
using Vantorra.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Vantorra.Engine.Raylib;

/// <summary>Sound through Raylib: effects as sound aliases of a loaded clip, music as streams fed every frame.</summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Keyed by clip id, not voice id; these own the samples that the aliases in voices borrow.
    /// </summary>
    private readonly Dictionary<int, Sound> sounds = new Dictionary<int, Sound>();
    private readonly Dictionary<int, (Sound Alias, bool Loop, bool Paused)> voices = new Dictionary<int, (Sound, bool, bool)>();
    private readonly Dictionary<int, (Music Music, bool Paused)> streams = new Dictionary<int, (Music, bool)>();
    /// <summary>
    /// Scratch list for Update, kept as a field so that a new one is not allocated on each call.
    /// </summary>
    private readonly List<int> finished = new List<int>();
    private int next;

    /// <summary>
    /// Private so that an instance comes only from TryOpen, after the device is ready.
    /// </summary>
    private RaylibAudio()
    {
    }

    public bool IsReal => true;

    /// <summary>Opens the sound device; null when there is none (the caller keeps the null backend).</summary>
    public static RaylibAudio? TryOpen(Logger log)
    {
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            log.Info("No sound device: sound is off.");
            return null;
        }

        return new RaylibAudio();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Ids start at 1, which leaves 0 to mean that nothing plays. A failed load still uses up
        // its number: after voice 1, a failure returns 0 and the next success gets 3.
        int id = ++next;
        if (clip.Streamed)
        {
            Music m = clip.FilePath != null ? RL.LoadMusicStream(clip.FilePath) : RL.LoadMusicStreamFromMemory(".wav", clip.ToWav());
            if (m.FrameCount == 0)
                return 0;
            // Raylib repeats a stream itself by this flag; effects have no such flag, so their
            // loop is kept in voices and handled by Update.
            m.Looping = loop;
            RL.SetMusicVolume(m, volume);
            RL.SetMusicPitch(m, pitch);
            RL.PlayMusicStream(m);
            streams[id] = (m, false);
            return id;
        }

        var sound = loaded(clip);
        if (sound.FrameCount == 0)
            return 0;
        // An alias has its own volume, pitch and position over shared samples, so one clip can
        // sound several times at once.
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.SetSoundPitch(alias, pitch);
        RL.PlaySound(alias);
        voices[id] = (alias, loop, false);
        return id;
    }

    public void Preload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Music streams from its file as it plays: there is nothing to ready ahead.
        if (!clip.Streamed)
            loaded(clip);
    }

    /// <summary>The clip's sound, loaded (and kept) on its first ask.</summary>
    private Sound loaded(AudioClip clip)
    {
        if (sounds.TryGetValue(clip.Id, out var sound))
            return sound;
        if (clip.FilePath != null)
            sound = RL.LoadSound(clip.FilePath);
        else
        {
            var wave = RL.LoadWaveFromMemory(".wav", clip.ToWav());
            sound = RL.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            RL.UnloadWave(wave);
        }

        // An empty sound from a failed load is kept too, so later plays return 0 without trying
        // the load again.
        sounds[clip.Id] = sound;
        return sound;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            RL.StopSound(v.Alias);
            RL.UnloadSoundAlias(v.Alias);
        }
        else if (streams.Remove(voice, out var s))
        {
            RL.StopMusicStream(s.Music);
            RL.UnloadMusicStream(s.Music);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.PauseSound(v.Alias);
            // The tuple is a copy, so the changed one must be written back.
            voices[voice] = v with { Paused = true };
        }
        else if (streams.TryGetValue(voice, out var s))
        {
            RL.PauseMusicStream(s.Music);
            streams[voice] = s with { Paused = true };
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            RL.ResumeSound(v.Alias);
            voices[voice] = v with { Paused = false };
        }
        else if (streams.TryGetValue(voice, out var s))
        {
            RL.ResumeMusicStream(s.Music);
            streams[voice] = s with { Paused = false };
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
            RL.SetSoundVolume(v.Alias, volume);
        else if (streams.TryGetValue(voice, out var s))
            RL.SetMusicVolume(s.Music, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
            RL.SetSoundPitch(v.Alias, pitch);
        else if (streams.TryGetValue(voice, out var s))
            RL.SetMusicPitch(s.Music, pitch);
    }

    public bool IsPlaying(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
            return !v.Paused && RL.IsSoundPlaying(v.Alias);
        if (streams.TryGetValue(voice, out var s))
            return !s.Paused && RL.IsMusicStreamPlaying(s.Music);
        return false;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var kv in streams)
            RL.UpdateMusicStream(kv.Value.Music);

        finished.Clear();
        foreach (var kv in voices)
        {
            var v = kv.Value;
            // Raylib reports a paused sound as not playing; without the flag, Update would take it
            // for finished and release it.
            if (v.Paused || RL.IsSoundPlaying(v.Alias))
                continue;
            if (v.Loop)
                RL.PlaySound(v.Alias);
            else
                finished.Add(kv.Key);
        }

        // Stop removes entries from voices, so it runs only after the loop over that table is
        // done.
        foreach (int id in finished)
            Stop(id);
    }

    public void Dispose()
    {
        // Aliases go before the sounds whose samples they share, and the device closes last
        // because unloading still needs it.
        foreach (var v in voices.Values) RL.UnloadSoundAlias(v.Alias);
        foreach (var s in streams.Values) RL.UnloadMusicStream(s.Music);
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        voices.Clear();
        streams.Clear();
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}

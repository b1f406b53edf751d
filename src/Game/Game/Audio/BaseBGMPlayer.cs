/*
 * Keeps one of several audio sources current and moves its volume between silence and bgmVolume.
 * Awake must run first, since it picks the first source and reads the volume that the fades use as
 * full. The calls that play, stop, pause or smoothly change the music check their state, halt a
 * running fade through stopFade, then act at once for a duration of zero or less, or start a
 * coroutine that steps the volume once per frame. They share routinePlaying and fadeRoutine, which
 * track the running fade and which the coroutine clears at its end.
 */
using System.Collections;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Game.Audio;

/// <summary>
/// A scene's music: one source per kind of music, one of them current, with fades in, out and across. Fades
/// advance by scaled frame time, so they stand still while the game is paused. Only one fade runs at a time.
/// </summary>
public abstract class BaseBGMPlayer : Component
{
    /// <summary>The music sources; set before the object is created.</summary>
    public IAudioSource[] source = Array.Empty<IAudioSource>();

    /// <summary>Alternative clips that <see cref="ChangeClip"/> puts on a source.</summary>
    public string[] subClips = Array.Empty<string>();

    public IAudioSource? currentAudioSource { get; protected set; }
    public float currentSourceIndex { get; protected set; }
    public bool routinePlaying { get; protected set; }

    /// <summary>Full volume of the music: the first source's volume as authored.</summary>
    public float bgmVolume { get; protected set; }

    /// <summary>
    /// Handle of the running fade, meaningful only while routinePlaying is true.
    /// </summary>
    private Routine? fadeRoutine;

    protected override void Awake()
    {
        // Without sources the current source stays null, and playing, pausing or stopping the
        // current music then does nothing.
        if (source.Length == 0)
            return;
        currentAudioSource = source[0];
        currentSourceIndex = 0;
        bgmVolume = source[0].volume;
    }

    /// <summary>
    /// Halts the fade where it stands: the volume keeps the value of its last step, and a source
    /// change not yet reached does not happen.
    /// </summary>
    private void stopFade()
    {
        if (!routinePlaying)
            return;
        StopRoutine(fadeRoutine);
        fadeRoutine = null;
        routinePlaying = false;
    }

    public virtual void PlayBGM(float fadeDuration)
    {
        IAudioSource? current = currentAudioSource;
        // Checked before stopFade, so a call while the music plays leaves a running fade alone.
        if (current == null || current.isPlaying)
            return;
        stopFade();
        if (fadeDuration <= 0f)
        {
            current.volume = bgmVolume;
            current.Play();
            return;
        }

        routinePlaying = true;
        fadeRoutine = StartRoutine(fadeIn(current, fadeDuration, fromZero: true));
    }

    public virtual void StopBGM(float fadeDuration) => fadeOutCurrent(fadeDuration, pause: false);

    public virtual void PauseBGM(float fadeDuration) => fadeOutCurrent(fadeDuration, pause: true);

    /// <summary>Stops source <paramref name="index"/> at once; the duration is not used.</summary>
    public virtual void StopBGM(int index, float fadeDuration)
    {
        if (index >= 0 && index < source.Length)
            source[index].Stop();
    }

    /// <summary>
    /// Both stop and pause end here; they differ only in the final halt, which decides whether a
    /// later Play starts over or resumes.
    /// </summary>
    private void fadeOutCurrent(float fadeDuration, bool pause)
    {
        IAudioSource? current = currentAudioSource;
        if (current == null || !current.isPlaying)
            return;
        stopFade();
        if (fadeDuration <= 0f)
        {
            current.volume = 0f;
            halt(current, pause);
            return;
        }

        routinePlaying = true;
        fadeRoutine = StartRoutine(fadeOut(current, fadeDuration, pause));
    }

    private static void halt(IAudioSource s, bool pause)
    {
        if (pause)
            s.Pause();
        else
            s.Stop();
    }

    /// <summary>
    /// Only selects the new source: it neither starts it nor sets its volume, so the caller follows
    /// with PlayBGM. An index out of range or already current changes nothing.
    /// </summary>
    public virtual void ChangeSource(int sourceIndex)
    {
        if (sourceIndex < 0 || sourceIndex >= source.Length || sourceIndex == (int)currentSourceIndex)
            return;
        currentAudioSource?.Pause();
        currentSourceIndex = sourceIndex;
        currentAudioSource = source[sourceIndex];
    }

    public virtual void ChangeClip(int sourceIndex, int clipIndex)
    {
        if (sourceIndex >= 0 && sourceIndex < source.Length && clipIndex >= 0 && clipIndex < subClips.Length)
            source[sourceIndex].clip = subClips[clipIndex];
    }

    public virtual void SmoothChangeSource(int sourceIndex, float fadeDuration)
    {
        if (sourceIndex < 0 || sourceIndex >= source.Length)
            return;

        // A cross fade needs two sources, so the current one is merely started again if it is
        // silent and otherwise left playing.
        if (sourceIndex == (int)currentSourceIndex)
        {
            if (currentAudioSource is { isPlaying: false })
                PlayBGM(fadeDuration);
            return;
        }

        stopFade();
        if (fadeDuration <= 0f)
        {
            currentAudioSource?.Pause();
            currentSourceIndex = sourceIndex;
            currentAudioSource = source[sourceIndex];
            currentAudioSource.Play();
            return;
        }

        routinePlaying = true;
        fadeRoutine = StartRoutine(crossFade(sourceIndex, fadeDuration));
    }

    private IEnumerator fadeIn(IAudioSource s, float fadeDuration, bool fromZero)
    {
        if (fromZero)
            s.volume = 0f;
        s.Play();
        while (s.volume < bgmVolume)
        {
            yield return null;
            s.volume += Time.DeltaTime / fadeDuration;
        }

        // The last step can overshoot, so the exact full volume is set here.
        s.volume = bgmVolume;
        routinePlaying = false;
        fadeRoutine = null;
    }

    private IEnumerator fadeOut(IAudioSource s, float fadeDuration, bool pause)
    {
        // Starting from full volume makes the fade last fadeDuration: with bgmVolume 0.8, a
        // duration of 0.5 and frames of 0.1 seconds, each step takes 0.16 and silence comes after
        // about five frames.
        s.volume = bgmVolume;
        while (s.volume > 0f)
        {
            yield return null;
            s.volume -= bgmVolume * Time.DeltaTime / fadeDuration;
        }

        s.volume = 0f;
        halt(s, pause);
        routinePlaying = false;
        fadeRoutine = null;
    }

    /// <summary>
    /// Runs the two halves one after the other: the old source fades out and pauses, keeping its
    /// position, before the next one starts.
    /// </summary>
    private IEnumerator crossFade(int sourceIndex, float fadeDuration)
    {
        IAudioSource? old = currentAudioSource;
        if (old != null)
        {
            old.volume = bgmVolume;
            while (old.volume > 0f)
            {
                yield return null;
                old.volume -= bgmVolume * Time.DeltaTime / fadeDuration;
            }

            old.volume = 0f;
            old.Pause();
        }

        // The switch waits until the old source is silent, so a fade halted earlier still has the
        // old source and index as current.
        currentSourceIndex = sourceIndex;
        IAudioSource next = source[sourceIndex];
        currentAudioSource = next;
        next.Play();
        // Rises from whatever volume the source was left at; one already at bgmVolume or above
        // skips the loop.
        while (next.volume < bgmVolume)
        {
            yield return null;
            next.volume += Time.DeltaTime / fadeDuration;
        }

        next.volume = bgmVolume;
        routinePlaying = false;
        fadeRoutine = null;
    }
}

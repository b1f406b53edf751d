using Vantorra.Core.Utility;

namespace Vantorra.Game.Audio;

/// <summary>
/// The battle's one source for the sounds of enemy skills: a skill that casts plays its clip here. A battle without
/// it (headless scenes that build no screen) plays nothing.
/// </summary>
public sealed class EnemySkillSoundPlayer : Singleton<EnemySkillSoundPlayer>
{
    /// <summary>The source the clips play on; set when the player is made.</summary>
    public IAudioSource? source;

    /// <summary>Clips played so far (for checks).</summary>
    public int played { get; private set; }

    /// <summary>Plays the clip (a content path) once, when one is set.</summary>
    public void Play(string? clip)
    {
        if (string.IsNullOrEmpty(clip) || source == null)
            return;
        source.PlayOneShot(clip);
        played++;
    }

    /// <summary>Plays the clip on the battle's player, when there is one.</summary>
    public static void PlayIfPresent(string? clip)
    {
        if (instanceExists)
            instance!.Play(clip);
    }
}

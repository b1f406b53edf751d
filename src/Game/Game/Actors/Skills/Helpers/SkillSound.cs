using Vantorra.Game.Towers;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>Plays a skill's sound once on its tower's skill audio source.</summary>
public static class SkillSound
{
    /// <summary>Plays the clip (a content path) when one is set.</summary>
    public static void Play(TowerLevel tower, string? clip)
    {
        if (string.IsNullOrEmpty(clip))
            return;
        tower.affector.PlaySkillSound(clip);
    }
}

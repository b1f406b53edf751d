using System.Text.Json.Serialization;
using Vantorra.Core.Abilities;
using Vantorra.Data;

namespace Vantorra.Game.Achievements;

/// <summary>
/// An authored goal with several levels. Progress is counted by the event its <see cref="progressNotifyType"/> names,
/// and only while <see cref="IsValidNotify"/> holds for the run that raised it.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(KillUnitAchievement), "KillUnit")]
[JsonDerivedType(typeof(ClearLevelAchievement), "ClearLevel")]
[JsonDerivedType(typeof(KillCountClearLevelAchievement), "KillCountClearLevel")]
[JsonDerivedType(typeof(CommonTowerClearLevelAchievement), "CommonTowerClearLevel")]
[JsonDerivedType(typeof(BelowUncommonTowerClearLevelAchievement), "BelowUncommonTowerClearLevel")]
[JsonDerivedType(typeof(SurvivedDaysAchievement), "SurvivedDays")]
public abstract class Achievement
{
    /// <summary>Unique across the four lists of the library.</summary>
    public int id { get; init; }

    public AchievementManager.AchievementProgressNotifyType progressNotifyType { get; init; }

    /// <summary>Name of the icon picture under the content's pictures.</summary>
    public string achieveIcon { get; init; } = "";

    public int displayOrder { get; init; }

    /// <summary>The levels pay elixir when claimed and the achievement is shown as an elixir row.</summary>
    public bool rewardElixir { get; init; }

    /// <summary>The levels, in rising goal order.</summary>
    public IReadOnlyList<AchievementLevel> level { get; init; } = Array.Empty<AchievementLevel>();

    /// <summary>Raised by the authors to let players claim the elixir rewards again.</summary>
    public int rewardVersion { get; init; }

    /// <summary>Index of the last level.</summary>
    [JsonIgnore]
    public int lastAchieveLevel => level.Count - 1;

    /// <summary>Whether the event being counted now counts for this achievement.</summary>
    public abstract bool IsValidNotify();
}

/// <summary>One level of an achievement: its goal, stat bonus and elixir reward.</summary>
public sealed class AchievementLevel
{
    public string description { get; init; } = "";

    /// <summary>Progress needed to reach this level.</summary>
    public float progressGoal { get; init; }

    /// <summary>Stat bonuses of this level (base list only).</summary>
    public IReadOnlyList<AbilityInfo> effect { get; init; } = Array.Empty<AbilityInfo>();

    public Elixir elixirReward { get; init; } = new Elixir();

    public string effectIcon { get; init; } = "";

    public string effectDescription { get; init; } = "";
}

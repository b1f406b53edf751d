using System.Globalization;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Data;

/// <summary>The game's fixed numbers, tier colours and the small formulas and lookups built on them.</summary>
/// <remarks>Every number text is written with the invariant culture.</remarks>
public static partial class EWData
{
    public const int resolutionWidth = 1280;
    public const int resolutionHeight = 720;

    /// <summary>Pointer drag threshold, centimetres.</summary>
    public const float dragThresholdCM = 0.1f;

    /// <summary>Address of the page whose "date" header gives the network time.</summary>
    public static string requestURL = DEFAULT_REQUEST_URL;

    /// <summary>The page asked for the time unless the game is told another.</summary>
    public const string DEFAULT_REQUEST_URL = "https://example.com/";

    /// <summary>Card slots of the tower build shop.</summary>
    public const int numOfSlot = 4;

    public const int towerMaxLv = 3;

    /// <summary>Side of a placement grid cell, world units.</summary>
    public const float gridSize = 1.3f;

    /// <summary>Souls per gold when souls become gold.</summary>
    public const int soulExchangeGoldCount = 10;

    /// <summary>Towers offered by the boss-rush tower shop.</summary>
    public const int BR_pickUpCount = 18;

    public const int activationShrinesCount = 2;

    /// <summary>Pause of mana recovery, seconds.</summary>
    public const int stopManaRecoveryDuration = 1;

    public const int maxWaveDifficulty = 17;

    public const int baseRewardXP = 4;
    public const int eliteRewardXP = 6;
    public const int bossRewardXP = 8;

    public const int smBaseRewardXP = 2;
    public const int smEliteRewardXP = 4;
    public const int smBossRewardXP = 6;

    public const int baseRewardActionPoints = 20;
    public const int eliteRewardActionPoint = 40;
    public const int bossRewardActionPoint = 60;

    /// <summary>Factor of range values on screen.</summary>
    public const int rangeMultiplier = 10;

    /// <summary>Factor of speed values on screen.</summary>
    public const int speedMultiplier = 100;

    /// <summary>Factor of skill damage values on screen.</summary>
    public const int skillDamageMultiplier = 100;

    public const int maxEquipmentItem = 3;

    public const int eliteProgressThresholdIndex = 2;

    private const float productConstant = 0.4f;
    private const float min_c = 1.0f;

    /// <summary>Armour constant of the armour formula.</summary>
    public const float armorConstant = 0.01f;

    /// <summary>Tag of scene objects the player can tap.</summary>
    public const string interatableTag = "InteractableObject";

    /// <summary>Text key of the set label of items.</summary>
    public const string setTypeKey = "Const_Tier_Set";

    public const float Detail_Skill_Large_FontSize = 18;
    public const float Detail_Skill_Small_FontSize = 15;

    public const int challengeMaxLevel = 5;

    public const int survivalModeSeason = 2;

    public const int minDifficultyPoint = 0;
    public const int maxDifficultyPoint = 47;

    public const int commonBanCount = 4;
    public const int uncommonBanCount = 4;
    public const int rareBanCount = 3;
    public const int epicBanCount = 3;

    public const string commonColorStr = "#787878";
    public const string uncommonColorStr = "#34a955";
    public const string rareColorStr = "#2f64a8";
    public const string epicColorStr = "#b32daf";
    public const string legendaryColorStr = "#FFC300";

    public const string commonLightColorStr = "#DBDBDB";
    public const string uncommonLightColorStr = "#4EE779";
    public const string rareLightColorStr = "#4CB7FF";
    public const string epicLightColorStr = "#FF47FA";
    public const string legendaryLightColorStr = "#FFD432";

    public const string setColor = "#4CDDBD";
    public const string setLightColor = "#25FFBA";

    public static readonly Color commonColor = new Color(0.47f, 0.47f, 0.47f, 1);
    public static readonly Color uncommonColor = new Color(0.2f, 0.66f, 0.33f, 1);
    public static readonly Color rareColor = new Color(0.18f, 0.39f, 0.65f, 1);
    public static readonly Color epicColor = new Color(0.7f, 0.17f, 0.68f, 1);
    public static readonly Color legendaryColor = new Color(1, 0.76f, 0, 1);

    /// <summary>Range of the quest reward factor.</summary>
    public static readonly MinMax questRewardRange = new MinMax(1.8f, 2.3f);

    private static readonly string[] ability_keys =
    {
        "Const_Ability_Name_AttackDamage",
        "Const_Ability_Name_SkillDamage",
        "Const_Ability_Name_Range",
        "Const_Ability_Name_AttackSpeed",
        "Const_Ability_Name_CriticalChance",
        "Const_Ability_Name_CriticalDamage",
        "Const_Ability_Name_InitialMana",
        "Const_Ability_Name_MaxMana",
        "Const_Ability_Name_GainMana",
        "Const_Ability_Name_MovementSpeed",
        "Const_Ability_Name_PhysicalArmor",
        "Const_Ability_Name_MagicalArmor",
        "Const_Ability_Name_Reduction",
    };

    /// <summary>The text key of a stat's name; an empty text outside 0 to 12.</summary>
    public static string GetAbilityKey(Ability ability)
        => (uint)ability < (uint)ability_keys.Length ? ability_keys[(int)ability] : "";

    /// <summary>The display text of a flat stat bonus ("+12", "+16%", "+25.5"); an empty text for stats shown otherwise.</summary>
    public static string GetFlatAbilityStringValue(Ability ability, float value, bool appendPreSign)
    {
        string sign = appendPreSign ? "+" : "";
        var inv = CultureInfo.InvariantCulture;
        switch (ability)
        {
            case Ability.PhysicalDamage:
            case Ability.Mana:
            case Ability.GainMana:
                return string.Format(inv, "{0}{1}", sign, (int)value);
            case Ability.SkillDamageIncrement:
            case Ability.CriticalChance:
            case Ability.CriticalRate:
                return sign + roundedText(value * 100, 0) + "%";
            case Ability.Range:
                return sign + generalText(value * rangeMultiplier);
            case Ability.Reduction:
                return generalText(value * 100);
            default:
                return "";
        }
    }

    /// <summary>The display text of a percent stat bonus ("+10%", "-10%", "x1.25"); an empty text for the others.</summary>
    public static string GetPercentAbilityStringValue(Ability ability, float value, bool apeendPreSign)
    {
        switch (ability)
        {
            case Ability.PhysicalDamage:
            case Ability.Range:
            case Ability.FireRate:
            case Ability.CriticalChance:
            case Ability.CriticalRate:
            case Ability.Mana:
            case Ability.GainMana:
                return (apeendPreSign && value >= 0 ? "+" : "") + roundedText(value * 100, 0) + "%";
            case Ability.SkillDamageIncrement:
                return (apeendPreSign ? "x" : "") + roundedText(value + 1, 2);
            default:
                return "";
        }
    }

    /// <summary>The enemy health ratio of a level: 1 at progress 0, else rising with the act and the run's progress.</summary>
    /// <param name="act">The act, counted from 1.</param>
    /// <param name="progress">The progress over the whole run.</param>
    public static float GetMonsterHealthRatio(float difficultyConstant, float actConstant, int act, int progress)
    {
        if (progress == 0)
            return 1;
        return (act - 1) * actConstant + MathF.Log10(progress) * ((progress + 1) * productConstant * difficultyConstant) + min_c;
    }

    /// <summary>The survival mode's enemy health ratio before its own steps; 1 at progress 0.</summary>
    public static float GetSurvivalModeMonsterHealthRatio(float dC, float aC, int progress)
    {
        if (progress == 0)
            return 1;
        return MathF.Log10(progress) * ((progress + 1) * productConstant * dC) * (progress / 5 + 1) * aC + min_c;
    }

    // Halves round away from zero (12.5 shows as 13, as players read it; the number formats alone would give 12), and
    // a value that rounds to zero shows as 0, never as -0.
    private static string roundedText(float value, int decimals)
    {
        double rounded = Math.Round((double)value, decimals, MidpointRounding.AwayFromZero);
        if (rounded == 0)
            rounded = 0;
        return rounded.ToString(decimals == 0 ? "F0" : "F2", CultureInfo.InvariantCulture);
    }

    // Up to seven significant digits, decimals kept when present.
    private static string generalText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}

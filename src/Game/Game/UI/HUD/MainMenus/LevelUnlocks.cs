/*
 * Turns the level-clear records into button locks and challenge flags, all in the constructor,
 * which asks isClear and keeps only the answers, so a later clear needs a new instance to show.
 * The tower and base chains feed each other: clearing base level 1 opens the tower, and tower
 * clears open the higher base levels. The chain method fills each row from its list of
 * requirements, and IsChallengeChoice later reads the flags.
 */
using Vantorra.Core.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The unlock rules of level selection, derived from the level-clear records: the base difficulties, the tower floor
/// bands, the boss-rush stages, the survival mode and the challenge levels. Only the first locked button of a chain
/// carries a badge naming its condition.
/// </summary>
public sealed class LevelUnlocks
{
    /// <summary>
    /// Entry i names the condition of base difficulty i + 1; the last entry also serves the highest
    /// tower floor band.
    /// </summary>
    public static readonly string[] normalNoticeKeys =
    {
        "UI_MainMenu_LevelSelect_UnlockNormal", "UI_MainMenu_LevelSelect_Unlock50th", "UI_MainMenu_LevelSelect_Unlock100th", "UI_MainMenu_LevelSelect_Unlock130th",
    };

    public static readonly string[] tosNoticeKeys =
    {
        "UI_MainMenu_LevelSelect_Unlock25th", "UI_MainMenu_LevelSelect_UnlockNightmare", "UI_MainMenu_LevelSelect_Unlock75th", "UI_MainMenu_LevelSelect_Unlock100th", "UI_MainMenu_LevelSelect_UnlockHell",
    };

    public static readonly string[] brNoticeKeys =
    {
        "UI_MainMenu_LevelSelect_UnlockStage1", "UI_MainMenu_LevelSelect_UnlockStage2", "UI_MainMenu_LevelSelect_UnlockStage3", "UI_MainMenu_LevelSelect_UnlockStage4",
    };

    public const string etcNoticeKey = "UI_MainMenu_LevelSelect_UnlockHard";
    public const string survivalNoticeKey = "UI_MainMenu_LevelSelect_UnlockHell";

    public readonly ButtonLock[] baseDifficulty = new ButtonLock[5];
    public readonly ButtonLock[] towerFloor = new ButtonLock[6];
    public readonly ButtonLock[] bossRushStage = new ButtonLock[5];
    public ButtonLock towerMode, bossRushMode, survivalMode;

    public bool BA_unlockChallengeMode, BA_ST_unlockChallengeLevel, TOS_unlockChallengeMode, BR_unlockChallengeMode;

    /// <param name="isClear">(mode, level) → cleared, as the game manager's records say.</param>
    public LevelUnlocks(Func<LevelMode, int, bool> isClear)
    {
        ArgumentNullException.ThrowIfNull(isClear);
        bool b(int level) => isClear(LevelMode.Base, level);
        bool t(int level) => isClear(LevelMode.TowerOfSilence, level);
        bool r(int level) => isClear(LevelMode.BossRush, level);

        BA_unlockChallengeMode = b(3);
        BA_ST_unlockChallengeLevel = b(4);
        TOS_unlockChallengeMode = t(4);
        BR_unlockChallengeMode = r(4);

        // Tower chain.
        if (!b(1))
        {
            // The mode button carries the badge, so the floors behind it are closed without one.
            towerMode = ButtonLock.Badge(etcNoticeKey);
            Array.Fill(towerFloor, ButtonLock.Closed);
        }
        else
        {
            towerMode = ButtonLock.Open;
            towerFloor[0] = ButtonLock.Open;
            (bool met, string key)[] floors =
            {
                (t(0), tosNoticeKeys[0]), (b(2), tosNoticeKeys[1]), (t(2), tosNoticeKeys[2]), (b(3), tosNoticeKeys[4]), (t(4), normalNoticeKeys[3]),
            };
            // For example, with t(0) and b(2) met and t(2) not, floors 1 and 2 open, floor 3
            // carries tosNoticeKeys[2], and floors 4 and 5 are closed even if b(3) is met.
            chain(towerFloor, 1, floors);
        }

        // Base chain; Normal is always open.
        baseDifficulty[0] = ButtonLock.Open;
        // Only the first step looks at a base clear; the others wait for tower levels 1, 3 and 4,
        // while tower floor 2 in turn waits for base level 2 and floor 4 for base level 3.
        chain(baseDifficulty, 1, new[] { (b(0), normalNoticeKeys[0]), (t(1), normalNoticeKeys[1]), (t(3), normalNoticeKeys[2]), (t(4), normalNoticeKeys[3]) });

        // Boss-rush chain.
        if (!b(1))
        {
            bossRushMode = ButtonLock.Badge(etcNoticeKey);
            Array.Fill(bossRushStage, ButtonLock.Closed);
        }
        else
        {
            bossRushMode = ButtonLock.Open;
            bossRushStage[0] = ButtonLock.Open;
            chain(bossRushStage, 1, new[] { (r(0), brNoticeKeys[0]), (r(1), brNoticeKeys[1]), (r(2), brNoticeKeys[2]), (r(3), brNoticeKeys[3]) });
        }

        // Stands outside the chains and depends on base level 3 alone.
        survivalMode = b(3) ? ButtonLock.Open : ButtonLock.Badge(survivalNoticeKey);
    }

    /// <summary>Whether a choice opens the challenge chooser instead of starting at once.</summary>
    public bool IsChallengeChoice(LevelMode mode, int level) => mode switch
    {
        LevelMode.Base => (level == 3 && BA_unlockChallengeMode) || (level == 4 && BA_ST_unlockChallengeLevel),
        LevelMode.TowerOfSilence => level == 4 && TOS_unlockChallengeMode,
        LevelMode.BossRush => level == 4 && BR_unlockChallengeMode,
        _ => false,
    };

    /// <summary>
    /// Fills buttons from index first on, one requirement each, and stops at the first unmet one.
    /// The array must have room for first + requirements.Length entries; those before first are the
    /// caller's to set.
    /// </summary>
    private static void chain(ButtonLock[] buttons, int first, (bool met, string key)[] requirements)
    {
        for (int i = 0; i < requirements.Length; i++)
        {
            if (requirements[i].met)
            {
                buttons[first + i] = ButtonLock.Open;
                continue;
            }

            buttons[first + i] = ButtonLock.Badge(requirements[i].key);
            // Whatever follows the first unmet requirement closes without being tested, so a row
            // gets no gap and no second badge.
            for (int k = first + i + 1; k < buttons.Length; k++)
                buttons[k] = ButtonLock.Closed;
            return;
        }
    }
}

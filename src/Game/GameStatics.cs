using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Game.Achievements;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Projectiles;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra;

/// <summary>
/// Every piece of static state of the game and its engine, put back to program start in one call: the run state
/// (<see cref="GameMaster"/> with its level options and meta bonuses, the damage gatherer), the singleton
/// registrations, the static events and hooks, the locale, and the logged-once set of missing pictures. The hosted
/// test base calls it before and after every test, so no test sees what another left.
/// </summary>
/// <remarks>
/// Kept on purpose: the shared sprite and sound libraries, the checked content and the table of number texts, which
/// only cache what the shipped content says and are the same for every test (the content folder goes back to the
/// shipped one with the run state, and content read from another folder is dropped then). A new static field, event or collection gets its reset here: a test lists every static
/// field of the game and the engine and fails on one that is neither reset nor kept with a reason.
/// </remarks>
public static class GameStatics
{
    public static void ResetForTests()
    {
        EngineStatics.ResetForTests();

        // The run state and what hangs off it.
        GameMaster.ResetForTests();
        Core.Utility.BattleRoom.ResetForTests();
        Game.Survival.SM_ResearchManagement.ResetForScene();
        Game.Survival.Camp.MH_Craft.ResetForTests();
        Game.Survival.Camp.CampGauges.ResetForTests();
        DataGather.ResetFactors();
        Localization.ResetForTests();

        // Scene services and the last camera helper.
        SingletonRegistry.ClearAll();
        CameraUitility.instance = null;

        // Static events and hooks.
        Fader.ResetForTests();
        DropManager.ResetForTests();
        InventoryManger.ResetForTests();
        Game.UI.HUD.TreasureLoader.ResetForTests();
        TranquilStepProjectile.ResetForTests();
        Vantorra.Game.Actors.Skills.Helpers.EnemySkillCasts.Reset();
        AchievementManager.ResetForTests();
        ElixirWallet.ResetForTests();
        ElixirEvents.ResetForTests();
        SaveNotices.ResetForTests();
        Gift.localize = null;
        Gift.receiver = null;
        TooltipData.localize = null;
        EWData.requestURL = EWData.DEFAULT_REQUEST_URL;
        Game.AutoSave.AutoSaveManager.ResetForTests();
        SurvivedDaysAchievement.ResetForTests();
        Game.Shrines.ShrineManagement.ResetForTests();
        Game.Events.EventEffectController.ResetForTests();
        Game.Events.ReinforcementManagement.ResetForTests();
        Game.Survival.Frenzy.ResetForTests();
        Game.Survival.Hunger.ResetForTests();

        ArtSprites.ResetForTests();
        Game.UI.HUD.ContentErrorScreen.ResetForTests();
        Widgets.ResetForTests();
    }
}

using Vantorra.Engine.Scenes;
using Vantorra.Game;
using Vantorra.Game.Managers;

namespace Vantorra;

/// <summary>The game's scenes by name and the code that builds each of them.</summary>
public static class GameScenes
{
    public const string MAIN_MENU = SceneNames.MAIN_MENU;
    public const string BASE_MODE = SceneNames.BASE_MODE;
    public const string TOWER_OF_SILENCE = SceneNames.TOWER_OF_SILENCE;
    public const string BOSS_RUSH = SceneNames.BOSS_RUSH;
    public const string SURVIVAL_MODE = SceneNames.SURVIVAL_MODE;

    /// <summary>The scene the game opens with.</summary>
    public const string FIRST_SCENE = MAIN_MENU;

    public static readonly string[] All = { MAIN_MENU, BASE_MODE, TOWER_OF_SILENCE, BOSS_RUSH, SURVIVAL_MODE };

    /// <summary>Whether a scene of that name is registered by the game or its showcases (before any engine runs).</summary>
    public static bool IsKnown(string name)
        => Array.IndexOf(All, name) >= 0 || name is Demo.ShowcaseScene.NAME or Demo.ShowcaseScene.STRESS_NAME or Demo.EffectsShowcase.NAME;

    /// <summary>Registers every scene of the game with the engine.</summary>
    public static void Register(SceneManager scenes, BattleSceneOptions? battle = null)
    {
        BattleSceneOptions options = battle ?? new BattleSceneOptions();
        foreach (string name in All)
        {
            if (scenes.IsRegistered(name))
                continue;
            if (name == BASE_MODE)
                scenes.Register(name, scene => BaseModeScene.Build(scene, options));
            else if (name == SURVIVAL_MODE)
                scenes.Register(name, scene => BaseModeScene.Build(scene, options, survival: true));
            else if (name == TOWER_OF_SILENCE)
                scenes.Register(name, scene => BaseModeScene.BuildTowerMode(scene, options));
            else if (name == BOSS_RUSH)
                scenes.Register(name, scene => BaseModeScene.BuildBossRush(scene, options));
            else if (name == MAIN_MENU && options.screens)
                scenes.Register(name, scene => buildMainMenu(scene, options));
            else
                scenes.Register(name, static _ => { });
        }
    }

    // The main menu, with the lab demo attached when one is asked for.
    private static void buildMainMenu(Scene scene, BattleSceneOptions options)
    {
        Game.UI.HUD.MainMenus.MainMenuScene.Build(scene);
        if (options.demo != null && Array.IndexOf(Demo.LabDemo.Scripts, options.demo) >= 0)
            new Engine.Scenes.GameObject("LabDemo").AddComponent<Demo.LabDemo>().script = options.demo;
    }
}

namespace Vantorra.Game.Managers;

/// <summary>The names of the game's scenes, as <see cref="SceneLoader"/> loads them; the start-up registers what each builds.</summary>
public static class SceneNames
{
    public const string MAIN_MENU = "MainMenu";
    public const string BASE_MODE = "BaseMode";
    public const string TOWER_OF_SILENCE = "TowerOfSilence";
    public const string BOSS_RUSH = "BossRush";
    public const string SURVIVAL_MODE = "SurvivalMode";
}

namespace Vantorra.Game.Managers;

public static partial class GameMaster
{
    /// <summary>The active language.</summary>
    public static Localization.LocalCode currentLanguage;
}

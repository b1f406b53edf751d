using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// A timer shown on the main menu. On a later entry (back from a battle) it sets itself up when it starts; on the
/// first entry after launch the title's touch does it, once the menu is shown.
/// </summary>
public class TimerUI : Component
{
    public bool onEnabled { get; protected set; }

    protected override void Start()
    {
        if (!GameMaster.initalizeGame)
            LazyLoad();
    }

    public virtual void LazyLoad() => SetupTimer();

    public virtual void SetupTimer()
    {
    }
}

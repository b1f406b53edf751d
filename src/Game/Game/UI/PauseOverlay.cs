/*
 * Follows the GameUI state event from Start until OnDestroy, switching its own object on or off at
 * each change.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.UI;

/// <summary>Shows its object while the battle is paused.</summary>
public class PauseOverlay : Component
{
    private GameUI? ui;

    protected override void Start()
    {
        ui = GameUI.instance;
        if (ui != null)
            ui.stateChanged += changed;
        // The event still reaches this inactive object, so changed can show it again.
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ui != null)
            ui.stateChanged -= changed;
    }

    private void changed(GameUI.State old, GameUI.State now) => GameObject.SetActive(now == GameUI.State.Paused);
}

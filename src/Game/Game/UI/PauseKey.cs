using Vantorra.Engine.Input;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.UI;

/// <summary>Esc pauses and resumes the battle (the options panel's pause until that panel exists).</summary>
public class PauseKey : Component
{
    protected override void Update()
    {
        if (!GameObject.Runtime.Input.GetKeyDown(Key.Escape) || !GameUI.instanceExists)
            return;
        GameUI ui = GameUI.instance!;
        if (ui.state == GameUI.State.Paused)
            ui.UnPause();
        else if (ui.state != GameUI.State.GameOver)
            ui.Pause();
    }
}

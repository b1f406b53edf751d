using Vantorra.Engine.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Game.UI.HUD.Options;

namespace Vantorra.Game.UI;

/// <summary>
/// Esc pauses and resumes the battle; while the options panel is open it closes the panel instead (the pause the
/// panel holds ends with it, a pause made before it stays).
/// </summary>
public class PauseKey : Component
{
    private OptionDisplayer? options;

    protected override void Update()
    {
        if (!GameObject.Runtime.Input.GetKeyDown(Key.Escape) || !GameUI.instanceExists)
            return;
        if (options is not { IsDestroyed: false })
            options = GameObject.Runtime.Scenes.FindObjectOfType<OptionDisplayer>();
        if (options is { isShown: true })
        {
            options.Close();
            return;
        }

        GameUI ui = GameUI.instance!;
        if (ui.state == GameUI.State.Paused)
            ui.UnPause();
        else if (ui.state != GameUI.State.GameOver)
            ui.Pause();
    }
}

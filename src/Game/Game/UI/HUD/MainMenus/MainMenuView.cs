/*
 * Compares the menu's state with the last one applied in each LateUpdate and, when it or the
 * presence of a notice has changed, switches the touch screen, prompts, title and notice to match.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>Shows the main menu's canvases for its state.</summary>
public sealed class MainMenuView : Component
{
    public EmberwatchMainMenu menu = null!;
    public Canvas touch = null!, notice = null!, saved = null!, title = null!;
    public Label prompt = null!, loading = null!, header = null!, body = null!;

    /// <summary>
    /// Null before the first pass, so that pass always applies the state.
    /// </summary>
    private EmberwatchMainMenu.MenuState? shown;

    protected override void LateUpdate()
    {
        // The canvas's own Enabled flag records whether a notice is showing: a notice set while
        // the canvas is off makes the two sides differ and lets the pass go on.
        if (shown == menu.state && (menu.notice == null) == !notice.Enabled)
            return;
        shown = menu.state;
        var s = menu.state;
        touch.GameObject.SetActive(s is EmberwatchMainMenu.MenuState.Loading or EmberwatchMainMenu.MenuState.TouchPrompt);
        loading.Visible(s == EmberwatchMainMenu.MenuState.Loading);
        prompt.Visible(s == EmberwatchMainMenu.MenuState.TouchPrompt);
        saved.Enabled = s == EmberwatchMainMenu.MenuState.SavedRunPrompt;
        // The title page stays invisible under the touch screen and the start-up notices until the title is touched.
        var group = title.GetComponent<CanvasGroup>()!;
        // Alpha 0 alone would leave the unseen buttons usable, so Interactable changes with it.
        group.Alpha = s == EmberwatchMainMenu.MenuState.Menu ? 1f : 0f;
        group.Interactable = s == EmberwatchMainMenu.MenuState.Menu;
        notice.Enabled = menu.notice != null;
        if (menu.notice is { } n)
        {
            header.Text = n.header;
            body.Text = n.content;
        }
    }
}

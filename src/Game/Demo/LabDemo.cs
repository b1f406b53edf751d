using System.Collections;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Demo;

/// <summary>
/// Opens the main menu's lab on one of its pages for screenshots: "lab-towers", "lab-traits" or "lab-shrines". The
/// shrine page is shown even while its tab is locked. Past the title it counts the tutorial as played, so run it on a
/// data folder of its own (<c>--data-dir</c>).
/// </summary>
public class LabDemo : Component
{
    public const string TOWERS = "lab-towers";
    public const string TRAITS = "lab-traits";
    public const string SHRINES = "lab-shrines";

    public static readonly string[] Scripts = { TOWERS, TRAITS, SHRINES };

    public string script = TOWERS;

    protected override void Start() => StartRoutine(play());

    private IEnumerator play()
    {
        EmberwatchMainMenu? menu = null;
        while ((menu = GameObject.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>()) == null
               || menu.state is not (EmberwatchMainMenu.MenuState.TouchPrompt or EmberwatchMainMenu.MenuState.Menu))
        {
            // The offline guide is confirmed as a player would.
            if (menu?.state == EmberwatchMainMenu.MenuState.OfflineNotice)
                menu.ConfirmNotice();
            yield return null;
        }
        if (menu.state == EmberwatchMainMenu.MenuState.TouchPrompt)
        {
            GameManager.instance?.TutorialCompleted();
            menu.ScreenTouched();
        }

        yield return null;
        menu.popup?.HidePopup();
        if (menu.labMenu is not { } lab)
            yield break;
        menu.ShowLabMenu();
        yield return null;
        switch (script)
        {
            case TRAITS:
                lab.ToggleLabPage(1);
                lab.traitLabPage.OnSelect(2);
                break;
            case SHRINES:
                lab.towerLabPage.Hide();
                lab.shrineLabPage.OnSelectShrine(3);
                lab.shrineLabPage.Show();
                break;
            default:
                lab.towerLabPage.OnSelect(1);
                break;
        }

        // A late offline answer would show its guide over the lab.
        while (true)
        {
            if (menu.notice != null)
                menu.ConfirmNotice();
            yield return null;
        }
    }
}

/*
 * Opens and closes a three-tab upgrade menu and moves between its pages. Setup runs once, from
 * Start or the first Show, and records the resting positions that later animations return to. Show
 * puts the menu back on the tower tab at full opacity, and ToggleLabPage then swaps pages and
 * slides the tabs. Hide clears isShown and starts the fade, whose completion calls FinishHide to
 * switch the menu off. That flag lets Show and a late FinishHide overlap without the menu
 * vanishing.
 */
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The lab page of the main menu: three tabs (towers, traits, shrines) on which elixirs buy permanent upgrades. The
/// shrine tab opens once the base mode's Nightmare difficulty is cleared.
/// </summary>
public class LabMenu : Component, IMainMenuPage
{
    public Canvas? m_Canvas;
    public TowerLabPage towerLabPage = null!;
    public TraitLabPage traitLabPage = null!;
    public ShrineLabPage shrineLabPage = null!;
    public Button? exitButton;

    /// <summary>The lock badge over the shrine tab.</summary>
    public RectTransform? lockImage;

    public Button?[] toggleButton = new Button?[3];
    public Image?[] toggleDisableImage = new Image?[3];
    public float moveOffset = 15f;
    public float duration = 0.2f;
    public float exitButtonMoveOffset = 70f;
    public float exitDuration = 0.15f;
    public float showDuration = 0.3f;

    public int currentPageIndex { get; private set; }

    public bool unlockShrine { get; private set; }

    public bool isShown { get; private set; }

    private float originPosX;
    /// <summary>
    /// Resting x of the tabs that are not selected; the selected one sits at originPosX.
    /// </summary>
    private float targetPosX;
    private CanvasGroup? canvasGroup;
    private Vector2 exitOrigin;
    private readonly float[] tabY = new float[3];
    private bool started;

    protected override void Start() => begin();

    /// <summary>
    /// Must run before any tab or the exit button is moved, because the positions read here become
    /// the permanent resting points.
    /// </summary>
    private void begin()
    {
        if (started)
            return;
        started = true;
        towerLabPage.Initalize();
        traitLabPage.Initalize();
        shrineLabPage.Initialize();
        // The first tab sets the x for all three, while each keeps its own y. With an x of 100 and
        // an offset of 15, the selected tab rests at 100 and the others at 115.
        var tab0 = tab(0);
        originPosX = tab0?.AnchoredPosition.X ?? 0f;
        targetPosX = originPosX + moveOffset;
        for (int i = 0; i < 3; i++)
            tabY[i] = tab(i)?.AnchoredPosition.Y ?? 0f;
        canvasGroup = m_Canvas != null ? m_Canvas.GetComponent<CanvasGroup>() : GameObject.GetComponent<CanvasGroup>();
        if (exitButton != null)
            exitOrigin = exitButton.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        // A missing manager or missing clear data counts as not cleared. The result is read only
        // here, so a later clear does not unlock the tab on this instance.
        unlockShrine = GameManager.instance?.GetLevelClearData(0, 2)?.isClear == true;
        lockImage?.GameObject.SetActive(!unlockShrine);
        if (toggleButton[2] != null)
            toggleButton[2]!.Interactable = unlockShrine;
    }

    public void Show()
    {
        begin();
        isShown = true;
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        else
            GameObject.SetActive(true);
        towerLabPage.ResetTowerLabPage();
        towerLabPage.Show();
        traitLabPage.ResetTraitLabPage();
        traitLabPage.Hide();
        shrineLabPage.ResetShrineLabPage();
        shrineLabPage.Hide();
        if (exitButton != null)
            exitButton.Interactable = true;
        currentPageIndex = 0;
        for (int i = 0; i < 3; i++)
        {
            var t = tab(i);
            if (t != null)
            {
                // A slide still running from ToggleLabPage would otherwise pull the tab away from
                // the position set next.
                t.KillTweens();
                t.AnchoredPosition = new Vector2(i == 0 ? originPosX : targetPosX, tabY[i]);
            }

            if (toggleDisableImage[i] != null)
                toggleDisableImage[i]!.Enabled = i != 0;
        }

        if (canvasGroup != null)
        {
            // Stops a fade left by Hide, which would keep lowering the alpha of the reopened menu.
            canvasGroup.KillTweens();
            canvasGroup.Alpha = 1f;
        }

        if (exitButton != null)
        {
            var rt = exitButton.GameObject.GetComponent<RectTransform>()!;
            rt.KillTweens();
            // Starts from the stored origin, not the current position, since Hide leaves the
            // button shifted.
            rt.AnchoredPosition = exitOrigin - new Vector2(exitButtonMoveOffset, 0f);
            rt.TweenAnchoredPosition(exitOrigin, showDuration).SetEase(Ease.OutQuad);
        }
    }

    public void Hide()
    {
        isShown = false;
        if (exitButton != null)
        {
            var rt = exitButton.GameObject.GetComponent<RectTransform>()!;
            rt.TweenAnchoredPosition(rt.AnchoredPosition - new Vector2(exitButtonMoveOffset, 0f), showDuration).SetEase(Ease.OutQuad);
        }

        // With no canvas group there is nothing to fade, so the menu closes at once.
        if (canvasGroup == null)
        {
            FinishHide();
            return;
        }

        canvasGroup.TweenAlpha(0f, exitDuration).OnComplete(FinishHide);
    }

    public virtual void FinishHide()
    {
        // The menu was reopened before the fade ended, so it stays on.
        if (isShown)
            return;
        if (m_Canvas != null)
        {
            m_Canvas.Enabled = false;
            towerLabPage.Hide();
            traitLabPage.Hide();
            shrineLabPage.Hide();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the tab's page (0 towers, 1 traits, any other the shrines) and slides the tabs.</summary>
    public void ToggleLabPage(int index)
    {
        if (index == currentPageIndex)
            return;
        // Guards calls that do not come through the disabled shrine button.
        if (index != 0 && index != 1 && !unlockShrine)
            return;
        if (index == 1)
        {
            traitLabPage.Show();
            towerLabPage.Hide();
            shrineLabPage.Hide();
        }
        else if (index == 0)
        {
            towerLabPage.Show();
            traitLabPage.Hide();
            shrineLabPage.Hide();
        }
        else
        {
            shrineLabPage.Show();
            towerLabPage.Hide();
            traitLabPage.Hide();
        }

        for (int i = 0; i < 3; i++)
        {
            // Any index above 2 also shows the shrines, so 5 becomes 2 and marks the third tab.
            bool selectedTab = i == Math.Min(index, 2);
            tab(i)?.TweenAnchoredPositionX(selectedTab ? originPosX : targetPosX, duration).SetEase(Ease.OutQuad);
            if (toggleDisableImage[i] != null)
                toggleDisableImage[i]!.Enabled = !selectedTab;
        }

        currentPageIndex = index;
    }

    private RectTransform? tab(int i) => toggleButton[i]?.GameObject.GetComponent<RectTransform>();
}

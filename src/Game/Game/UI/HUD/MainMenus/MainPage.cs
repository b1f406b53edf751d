using Vantorra.Core.UI;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>A page that shows itself by enabling its canvas (or, without one, activating its object).</summary>
public class MainPage : Component, IMainMenuPage
{
    public Canvas? m_Canvas;

    public bool isShown { get; private set; }

    public void Show()
    {
        isShown = true;
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        else
            GameObject.SetActive(true);
    }

    public void Hide()
    {
        isShown = false;
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
        else
            GameObject.SetActive(false);
    }
}

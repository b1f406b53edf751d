using Vantorra.Engine.Scenes;

namespace Vantorra.Core.UI;

/// <summary>The main menu's page stack: the shown page is on top; going back shows the page below it again.</summary>
public class MainMenu : Component
{
    protected IMainMenuPage? m_CurrentPage;
    protected readonly Stack<IMainMenuPage> m_PageStack = new Stack<IMainMenuPage>();

    public IMainMenuPage? currentPage => m_CurrentPage;

    public int pageCount => m_PageStack.Count;

    /// <summary>Hides the current page and shows <paramref name="newPage"/> on top of the stack.</summary>
    public virtual void ChangePage(IMainMenuPage newPage)
    {
        DeactivateCurrentPage();
        ActivateCurrentPage(newPage);
    }

    /// <summary>Back to the page below the current one; nothing with fewer than two pages.</summary>
    public virtual void Back()
    {
        if (m_PageStack.Count < 2)
            return;
        DeactivateCurrentPage();
        m_PageStack.Pop();
        ActivateCurrentPage(m_PageStack.Pop());
    }

    /// <summary>
    /// Pops pages down to and including <paramref name="backPage"/>, then shows it on top; a page not on the stack
    /// empties it and becomes its only page.
    /// </summary>
    public virtual void Back(IMainMenuPage backPage)
    {
        ArgumentNullException.ThrowIfNull(backPage);
        int count = m_PageStack.Count;
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(m_PageStack.Pop(), backPage))
                break;
        }

        DeactivateCurrentPage();
        ActivateCurrentPage(backPage);
    }

    public void SafeBack(IMainMenuPage backPage) => ChangePage(backPage);

    public void DeactivateCurrentPage() => m_CurrentPage?.Hide();

    public void ActivateCurrentPage(IMainMenuPage newPage)
    {
        ArgumentNullException.ThrowIfNull(newPage);
        m_CurrentPage = newPage;
        newPage.Show();
        m_PageStack.Push(newPage);
    }
}

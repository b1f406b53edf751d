namespace Vantorra.Core.UI;

/// <summary>A page of the main menu's page stack.</summary>
public interface IMainMenuPage
{
    void Hide();

    void Show();
}

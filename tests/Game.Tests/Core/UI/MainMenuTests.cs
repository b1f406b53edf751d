/*
 * Drives a page menu and checks its history through the page count, the current page and a shared
 * log of show and hide calls. Changing the page adds to the history, a plain back drops the newest
 * page, and a back with a target unwinds to that page.
 */
using Vantorra.Core.UI;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.UI;

public sealed class MainMenuTests : HostedTest
{
    private sealed class Page : IMainMenuPage
    {
        public Page(string name, List<string> log)
        {
            this.name = name;
            this.log = log;
        }

        private readonly string name;
        private readonly List<string> log;

        public void Hide() => log.Add("hide " + name);

        public void Show() => log.Add("show " + name);
    }

    private readonly List<string> log = new();

    [Fact]
    public void Back_returns_one_page_and_does_nothing_with_a_single_page()
    {
        var menu = new GameObject("Menu").AddComponent<MainMenu>();
        Page title = new("title", log), levels = new("levels", log), lab = new("lab", log);
        // On an empty menu the target becomes the only page, so the plain back after it has
        // nothing to return to.
        menu.Back(title);
        menu.Back();
        Assert.Equal((1, title), (menu.pageCount, (Page)menu.currentPage!));

        menu.ChangePage(levels);
        menu.ChangePage(lab);
        log.Clear();
        menu.Back();
        Assert.Equal(new[] { "hide lab", "show levels" }, log);
        Assert.Equal((2, levels), (menu.pageCount, (Page)menu.currentPage!));

        menu.Back(title);
        Assert.Equal((1, title), (menu.pageCount, (Page)menu.currentPage!));

        var stranger = new Page("stranger", log);
        menu.ChangePage(levels);
        // The target is not in the history, so title and levels are both dropped and the count
        // ends at 1, not 3.
        menu.Back(stranger);
        Assert.Equal((1, stranger), (menu.pageCount, (Page)menu.currentPage!));
    }
}

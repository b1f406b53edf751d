/*
 * Plays through pages opened from the main menu on a headless host: the timed summon page with its
 * guide and payment, and the encyclopedia with its tooltips. Each test loads the menu scene and
 * then runs a chain on StepRunner, whose named steps, waits and assertions follow one another in
 * order. The steps share one game, so each relies on the state the one before it left. Buttons are
 * found by object name across the open scene, and pages through the menu's own fields.
 */
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The meta pages as the main menu wires them: buttons on the title page, their timers and guides.</summary>
public sealed class MetaPagesSceneTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();
    private readonly HeadlessHost host;
    private readonly StepRunner steps;

    public MetaPagesSceneTests()
    {
        // Statics left by an earlier test would leak into this boot, so they are cleared first;
        // Dispose clears them again after the host is gone.
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        steps = new StepRunner(host);
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        // Booted without an HTTP client, so the game runs on the local clock and the reward timers
        // have a time to count from without any network.
        GameStartup.Boot(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>
    /// Searched for at each use, which lets the conditions in the step chains see the menu as it is
    /// when they run.
    /// </summary>
    private EmberwatchMainMenu menu => host.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>()!;

    private Button button(string name)
    {
        var roots = new List<Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var buttons = new List<Button>();
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons, includeInactive: true);
        // Hidden buttons are found too. The tests need this to assert that a button is switched
        // off, where a search of shown ones would throw instead.
        return buttons.Find(b => b.Name == name) ?? throw new Xunit.Sdk.XunitException($"no button {name}");
    }

    [Fact]
    public void The_title_touch_starts_the_timers_and_the_summon_button_opens_its_page_behind_its_guide_once()
    {
        host.LoadScene(GameScenes.MAIN_MENU);
        // Later in this chain the next summon must lie more than 23.9 hours ahead, which means a
        // period of about a day with a few minutes of slack for the time the test itself takes.
        steps.Until("the touch prompt", () => menu.state == EmberwatchMainMenu.MenuState.TouchPrompt)
            .Step("a player past the tutorial touches the title", () =>
            {
                // The tutorial is marked done before the touch, so that the touch acts as it does
                // for a returning player and brings the welcome gift.
                GameManager.instance!.TutorialCompleted();
                menu.ScreenTouched();
            })
            .Wait("the welcome gift shows", 0.5)
            .Assert("the summon is due and the chest is not offered before a Hard clear", () =>
                button("ManastoneButton").Interactable && !button("TreasureChestButton").GameObject.ActiveSelf && !button("ReviewButton").GameObject.ActiveSelf)
            .Step("close the gift and open the summon", () =>
            {
                // The gift's popup is closed before the summon page is opened, so the guide is the
                // next thing shown over the menu.
                var popups = new List<Popup>();
                host.Runtime.Scenes.FindObjectsOfType(popups);
                foreach (var p in popups)
                    p.HidePopup();
                button("ManastoneButton").Click();
            })
            .Wait("the board rises in", 0.6)
            .Assert("the first visit shows its guide and the summon waits for it", () =>
                menu.currentPage == menu.manastoneMenu && DialogSystem.instance!.notice!.onShow && !button("SummonButton").Interactable)
            .Assert("the next period started at once", () => !button("ManastoneButton").Interactable
                && RewardTime.Parse(GameManager.instance!.GetManastoneTargetTime()) > RewardTime.Now(host.Runtime)!.Value.AddHours(23.9))
            .Step("confirm the guide", DialogSystem.HideNotice)
            .Assert("summoning is possible", () => button("SummonButton").Interactable && GameManager.instance!.IsPlayedManastone())
            .Step("six summons", () =>
            {
                // The button is looked up again for each click. The payment is not immediate: the
                // chain waits 1.5 seconds for the counter before it checks paid.
                for (int i = 0; i < 6; i++)
                    button("SummonButton").Click();
            })
            .Wait("the counter catches up and pays", 1.5)
            .Assert("paid and the way back shown", () => ((ManastoneMenu)menu.manastoneMenu!).paid && button("ManastoneCanvasBack").GameObject.ActiveSelf)
            .Step("back to the title", () => button("ManastoneCanvasBack").Click())
            .Assert("the title again, the button counting down", () => menu.currentPage == menu.titleMenu && !button("ManastoneButton").Interactable);
        // Stricter than errors alone: a warning logged anywhere on this path fails the test as
        // well.
        Assert.DoesNotContain(host.Runtime.Logger.RecentEntries(), e => e.Level >= LogLevel.Warning);
    }

    private Button labelButton(string name)
    {
        var roots = new List<Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var buttons = new List<Button>();
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons, includeInactive: true);
        // Unlike button, this skips a match that is hidden itself or lies under a hidden parent.
        // That matters where the same name occurs more than once and only the one on screen is
        // meant.
        return buttons.Find(b => b.Name == name && b.GameObject.ActiveInHierarchy) ?? throw new Xunit.Sdk.XunitException($"no shown button {name}");
    }

    [Fact]
    public void A_touch_anywhere_closes_the_tooltip_an_encyclopedia_icon_opened()
    {
        host.LoadScene(GameScenes.MAIN_MENU);
        steps.Until("the touch prompt", () => menu.state == EmberwatchMainMenu.MenuState.TouchPrompt)
            .Step("open the encyclopedia's first tower", () =>
            {
                // The touch leaves the title prompt, and the encyclopedia is then opened by a
                // direct call instead of through its button. The first entry of the first tower
                // page is clicked, which fills the detail view that the later steps use.
                GameManager.instance!.TutorialCompleted();
                menu.ScreenTouched();
                menu.ShowEncyclopediaMenu();
                ((EncyclopediaMenu)menu.encyclopediaMenu!).PagesOf(EncyclopediaMenu.EncyclopedidaCategory.Tower)[0][0].OnClicked();
            })
            .Step("its trait icon shows the tooltip", () => button("TraitIcon").Click())
            .Assert("the tooltip is up", () => DialogSystem.instance!.tooltip!.GameObject.ActiveSelf)
            .Step("press the mouse on empty ground", () => host.Runtime.Input.Synthetic!.MouseDown(new System.Numerics.Vector2(640, 700)))
            .Wait("a frame", 0.05)
            .Assert("the tooltip is closed", () => !DialogSystem.instance!.tooltip!.GameObject.ActiveSelf)
            .Step("release, then click the attack damage's name", () =>
            {
                // The press of the earlier step is still held down, so it is released before the
                // next click opens a tooltip again.
                host.Runtime.Input.Synthetic!.MouseUp();
                labelButton("PhysicalDamageName").Click();
            })
            .Assert("the stat is explained with the level's damage", () =>
            {
                // The expected number is taken from the tower's first level and not written out,
                // so changed balance data does not break the test. It is formatted with the
                // invariant culture, so the machine's locale has no effect on the comparison.
                var detail = ((EncyclopediaMenu)menu.encyclopediaMenu!).towerDetail!;
                var shown = detail.statTooltipUI!.lastShown;
                return DialogSystem.instance!.tooltip!.GameObject.ActiveSelf && shown != null
                    && shown.Value.text.Contains(detail.levels[0].stat.physicalDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
            });
    }
}

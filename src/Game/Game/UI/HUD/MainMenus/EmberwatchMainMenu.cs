using System.Collections;
using Vantorra.Core.UI;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The main menu's controller: it owns the page stack, runs the start-up gate on the first entry after launch, offers
/// a saved run for continue or discard, shows the title touch screen and opens the pages. The widgets follow
/// <see cref="state"/> and the notice it asks for.
/// </summary>
/// <remarks>
/// The menu never waits for the network time: it opens as soon as the services have reported (on the next frame), and
/// the network answer switches the timers on whenever it arrives. An offline answer shows the offline guide once per
/// launch, over the touch prompt or the menu, or when the menu opens if it came before.
/// </remarks>
public class EmberwatchMainMenu : MainMenu
{
    /// <summary>What the menu shows.</summary>
    public enum MenuState
    {
        /// <summary>The loading panel while the gate waits.</summary>
        Loading,

        /// <summary>The stores failed to load; confirming the notice quits.</summary>
        FatalNotice,

        /// <summary>Continue or discard the saved run.</summary>
        SavedRunPrompt,

        /// <summary>The offline guide; confirming it shows the touch prompt.</summary>
        OfflineNotice,

        /// <summary>The title invites a touch.</summary>
        TouchPrompt,

        /// <summary>The page buttons and pages.</summary>
        Menu,
    }

    public IMainMenuPage titleMenu = null!;
    public LevelSelect levelSelectMenu = null!;
    public IMainMenuPage? optionMenu;
    public IMainMenuPage? achievementMenu;
    public IMainMenuPage? encyclopediaMenu;
    public IMainMenuPage? manastoneMenu;
    public IMainMenuPage? treasureChestMenu;

    /// <summary>The mission page; it removes its own button while base Nightmare is not cleared.</summary>
    public QuestMenu? questMenu;

    /// <summary>The review button's component; none when the menu offers no review.</summary>
    public ReviewEvent? reviewEvent;

    /// <summary>The reward timers of the title page, set up by the title's touch on the first entry.</summary>
    public readonly List<TimerUI> timers = new List<TimerUI>();

    public IMainMenuPage? cloudMenu;

    /// <summary>The back end and the games platform that report to the start-up gate; without them both report offline.</summary>
    public OnlineServicesManager? onlineServices;
    public GamesServiceBinder? gamesServiceBinder;

    /// <summary>The lab: tower and trait upgrades and the shrines; none without the game manager's stores.</summary>
    public LabMenu? labMenu;

    /// <summary>The welcome gift, paid on the first title touch while it is not recorded as earned.</summary>
    public Gift? gift;

    /// <summary>The start-up wait; the reporters report into it.</summary>
    public StartupGate gate = new StartupGate();

    /// <summary>The exit code after the fatal notice of unreadable saves was confirmed.</summary>
    public const int FATAL_EXIT_CODE = 1;

    public MenuState state { get; private set; } = MenuState.Loading;

    /// <summary>The title and text of the notice the state shows, when it shows one.</summary>
    public (string header, string content)? notice { get; private set; }

    /// <summary>The gift paid on the last title touch (for its popup), or none.</summary>
    public Gift? paidGift { get; private set; }

    public event Action<MenuState>? stateChanged;

    /// <summary>The network-time check of this entry answered (online or not).</summary>
    public bool completedCheckNetwork { get; private set; }
    public bool completedInitializeOnlineServices => gate.HasReported(StartupGate.Reporter.OnlineServices);
    public bool completedInitializeGamesService => gate.HasReported(StartupGate.Reporter.GamesService);

    private Action? noticeClosed;
    private bool menuInitialised;

    protected override void Start()
    {
        if (titleMenu == null || levelSelectMenu == null)
            throw new InvalidOperationException($"{nameof(EmberwatchMainMenu)} '{Name}' needs its {nameof(titleMenu)} and {nameof(levelSelectMenu)} set before it starts.");

        GameManager.instance?.PreCalculateAllAchievementAbility();
        Back(titleMenu);
        if (GameMaster.initalizeGame)
        {
            if (!GameMaster.validLoad)
            {
                showNotice(MenuState.FatalNotice, TooltipData.TooltipCode.FailedLoadGameData,
                    "\n" + GameMaster.exceptionContent, () => GameObject.Runtime.Platform.Quit(FATAL_EXIT_CODE));
            }
            else
            {
                setState(MenuState.Loading);
                checkNetwork(CompletedCheckNetwork);
                reportOfflineServices();
                StartRoutine(CoLoading());
            }
        }
        else
        {
            setState(MenuState.Menu);
            reviewEvent?.TryLazyLoad();
        }

        GameMaster.continueGamePlay = false;
        GameMaster.questGamePlay = false;
    }

    /// <summary>The network-time check's report: offline, the guide shows once the menu is up (once per launch).</summary>
    public void CompletedCheckNetwork()
    {
        completedCheckNetwork = true;
        if (state == MenuState.Menu)
            lazyLoadTimers();
        if (GameMaster.onlineMode && state is MenuState.TouchPrompt or MenuState.Menu)
            reviewEvent?.TryLazyLoad();
        if (state is MenuState.TouchPrompt or MenuState.Menu)
            tryShowOfflineNotice(state == MenuState.Menu ? () => setState(MenuState.Menu) : DisplayTouchScreen);
    }

    /// <summary>The games-platform sign-in's report.</summary>
    public void CompletedInitializeGamesService(bool success) => gate.Report(StartupGate.Reporter.GamesService, success);

    /// <summary>The online back end's report.</summary>
    public void CompletedInitializeOnlineServices(bool success) => gate.Report(StartupGate.Reporter.OnlineServices, success);

    // The back end and the sign-in report through their events; a menu made without them reports them offline.
    private void reportOfflineServices()
    {
        if (onlineServices == null)
            GameObject.Runtime.MainThread.Post(() => CompletedInitializeOnlineServices(false));
        if (gamesServiceBinder == null)
            GameObject.Runtime.MainThread.Post(() => CompletedInitializeGamesService(false));
    }

    private void checkNetwork(Action completed)
    {
        if (GameManager.instance is { } gm)
            gm.CheckNetworkIsAvailable(completed);
        else
            GameObject.Runtime.MainThread.Post(completed);
    }

    /// <summary>Waits frame by frame until the gate opens (its time-out makes sure it does).</summary>
    public IEnumerator CoLoading()
    {
        while (!gate.isOpen)
        {
            yield return null;
            gate.Tick(Engine.Timing.Time.UnscaledDeltaTime);
        }

        InitMainMenu();
    }

    /// <summary>The gate is through: a saved run is offered, else the touch prompt (after the offline guide when offline).</summary>
    public void InitMainMenu()
    {
        if (menuInitialised && !GameMaster.initalizeGame && state != MenuState.Loading)
            return;
        menuInitialised = true;
        GameMaster.initalizeGame = false;
        if (GameManager.instance?.IsExistSavedGame() == true)
        {
            setState(MenuState.SavedRunPrompt);
            return;
        }

        if (GameMaster.onlineMode)
            reviewEvent?.TryLazyLoad();

        // The network may not have answered yet; its answer shows the guide later when it is offline.
        if (!completedCheckNetwork || GameMaster.onlineMode || !tryShowOfflineNotice(DisplayTouchScreen))
            DisplayTouchScreen();
    }

    /// <summary>Shows the offline guide when the game is offline and it was not shown in this launch yet.</summary>
    private bool tryShowOfflineNotice(Action closed)
    {
        if (GameMaster.onlineMode || GameMaster.offlineNoticeShown || notice != null)
            return false;
        GameMaster.offlineNoticeShown = true;
        Log.Info("The network time did not answer; the game plays offline and its timers stay off.");
        showNotice(MenuState.OfflineNotice, TooltipData.TooltipCode.GuideOfflineMode, "", closed);
        return true;
    }

    public void DisplayTouchScreen() => setState(MenuState.TouchPrompt);

    /// <summary>Closes the shown notice and runs what closing it does.</summary>
    public void ConfirmNotice()
    {
        if (notice == null)
            return;
        notice = null;
        var then = noticeClosed;
        noticeClosed = null;
        then?.Invoke();
    }

    /// <summary>Continues the saved run.</summary>
    public void PlaySavedGame()
    {
        if (state != MenuState.SavedRunPrompt)
            return;
        levelSelectMenu.PlaySavedGame(GameManager.instance?.GetAutoSaveLevelInfo());
    }

    /// <summary>Discards the saved run (deleted at once), checks the network again (without waiting) and goes on without it.</summary>
    public void IgnoreSavedGame()
    {
        if (state != MenuState.SavedRunPrompt)
            return;
        GameManager.instance?.DeleteAutoSave();
        setState(MenuState.Loading);
        menuInitialised = false;
        completedCheckNetwork = false;
        checkNetwork(CompletedCheckNetwork);
        InitMainMenu();
    }

    /// <summary>The title was touched: the first run is the tutorial; otherwise the menu opens and the gift is paid.</summary>
    public void ScreenTouched()
    {
        if (state != MenuState.TouchPrompt)
            return;
        if (GameManager.instance?.IsPlayedTutorial() != true)
        {
            levelSelectMenu.SelectBaseModeDifficulty(0);
            return;
        }

        setState(MenuState.Menu);
        lazyLoadTimers();
        TryEarnGift();
    }

    // The timers run by themselves on later entries; on the first one the touch (and a late network answer) starts them.
    private void lazyLoadTimers()
    {
        foreach (var t in timers)
        {
            if (t.GameObject.ActiveSelf || !t.onEnabled)
                t.LazyLoad();
        }
    }

    protected override void Update()
    {
        // Before the interface takes this frame's clicks, a touch anywhere closes the shared tooltip (in debug mode, holding the left button does).
        var input = GameObject.Runtime.Input;
        if (GameMaster.debugMode ? input.GetMouseButton(0) : input.GetMouseButtonDown(0))
            Utility.DialogSystem.HideTooltip();
    }

    public void TryEarnGift()
    {
        paidGift = null;
        if (gift == null || GameManager.instance == null || GameManager.instance.IsEarnedGift(gift.id))
            return;
        gift.OnEarnGift();
        paidGift = gift;
        popup = Utility.DialogSystem.ShowPopup(gift, null);
    }

    /// <summary>The popup of the gift paid last (made for it, gone once it has hidden), or none.</summary>
    public Utility.Popup? popup { get; private set; }

    // Menu buttons.
    public void ShowTitleMenu() => Back(titleMenu);

    public void ShowLevelSelectMenu() => ChangePage(levelSelectMenu);

    public void ShowOptionMenu()
    {
        if (optionMenu != null)
            ChangePage(optionMenu);
    }

    public void ShowAchievementMenu() => showPage(achievementMenu);

    public void ShowEncyclopediaMenu() => showPage(encyclopediaMenu);

    public void ShowManastoneMenu() => showPage(manastoneMenu);

    public void ShowTreasureChestMenu() => showPage(treasureChestMenu);

    public void ShowQuestMenu()
    {
        if (questMenu is { available: true })
            ChangePage(questMenu);
    }

    private void showPage(IMainMenuPage? page)
    {
        if (page != null)
            ChangePage(page);
    }

    public void ShowLabMenu()
    {
        if (labMenu != null)
            ChangePage(labMenu);
    }

    public void ShowCloudMenu()
    {
        if (cloudMenu != null)
            ChangePage(cloudMenu);
    }

    /// <summary>Shows a notice over the open page (the menu stays as it is); closing it runs <paramref name="closed"/>.</summary>
    public void ShowNotice(TooltipData.TooltipCode code, Action? closed) => showNotice(state, code, "", closed);

    /// <summary>Shows a notice of given texts over the open page; closing it runs <paramref name="closed"/>.</summary>
    public void ShowNotice(string header, string content, Action? closed)
    {
        notice = (header, content);
        noticeClosed = closed;
        setState(state);
    }

    public void ExitGame() => GameObject.Runtime.Platform.Quit();

    private void showNotice(MenuState noticeState, TooltipData.TooltipCode code, string append, Action? closed)
    {
        notice = (constText(TooltipData.headerKey[(int)code]), constText(TooltipData.descriptionKey[(int)code]) + append);
        noticeClosed = closed;
        setState(noticeState);
    }

    // The notice texts are in the "Const" table of the active locale.
    private static string constText(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);

    private void setState(MenuState next)
    {
        state = next;
        stateChanged?.Invoke(next);
    }
}

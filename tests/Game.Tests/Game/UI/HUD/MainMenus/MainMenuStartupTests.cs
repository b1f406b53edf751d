/*
 * Boots the game headless on a save folder of its own and drives the main menu through its first
 * entry, with the network time request held open by a fake HTTP handler. The constructor resets
 * the game's statics, builds the host, registers the scenes and boots; each test then loads the
 * menu and steps frames itself. The request runs on other threads, so the await helpers poll in
 * real time while the test thread alone steps the host. Other tests use the same setup for the
 * welcome gift, a change of language and a boot without an HTTP client.
 */
using System.Threading;
using System.Net;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The first entry of the main menu while the network time is still asked: it never waits for the answer.</summary>
public sealed class MainMenuStartupTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();
    private readonly HeldAnswer answer = new HeldAnswer();
    private readonly HeadlessHost host;

    public MainMenuStartupTests()
    {
        // The game keeps its state in statics, which outlive a test, so they are cleared before
        // the host is built and again in Dispose.
        reset();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        GameScenes.Register(host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: new HttpClient(answer));
    }

    public void Dispose()
    {
        // A request still held would otherwise wait on while the host is torn down. When the test
        // has already answered, TrySetResult leaves the first answer in place and does not throw.
        answer.Release(null);
        host.Dispose();
        reset();
        folder.Dispose();
    }

    private static void reset()
    {
        GameStatics.ResetForTests();
    }

    /// <summary>A client handler that holds every request until the test answers it (null: the request fails).</summary>
    private sealed class HeldAnswer : HttpMessageHandler
    {
        /// <summary>
        /// One reply serves all requests, so a request sent after Release gets the same answer at
        /// once. The asynchronous continuations keep the client's code from running inside the
        /// test's call to Release.
        /// </summary>
        private readonly TaskCompletionSource<DateTimeOffset?> reply = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public int requests;

        public void Release(DateTimeOffset? date) => reply.TrySetResult(date);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counted before the wait, so a test can see that the request is out while it has no
            // answer. The handler may run on another thread, hence the interlocked add here and
            // the volatile reads in the tests.
            Interlocked.Increment(ref requests);
            // The token ends only this request's wait; the shared reply stays open for others.
            DateTimeOffset? date = await reply.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
            // HttpClient callers see a lost connection as this same exception type, so null plays
            // the offline case.
            if (date == null)
                throw new HttpRequestException("offline");
            var response = new HttpResponseMessage(HttpStatusCode.OK);
            // The time travels only in the Date header; the response is given no body.
            response.Headers.Date = date;
            return response;
        }
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the scene that is open now. Before a menu scene is
    /// loaded there is nothing to find.
    /// </summary>
    private EmberwatchMainMenu menu => host.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>()!;

    /// <summary>Steps (waiting a little in real time, as the answer comes from another thread) until the menu saw the answer.</summary>
    private void awaitAnswer()
    {
        // The limit is in real time because the answer does not depend on stepped frames. If it
        // runs out, the loop just ends and the assertion below reports it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!menu.completedCheckNetwork && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            host.Step();
        }

        Assert.True(menu.completedCheckNetwork, "the menu never saw the network answer");
        // Two more frames pass before the caller looks at the menu's state.
        host.Step(2);
    }

    /// <summary>Waits a little in real time for the request, which the client sends from another thread.</summary>
    private void awaitRequest()
    {
        // Running out of time is not reported here; the caller's check of the request count fails
        // instead.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref answer.requests) == 0 && DateTime.UtcNow < until)
            Thread.Sleep(5);
    }

    private Button button(string name)
    {
        var roots = new List<Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var buttons = new List<Button>();
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons);
        // Takes the first button of that name in root order, and fails the test with the name when
        // there is none.
        return buttons.Find(b => b.Name == name) ?? throw new Xunit.Sdk.XunitException($"no button {name}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_title_takes_a_touch_while_the_time_request_is_out_and_the_answer_switches_the_timers_later(bool online)
    {
        // Step 1: a few frames after launch the touch prompt is up although the request has no answer.
        host.LoadScene(GameScenes.MAIN_MENU);
        host.Step(3);
        awaitRequest();
        // Exactly one request has gone out, and the checks that follow hold while it is still
        // unanswered.
        Assert.Equal(1, Volatile.Read(ref answer.requests));
        Assert.False(menu.completedCheckNetwork);
        Assert.Equal(EmberwatchMainMenu.MenuState.TouchPrompt, menu.state);
        Assert.False(GameMaster.onlineMode);
        var touch = button("TouchButton");
        Assert.True(touch.IsActiveAndEnabled && touch.IsInteractable());
        // Being interactable is not enough: a raycast at the button's centre must hit the button
        // itself, which shows that nothing lies over it.
        Assert.Equal(touch.GameObject, host.Runtime.Interface.Raycast(Widgets.ScreenCenter(touch)));

        // Step 2: the answer arrives; online it sets the time, offline it shows the guide once, as a guide.
        answer.Release(online ? new DateTimeOffset(2031, 2, 3, 4, 5, 6, TimeSpan.Zero) : null);
        awaitAnswer();
        Assert.Equal(online, GameMaster.onlineMode);
        if (online)
        {
            // The offset of the answer is zero, so its clock fields carry over to UTC unchanged.
            Assert.Equal(new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc), GameMaster.startTime);
            Assert.Equal(EmberwatchMainMenu.MenuState.TouchPrompt, menu.state);
            Assert.Null(menu.notice);
            return;
        }

        Assert.Equal(EmberwatchMainMenu.MenuState.OfflineNotice, menu.state);
        Assert.NotNull(menu.notice);
        // Being offline is an expected state, so the failed request must not be logged as an
        // error.
        Assert.DoesNotContain(host.Runtime.Logger.RecentEntries(), e => e.Level == LogLevel.Error);

        // Step 3: confirming goes back to the touch prompt, and a later offline answer in the launch shows nothing.
        menu.ConfirmNotice();
        Assert.Equal(EmberwatchMainMenu.MenuState.TouchPrompt, menu.state);
        // Calls the completion directly while onlineMode is still false. The notice was already
        // shown in this launch, so the state must stay at the touch prompt.
        menu.CompletedCheckNetwork();
        Assert.Equal(EmberwatchMainMenu.MenuState.TouchPrompt, menu.state);
        Assert.Null(menu.notice);
    }

    [Fact]
    public void The_welcome_gift_is_shown_in_its_popup_when_paid_and_only_the_first_time()
    {
        host.LoadScene(GameScenes.MAIN_MENU);
        host.Step(3);
        GameManager.instance!.TutorialCompleted();
        // Read before the touch, because the touch is what pays the gift; the later checks compare
        // with this balance plus 300.
        int blue = GameManager.instance.GetBlueElixir();
        Assert.Null(host.Runtime.Scenes.FindObjectOfType<Popup>()); // a popup is made for each gift shown

        menu.ScreenTouched();
        host.Step(2);
        Assert.Equal(blue + 300, GameManager.instance.GetBlueElixir());
        var popup = host.Runtime.Scenes.FindObjectOfType<Popup>()!;
        Assert.True(popup.onShow && popup.m_Canvas.Enabled);
        Assert.Equal("Welcome gift", popup.headerLabel!.Text);
        Assert.Equal("300 blue elixir to begin with.", popup.contentLabel!.Text);
        Assert.Same(Vantorra.Game.VisualEffects.ArtSprites.TryGet("icons/elixir-blue"), popup.centerImage!.Sprite);
        var close = button("PopupConfirm");
        Assert.False(close.IsInteractable()); // until it has faded in
        // The fade runs on stepped time, so 0.4 seconds of frames bring the popup to full alpha
        // without a real wait.
        host.StepSeconds(0.4);
        Assert.True(close.IsInteractable());
        Assert.Equal(1f, popup.popupCanvasGroup.Alpha);
        close.Click();
        host.StepSeconds(0.4);
        Assert.Null(host.Runtime.Scenes.FindObjectOfType<Popup>()); // gone once hidden

        // Recorded as earned: a later payment attempt shows nothing and pays nothing.
        menu.TryEarnGift();
        host.Step(2);
        Assert.Null(host.Runtime.Scenes.FindObjectOfType<Popup>());
        Assert.Equal(blue + 300, GameManager.instance.GetBlueElixir());
    }

    [Fact]
    public void A_language_chosen_in_the_menu_shows_at_once_on_its_pages()
    {
        host.LoadScene(GameScenes.MAIN_MENU);
        host.Step(3);
        // Reads the label on the button's first child, so a button whose caption sits elsewhere
        // would fail here.
        string caption(string name) => button(name).GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text;
        // The expected text comes from the game's own tables, so a reworded translation does not
        // break the test.
        string korean(Localization.TableCode table, string key) => Localization.GetLocalizedString((int)table, key, Localization.LocalCode.ko);
        Assert.Equal("Normal", caption("Difficulty0"));

        Localization.ChangeLocale(Localization.LocalCode.ko);
        host.Step();
        Assert.Equal(korean(Localization.TableCode.UI, "UI_MainMenu_Play"), caption("PlayButton"));
        Assert.Equal(korean(Localization.TableCode.Const, "Const_Difficulty_Base_0"), caption("Difficulty0"));
        Assert.Equal(korean(Localization.TableCode.UI, "UI_MainMenu_Mode_Base"), caption("Mode0"));
        // If the Korean lookup gave back English, the comparisons above would still agree with
        // each other; this line catches that.
        Assert.NotEqual("Normal", caption("Difficulty0"));
    }

    [Fact]
    public void Without_a_client_the_boot_takes_the_local_clock()
    {
        // A second host on the same folder, since the constructor has already booted the first one
        // with a client. It is disposed at the end of the test, before the class's own Dispose
        // runs.
        using var other = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        GameMaster.ResetForTests();
        GameManager gm = GameStartup.Boot(other.Runtime);
        Assert.IsType<LocalNetworkClock>(gm.networkTime);
    }
}

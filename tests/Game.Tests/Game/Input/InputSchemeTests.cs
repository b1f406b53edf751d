/*
 * Checks that the mouse and touch schemes follow the interface's state only while enabled, and
 * that the drag threshold follows the screen's density. Probe subclasses count the state changes
 * they hear while a test pauses and resumes the interface. The threshold test sets a synthetic
 * density, starts the components and reads the values they settled on.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Game.Input;
using Vantorra.Game.UI;

namespace Vantorra.Game.Tests.Game.Input;

/// <summary>Both schemes stop hearing the interface once disabled, whether or not an input service was found.</summary>
public sealed class InputSchemeTests : HostedTest
{
    private sealed class MouseProbe : KeyboardMouseInput
    {
        public int heard;

        protected override void OnStateChanged(GameUI.State oldState, GameUI.State newState) => heard++;
    }

    private sealed class TouchProbe : TouchInput
    {
        public int heard;

        protected override void OnStateChanged(GameUI.State oldState, GameUI.State newState) => heard++;
    }

    public static TheoryData<string> Schemes => new() { "mouse", "touch" };

    [Theory]
    [MemberData(nameof(Schemes))]
    public void A_disabled_scheme_without_an_input_service_no_longer_hears_state_changes(string scheme)
    {
        var go = new GameObject("battle");
        var ui = go.AddComponent<GameUI>();
        Component probe = scheme == "mouse" ? go.AddComponent<MouseProbe>() : go.AddComponent<TouchProbe>();
        int heard() => probe is MouseProbe m ? m.heard : ((TouchProbe)probe).heard;

        ui.Pause();
        Assert.Equal(1, heard());

        probe.Enabled = false;
        ui.UnPause();
        Assert.Equal(1, heard());

        // Enabling must subscribe exactly once more: the next pause brings the count to 2, where a
        // doubled subscription would give 3.
        probe.Enabled = true;
        ui.Pause();
        Assert.Equal(2, heard());
    }

    /// <summary>
    /// A tenth of a centimetre is 1/25.4 inch, and the result is cut to whole pixels: 96 / 25.4 =
    /// 3.78 gives 3, and 300 / 25.4 = 11.8 gives 11. A density of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(96f, false, 3, 3)]
    [InlineData(300f, false, 11, 11)]
    [InlineData(0f, false, 0, 0)]
    [InlineData(300f, true, 11, 5)] // debug mode: the touch threshold keeps its own value
    public void The_drag_threshold_is_a_tenth_of_a_centimetre_of_the_screen(float dpi, bool debug, int interfaceThreshold, float touchThreshold)
    {
        Runtime.Input.Synthetic!.Dpi = dpi;
        Host.Step();
        Vantorra.Game.Managers.GameMaster.debugMode = debug;
        try
        {
            var go = new GameObject("battle", active: false);
            var input = go.AddComponent<Vantorra.Core.Input.InputController>();
            input.dragThresholdTouch = 5f;
            go.AddComponent<EventSystemController>();
            go.SetActive(true);
            Assert.Equal(interfaceThreshold, Runtime.Interface.Events.DragThreshold);
            Assert.Equal(touchThreshold, input.dragThresholdTouch);
        }
        finally
        {
            // The flag is static, so it is cleared even when an assertion fails; otherwise it
            // would leak into later tests.
            Vantorra.Game.Managers.GameMaster.debugMode = false;
        }
    }
}

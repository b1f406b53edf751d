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

        probe.Enabled = true;
        ui.Pause();
        Assert.Equal(2, heard());
    }
}

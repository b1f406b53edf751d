/*
 * Checks the screen fader through its static entry points, which act on the fader component that
 * the constructor creates. Frames last 0.05 s, so each test steps the host a known number of
 * frames and reads the image's alpha, its enabled flag and the callback counts. The static state
 * is reset before and after each test so that one test's fader does not reach the next.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class FaderTests : HostedTest
{
    private readonly Fader fader;

    public FaderTests()
        : base(frameTime: 0.05f)
    {
        Fader.ResetForTests();
        fader = new GameObject("Fader").AddComponent<Fader>();
    }

    public override void Dispose()
    {
        Fader.ResetForTests();
        base.Dispose();
    }

    private float alpha => fader.fadeImage!.Color.A;

    [Fact]
    public void A_cover_runs_on_real_time_also_while_paused_and_calls_back_once()
    {
        // With game time stopped, progress can come only from real time. Two frames are 0.1 s of
        // 0.25 s, an alpha near 0.4; four more pass the end.
        Host.TimeScale = 0;
        int called = 0;
        Fader.SafetyFadeIn(0.25f, () => called++);
        Assert.True(fader.fadeImage!.Enabled);
        Assert.Equal(0f, alpha);

        Host.Step(2);
        Assert.InRange(alpha, 0.3f, 0.5f);
        Assert.Equal(0, called);

        Host.Step(4);
        Assert.Equal(1f, alpha);
        Assert.Equal(1, called);
        Assert.True(fader.fadeImage.Enabled);
        // Further frames after the end must not run the callback again.
        Host.Step(10);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_zero_length_cover_shows_the_image_at_once_without_a_callback()
    {
        Fader.SafetyFadeIn(0, null);
        Host.Step();
        Assert.Equal(1f, alpha);
    }

    [Fact]
    public void An_uncover_started_mid_cover_jumps_to_opaque_and_the_first_callback_never_runs()
    {
        int first = 0, second = 0;
        Fader.SafetyFadeIn(1f, () => first++);
        // Five frames are 0.25 s of a one second cover, so the image is still partly transparent
        // when the uncover replaces it.
        Host.Step(5);
        Assert.InRange(alpha, 0.1f, 0.9f);

        Fader.SafetyFadeOut(0.25f, () => second++);
        // The uncover begins from full opacity, not from the alpha reached so far, and is checked
        // before a frame passes.
        Assert.Equal(1f, alpha);
        Host.Step(10);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(0f, alpha);
        Assert.False(fader.fadeImage!.Enabled);
    }

    [Fact]
    public void Without_an_enabled_fader_nothing_happens_and_no_callback_runs()
    {
        fader.Enabled = false;
        int called = 0;
        Fader.SafetyFadeIn(0.1f, () => called++);
        Fader.SafetyFadeOut(0.1f, () => called++);
        Host.Step(10);

        Assert.Equal(0, called);
        Assert.False(fader.fadeImage!.Enabled);
    }
}

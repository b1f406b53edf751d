/*
 * Checks how the input system turns synthetic touches, buttons, keys and scrolling into per-frame
 * state. The tests feed the host's synthetic source, call Step to advance one frame, and then read
 * the input.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Input;

namespace Vantorra.Engine.Tests.Input;

public sealed class InputSystemTest
{
    [Fact]
    public void Touch_phases_come_from_comparing_frames()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var src = input.Synthetic!;
        var phases = new List<string>();
        // Advances one frame and notes every touch reported in it, so phases gathers the whole
        // history in order.
        void step()
        {
            host.Step();
            for (int i = 0; i < input.TouchCount; i++)
                phases.Add($"{input.GetTouch(i).FingerId}:{input.GetTouch(i).Phase}");
        }

        src.TouchDown(1, new Vector2(10, 10));
        step();
        step();
        src.TouchMove(1, new Vector2(15, 10));
        src.TouchDown(2, new Vector2(50, 50));
        step();
        // The finger went from x = 10 to 15 since the previous frame.
        Assert.Equal(new Vector2(5, 0), input.GetTouch(0).DeltaPosition);
        src.TouchUp(1);
        step();
        step();
        src.TouchUp(2);
        step();
        step();

        // In the frame where finger 1 lifts, the ended touch is listed after the one still held.
        // An ended touch is reported once, so the last step adds nothing.
        Assert.Equal(new[]
        {
            "1:Began", "1:Stationary", "1:Moved", "2:Began", "2:Stationary", "1:Ended", "2:Stationary", "2:Ended",
        }, phases);
    }

    [Fact]
    public void Buttons_and_keys_go_down_and_up_for_one_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Runtime.Input;
        var src = input.Synthetic!;
        src.MouseDown(new Vector2(5, 5), 1);
        src.KeyDown(Key.Space);
        host.Step();
        Assert.True(input.GetMouseButtonDown(1) && input.GetMouseButton(1) && input.GetKeyDown(Key.Space));
        host.Step();
        // Down holds only for the frame of the press, while GetMouseButton stays true until
        // release.
        Assert.False(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButton(1));
        src.MouseUp(1);
        src.KeyUp(Key.Space);
        src.Scroll(2);
        host.Step();
        Assert.True(input.GetMouseButtonUp(1) && input.GetKeyUp(Key.Space));
        Assert.Equal(2, input.MouseScrollDelta.Y);
        host.Step();
        // The scroll amount belongs to a single frame and returns to 0 with no new event.
        Assert.Equal(0, input.MouseScrollDelta.Y);
    }
}

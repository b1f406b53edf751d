/*
 * Runs a busy scene headlessly and checks that a frame, once warmed up, steps and records its draw
 * list with no managed allocation. The 120 warm-up frames come first so that one-time work stays
 * out of the count, and the checks on quads, animation events and log counts show that the 100
 * measured frames did real work.
 */
using Vantorra.Engine.Bench;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Tests.Rendering;

public sealed class DrawFrameAllocationTest
{
    [Fact]
    public void Steady_frames_of_sprites_beams_and_particles_record_their_draw_list_without_allocating()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var counters = DrawScene.Build();
        var graphics = host.Runtime.Graphics;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            graphics.Render();
        }

        int stepsBefore = counters[0].Steps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            graphics.Render();
        }

        // Taken before the assertions, whose message strings would otherwise count; it covers this
        // thread's allocations only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var list = graphics.DrawList;
        // 400 sprites, two segments per beam, about 300 particles and the panel's quads, plus the label's glyphs.
        Assert.True(list.CountOf(DrawKind.Quad) >= DrawScene.SPRITES + 2 * DrawScene.LINES + 250,
            $"the frame drew only {list.CountOf(DrawKind.Quad)} quads");
        Assert.True(counters[0].Steps >= stepsBefore + 20, "the animation events should fire during the measured frames");
        Assert.True(counters[0].LeftFeet > 0, "the event with a text argument should reach its method");
        Assert.Equal(0, host.Runtime.Logger.WarningCount + host.Runtime.Logger.ErrorCount);
        Assert.Equal(0, allocated);
    }
}

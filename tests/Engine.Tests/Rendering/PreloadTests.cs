using Vantorra.Engine.Hosting;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Tests.Rendering;

public sealed class PreloadTests
{
    private static Texture picture(string name) => Texture.FromPixels(name, 1, 1, new byte[4]);

    [Fact]
    public void Pictures_asked_for_go_to_the_backend_once_each_in_the_order_asked()
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var graphics = host.Runtime.Graphics;
        var (a, b, c) = (picture("a"), picture("b"), picture("c"));

        // Without a backend taking them there is nowhere to upload to: nothing is kept.
        graphics.Preload(new[] { a, b });
        Assert.Empty(graphics.TakePreloads(new List<Texture>()));

        graphics.TakesPreloads = true;
        graphics.Preload(new[] { b, a, b });
        graphics.Preload(new[] { a, c });
        Assert.Equal(new[] { b, a, c }, graphics.TakePreloads(new List<Texture>()));
        // Taken once: a later scene asking for the same pictures again hands over none of them twice.
        Assert.Empty(graphics.TakePreloads(new List<Texture>()));
        graphics.Preload(new[] { c, a });
        Assert.Empty(graphics.TakePreloads(new List<Texture>()));
    }
}

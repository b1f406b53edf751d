using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Tests.Physics;

public class SearchingSideTest
{
    /// <summary>
    /// What the world tells of a layer's triggers (whether they look for other triggers) is what its step does: the
    /// contact of two triggers is held by the one on the higher layer, or on one layer by both sides' searches
    /// (the earlier-made one), and a trigger meeting only higher layers holds none.
    /// </summary>
    [Theory]
    [InlineData(2, 5, false, true)]
    [InlineData(5, 2, true, false)]
    [InlineData(3, 3, true, true)]
    public void A_layer_said_to_search_is_the_side_that_holds_the_contact(int firstLayer, int secondLayer, bool firstSearches, bool secondSearches)
    {
        using var host = new HeadlessHost(new RuntimeOptions { LogToConsole = false });
        var world = host.Runtime.Physics;
        for (int a = 0; a < GameObject.LAYER_COUNT; a++)
        {
            for (int b = 0; b < GameObject.LAYER_COUNT; b++)
                world.SetLayerCollision(a, b, false);
        }

        world.SetLayerCollision(firstLayer, secondLayer, true);
        var first = trigger(firstLayer);
        var second = trigger(secondLayer);

        host.Step(2);

        Assert.Equal(1, world.ContactCount);
        Assert.Equal(firstSearches, world.TriggerSearchesTriggers(firstLayer));
        Assert.Equal(secondSearches, world.TriggerSearchesTriggers(secondLayer));
        // On one layer the earlier-made trigger holds it; across layers the searching side does.
        bool firstHolds = firstLayer == secondLayer || firstSearches;
        Assert.Equal(firstHolds ? 1 : 0, first.OwnedCount);
        Assert.Equal(firstHolds ? 0 : 1, second.OwnedCount);
    }

    private static CircleCollider trigger(int layer)
    {
        var go = new GameObject("Trigger") { Layer = layer };
        var c = go.AddComponent<CircleCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        return c;
    }
}

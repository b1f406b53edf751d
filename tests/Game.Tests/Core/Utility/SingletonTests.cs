/*
 * Checks how Singleton registers, refuses and releases its instance, using a small Service
 * component on real game objects. Adding the component runs Awake, where the first copy registers
 * and a later one marks its own object for destruction. That destruction is carried out at the end
 * of a frame, so the tests call Host.Step before checking that an object or the registration is
 * gone.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class SingletonTests : HostedTest
{
    private sealed class Service : Singleton<Service>
    {
        /// <summary>
        /// Counted after base.Awake returns, so it shows that a refused copy still completes the
        /// rest of its Awake.
        /// </summary>
        public int CreationWorkRuns;

        protected override void Awake()
        {
            base.Awake();
            CreationWorkRuns++;
        }
    }

    [Fact]
    public void Second_copy_destroys_its_own_object_and_first_stays_registered()
    {
        var first = new GameObject("first").AddComponent<Service>();
        var secondObject = new GameObject("second");
        var second = secondObject.AddComponent<Service>();

        Assert.Same(first, Service.instance);
        Assert.Equal(1, second.CreationWorkRuns); // the doomed copy still runs its own creation work
        Host.Step();

        Assert.False(secondObject.IsAlive());
        Assert.Same(first, Service.instance);
        Assert.True(Service.instanceExists);
    }

    [Fact]
    public void Destroying_the_registered_copy_clears_the_instance_and_another_may_register()
    {
        var first = new GameObject("first").AddComponent<Service>();
        EngineObject.Destroy(first.GameObject);
        Assert.True(Service.instanceExists); // alive until the end of the frame
        Host.Step();

        Assert.False(Service.instanceExists);
        Assert.Null(Service.instance);
        var next = new GameObject("next").AddComponent<Service>();
        Assert.Same(next, Service.instance);
    }

    [Fact]
    public void Destroying_a_copy_that_is_not_registered_leaves_the_instance()
    {
        var first = new GameObject("first").AddComponent<Service>();
        var second = new GameObject("second").AddComponent<Service>();
        // Removes the component at once, without a step. Its teardown must release the
        // registration only if it holds it itself, otherwise first would be forgotten here.
        EngineObject.DestroyImmediate(second);

        Assert.Same(first, Service.instance);
    }

    [Fact]
    public void An_instance_of_an_earlier_engine_is_not_this_engines_service()
    {
        new GameObject("first").AddComponent<Service>();
        // Starting a second host makes its engine the current one. The registration made under the
        // earlier engine must then read as absent, or the new copy would be refused as a
        // duplicate.
        using var other = new Vantorra.Engine.Hosting.HeadlessHost(new Vantorra.Engine.RuntimeOptions { LogToConsole = false });

        Assert.False(Service.instanceExists);
        var mine = new GameObject("mine").AddComponent<Service>();
        Assert.Same(mine, Service.instance);
    }
}

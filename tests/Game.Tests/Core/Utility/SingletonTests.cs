using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class SingletonTests : HostedTest
{
    private sealed class Service : Singleton<Service>
    {
        public int CreationWorkRuns;

        protected override void Awake()
        {
            base.Awake();
            CreationWorkRuns++;
        }
    }

    [Fact]
    public void SecondCopyDestroysItsOwnObjectAndFirstStaysRegistered()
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
    public void DestroyingTheRegisteredCopyClearsTheInstanceAndAnotherMayRegister()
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
    public void DestroyingACopyThatIsNotRegisteredLeavesTheInstance()
    {
        var first = new GameObject("first").AddComponent<Service>();
        var second = new GameObject("second").AddComponent<Service>();
        EngineObject.DestroyImmediate(second);

        Assert.Same(first, Service.instance);
    }

    [Fact]
    public void AnInstanceOfAnEarlierEngineIsNotThisEnginesService()
    {
        new GameObject("first").AddComponent<Service>();
        using var other = new Vantorra.Engine.Hosting.HeadlessHost(new Vantorra.Engine.RuntimeOptions { LogToConsole = false });

        Assert.False(Service.instanceExists);
        var mine = new GameObject("mine").AddComponent<Service>();
        Assert.Same(mine, Service.instance);
    }
}

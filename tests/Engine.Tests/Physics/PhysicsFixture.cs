using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Tests.Physics;

/// <summary>Writes every trigger enter ("A+B") and exit ("A-B") its object hears into a shared log.</summary>
internal sealed class TriggerProbe : Component, ITriggerEnterHandler, ITriggerExitHandler
{
    public List<string> Log = new List<string>();

    /// <summary>Runs after this probe logged an enter, with the other collider.</summary>
    public Action<Collider>? Entered;

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        Log.Add($"{Name}+{other.Name}");
        Entered?.Invoke(other);
    }

    void ITriggerExitHandler.OnTriggerExit(Collider other) => Log.Add($"{Name}-{other.Name}");
}

/// <summary>A headless engine on a 0.02 s frame, so each frame runs exactly one fixed step.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly HeadlessHost Host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, Clock.DEFAULT_FIXED_DELTA_TIME);
    public readonly List<string> Log = new List<string>();

    public PhysicsWorld World => Host.Runtime.Physics;

    public CircleCollider Circle(string name, float x, float y, float radius = 0.5f, bool trigger = true, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position2D = new Vector2(x, y);
        var c = go.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        go.AddComponent<TriggerProbe>().Log = Log;
        return c;
    }

    public BoxCollider Box(string name, float x, float y, Vector2 size, float rotation = 0, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position2D = new Vector2(x, y);
        go.Transform.LocalRotation = rotation;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        go.AddComponent<TriggerProbe>().Log = Log;
        return c;
    }

    /// <summary>Runs one frame (one fixed step) and returns what was heard in it, clearing the log.</summary>
    public string[] Step()
    {
        Host.Step();
        return Take();
    }

    /// <summary>What was heard since the last take, clearing the log.</summary>
    public string[] Take()
    {
        var heard = Log.ToArray();
        Log.Clear();
        return heard;
    }

    public void Dispose() => Host.Dispose();
}

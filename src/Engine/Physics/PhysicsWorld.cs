namespace Vantorra.Engine.Physics;

/// <summary>2D trigger physics for code-moved objects: colliders, contacts and queries.</summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal Runtime Runtime => runtime;

    /// <summary>Computes trigger enter and exit for this fixed step.</summary>
    public void FixedStep()
    {
    }
}

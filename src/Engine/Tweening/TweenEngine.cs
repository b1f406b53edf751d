namespace Vantorra.Engine.Tweening;

/// <summary>Runs every tween of the engine, on scaled or unscaled time.</summary>
public sealed class TweenEngine : IUpdateSystem
{
    private readonly Runtime runtime;

    internal TweenEngine(Runtime runtime)
    {
        this.runtime = runtime;
    }

    internal Runtime Runtime => runtime;

    public void Update()
    {
    }
}

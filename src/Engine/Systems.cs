namespace Vantorra.Engine;

/// <summary>
/// Engine systems join the frame through these interfaces (see <see cref="Runtime.RunFrame"/> for the order).
/// A system implements any of them and is added with <see cref="Runtime.AddSystem"/>.
/// </summary>
public interface IFrameStartSystem
{
    /// <summary>At the start of a frame, after the clock advanced (input polling goes here).</summary>
    void FrameStarted();
}

public interface IFixedStepSystem
{
    /// <summary>After the fixed-update hooks of each fixed step (physics goes here).</summary>
    void FixedStep();
}

public interface IUpdateSystem
{
    /// <summary>After update hooks, routines and delayed calls (tweens go here).</summary>
    void Update();
}

public interface ILateUpdateSystem
{
    /// <summary>After the late-update hooks, before end-of-frame destruction (drawing lists go here).</summary>
    void LateUpdate();
}

public interface IEndOfFrameSystem
{
    /// <summary>After destruction and scene loads of the frame.</summary>
    void FrameEnded();
}

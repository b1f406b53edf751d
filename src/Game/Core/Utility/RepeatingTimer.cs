namespace Vantorra.Core.Utility;

/// <summary>A timer that starts over at 0 each time it fires; the driver never removes it by itself.</summary>
public class RepeatingTimer : Timer
{
    public RepeatingTimer(float time, Action onElapsed)
        : base(time, onElapsed)
    {
    }

    /// <summary>Advances the timer; when it fires the elapsed time becomes 0 (any overshoot is dropped). Always false.</summary>
    public override bool Tick(float deltaTime)
    {
        if (AssessTime(deltaTime))
            m_CurrentTime = 0;
        return false;
    }
}

namespace Vantorra.Core.Utility;

/// <summary>
/// A countdown of game time with one callback, ticked by a <see cref="TimedBehavior"/>. Times are in seconds.
/// </summary>
public class Timer
{
    /// <summary>The target used when a target of zero, less or not a number is given.</summary>
    public const float DEFAULT_TIME = 0.1f;

    /// <summary>Invoked when the timer elapses.</summary>
    protected Action m_Callback;

    /// <param name="newTime">Target time in seconds; 0 or less (or NaN) becomes 0.1.</param>
    /// <param name="onElapsed">Invoked each time the timer elapses.</param>
    public Timer(float newTime, Action onElapsed)
    {
        ArgumentNullException.ThrowIfNull(onElapsed);
        m_Time = sanitize(newTime);
        m_CurrentTime = 0;
        m_Callback = onElapsed;
    }

    /// <summary>Makes the timer call another callback from now on (a timer kept for a new use); the times are not touched.</summary>
    internal void SetCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_Callback = callback;
    }

    /// <summary>Whether the timer calls exactly this callback.</summary>
    public bool Calls(Action callback) => ReferenceEquals(m_Callback, callback);

    /// <summary>Target time in seconds; always greater than 0.</summary>
    public float m_Time { get; private set; }

    /// <summary>Elapsed seconds.</summary>
    public float m_CurrentTime { get; protected internal set; }

    /// <summary>Whether the elapsed time has reached the target.</summary>
    public bool isAssessTime => m_Time <= m_CurrentTime;

    /// <summary>Elapsed time over target, clamped to 0..1.</summary>
    public float normalizedProgress => Math.Clamp(m_CurrentTime / m_Time, 0f, 1f);

    /// <summary>Advances the timer; returns whether it fired.</summary>
    public virtual bool Tick(float deltaTime) => AssessTime(deltaTime);

    /// <summary>Adds the time and fires the callback once the target is reached. The elapsed time is kept.</summary>
    protected bool AssessTime(float deltaTime)
    {
        m_CurrentTime += deltaTime;
        if (m_CurrentTime >= m_Time)
        {
            m_Callback();
            return true;
        }

        return false;
    }

    /// <summary>Sets the elapsed time back to 0; whether a driver runs the timer is not touched.</summary>
    public void Reset() => m_CurrentTime = 0;

    /// <summary>Changes the target (0 or less becomes 0.1); the elapsed time is kept.</summary>
    public void SetTime(float newTime) => m_Time = sanitize(newTime);

    /// <summary>Invokes the callback now, without touching the times.</summary>
    public void FireEvent() => m_Callback();

    private static float sanitize(float time) => time > 0 ? time : DEFAULT_TIME;
}

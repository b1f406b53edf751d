namespace Vantorra.Core.Utility;

/// <summary>The run's life points: current and maximum, clamped by <see cref="AddLife"/>.</summary>
public class Life
{
    /// <summary>Raised by <see cref="AddLife"/> after each call; subscribers combine their handler into it.</summary>
    public Action? lifeChanged;

    /// <summary>Stores both values as given, without clamping.</summary>
    public Life(int maxHealth, int startingLife)
    {
        maxLife = maxHealth;
        currentLife = startingLife;
    }

    public int maxLife { get; protected set; }

    public int currentLife { get; protected set; }

    /// <summary>Adds the increment, clamped to 0..<see cref="maxLife"/>; raises <see cref="lifeChanged"/> also for 0.</summary>
    public void AddLife(int increment)
    {
        long life = (long)currentLife + increment;
        if (life > maxLife)
            life = maxLife;
        if (life < 0)
            life = 0;
        currentLife = (int)life;
        lifeChanged?.Invoke();
    }
}

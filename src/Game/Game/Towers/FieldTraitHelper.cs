using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers;

/// <summary>
/// Field-wide state that traits share: the callbacks of the Resonance towers on the field and the number of Solar
/// towers (at most one may stand).
/// </summary>
public class FieldTraitHelper : Component
{
    /// <summary>Told the number of Resonance towers now on the field.</summary>
    public delegate void ChangedResonanceTowersCount(int count);

    private readonly List<ChangedResonanceTowersCount> resonanceCallback = new List<ChangedResonanceTowersCount>();

    /// <summary>The number of Solar towers on the field; never below 0.</summary>
    public int solarTowerCount { get; private set; }

    /// <summary>How many Resonance towers are registered.</summary>
    public int resonanceTowerCount => resonanceCallback.Count;

    /// <summary>Registers a Resonance tower; every registered callback, in order, is told the new count. A repeat is ignored.</summary>
    public void OnBuildResonanceTower(ChangedResonanceTowersCount callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (resonanceCallback.Contains(callback))
            return;
        resonanceCallback.Add(callback);
        notifyResonance();
    }

    /// <summary>Deregisters a Resonance tower; the remaining callbacks are told the new count. An unknown one is ignored.</summary>
    public void RemovedResonanceTower(ChangedResonanceTowersCount callback)
    {
        if (callback == null || !resonanceCallback.Remove(callback))
            return;
        notifyResonance();
    }

    public void OnBuildSolarTower() => solarTowerCount++;

    public void RemovedSolarTower()
    {
        if (solarTowerCount > 0)
            solarTowerCount--;
    }

    /// <summary>Whether another Solar tower may be built.</summary>
    public bool IsValidBuildSolarTower() => solarTowerCount <= 0;

    private void notifyResonance()
    {
        int count = resonanceCallback.Count;
        // A callback may register or deregister others; walk a stable count.
        for (int i = 0; i < resonanceCallback.Count && i < count; i++)
            resonanceCallback[i](count);
    }
}

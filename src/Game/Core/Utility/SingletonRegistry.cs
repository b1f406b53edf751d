namespace Vantorra.Core.Utility;

/// <summary>Every <see cref="Singleton{T}"/> type that has been used, so that tests can clear all registrations at once.</summary>
public static class SingletonRegistry
{
    private static readonly List<Action> clears = new List<Action>();

    /// <summary>Clears the registered instance of every singleton type.</summary>
    public static void ClearAll()
    {
        lock (clears)
        {
            foreach (var clear in clears)
                clear();
        }
    }

    internal static void Add(Action clear)
    {
        lock (clears)
            clears.Add(clear);
    }
}

using Vantorra.Game.Items;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures the content ships, looked up by the kind of their effect.</summary>
internal static class ShippedTreasures
{
    /// <summary>The shipped treasure whose effect is of the option kind, from the given library or the shared content's.</summary>
    public static TreasureItem Of<TOption>(ItemLibrary? library = null) where TOption : TreasureSpecialOption
    {
        foreach (var (_, pool) in (library ?? Vantorra.Game.ContentChecks.GameContent.Shared.itemLibrary).Pools())
        {
            foreach (ScriptableItem item in pool)
            {
                if (item is TreasureItem { specialOption: TOption } t)
                    return t;
            }
        }

        throw new InvalidOperationException($"No shipped treasure carries a {typeof(TOption).Name}.");
    }
}

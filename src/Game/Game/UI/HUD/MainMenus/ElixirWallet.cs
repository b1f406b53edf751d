using Vantorra.Data;
using Vantorra.Game.Managers;

// The folder is UI/HUD/MainMenu, but a namespace named MainMenu would clash with the MainMenu scene controller class,
// so the namespace takes the plural.
namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The one place outside a battle where elixirs are paid and charged. Every change goes straight to the game
/// manager's balance, which saves the player store at once, and is then shown by every enabled
/// <see cref="ElixirDisplay"/>. Displays only show: a payment happens (or is refused) whether or not one is enabled.
/// </summary>
public static class ElixirWallet
{
    /// <summary>Raised after every change with the elixir type and its new balance.</summary>
    public static event Action<int, int>? balanceChanged;

    /// <summary>Whether there is a loaded player store to pay into.</summary>
    public static bool IsAvailable => GameManager.instance?.playerDataStore != null;

    /// <summary>The balance of an elixir (type 0 blue, 1 red, any other golden); 0 without a player store.</summary>
    public static int GetBalance(int type)
    {
        var gm = GameManager.instance;
        if (gm == null)
            return 0;
        return type switch
        {
            Elixir.BLUE => gm.GetBlueElixir(),
            Elixir.RED => gm.GetRedElixir(),
            _ => gm.GetGoldenElixir(),
        };
    }

    /// <summary>
    /// Adds a signed increment to the balance (a result below 0 becomes 0) and saves it. An increment of 0 rewrites the
    /// unchanged balance. Returns false, changing nothing, when there is no player store (its load failed).
    /// </summary>
    public static bool Change(int type, int increment)
    {
        var gm = GameManager.instance;
        if (gm?.playerDataStore == null)
            return false;
        int balance = (int)Math.Clamp((long)GetBalance(type) + increment, 0, int.MaxValue);
        switch (type)
        {
            case Elixir.BLUE:
                gm.SetBlueElixir(balance);
                break;
            case Elixir.RED:
                gm.SetRedElixir(balance);
                break;
            default:
                gm.SetGoldenElixir(balance);
                break;
        }

        balanceChanged?.Invoke(normalise(type), balance);
        return true;
    }

    /// <summary>
    /// Charges a price when the balance covers it; returns whether it was charged. A short balance or a missing store
    /// charges nothing and returns false, so the caller must not grant what it sells.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The price is negative.</exception>
    public static bool TrySpend(int type, int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        if (!IsAvailable || GetBalance(type) < price)
            return false;
        return Change(type, -price);
    }

    /// <summary>Forgets the displays' subscriptions (tests).</summary>
    public static void ResetForTests() => balanceChanged = null;

    private static int normalise(int type) => type is Elixir.BLUE or Elixir.RED ? type : Elixir.GOLDEN;
}

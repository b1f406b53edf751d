using Vantorra.Data;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The elixir change events of the screens: each raise pays or charges through the one wallet
/// (<see cref="ElixirWallet"/>), which saves at once, and then tells the listeners the
/// increment. A payment never depends on which display is enabled.
/// </summary>
public static class ElixirEvents
{
    public static event Action<int>? changeBlueElixir;

    /// <summary>Forgets every listener (tests).</summary>
    public static void ResetForTests()
    {
        changeBlueElixir = null;
        changeRedElixir = null;
        changeGoldenElixir = null;
    }

    public static event Action<int>? changeRedElixir;

    public static event Action<int>? changeGoldenElixir;

    public static void RaiseBlue(int amount)
    {
        ElixirWallet.Change(Elixir.BLUE, amount);
        changeBlueElixir?.Invoke(amount);
    }

    public static void RaiseRed(int amount)
    {
        ElixirWallet.Change(Elixir.RED, amount);
        changeRedElixir?.Invoke(amount);
    }

    public static void RaiseGolden(int amount)
    {
        ElixirWallet.Change(Elixir.GOLDEN, amount);
        changeGoldenElixir?.Invoke(amount);
    }
}

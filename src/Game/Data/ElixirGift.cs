using Vantorra.Game.Managers;

namespace Vantorra.Data;

/// <summary>A gift of elixir.</summary>
public sealed class ElixirGift : Gift
{
    public Elixir elixirGift { get; init; } = new Elixir();

    /// <summary>
    /// Pays the elixir through the wallet (blue for type 0, red for 1, golden for any other), then records the gift
    /// when it is given once.
    /// </summary>
    public override void OnEarnGift()
    {
        switch (elixirGift.type)
        {
            case Elixir.BLUE:
                ElixirEvents.RaiseBlue(elixirGift.amount);
                break;
            case Elixir.RED:
                ElixirEvents.RaiseRed(elixirGift.amount);
                break;
            default:
                ElixirEvents.RaiseGolden(elixirGift.amount);
                break;
        }

        if (savedRecord)
            GameManager.instance?.SaveGiftRecord(id);
    }
}

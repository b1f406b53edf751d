namespace Vantorra.Data;

/// <summary>A gift of elixir.</summary>
public sealed class ElixirGift : Gift
{
    public Elixir elixirGift { get; init; } = new Elixir();

    /// <summary>
    /// Pays the elixir through the receiver (blue for type 0, red for 1, golden for any other), then records the gift
    /// when it is given once.
    /// </summary>
    public override void OnEarnGift()
    {
        IGiftReceiver to = Receiver;
        to.PayElixir(elixirGift.type, elixirGift.amount);
        if (savedRecord)
            to.RecordGift(id);
    }
}

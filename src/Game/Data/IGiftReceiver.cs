namespace Vantorra.Data;

/// <summary>
/// What earning a gift does beyond its data: paying its elixir into the player's wallet and recording a given-once
/// gift as received. The game manager is the receiver while it lives (<see cref="Gift.receiver"/>).
/// </summary>
public interface IGiftReceiver
{
    /// <summary>Pays an amount of elixir: blue for type 0, red for 1, golden for any other.</summary>
    void PayElixir(int type, int amount);

    /// <summary>Records the gift as received, so it is not given again.</summary>
    void RecordGift(int id);
}

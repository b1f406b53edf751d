namespace Vantorra.Data;

/// <summary>The gift-record store: ids of the one-off gifts already received, in the order received.</summary>
public sealed class PremiumDataStore : DataStoreBase
{
    public List<int> earnedGift = new List<int>();

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}

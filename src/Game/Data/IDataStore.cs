namespace Vantorra.Data;

/// <summary>A record that is saved whole as one file.</summary>
public interface IDataStore
{
    void PreSave();

    void PostLoad();
}

/// <summary>
/// Base of every saved store. A store file holds exactly the store's public fields, in declaration order
/// (see <see cref="StoreJson"/>); the savers call neither hook.
/// </summary>
public abstract class DataStoreBase : IDataStore
{
    public abstract void PreSave();

    public abstract void PostLoad();
}

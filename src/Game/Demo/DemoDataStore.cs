using Vantorra.Data;

namespace Vantorra.Demo;

/// <summary>A store record for trying the save layer out; nothing in the game saves or loads it.</summary>
public sealed class DemoDataStore : DataStoreBase
{
    public int testInt;

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}

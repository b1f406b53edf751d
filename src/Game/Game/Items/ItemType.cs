namespace Vantorra.Game.Items;

/// <summary>The kinds of item.</summary>
public enum ItemType
{
    Equipment = 0,
    Consumable = 1,
    Tressure = 2,
    SetEquipment = 3,
}
